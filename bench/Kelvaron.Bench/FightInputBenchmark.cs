using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Dev.FightInputGallery;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of the fight's controls over the gallery hero: the input view's steps (keys, stick, buttons, frame
/// reset), the gamepad source, the eight skill buttons' display steps and the heroes, idle, running on the
/// keyboard, and with skill 1 sweeping its cooldown.
/// </summary>
[MemoryDiagnoser]
public class FightInputBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _host.Scenes.Register(FightInputGalleryScene.Name, FightInputGalleryScene.Build);
        _host.Scenes.LoadScene(FightInputGalleryScene.Name);
        for (var i = 0; i < 120; i++) _host.Step(1f / 60f);
        _host.Input.SetGamepadConnected(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void IdleOneFrame()
    {
        _host.Input.SetKey(Key.D, false);
        _host.Step(1f / 60f);
    }

    [Benchmark]
    public void RunningOnTheKeyboardOneFrame()
    {
        _host.Input.SetKey(Key.D, true);
        _host.Step(1f / 60f);
    }

    /// <summary>Skill 1 cast once, then frames of its cooldown sweep (the cooldown restarts as it runs out).</summary>
    [Benchmark]
    public void CooldownSweepOneFrame()
    {
        _host.Input.SetKey(Key.D, false);
        var driver = _driver ??= _host.FindObjectsOfType<FightInputGalleryDriver>().Single();
        var skill = new KV.Config.SkillId(1, KV.Config.SkillCategory.Skill, 1, 1);
        if (driver.Hero?.GetComponent<KV.Skills.SkillComponent>()?.CharacterOrNull()?.GetCastingRequirement(skill)?.GetCooldownResource() is { } cd && cd.Remaining <= 0.1f)
            cd.Timer.SetRemaining(cd.Duration);
        _host.Step(1f / 60f);
    }

    private FightInputGalleryDriver? _driver;
}
