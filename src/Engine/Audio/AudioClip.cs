using System.Collections.Concurrent;

namespace Kelvaron.Engine;

/// <summary>
/// Mono sound samples (-1 to 1) at a sample rate. The game ships no sound files: clips are synthesized from their
/// names (see <see cref="Get"/>), so every clip name the game asks for plays something recognisable.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private static readonly ConcurrentDictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, bool isMusic = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        IsMusic = isMusic;
    }

    public string Name { get; }

    /// <summary>Mono samples, -1 to 1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Synthesized as a seamless loop (music): it ends where it starts.</summary>
    public bool IsMusic { get; }

    /// <summary>The clip synthesized for a name, made once and shared (clips are never changed).</summary>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Cache.GetOrAdd(name, static n => ClipSynth.Synthesize(n));
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
