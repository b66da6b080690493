using Kelvaron.Engine;
using KV.Dev.AiGallery;
using KV.Dev.HeroGallery;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>Plays the AI gallery headless: no key is pressed, the trees alone drive both heroes.</summary>
public sealed class AiGalleryTests
{
    [Fact]
    public void The_trees_find_the_other_hero_run_in_and_attack_through_the_state_machines()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(AiGalleryScene.Name, AiGalleryScene.Build);
        host.Scenes.LoadScene(AiGalleryScene.Name);
        var heroes = host.FindObjectsOfType<HeroGalleryDriver>().Single();
        var brains = host.FindObjectsOfType<AiGalleryDriver>().Single();
        var states = new HashSet<string>();
        var startX = new Dictionary<int, float>();

        for (var i = 0; i < 360; i++)
        {
            host.Step(1f / 60f);
            foreach (var hero in heroes.Heroes)
            {
                startX.TryAdd(hero.Group, hero.Movement.Position.X);
                if (hero.Machine is { } machine) states.Add(hero.Group + " " + machine.CurrentStateName());
            }
        }

        Assert.Equal(2, brains.Contexts.Count);
        Assert.All(brains.Contexts, c => Assert.NotNull(c.Target));
        Assert.Contains("1 Run", states);
        Assert.Contains(states, s => s.Contains("ComboAttack", StringComparison.Ordinal));
        var gap = MathF.Abs(heroes.Heroes[0].Movement.Position.X - heroes.Heroes[1].Movement.Position.X);
        Assert.True(gap < MathF.Abs(startX[1] - startX[2]), $"the heroes closed in: gap {gap}");
        Assert.Empty(log.Errors);
    }
}
