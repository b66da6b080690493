using BenchmarkDotNet.Attributes;
using Kelvaron.Game.Tests.Skills;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// One fight frame of the skill runtime: 30 (or 100) characters, each running a skill with eight events
/// still pending, updated and late-updated once.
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
            var (character, _) = Frames.CastLongSkill(id, lifetime: 1e6f);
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
