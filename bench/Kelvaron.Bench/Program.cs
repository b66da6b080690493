using System.Diagnostics.Tracing;
using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench/Kelvaron.Bench -- --filter '*'
// For a profiler to attach to: "-- --loop-fight 600" fills the first stage with that many monsters and runs the
// fight's frames for 40 s (or KELVARON_LOOP_SECONDS seconds, or KELVARON_LOOP_FRAMES frames), then prints the mean
// frame time (and the processor time, steadier on a busy machine), the bytes allocated a frame, the collections and their pause; "-- --loop-fight 600 spread" spreads
// them over the room. KELVARON_ALLOC_PROBE=1 also prints what was allocated, by type (sampled every 100 KB);
// KELVARON_PHASE_PROBE=1 what each phase of the frame allocated, in bytes.
if (args.Length is 2 or 3 && args[0] == "--loop-fight" && int.TryParse(args[1], out int monsters) && monsters > 0 && (args.Length == 2 || args[2] == "spread"))
{
    var fight = new Kelvaron.Bench.DungeonFightFrameBenchmark { Monsters = monsters, Spread = args.Length == 3 };
    fight.Setup();
    // KELVARON_LOOP_WARM: frames run before the measured ones (the pools and grids grow to their high marks first).
    var warm = int.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_WARM"), out int w) && w > 0 ? w : 0;
    for (int i = 0; i < warm; i++) fight.Frame();
    Console.WriteLine($"Fight ready: {monsters} monsters, {warm} frames warmed, managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_SECONDS"), out double s) && s > 0 ? s : 40;
    var frameLimit = int.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_FRAMES"), out int limit) && limit > 0 ? limit : int.MaxValue;
    using var probe = Environment.GetEnvironmentVariable("KELVARON_ALLOC_PROBE") == "1" ? new AllocationProbe() : null;
    int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    var paused = GC.GetTotalPauseDuration();
    var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    int frames = 0;
    var phases = Environment.GetEnvironmentVariable("KELVARON_PHASE_PROBE") == "1" ? fight.AllocationsByPhase() : null;
    // The count starts after what the measuring itself makes (the process's times, the watch), and ends with the frames.
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    for (; watch.Elapsed.TotalSeconds < seconds && frames < frameLimit; frames++) fight.Frame();
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    if (phases is not null) foreach (var (phase, bytes) in phases) Console.WriteLine($"{bytes,12} B in {phase}");
    cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
    Console.WriteLine($"{frames} frames, {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame ({cpu.TotalMilliseconds / frames:0.000} ms of processor time), "
        + $"{allocated / (double)frames:0.00} B allocated a frame ({allocated} B in all), "
        + $"collections gen0 {GC.CollectionCount(0) - collections[0]} gen1 {GC.CollectionCount(1) - collections[1]} gen2 {GC.CollectionCount(2) - collections[2]}, "
        + $"paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms, heap after a full collection {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
    probe?.Print();
    fight.Cleanup();
    return;
}
// "-- --frame-bytes" prints what a steady frame of the first stage allocates, packed with 30 and with 100 monsters,
// over 20,000 frames after the settling ones (or KELVARON_LOOP_FRAMES frames).
if (args is ["--frame-bytes"])
{
    var steady = int.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_FRAMES"), out int n) && n > 0 ? n : 20_000;
    foreach (var crowd in new[] { 30, 100 })
    {
        var bytes = Kelvaron.Bench.DungeonFightFrameBenchmark.SteadyBytes(crowd, steady);
        Console.WriteLine($"{crowd} monsters: {bytes / (double)steady:0.00} B a frame ({bytes} B over {steady} steady frames)");
    }
    return;
}
// "-- --kinds-built" lists every kind the code can build that a developer fight notes (bench/kinds_table.py reads it).
if (args is ["--kinds-built"])
{
    Kelvaron.Bench.KindsBuilt.Print();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Kelvaron.Bench.ResourcesBarBenchmark).Assembly).Run(args);

/// <summary>The runtime's allocation samples (one every 100 KB or so), summed by type.</summary>
sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 && e.Payload?[i] is string type ? type : "?";
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + 100_000;
    }

    public void Print()
    {
        lock (_bytes)
        {
            foreach (var (type, bytes) in _bytes.OrderByDescending(k => k.Value).Take(30)) Console.WriteLine($"{bytes,12} {type}");
        }
    }
}
