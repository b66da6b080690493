using Kelvaron.Engine;
using KV.Dev.AiGallery;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>Plays the AI gallery headless: no key is pressed, the trees alone drive the monsters and the hero.</summary>
public sealed class AiGalleryTests
{
    /// <summary>The gallery on a fresh data folder with the shared random source at a fixed state.</summary>
    private static (EngineHost Host, AiGalleryDriver Driver) Open()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameRandom.InitState(7);
        var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(AiGalleryScene.Name, AiGalleryScene.Build);
        host.Scenes.LoadScene(AiGalleryScene.Name);
        return (host, host.FindObjectsOfType<AiGalleryDriver>().Single());
    }

    [Fact]
    public void Every_monster_kind_finds_a_target_and_its_hits_land_through_the_damage_pipeline()
    {
        using var log = Log.Capture();
        var (host, driver) = Open();
        using var _ = host;
        var states = new HashSet<string>();
        var targeted = new HashSet<string>();

        for (var i = 0; i < 900; i++)
        {
            host.Step(1f / 60f);
            foreach (var fighter in driver.Fighters)
            {
                if (fighter.Machine is { } machine) states.Add(fighter.Name + " " + machine.CurrentStateName());
                if (fighter.Agent?.Context?.Target is not null) targeted.Add(fighter.Name);
            }
        }

        var monsters = AiGalleryScene.Monsters.Select(m => driver.Fighters.Single(f => f.Id.Equals(m.Id)).Name).ToList();
        Assert.All(monsters, name => Assert.Contains(name, targeted));
        static bool IsAttack(string skill) => !skill.Contains("Move", StringComparison.Ordinal) && !skill.Contains("Dash1", StringComparison.Ordinal)
                                              && !skill.Contains("Jump", StringComparison.Ordinal) && !skill.Contains("Spawn", StringComparison.Ordinal);
        var attackers = monsters.Where(m => driver.Casts.TryGetValue(m, out var casts) && casts.Any(IsAttack)).ToList();
        Assert.True(attackers.Count >= 5, "monsters that attacked: " + string.Join(", ", attackers));
        Assert.True(driver.DamageTaken.GetValueOrDefault(driver.Hero!.Name) > 0, "the monsters' hits reached the hero");
        Assert.True(monsters.Sum(m => driver.DamageTaken.GetValueOrDefault(m)) > 0, "the hero's hits reached the monsters");
        // The kinds fight differently: the turret holds its ground, the rushers run in, the caster casts its spells.
        Assert.DoesNotContain("Iron Sentinel Run", states);
        Assert.Contains("Moss Slime Run", states);
        Assert.Contains(driver.Casts["Bone Archer"], s => s.StartsWith("102_", StringComparison.Ordinal) && IsAttack(s));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_monster_skill_whose_burn_tints_the_hero_finds_its_material_in_the_gallery()
    {
        using var log = Log.Capture();
        var (host, driver) = Open();
        using var _ = host;

        // The ember caster's first skill burns what it hits, and the burn tints the victim with a material.
        int castAt = -1;
        for (var i = 0; i < 4000; i++)
        {
            host.Step(1f / 60f);
            if (castAt < 0 && driver.Casts.Values.Any(casts => casts.Contains("105_Skill1_1"))) castAt = i;
            if (log.Entries.Any(e => e.Level == LogLevel.Exception)) break;
        }
        Assert.True(castAt >= 0, "the ember caster never cast its first skill");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
    }
}
