using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench/Kelvaron.Bench -- --filter '*'
// For a profiler to attach to: "-- --loop-fight 600" fills the first stage with that many monsters and runs the
// fight's frames for 40 s, then prints the mean frame time; "-- --loop-fight 600 spread" spreads them over the room.
if (args.Length is 2 or 3 && args[0] == "--loop-fight" && int.TryParse(args[1], out int monsters) && monsters > 0 && (args.Length == 2 || args[2] == "spread"))
{
    var fight = new Kelvaron.Bench.DungeonFightFrameBenchmark { Monsters = monsters, Spread = args.Length == 3 };
    fight.Setup();
    Console.WriteLine($"Fight ready: {monsters} monsters, managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MB");
    var watch = System.Diagnostics.Stopwatch.StartNew();
    int frames = 0;
    for (; watch.Elapsed.TotalSeconds < 40; frames++) fight.Frame();
    Console.WriteLine($"{frames} frames, {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame");
    fight.Cleanup();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Kelvaron.Bench.ResourcesBarBenchmark).Assembly).Run(args);
