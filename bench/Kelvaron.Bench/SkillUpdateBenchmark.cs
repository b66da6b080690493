using BenchmarkDotNet.Attributes;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// One fight frame of the skill runtime: 30 (or 100) characters, each running a skill with eight events
/// still pending and a running logic, updated and late-updated once.
/// </summary>
[MemoryDiagnoser]
public class SkillUpdateBenchmark
{
    private readonly List<SkillCharacter> characters = new();

    [Params(30, 100)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var id = new SkillId("1_Skill1_1");
        for (var c = 0; c < Characters; c++)
        {
            var config = new SkillFrameConfig
            {
                lifetimeInSeconds = 1e6f,
                channelingExitFrame = int.MaxValue,
                eventCollection = [new EventCollection { events = Enumerable.Range(1, 8).Select(i => Frames.At(1e7f + i, new CastProjectileAction(), "late")).ToList() }],
            };
            config.SerializeEventCollection();
            var factory = new FrameConfigSkillFactory();
            factory.Add(id, config);
            var character = new StandingCharacter(factory);
            character.SetCastingRequirement(id, CastingRequirement.None());
            character.Cast(id, SkillCastingSource.AI());
            characters.Add(character);
        }
    }

    [Benchmark]
    public void Frame()
    {
        foreach (var character in characters) character.Update(1f / 60f);
        foreach (var character in characters) character.LateUpdate(1f / 60f);
    }
}
