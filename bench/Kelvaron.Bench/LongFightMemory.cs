using System.Diagnostics;
using System.Globalization;
using Kelvaron.Desktop;
using Kelvaron.Engine;

namespace Kelvaron.Bench;

/// <summary>
/// A developer fight run headless for millions of frames in this process, the hero playing by itself, with the
/// process's resident memory and managed heap read every fifth of a second: memory must stay flat once the fight
/// has settled. The run is the game's own (<see cref="Kelvaron.Desktop.Program.Run"/> with <c>--developer --fight NODE --headless
/// --frames N</c>); a node whose mission never ends (400_4_Normal) runs every frame.
/// </summary>
public static class LongFightMemory
{
    /// <summary>The frames after which the fight counts as settled: growth is measured from the first sample past them.</summary>
    public const int SettledFrames = 100_000;

    /// <summary>Growth of resident memory from the settled sample to the end that still counts as flat.</summary>
    public const double FlatWithin = 0.10;

    private readonly record struct Sample(int Frame, long Resident, long Heap, long Allocated, TimeSpan At);

    public static int Run(string node, int frames, int? seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The hero plays itself, as in the seeded test fights.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"characterAIConfig":{"i":1}}""");
        EngineHost? host = null;
        // The run's host is the frame thread's: the first line the run writes on this thread hands it over.
        using var listen = Log.Listen(_ => host ??= EngineHost.Current);
        var samples = new List<Sample>();
        var done = false;
        var watch = Stopwatch.StartNew();
        var sampler = new Thread(() =>
        {
            long own = 0;
            while (!Volatile.Read(ref done))
            {
                Thread.Sleep(200);
                if (Volatile.Read(ref host) is not { } h) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sample = new Sample(h.Time.FrameCount, Resident(), GC.GetGCMemoryInfo().HeapSizeBytes, GC.GetTotalAllocatedBytes() - own, watch.Elapsed);
                lock (samples)
                {
                    if (samples.Count == 0 || sample.Frame / 250_000 > samples[^1].Frame / 250_000)
                        Console.WriteLine($"Long fight: frame {sample.Frame,9}, resident {Mb(sample.Resident)} MB, managed heap {Mb(sample.Heap)} MB, {sample.At.TotalSeconds:0} s");
                    samples.Add(sample);
                }
                own += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }) { IsBackground = true, Name = "memory sampler" };
        sampler.Start();
        int code;
        try
        {
            code = Kelvaron.Desktop.Program.Run(new DesktopOptions { Headless = true, Developer = true, Fight = node, Frames = frames, Seed = seed, DataDirectory = data });
        }
        finally
        {
            Volatile.Write(ref done, true);
            sampler.Join();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        lock (samples)
        {
            var settled = samples.FirstOrDefault(s => s.Frame >= SettledFrames);
            if (samples.Count == 0 || settled.Frame == 0)
            {
                Console.WriteLine($"Long fight: the run (exit code {code}) ended before {SettledFrames} frames; nothing to compare");
                return 1;
            }
            var last = samples[^1];
            double growth = (last.Resident - settled.Resident) / (double)settled.Resident;
            long peak = samples.Max(s => s.Resident);
            double bytes = (last.Allocated - settled.Allocated) / (double)Math.Max(1, last.Frame - settled.Frame);
            Console.WriteLine($"Long fight {node}: exit code {code}, {last.Frame} frames in {last.At.TotalSeconds:0} s");
            Console.WriteLine($"Resident memory {Mb(settled.Resident)} MB at frame {settled.Frame} -> {Mb(last.Resident)} MB at frame {last.Frame} "
                + $"({growth * 100:+0.0;-0.0} %, peak {Mb(peak)} MB): {(growth <= FlatWithin ? "flat" : "GROWING")} (within {FlatWithin * 100:0} % asked)");
            Console.WriteLine($"Managed heap after a collection {Mb(settled.Heap)} MB -> {Mb(last.Heap)} MB; "
                + $"allocated by the whole process from then on {bytes:0.00} B a frame");
            return growth <= FlatWithin ? 0 : 1;
        }
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    // VmRSS from the process's status (a Process object would be made anew each sample).
    private static long Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
            var kb = line.AsSpan(6).Trim();
            if (kb.EndsWith("kB")) kb = kb[..^2].Trim();
            return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
        }
        return Environment.WorkingSet;
    }
}
