namespace Kelvaron.Engine;

/// <summary>One sound playing on a source: its main clip or a one-shot.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, float volumeScale, bool isOneShot) => Start(id, clip, volumeScale, isOneShot);

    /// <summary>Starts the voice (again, for one its source kept after it ended) from the clip's beginning.</summary>
    internal void Start(int id, AudioClip clip, float volumeScale, bool isOneShot)
    {
        Id = id;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
        Time = 0f;
    }

    /// <summary>Unique on its source; a new Play gets a new id, so a backend can tell a restart apart.</summary>
    public int Id { get; private set; }
    public AudioClip Clip { get; private set; } = null!;
    public float VolumeScale { get; private set; }
    public bool IsOneShot { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
}

/// <summary>
/// Plays clips. The state is kept headless: voices advance by the frame's unscaled time (a sound device plays in
/// real time whatever the game's time scale) so <see cref="IsPlaying"/> ends after the clip's length, with or
/// without a sound device; the desktop backend mirrors the voices onto the device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _voices = new();
    // Ended voices are kept for the next sounds: a fight plays a one-shot every few frames.
    private readonly Stack<AudioVoice> _spare = new();
    private AudioVoice? _main;
    private int _nextVoiceId = 1;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave up in half the time. Not below 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Max(0f, value);
    }

    public bool Loop { get; set; }

    /// <summary>Muted voices keep their place in time; they are only silent.</summary>
    public bool Mute { get; set; }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main is not null;

    /// <summary>Seconds into the main clip; setting it seeks.</summary>
    public float Time
    {
        get => _main?.Time ?? 0f;
        set
        {
            if (_main is null) return;
            float length = _main.Clip.Length;
            _main.Time = Math.Clamp(value, 0f, length);
        }
    }

    /// <summary>The voices playing now: the main clip (if any) and the one-shots.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The voice of the main clip, or null.</summary>
    public AudioVoice? MainVoice => _main;

    /// <summary>(Re)start the main clip from the beginning.</summary>
    public void Play()
    {
        if (_main is not null && _voices.Remove(_main)) _spare.Push(_main);
        _main = null;
        if (Clip is null) return;
        _main = NewVoice(Clip, 1f, isOneShot: false);
        _voices.Insert(0, _main);
    }

    private AudioVoice NewVoice(AudioClip clip, float volumeScale, bool isOneShot)
    {
        if (!_spare.TryPop(out var voice)) return new AudioVoice(_nextVoiceId++, clip, volumeScale, isOneShot);
        voice.Start(_nextVoiceId++, clip, volumeScale, isOneShot);
        return voice;
    }

    /// <summary>Play a clip over whatever plays, once, at a share of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _voices.Add(NewVoice(clip, Math.Max(0f, volumeScale), isOneShot: true));
    }

    /// <summary>Stop the main clip and every one-shot.</summary>
    public void Stop()
    {
        foreach (var voice in _voices) _spare.Push(voice);
        _voices.Clear();
        _main = null;
    }

    /// <summary>Move every voice on by <paramref name="seconds"/> of real time (scaled by the pitch).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0 || _voices.Count == 0) return;
        float step = seconds * _pitch;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            float length = v.Clip.Length;
            v.Time += step;
            if (v.Time < length) continue;
            if (v == _main && Loop && length > 0)
            {
                v.Time %= length;
                continue;
            }
            _voices.RemoveAt(i);
            _spare.Push(v);
            if (v == _main) _main = null;
        }
    }

    protected override void Update()
    {
        if (Host is { } host) Advance(host.Time.UnscaledDeltaTime);
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Where the player hears from; its volume scales every source (1 when there is none).</summary>
public sealed class AudioListener : Behaviour
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }
}
