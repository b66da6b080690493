/*
 * Maps integer handles to Raylib voices. Start files a stream or a sound alias under a new handle,
 * Update and Stop look it up, and Pump refills streams as their buffers run out. Aliases borrow
 * the samples of the cached sound, so voices must be unloaded before sounds, the order Dispose
 * keeps. TryOpen comes first: it opens the device and sets the buffer size that Feed relies on.
 */
using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Audio;

/// <summary>
/// Plays voices through Raylib: one-shot and non-looping clips as aliases of a sound loaded once per clip (so the
/// same clip can overlap itself), looping clips as an audio stream fed from the clip's samples without a seam.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Both the stream buffer size and the length of _chunk; the two must match, as one Feed fills
    /// one buffer. At 44,100 samples a second, 4096 frames last about 93 ms.
    /// </summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly float[] _chunk = new float[StreamFrames];
    private int _next = 1;

    /// <summary>Open the sound device; null (and one info line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device; sound is off");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudioDevice();
    }

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        int handle = _next++;
        // An empty clip gets a handle but no voice, so later Update and Stop calls find nothing
        // and return, and Feed never indexes an empty array.
        if (clip.Samples.Length == 0) return handle;
        Voice v;
        if (loop)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            v = new Voice(clip, default, stream, true);
            Raylib.SetAudioStreamVolume(stream, volume);
            // The floor of 0.01 keeps a zero or negative pitch from reaching Raylib.
            Raylib.SetAudioStreamPitch(stream, Math.Max(0.01f, pitch));
            _voices[handle] = v;
            // A Raylib stream has two buffers; filling both before playback avoids starting on
            // silence.
            Feed(v);
            Feed(v);
            Raylib.PlayAudioStream(stream);
            return handle;
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        _voices[handle] = new Voice(clip, alias, default, false);
        return handle;
    }

    public void Update(int handle, float volume, float pitch)
    {
        if (!_voices.TryGetValue(handle, out var v)) return;
        if (v.IsStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, Math.Max(0.01f, pitch));
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
        }
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Pump()
    {
        foreach (var v in _voices.Values)
        {
            // Feeds at most one buffer per stream and call, so calls must come more often than a
            // buffer lasts.
            if (v.IsStream && Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
        }
    }

    /// <summary>Fill the stream's free buffer with the next samples of the clip, wrapping to its start.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        int pos = v.Position;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = samples[pos];
            // With 10,000 samples, successive feeds end at positions 4096, 8192 and, after
            // wrapping, 2288.
            if (++pos == samples.Length) pos = 0;
        }
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
        v.Position = pos;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        // The array is pinned only while Raylib copies the samples into its own buffer. The wave
        // is not unloaded, because its data belongs to the clip.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Stop removes entries from _voices, so the loop walks a copy of the keys.
        foreach (var handle in _voices.Keys.ToArray()) Stop(handle);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(AudioClip clip, Sound sound, AudioStream stream, bool isStream)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public AudioStream Stream { get; } = stream;
        public bool IsStream { get; } = isStream;
        /// <summary>
        /// Index of the next sample to feed, below the clip's length; used by streams alone.
        /// </summary>
        public int Position { get; set; }
    }
}
