/*
 * Drives an AudioSource on a test host and checks which voices it holds as time passes. Play
 * starts the main voice, which IsPlaying, Time and MainVoice report on, while PlayOneShot adds
 * further voices to the same Voices list. Time normally moves through host frames by way of
 * RunSeconds; the allocation test calls Advance on the source directly instead. Every test gets
 * its own host and source from the constructor, and Dispose tears the host down.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        // One frame runs before any test body, so the source is past its first step when a test
        // starts to play.
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private void RunSeconds(float seconds)
    {
        // Counts 60 frames to the second and rounds up so the run is not cut short: 0.12 s is 7.2
        // frames and becomes 8.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        _t.Frames(frames);
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        _source.Clip = AudioClip.Get("levelup");
        _source.Play();
        Assert.True(_source.IsPlaying);

        RunSeconds(_source.Clip.Length * 0.5f);
        Assert.True(_source.IsPlaying);
        // The range around half the length leaves room for rounding up to whole frames.
        Assert.InRange(_source.Time, _source.Clip.Length * 0.4f, _source.Clip.Length * 0.6f);

        // With the half already played this makes 1.1 lengths, which is past the end.
        RunSeconds(_source.Clip.Length * 0.6f);
        Assert.False(_source.IsPlaying);
        Assert.Empty(_source.Voices);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        _source.Clip = AudioClip.Get("ui_click");
        _source.Loop = true;
        _source.Play();
        // Ends in the middle of a repeat, after several wraps, so Time has to be the position
        // inside the clip and not the total time played.
        RunSeconds(_source.Clip.Length * 5.5f);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0f, _source.Clip.Length);
    }

    /// <summary>
    /// A clip lasts Length / Pitch. Pitch 2 needs 0.5 lengths, so 0.55 is past the end; pitch 0.5
    /// needs 2 lengths, so 1.5 is still inside.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.55f, false)] // twice as fast: done after a little over half the length
    [InlineData(0.5f, 1.5f, true)] // half speed: still playing after 1.5 lengths
    public void Pitch_scales_how_long_a_clip_plays(float pitch, float lengths, bool playing)
    {
        _source.Clip = AudioClip.Get("levelup");
        _source.Pitch = pitch;
        _source.Play();
        RunSeconds(_source.Clip.Length * lengths);
        Assert.Equal(playing, _source.IsPlaying);
    }

    [Fact]
    public void Audio_runs_in_real_time_whatever_the_time_scale()
    {
        _source.Clip = AudioClip.Get("hit");
        _source.Play();
        // Scaled game time stands still from here on, so the clip can end only if the source
        // counts unscaled time.
        _t.Host.Time.TimeScale = 0f;
        RunSeconds(_source.Clip.Length + 0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlay_without_touching_the_main_clip()
    {
        _source.PlayOneShot(AudioClip.Get("coin"), 0.5f);
        _source.PlayOneShot(AudioClip.Get("coin"));
        // IsPlaying speaks for the main voice alone, so two running one-shots leave it false.
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, _source.Voices.Count);
        Assert.Equal(0.5f, _source.Voices[0].VolumeScale);

        RunSeconds(AudioClip.Get("coin").Length + 0.05f);
        Assert.Empty(_source.Voices);
    }

    [Fact]
    public void Stop_mute_and_disable()
    {
        _source.Clip = AudioClip.Get("bgm_test");
        _source.Play();
        _source.PlayOneShot(AudioClip.Get("hit"));
        _source.Mute = true;
        RunSeconds(0.1f);
        Assert.True(_source.IsPlaying); // muted is silent, not stopped
        Assert.True(_source.Time > 0.05f);

        // Stop clears the one-shot along with the main voice, since "hit" may still have been
        // sounding.
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_source.Voices);

        _source.Play();
        // Disabling takes effect at once; no frame runs before the check.
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_with_a_new_voice_and_play_without_a_clip_does_nothing()
    {
        // No clip has been assigned yet, so Play must return without making a voice or throwing.
        _source.Play();
        Assert.False(_source.IsPlaying);

        _source.Clip = AudioClip.Get("explosion");
        _source.Play();
        int first = _source.MainVoice!.Id;
        RunSeconds(0.2f);
        _source.Play();
        Assert.NotEqual(first, _source.MainVoice!.Id);
        Assert.Equal(0f, _source.Time);
        // The restart replaces the old main voice instead of layering a second one over it.
        Assert.Single(_source.Voices);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Volume_is_clamped(float set, float expected)
    {
        _source.Volume = set;
        Assert.Equal(expected, _source.Volume);
    }

    /// <summary>
    /// Three warm-up rounds let the source create what it needs, then 50 measured rounds must
    /// allocate nothing, which requires ended voices to be reused. Each round advances past the
    /// clip's end, so the newest voice is the one just started. The ids must still all differ, or a
    /// caller holding an old id could mistake a reused voice for its own.
    /// </summary>
    [Fact]
    public void Sounds_played_over_and_over_reuse_ended_voices_under_new_ids()
    {
        var clip = AudioClip.Get("levelup");
        var length = clip.Length + 0.01f;
        // Both arrays are made before the measurement so that they do not count as allocations.
        var ids = new int[53];
        var startTimes = new float[53];
        for (int i = 0; i < 3; i++)
        {
            _source.PlayOneShot(clip);
            ids[i] = _source.Voices[^1].Id;
            _source.Advance(length);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 53; i++)
        {
            _source.PlayOneShot(clip, 0.5f);
            ids[i] = _source.Voices[^1].Id;
            startTimes[i] = _source.Voices[^1].Time;
            _source.Advance(length);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(53, ids.Distinct().Count());
        Assert.All(startTimes, t => Assert.Equal(0f, t));
        Assert.Empty(_source.Voices);
    }
}
