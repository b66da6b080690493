/*
 * Checks that an audio backend turns the state of audio sources into start, update and stop calls
 * on a device, with no real sound output. Each test changes a source or listener, calls Sync to
 * stand for one frame, then inspects what the fake device recorded. The source and listener lists
 * are shared with the backend through Sync, so adding to or clearing them changes the scene it
 * sees. xUnit builds a new instance per test, so records and handles start afresh.
 */
using Kelvaron.Desktop.Audio;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Audio;

public sealed class AudioBackendTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { DataDirectory = Path.GetTempPath() });
    private readonly FakeDevice _device = new();
    private readonly AudioBackend _backend;
    private readonly AudioSource _source;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();

    public AudioBackendTests()
    {
        _backend = new AudioBackend(_device);
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        _sources.Add(_source);
    }

    public void Dispose() => _host.Dispose();

    private void Sync() => _backend.Sync(_sources, _listeners);

    [Fact]
    public void A_played_clip_starts_once_and_stops_when_the_model_ends_it()
    {
        _source.Clip = AudioClip.Get("ui_click");
        _source.Play();
        Sync();
        // The second pass changes nothing on the source; Assert.Single below would fail if it
        // started the clip again.
        Sync();
        var started = Assert.Single(_device.Started);
        Assert.False(started.Loop);

        // Steps the source 0.01 s past the clip's end by hand, so the test needs no real waiting.
        _source.Advance(_source.Clip.Length + 0.01f);
        Sync();
        Assert.Equal(new[] { started.Handle }, _device.Stopped);
        Assert.Equal(0, _backend.PlayingCount);
    }

    [Fact]
    public void Replaying_restarts_the_sound_on_the_device()
    {
        _source.Clip = AudioClip.Get("coin");
        _source.Play();
        Sync();
        _source.Play();
        Sync();
        Assert.Equal(2, _device.Started.Count);
        // Only the first handle, 1, is stopped; the replay runs on under handle 2.
        Assert.Equal(new[] { _device.Started[0].Handle }, _device.Stopped);
    }

    [Fact]
    public void Looping_music_and_one_shots_play_side_by_side()
    {
        _source.Clip = AudioClip.Get("bgm_title");
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(AudioClip.Get("hit"), 0.5f);
        Sync();
        Assert.Equal(2, _device.Started.Count);
        Assert.True(_device.Started[0].Loop);
        Assert.False(_device.Started[1].Loop);
        Assert.Equal(0.5f, _device.Started[1].Volume, 3);
    }

    [Fact]
    public void Volume_mute_pitch_and_listener_follow_each_frame()
    {
        _source.Clip = AudioClip.Get("bgm");
        _source.Volume = 0.8f;
        _source.Play();
        Sync();
        _source.Mute = true;
        Sync();
        Assert.Equal(0f, _device.LastUpdate.Volume);
        _source.Mute = false;
        _source.Pitch = 1.5f;
        _listeners.Add(new GameObject("ears").AddComponent<AudioListener>());
        _listeners[0].Volume = 0.5f;
        Sync();
        // Source volume 0.8 times listener volume 0.5 gives 0.4, which also shows that unmuting
        // restored the source's level.
        Assert.Equal(0.4f, _device.LastUpdate.Volume, 3);
        Assert.Equal(1.5f, _device.LastUpdate.Pitch, 3);
    }

    [Fact]
    public void A_disabled_or_vanished_source_goes_silent()
    {
        _source.Clip = AudioClip.Get("explosion");
        _source.Play();
        Sync();
        _source.Enabled = false; // the model stops it
        Sync();
        Assert.Single(_device.Stopped);

        _source.Enabled = true;
        _source.Play();
        Sync();
        _sources.Clear(); // no longer found in the scene
        Sync();
        // The list accumulates over the test: one stop from disabling, one from removal.
        Assert.Equal(2, _device.Stopped.Count);
    }

    private sealed class FakeDevice : IAudioDevice
    {
        private int _next = 1;
        public List<(int Handle, AudioClip Clip, bool Loop, float Volume)> Started { get; } = new();
        public List<int> Stopped { get; } = new();
        /// <summary>
        /// Holds just the latest update, so it is unambiguous only while a single sound is playing.
        /// </summary>
        public (int Handle, float Volume, float Pitch) LastUpdate { get; private set; }

        public int Start(AudioClip clip, bool loop, float volume, float pitch)
        {
            // Records the handle before the increment below, so the entry matches the value
            // returned: 1, then 2. Pitch is not kept here; tests read it from LastUpdate.
            Started.Add((_next, clip, loop, volume));
            return _next++;
        }

        public void Update(int handle, float volume, float pitch) => LastUpdate = (handle, volume, pitch);
        public void Stop(int handle) => Stopped.Add(handle);
        public void Pump() { }
    }
}
