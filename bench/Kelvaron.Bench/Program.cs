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
    // KELVARON_LOOP_CENSUS=1: what the crowd is doing, before and after the measured frames.
    var census = Environment.GetEnvironmentVariable("KELVARON_LOOP_CENSUS") == "1";
    if (census) Console.WriteLine(fight.Census());
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_SECONDS"), out double s) && s > 0 ? s : 40;
    var frameLimit = int.TryParse(Environment.GetEnvironmentVariable("KELVARON_LOOP_FRAMES"), out int limit) && limit > 0 ? limit : int.MaxValue;
    using var probe = Environment.GetEnvironmentVariable("KELVARON_ALLOC_PROBE") == "1" ? new AllocationProbe() : null;
    int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    var paused = GC.GetTotalPauseDuration();
    var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    int frames = 0;
    var phases = Environment.GetEnvironmentVariable("KELVARON_PHASE_PROBE") == "1" ? fight.AllocationsByPhase() : null;
    // Per second of the run, processor time a frame: the quickest and the middle second say more than the mean on a
    // machine whose other work comes and goes. The byte count takes the frames alone, not what the measuring makes.
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long allocated = 0;
    var windows = new List<double>();
    var windowCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    var windowStart = 0;
    var windowAt = watch.Elapsed;
    for (; watch.Elapsed.TotalSeconds < seconds && frames < frameLimit; frames++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        fight.Frame();
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        if ((watch.Elapsed - windowAt).TotalSeconds < 1) continue;
        var now = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        windows.Add((now - windowCpu).TotalMilliseconds / (frames + 1 - windowStart));
        windowCpu = now;
        windowStart = frames + 1;
        windowAt = watch.Elapsed;
    }
    if (phases is not null) foreach (var (phase, bytes) in phases) Console.WriteLine($"{bytes,12} B in {phase}");
    cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
    Console.WriteLine($"{frames} frames, {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame ({cpu.TotalMilliseconds / frames:0.000} ms of processor time), "
        + $"{allocated / (double)frames:0.00} B allocated a frame ({allocated} B in all), "
        + $"collections gen0 {GC.CollectionCount(0) - collections[0]} gen1 {GC.CollectionCount(1) - collections[1]} gen2 {GC.CollectionCount(2) - collections[2]}, "
        + $"paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms, heap after a full collection {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
    if (windows.Count > 0)
    {
        windows.Sort();
        Console.WriteLine($"{windows.Count} seconds: processor time a frame {windows[0]:0.000} ms in the quickest, {windows[windows.Count / 2]:0.000} ms in the middle one");
    }
    probe?.Print();
    if (census) Console.WriteLine(fight.Census());
    fight.Cleanup();
    return 0;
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
    return 0;
}
// "-- --long-fight [NODE [FRAMES]]" plays a developer fight headless in this process, the hero by itself (default
// 400_4_Normal, whose mission never ends, for 3,000,000 frames), and says whether resident memory stayed within 10 %
// of what it was after 100,000 frames; exit code 1 when it grew more.
if (args.Length is >= 1 and <= 3 && args[0] == "--long-fight")
{
    var node = args.Length >= 2 ? args[1] : "400_4_Normal";
    var count = args.Length == 3 && int.TryParse(args[2], out int f) && f > 0 ? f : 3_000_000;
    return Kelvaron.Bench.LongFightMemory.Run(node, count, null);
}
// "-- --kinds-built" lists every kind the code can build that a developer fight notes (bench/kinds_table.py reads it).
if (args is ["--kinds-built"])
{
    Kelvaron.Bench.KindsBuilt.Print();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Kelvaron.Bench.ResourcesBarBenchmark).Assembly).Run(args);
return 0;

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
