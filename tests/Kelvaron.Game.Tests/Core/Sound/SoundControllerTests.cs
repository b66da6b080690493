/*
 * Tests the music and effect playback of SoundController. Time moves only through Advance, so
 * pauses, fades, repeats and the return of music after the win sound can be checked without
 * waiting. PlayMusic normally schedules a start after a random pause, which StartIn counts down;
 * once the track plays, ReplayIn counts down to its end. Effects use a separate pool of sources,
 * listed after the two music sources in GetAllSources.
 */
using Kelvaron.Engine;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace Kelvaron.Game.Tests.Core.Sound;

public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// A GUID in the folder name keeps each test's data apart, also when tests run side by side.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-sound-" + Guid.NewGuid().ToString("N")) });
    private readonly SoundController _sound;

    public SoundControllerTests() => _sound = SoundController.Create(null, musicOn: true, soundOn: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_track_starts_after_its_pause_repeats_after_it_ends_and_noGap_starts_at_once()
    {
        _sound.PlayMusic(BgmType.Main);
        Assert.InRange(_sound.StartIn!.Value, 2f, 6f);
        Assert.False(_sound.CurrentMusicSource!.IsPlaying);
        // Six seconds is the longest possible pause, so the track has started whatever pause was
        // drawn.
        _sound.Advance(6f);
        Assert.True(_sound.CurrentMusicSource!.IsPlaying);
        var length = _sound.CurrentMusicSource.Clip!.Length;
        // The countdown begins at the full clip length. Time left over from the step that started
        // the track is not taken off.
        Assert.Equal(length, _sound.ReplayIn!.Value, 3);

        using (var log = Log.Capture())
        {
            _sound.Advance(length); // the track ended: the next start waits for a new pause
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "replay");
        }
        Assert.InRange(_sound.StartIn!.Value, 2f, 6f);

        _sound.PlayMusic(BgmType.Map1, noGap: true);
        Assert.Equal("Sounds/Bgm/Map1", _sound.CurrentMusicSource!.Clip!.Name);
        Assert.True(_sound.CurrentMusicSource.IsPlaying);
    }

    [Fact]
    public void A_track_asked_for_with_a_fade_rises_from_silence_when_it_starts_and_repeats_at_full_volume()
    {
        _sound.PlayMusic(BgmType.Map1, 0.5f, false);
        Assert.False(_sound.CurrentMusicSource!.IsPlaying);
        _sound.Advance(6f);
        var source = _sound.CurrentMusicSource!;
        Assert.True(source.IsPlaying);
        // The fade also begins with the start itself: what was left of the six seconds does not
        // raise the volume.
        Assert.Equal(0f, source.Volume);
        _sound.Advance(0.25f);
        // Half of the 0.5 second fade has passed, so the volume is 0.25 / 0.5 = 0.5.
        Assert.Equal(0.5f, source.Volume, 2);
        // Now 0.55 seconds have passed, more than the fade lasts, and the volume stops at 1.
        _sound.Advance(0.3f);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, _sound.FadeInLeft);

        // Its repeat after the end starts at once at its volume.
        _sound.Advance(source.Clip!.Length);
        // The step before this one ended the track and drew a new pause; this one outlasts that
        // pause.
        _sound.Advance(6f);
        Assert.True(_sound.CurrentMusicSource!.IsPlaying);
        Assert.Equal(1f, _sound.CurrentMusicSource.Volume);

        // Without a pause the fade starts with the track.
        _sound.StopMusic();
        _sound.PlayMusic(BgmType.Main, 0.5f, true);
        Assert.True(_sound.CurrentMusicSource!.IsPlaying);
        Assert.Equal(0f, _sound.CurrentMusicSource.Volume);
        Assert.True(_sound.FadeInLeft > 0f);
    }

    [Fact]
    public void Asking_again_for_the_track_asked_for_leaves_it_and_stops_its_repeat()
    {
        _sound.PlayMusic(BgmType.Main, noGap: true);
        var source = _sound.CurrentMusicSource;
        _sound.PlayMusic(BgmType.Main, noGap: true);
        Assert.Same(source, _sound.CurrentMusicSource);
        // The second request leaves the source playing but clears the countdown, so the track will
        // not start again when it ends.
        Assert.Null(_sound.ReplayIn);
    }

    [Fact]
    public void A_new_track_stops_the_old_one_first_and_asking_again_for_it_leaves_it_playing()
    {
        _sound.PlayMusic(BgmType.Main, noGap: true);
        var source = _sound.CurrentMusicSource!;
        _sound.PlayMusic(BgmType.Map1);
        Assert.False(source.IsPlaying); // stopped at once, before the new track's pause
        // The source gives up its clip at once, while the id already names the new track that is
        // still waiting for its pause.
        Assert.Null(source.Clip);
        Assert.Equal(BgmType.Map1, _sound.CurrentMusicId);
        _sound.Advance(6f);
        Assert.Same(source, _sound.CurrentMusicSource);
        Assert.Equal("Sounds/Bgm/Map1", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        _sound.PlayMusic(BgmType.Map1, noGap: true);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_tweens_bring_both_music_sources_to_full_volume_or_keep_them_muted(bool musicOn)
    {
        _sound.SetMusicMuted(!musicOn);
        // The tweens run from the moment the controller is created, and muting does not cancel
        // them; it only changes the volume they end at.
        Assert.True(_sound.FadeRunning);
        _sound.Advance(_sound.crossfadeSeconds / 2);
        Assert.True(_sound.FadeRunning);
        // Together with the half above this makes one and a half times the crossfade, well past
        // its end.
        _sound.Advance(_sound.crossfadeSeconds);
        Assert.False(_sound.FadeRunning);
        var expected = musicOn ? 1f : 0f;
        // The first two sources are the music pair; the rest belong to the effect pool.
        Assert.All(_sound.GetAllSources().Take(2), s => Assert.Equal(expected, s.Volume, 3));
    }

    [Fact]
    public void Stopping_forgets_the_track_and_muting_silences_it()
    {
        _sound.PlayMusic(BgmType.Main, noGap: true);
        _sound.SetMusicMuted(true);
        Assert.Equal(0f, _sound.CurrentMusicSource!.Volume);
        _sound.StopMusic();
        Assert.Equal(BgmType.None, _sound.CurrentMusicId);
        Assert.False(_sound.CurrentMusicSource!.IsPlaying);
        _sound.PlayMusic(BgmType.Main, noGap: true); // asked for again after a stop: it starts
        Assert.True(_sound.CurrentMusicSource!.IsPlaying);
        // Muting outlasts the stop: the track plays again, but at volume 0.
        Assert.Equal(0f, _sound.CurrentMusicSource.Volume);
    }

    [Fact]
    public void After_the_win_sound_has_played_through_the_music_starts_again_from_its_beginning()
    {
        _sound.PlayMusic(BgmType.Map1, noGap: true);
        var music = _sound.CurrentMusicSource!;
        _sound.PlayWinSound();
        var jingle = _sound.ResumeMusicIn!.Value; // the win sound's own length
        Assert.True(jingle > 0f);
        music.Stop(); // as if the music had been held while the win sound played
        _sound.Advance(jingle * 0.5f);
        Assert.False(music.IsPlaying);
        // The extra hundredth carries the two halves safely over the end of the countdown despite
        // rounding.
        _sound.Advance(jingle * 0.5f + 0.01f);
        Assert.Null(_sound.ResumeMusicIn);
        Assert.True(music.IsPlaying);
        Assert.Equal("Sounds/Bgm/Map1", music.Clip!.Name);
    }

    [Fact]
    public void The_music_after_the_win_sound_rises_from_silence_over_half_a_second()
    {
        _sound.PlayMusic(BgmType.Map1, noGap: true);
        var music = _sound.CurrentMusicSource!;
        _sound.PlayWinSound();
        _sound.Advance(_sound.ResumeMusicIn!.Value + 0.01f);
        Assert.True(music.IsPlaying);
        // The music restarts at silence, and the hundredth of a second by which the step overshot
        // is not spent on the fade.
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0.5f, _sound.FadeInLeft, 3);
        _sound.Advance(0.25f);
        Assert.Equal(0.5f, music.Volume, 2);
        _sound.Advance(0.3f);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_new_track_or_a_stop_before_the_win_sound_ends_is_not_undone_by_it()
    {
        _sound.PlayMusic(BgmType.Map1, noGap: true);
        _sound.PlayWinSound();
        _sound.StopMusic();
        // Stopping drops the planned return of the music; otherwise the track would come back
        // after the player's silence was asked for.
        Assert.Null(_sound.ResumeMusicIn);
        _sound.PlayMusic(BgmType.Map1, noGap: true);
        _sound.PlayWinSound();
        // This track is still waiting for its pause, yet asking for it is enough to cancel the
        // return of the old one.
        _sound.PlayMusic(BgmType.Main);
        Assert.Null(_sound.ResumeMusicIn);
    }

    [Fact]
    public void Effects_none_plays_nothing_muted_still_calls_back_without_a_source()
    {
        var calls = new List<object?>();
        // With no sound to play, the callback is skipped altogether. A muted sound does call back,
        // with null in place of the source, so callers must expect that null.
        _sound.PlaySound(SoundId.None, onPlayed: (_, _, s) => calls.Add(s));
        Assert.Empty(calls);
        _sound.soundMuted = true;
        _sound.PlaySound(SoundId.BtnClick, onPlayed: (_, _, s) => calls.Add(s));
        Assert.Equal([null], calls);
    }

    /// <summary>
    /// The first row loses ".wav" before the clip is looked up, while a path under SoundLocal keeps
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Sfx/Chime.wav", "Sounds/Sfx/Chime")]
    [InlineData("SoundLocal/Chime.wav", "SoundLocal/Chime.wav")]
    public void An_effect_path_drops_its_extension_unless_it_is_a_sound_kept_on_the_device(string path, string clipName)
    {
        string? played = null;
        _sound.PlaySoundByPath(path, 1f, false, false, 1f, (_, clip, _) => played = (clip as AudioClip)?.Name);
        Assert.Equal(clipName, played);
    }

    [Fact]
    public void A_unique_effect_plays_once_and_the_41st_effect_takes_the_first_source()
    {
        var clip = _sound.LoadClip("Sounds/Sfx/BtnClick")!;
        // Looping keeps the clip playing, so the second unique request finds it busy and gets
        // null.
        Assert.NotNull(_sound.PlayOnPool(clip, unique: true, 1f, loop: true, 1f));
        Assert.Null(_sound.PlayOnPool(clip, unique: true, 1f, loop: true, 1f));

        // Skipping the two music sources leaves the pool in the order it is filled.
        var pool = _sound.GetAllSources().Skip(2).ToList();
        // Counting starts at 1 because the looping click already holds a source: 1 + 39 effects
        // fill all 40. They loop too, so none becomes free.
        for (int i = 1; i < SoundController.PoolSize; i++) _sound.PlayOnPool(_sound.LoadClip("Sounds/Sfx/Tone" + i)!, false, 1f, true, 1f);
        using var log = Log.Capture();
        var stolen = _sound.PlayOnPool(_sound.LoadClip("Sounds/Sfx/Extra")!, false, 1f, false, 1f);
        // With no free source the first one is taken over, even though the looping click was still
        // playing on it.
        Assert.Same(pool[0], stolen);
        Assert.Contains(log.Entries, e => e.Message == "Audio Source Pool passed limit of 40, stealing sound from first source");
    }
}
