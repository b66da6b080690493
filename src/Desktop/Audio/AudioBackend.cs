using Kelvaron.Engine;

namespace Kelvaron.Desktop.Audio;

/// <summary>A sound output the backend drives: start a voice, change it, stop it.</summary>
public interface IAudioDevice
{
    /// <summary>Start playing a clip; returns a handle for later calls.</summary>
    int Start(AudioClip clip, bool loop, float volume, float pitch);

    void Update(int handle, float volume, float pitch);

    void Stop(int handle);

    /// <summary>Once a frame: keep streams fed.</summary>
    void Pump();
}

/// <summary>
/// Mirrors the engine's audio sources onto a device: a voice that appears starts, a voice that goes (it ended,
/// was stopped, or its source was disabled or destroyed) stops, and volume, mute and pitch follow every frame.
/// </summary>
public sealed class AudioBackend
{
    private readonly IAudioDevice _device;
    private readonly Dictionary<(AudioSource Source, int Voice), Playing> _playing = new();
    private int _frame;

    public AudioBackend(IAudioDevice device) => _device = device;

    public int PlayingCount => _playing.Count;

    public void Sync(List<AudioSource> sources, List<AudioListener> listeners)
    {
        _frame++;
        float master = listeners.Count > 0 ? listeners[0].Volume : 1f;
        foreach (var source in sources)
        {
            var voices = source.Voices;
            for (int i = 0; i < voices.Count; i++)
            {
                var voice = voices[i];
                float volume = source.Mute ? 0f : source.Volume * voice.VolumeScale * master;
                var key = (source, voice.Id);
                if (_playing.TryGetValue(key, out var p))
                {
                    if (p.Volume != volume || p.Pitch != source.Pitch) _device.Update(p.Handle, volume, source.Pitch);
                    _playing[key] = new Playing(p.Handle, _frame, volume, source.Pitch);
                    continue;
                }
                bool loop = !voice.IsOneShot && source.Loop;
                int handle = _device.Start(voice.Clip, loop, volume, source.Pitch);
                _playing[key] = new Playing(handle, _frame, volume, source.Pitch);
            }
        }
        foreach (var (key, p) in _playing)
        {
            if (p.Frame == _frame) continue;
            _device.Stop(p.Handle);
            _playing.Remove(key);
        }
        _device.Pump();
    }

    /// <summary>Stop everything (the window is closing).</summary>
    public void StopAll()
    {
        foreach (var p in _playing.Values) _device.Stop(p.Handle);
        _playing.Clear();
    }

    private readonly record struct Playing(int Handle, int Frame, float Volume, float Pitch);
}
