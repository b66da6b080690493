using BenchmarkDotNet.Attributes;
using KV.Platform;

namespace Kelvaron.Bench;

/// <summary>
/// The first save and the first load of a run, on the main thread. Every iteration is a new run (a new password,
/// so no key is known yet): the storage is made at boot and the player reaches the first load or save a moment
/// later. The save to load was written by an earlier run, with a salt of its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, iterationCount: 15, warmupCount: 2)]
public class SaveFirstWriteBenchmark
{
    private static readonly string Text = new('x', 50_000);
    private string _folder = "";
    private string _earlier = "";
    private SaveFileStorage _storage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kv-bench-save", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _earlier = Path.Combine(_folder, "earlier.data");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [IterationSetup(Targets = [nameof(FirstSaveOfARun), nameof(FirstLoadOfARun)])]
    public void NewRun()
    {
        var password = Guid.NewGuid().ToString("N");
        File.WriteAllBytes(_earlier, Kelvaron.Game.Tests.Platform.EarlierRunSave.Make(password, Text));
        _storage = new SaveFileStorage(password);
        _storage.Prepare([_earlier]);
        Thread.Sleep(200); // boot, title, first tap
    }

    [Benchmark]
    public void FirstSaveOfARun() => _storage.Write(Path.Combine(_folder, "save.data"), Text);

    [Benchmark]
    public string FirstLoadOfARun() => _storage.Read(_earlier);

    /// <summary>A later save of a run, for comparison: encryption, the flush to disk and the rename.</summary>
    [IterationSetup(Target = nameof(LaterSaveOfARun))]
    public void RunWithASave()
    {
        NewRun();
        _storage.Write(Path.Combine(_folder, "save.data"), Text);
    }

    [Benchmark]
    public void LaterSaveOfARun() => _storage.Write(Path.Combine(_folder, "save.data"), Text);
}
