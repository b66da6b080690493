using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The heroes' tempo in a real fight of 1-1 at level 30: a kill brings every cooling skill a second nearer ready, and
/// a hero stunned by the bats' ring mashes the stun off by turning the stick from side to side.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroTempoFightPlayTests
{
    private static readonly DungeonId Node = new(1, 1, Difficulty.Normal);

    private static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal);

    [Fact]
    public void A_kill_brings_every_cooling_skill_a_second_nearer_ready()
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var cooldowns = hero.GetCastingRequirements().Where(r => r.Key.Category == SkillCategory.Skill)
            .SelectMany(r => r.Value.Resources.OfType<CooldownResource>()).ToList();
        Assert.NotEmpty(cooldowns);
        var before = new float[cooldowns.Count];
        float[]? during = null;
        float[]? last = null;
        hero.ModifierAdded += m =>
        {
            // The first cut that finds a skill cooling well over a second.
            if (m.Type() != ModifierKind.CooldownBySecond || during is not null || !before.Any(b => b > 1.5f)) return;
            during = cooldowns.Select(c => c.Remaining).ToArray();
            last = (float[])before.Clone();
        };
        Assert.True(game.Until(() =>
        {
            for (var i = 0; i < cooldowns.Count; i++) before[i] = cooldowns[i].Remaining;
            return during is not null || logic.Hero!.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 120), "no kill came while a skill was cooling");
        Assert.NotNull(during);
        for (var i = 0; i < cooldowns.Count; i++)
        {
            if (last![i] <= 1.5f) continue;
            // A second off, beside the frame's own time and the tenths its hits in that frame take off.
            Assert.InRange(last[i] - during![i], 1f - 1e-3f, 1.5f);
        }
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void A_hero_stunned_by_the_bats_ring_mashes_the_stun_off_by_turning_the_stick()
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        var heroEntity = logic.Hero!;
        var hero = heroEntity.CharacterOfOrNull()!;
        StunBreakModifierLogic? mash = null;
        hero.ModifierAdded += m => mash ??= m as StunBreakModifierLogic;
        Assert.True(game.Until(() => mash is not null || heroEntity.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 120),
            "the bats' ring never stunned the hero");
        Assert.NotNull(mash);
        // It rides on the stun that holds the hero.
        var stun = hero.GetModifiers().Single(m => m.Type() == ModifierKind.Stun);
        var stats = heroEntity.GetComponent<CharacterStats>()!;
        var extra = StatRead.Value(stats, StatType.ExtraStunDuration);
        var input = KV.Combat.Input.Input.Instance!;
        var side = -1f;
        for (var flip = 0; flip < 4; flip++)
        {
            input.OnJoystickMoved(new Vector2(side * 40f, 0f));
            side = -side;
            game.Step(1);
        }
        if (hero.GetModifiers().Contains(stun))
        {
            // Each turn takes a tenth of a second off the stun and shakes the hero.
            Assert.Equal(4, mash!.Flips);
            Assert.Equal(extra - 0.4f, StatRead.Value(stats, StatType.ExtraStunDuration), 3);
            Assert.Contains(hero.GetModifiers(), m => m.Type() == ModifierKind.Vibrate);
        }
        // Once the stun lets go, the mash goes with it and stuns to come last their full time.
        Assert.True(game.Until(() => !hero.GetModifiers().Contains(stun), 60 * 2), "the stun outlasted its time");
        game.Step(1);
        Assert.DoesNotContain(mash!, hero.GetModifiers());
        Assert.Equal(extra, StatRead.Value(stats, StatType.ExtraStunDuration), 3);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}
