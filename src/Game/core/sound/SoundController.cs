using KV.Core.Resources;

namespace KV.Feature.SFX;

/// <summary>
/// The one place that plays music and sound effects. Two music sources alternate (a new track takes the other
/// source at once); a track repeats after a random pause of 2 to 6 seconds, or at once when asked for without a
/// gap. Effects play on a fixed pool of 40 sources; a unique effect that is already playing is not started again.
/// Clips are synthesized from their configured paths; where the machine has no audio device nothing is heard, but
/// the sources behave the same.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>The error line written, on purpose, each time a music track has played to its end and is started again.</summary>
    public const string ReplayLogLine = "replay";

    public const int PoolSize = 40;
    public const string ObjectName = "SoundManager";

    [ThreadStatic] private static SoundController? _instance;

    /// <summary>The live controller of the running engine; one left behind by an engine that has gone counts as none.</summary>
    public static SoundController? Instance =>
        EngineObject.IsAlive(_instance) && _instance!._host == EngineHost.Current ? _instance : null;

    private EngineHost? _host;

    private readonly List<AudioSource> _pool = new(PoolSize);
    private readonly List<AudioSource> _all = new(PoolSize + 2);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Random _gaps = new(7);
    private AudioSource? _musicA;
    private AudioSource? _musicB;
    private (AudioClip Clip, float Volume, bool NoGap)? _pending;
    private bool _lastNoGap;

    /// <summary>Bounds of the random pause before a track (re)starts, in seconds.</summary>
    public float[] musicGapRange = [2f, 6f];

    public bool musicMuted;

    /// <summary>Effects switched off by the player (set directly by the settings).</summary>
    public bool soundMuted;

    public MusicId CurrentMusicId { get; private set; } = MusicId.None;
    public AudioSource? CurrentMusicSource { get; private set; }

    /// <summary>Seconds until the playing track is started again; none while no replay is armed.</summary>
    public float? ReplayIn { get; private set; }

    /// <summary>Seconds until a requested track starts (the pause before it); none while nothing waits.</summary>
    public float? StartIn { get; private set; }

    /// <summary>Seconds of the start-up volume tweens of the two music sources.</summary>
    public float crossfadeSeconds = 0.5f;

    private float _tweenA;
    private float _tweenB;

    /// <summary>Whether a start-up volume tween of a music source is still running.</summary>
    public bool FadeRunning => _tweenA > 0 || _tweenB > 0;

    /// <summary>Effects asked for, oldest first, muted or not (diagnostics and tests).</summary>
    public List<SoundId> Played { get; } = new();

    /// <summary>Creates the controller (kept across scene loads) with the player's music and sound switches.</summary>
    public static SoundController Create(GameObject? parent, bool musicOn, bool soundOn)
    {
        if (Instance is { } live) return live;
        var go = new GameObject(ObjectName);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        else GameObject.DontDestroyOnLoad(go);
        var controller = go.AddComponent<SoundController>();
        controller.SetMusicMuted(!musicOn);
        controller.soundMuted = !soundOn;
        return controller;
    }

    protected override void Awake()
    {
        _instance = this;
        _host = EngineHost.Current;
        if (GameObject.GetComponent<AudioListener>() is null) GameObject.AddComponent<AudioListener>();
        _musicA = GameObject.AddComponent<AudioSource>();
        _musicB = GameObject.AddComponent<AudioSource>();
        _musicA.Volume = _musicB.Volume = 1f;
        CurrentMusicSource = _musicA;
        for (int i = 0; i < PoolSize; i++) _pool.Add(GameObject.AddComponent<AudioSource>());
        _tweenA = _tweenB = crossfadeSeconds;
    }

    // The start-up tweens bring both music sources to full volume (to silence while the music is muted).
    private void AdvanceTweens(float dt)
    {
        var target = musicMuted ? 0f : 1f;
        Tween(_musicA, ref _tweenA, target, dt);
        Tween(_musicB, ref _tweenB, target, dt);
    }

    private static void Tween(AudioSource? source, ref float left, float target, float dt)
    {
        if (left <= 0 || source is null) return;
        var step = Math.Min(1f, dt / left);
        source.Volume += (target - source.Volume) * step;
        left -= dt;
    }

    private void StopTweens() => _tweenA = _tweenB = 0f;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update() => Advance(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>Seconds until the music starts again after the win sound; null when nothing waits.</summary>
    public float? ResumeMusicIn { get; private set; }

    /// <summary>
    /// Plays the win sound of a result screen; once it has played through, the background music starts again from
    /// its beginning. A sound without a clip leaves the music as it is.
    /// </summary>
    public void PlayWinSound() => PlaySound(SoundId.DungeonWin, onPlayed: (_, clip, _) => OnLoadClipFinish(clip));

    /// <summary>The win sound's clip is there: the music waits the clip's length, then starts again.</summary>
    private void OnLoadClipFinish(object? clip)
    {
        if (clip is AudioClip { Length: > 0f } played) ResumeMusicIn = played.Length;
    }

    /// <summary>Counts down the pause before a track and the time until the playing track repeats.</summary>
    public void Advance(float dt)
    {
        // A pause or a repeat armed during this step starts counting with the next one.
        AdvanceTweens(dt);
        AdvanceFadeIn(dt);
        if (ResumeMusicIn is { } resume)
        {
            ResumeMusicIn = resume - dt > 0 ? resume - dt : null;
            if (ResumeMusicIn is null) ResumeMusic(WinMusicFadeSeconds);
        }
        bool waiting = StartIn is not null;
        bool replaying = ReplayIn is not null;
        if (replaying && ReplayIn is { } replay && CurrentMusicSource is { } source)
        {
            replay -= dt;
            if (replay > 0) ReplayIn = replay;
            else
            {
                ReplayIn = null;
                Log.Error(ReplayLogLine);
                if (source.Clip is { } clip && source.Enabled) Schedule(clip, source.Volume, _lastNoGap);
            }
        }
        if (waiting && StartIn is { } wait)
        {
            wait -= dt;
            if (wait > 0) StartIn = wait;
            else
            {
                StartIn = null;
                if (_pending is { } p)
                {
                    _pending = null;
                    StartTrack(p.Clip, p.Volume);
                }
            }
        }
    }

    private float _nextFadeIn;
    private float _fadeInLeft;
    private float _fadeInTarget;

    /// <summary>Seconds left of the fade-in of the track now starting; 0 when none runs.</summary>
    public float FadeInLeft => Math.Max(0f, _fadeInLeft);

    /// <summary>
    /// Asks for a track that, when it starts, rises from silence to its volume over <paramref name="fadeSeconds"/>;
    /// otherwise as <see cref="PlayMusic(MusicId, bool)"/>. Its repeats start at full volume.
    /// </summary>
    public void PlayMusic(MusicId id, float fadeSeconds, bool noGap)
    {
        if (id == CurrentMusicId) return;
        PlayMusic(id, noGap);
        if (CurrentMusicId != id || fadeSeconds <= 0f) return;
        // A track without a pause has started already: its fade begins now.
        if (_pending is null && CurrentMusicSource is { IsPlaying: true } playing) StartFadeIn(playing, fadeSeconds);
        else _nextFadeIn = fadeSeconds;
    }

    private void StartFadeIn(AudioSource source, float seconds)
    {
        _fadeInTarget = source.Volume;
        _fadeInLeft = seconds;
        source.Volume = 0f;
    }

    private void AdvanceFadeIn(float dt)
    {
        if (_fadeInLeft <= 0f || CurrentMusicSource is not { } source) return;
        var step = Math.Min(1f, dt / _fadeInLeft);
        source.Volume += (_fadeInTarget - source.Volume) * step;
        _fadeInLeft -= dt;
        if (_fadeInLeft <= 0f) source.Volume = _fadeInTarget;
    }

    /// <summary>Asks for a track; the one already asked for is left playing (and does not repeat once it ends).</summary>
    public void PlayMusic(MusicId id, bool noGap = false)
    {
        ReplayIn = null;
        if (id == CurrentMusicId) return;
        // A new track is not started over by a win sound that was waiting for the old one.
        ResumeMusicIn = null;
        if (id == MusicId.None)
        {
            StopMusic();
            return;
        }
        Log.Info("play: " + id);
        CurrentMusicId = id;
        var config = ConfigLoader.SoundConfig;
        var path = config?.BgmPath(id) is { Length: > 0 } p ? p : "Sounds/Bgm/" + id;
        PlayMusicPath(path, TrackVolume(id), noGap);
    }

    public void StopMusic()
    {
        _nextFadeIn = _fadeInLeft = 0f;
        ReplayIn = null;
        ResumeMusicIn = null;
        StartIn = null;
        _pending = null;
        CurrentMusicId = MusicId.None;
        if (CurrentMusicSource is { } source)
        {
            source.Stop();
            source.Clip = null;
        }
    }

    /// <summary>The rise of the fight's track once the win sound is over.</summary>
    public const float WinMusicFadeSeconds = 0.5f;

    /// <summary>Starts the current track again; with a fade, it rises from silence to its volume over that time.</summary>
    public void ResumeMusic(float fadeSeconds = 0f)
    {
        if (CurrentMusicSource is not { Clip: { } clip } source) return;
        Log.Info("fading in music: " + clip.Name);
        _fadeInLeft = 0f;
        source.Volume = musicMuted ? 0f : TrackVolume(CurrentMusicId);
        source.Play();
        if (fadeSeconds <= 0f || musicMuted) return;
        // The rise owns the volume: a cross-fade still running would lift it early.
        StopTweens();
        StartFadeIn(source, fadeSeconds);
    }

    public void SetMusicMuted(bool muted)
    {
        musicMuted = muted;
        _fadeInLeft = 0f;
        float v = muted ? 0f : TrackVolume(CurrentMusicId);
        if (_musicA is not null) _musicA.Volume = v;
        if (_musicB is not null) _musicB.Volume = v;
        if (CurrentMusicSource is { Clip: not null } source)
        {
            source.Volume = v;
            if (source.IsPlaying)
            {
                source.Stop();
                source.Play();
            }
        }
    }

    private static float TrackVolume(MusicId id) =>
        ConfigLoader.SoundConfig is { } config ? config.TrackVolume(id) * config.bgmVolume : 1f;

    private void PlayMusicPath(string path, float volume, bool noGap)
    {
        path = path.Replace(".wav", string.Empty, StringComparison.Ordinal).Replace(".mp3", string.Empty, StringComparison.Ordinal);
        if (musicMuted) volume = 0f;
        if (LoadForPlay(path) is not { } clip)
        {
            Log.Info("Tried to play music : " + path + " but soundManager could not find it!");
            return;
        }
        // Another track playing stops first; the track asked for stays the one asked for, so asking again for it
        // leaves it playing.
        if (CurrentMusicSource is { IsPlaying: true, Clip: { } playing } && playing.Name != clip.Name)
        {
            var asked = CurrentMusicId;
            StopMusic();
            CurrentMusicId = asked;
        }
        Log.Info("Play music : " + path);
        Schedule(clip, volume, noGap);
    }

    private void Schedule(AudioClip clip, float volume, bool noGap)
    {
        _lastNoGap = noGap;
        if (noGap)
        {
            StartTrack(clip, volume);
            return;
        }
        _pending = (clip, volume, noGap);
        StartIn = musicGapRange[0] + (float)_gaps.NextDouble() * (musicGapRange[1] - musicGapRange[0]);
    }

    private void StartTrack(AudioClip clip, float volume)
    {
        var current = CurrentMusicSource!;
        if (!current.IsPlaying)
        {
            PlayMusicClip(clip, volume);
            return;
        }
        Log.Info("music is aleady playing, checking options");
        var fading = FadeRunning;
        if (fading)
        {
            Log.Info("A Fade is happening...");
            var same = _musicA!.Clip?.Name == clip.Name ? _musicA : _musicB!.Clip?.Name == clip.Name ? _musicB : null;
            var other = same == _musicA ? _musicB! : _musicA;
            StopTweens();
            if (same is not null)
            {
                if (other.Clip is { } otherClip)
                {
                    other.Volume = 0f;
                    Log.Info("fading out music: " + otherClip.Name);
                }
                PlayMusicClip(clip, same.Volume);
                return;
            }
        }
        else
        {
            Log.Info("Another music is playing, we will do a standard crossfade.");
        }
        CrossfadeTo(clip, volume);
    }

    /// <summary>The other music source takes the track at once; the current one falls silent and stops.</summary>
    private void CrossfadeTo(AudioClip clip, float volume)
    {
        StopTweens();
        var current = CurrentMusicSource!;
        if (current.Clip is { } old)
        {
            current.Volume = 0f;
            Log.Info("fading out music: " + old.Name);
        }
        current.Stop();
        CurrentMusicSource = current == _musicA ? _musicB : _musicA;
        PlayMusicClip(clip, volume);
    }

    private AudioClip? _musicLineClip;
    private string? _musicLine;

    private void PlayMusicClip(AudioClip clip, float volume)
    {
        var source = CurrentMusicSource!;
        // A track starts again every time it ends: its line is kept rather than built anew each time.
        if (!ReferenceEquals(_musicLineClip, clip))
        {
            _musicLineClip = clip;
            _musicLine = "playing music: " + clip.Name;
        }
        Log.Info(_musicLine!);
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = false;
        source.Enabled = true;
        source.Play();
        ReplayIn = clip.Length;
        if (_nextFadeIn > 0f)
        {
            StartFadeIn(source, _nextFadeIn);
            _nextFadeIn = 0f;
        }
    }

    /// <summary>Plays an effect by id; None plays nothing and calls nothing back.</summary>
    public void PlaySound(SoundId sfx, bool loop = false, bool unique = false, Action<string, object?, object?>? onPlayed = null)
    {
        if (sfx == SoundId.None) return;
        Played.Add(sfx);
        var config = ConfigLoader.SoundConfig;
        PlaySoundByPath(SfxPath(sfx), config?.SfxVolumeOf(sfx) ?? 1f, loop, unique, 1f, onPlayed);
    }

    public void PlaySoundByPath(string path, float volume, bool loop, bool unique, float pitch, Action<string, object?, object?>? onPlayed)
    {
        if (string.IsNullOrEmpty(path)) return;
        var clip = LoadForPlay(path);
        var source = clip is null ? null : PlayOnPool(clip, unique, volume, loop, pitch);
        onPlayed?.Invoke(path, clip, source);
    }

    public void StopSound(SoundId sfx)
    {
        if (LoadClip(SfxPath(sfx)) is { } clip) StopClip(clip);
    }

    public void StopClip(AudioClip clip)
    {
        foreach (var source in _pool)
        {
            if (source.Clip?.Name == clip.Name) source.Stop();
        }
    }

    private static string SfxPath(SoundId sfx) =>
        ConfigLoader.SoundConfig?.SfxPath(sfx) is { Length: > 0 } p ? p : "Sounds/Sfx/" + sfx;

    /// <summary>The two music sources, then the pool, in one reused list.</summary>
    public List<AudioSource> GetAllSources()
    {
        _all.Clear();
        if (_musicA is not null) _all.Add(_musicA);
        if (_musicB is not null) _all.Add(_musicB);
        _all.AddRange(_pool);
        return _all;
    }

    public AudioSource? PlayOnPool(AudioClip clip, bool unique, float volume, bool loop, float pitch)
    {
        if (soundMuted) return null;
        AudioSource? chosen = null;
        if (unique)
        {
            foreach (var s in _pool)
            {
                if (s.Clip?.Name != clip.Name) continue;
                if (s.IsPlaying) return null;
                chosen = s;
                break;
            }
        }
        if (chosen is null)
        {
            foreach (var s in _pool)
            {
                if (s.IsPlaying) continue;
                chosen = s;
                break;
            }
        }
        if (chosen is null)
        {
            Log.Warning("Audio Source Pool passed limit of " + PoolSize + ", stealing sound from first source");
            chosen = _pool[0];
        }
        chosen.Volume = volume;
        chosen.Clip = clip;
        chosen.Play();
        chosen.Loop = loop;
        chosen.Pitch = pitch;
        return chosen;
    }

    /// <summary>Paths of the sounds kept on the device: loaded as they stand, their extension kept, and quietly missing.</summary>
    public const string LocalSoundFolder = "SoundLocal";

    private AudioClip? LoadForPlay(string path)
    {
        if (!path.Contains(LocalSoundFolder, StringComparison.Ordinal)) return LoadClip(path);
        if (_clips.TryGetValue(path, out var clip)) return clip;
        try
        {
            clip = ClipSynth.Synthesize(path);
        }
        catch (Exception)
        {
            return null;
        }
        _clips[path] = clip;
        return clip;
    }

    /// <summary>The clip of a path (an extension is dropped), synthesized once from the path and kept.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var dot = path.LastIndexOf('.');
        if (dot >= 0) path = path[..dot];
        if (_clips.TryGetValue(path, out var clip)) return clip;
        try
        {
            clip = ClipSynth.Synthesize(path);
        }
        catch (Exception e)
        {
            Log.Error("Not found audio for " + path + ": " + e.Message);
            return null;
        }
        _clips[path] = clip;
        return clip;
    }
}

/// <summary>Which track a fight plays.</summary>
public static class SoundIds
{
    /// <summary>The fight's track of an adventure map; other maps play the first map's.</summary>
    public static MusicId MapMusic(int map) => map switch
    {
        2 => MusicId.Map2,
        3 => MusicId.Map3,
        _ => MusicId.Map1,
    };
}
