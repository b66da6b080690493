using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Dev.HeroGallery;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of the hero gallery with both heroes spawned: the selected hero standing idle or running (its input
/// buffer, state machine, guards, move skill and movement), and a stat read and re-computation as buffs do.
/// </summary>
[MemoryDiagnoser]
public class HeroStateMachineBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private readonly Stat _attack = Stat.Float(StatType.RawAtk, 100);
    private StatModifier? _buff;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _host.Scenes.Register(HeroGalleryScene.Name, HeroGalleryScene.Build);
        _host.Scenes.LoadScene(HeroGalleryScene.Name);
        for (var i = 0; i < 120; i++) _host.Step(1f / 60f);
        for (var i = 0; i < 4; i++) _attack.AddModifier(StatOperator.Percentage, 0.1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void HeroesIdleOneFrame()
    {
        _host.Input.SetKey(Key.D, false);
        _host.Step(1f / 60f);
    }

    [Benchmark]
    public void HeroRunningOneFrame()
    {
        _host.Input.SetKey(Key.D, true);
        _host.Step(1f / 60f);
    }

    /// <summary>A landed hit of the hero and the frame after it: the combo count, the counter's punch, fade and celebration.</summary>
    [Benchmark]
    public void ComboHitOneFrame()
    {
        var driver = _driver ??= _host.FindObjectsOfType<HeroGalleryDriver>().Single();
        driver.ComboTracking!.OnHit(driver.ComboEntity);
        _host.Step(1f / 60f);
    }

    private HeroGalleryDriver? _driver;

    [Benchmark]
    public float BuffOnAndOff()
    {
        _buff = _attack.AddModifier(StatOperator.Addition, 20);
        var v = _attack.FloatValue;
        _attack.RemoveModifier(_buff);
        return v + _attack.FloatValue;
    }
}
