using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Skills.Modifiers;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex warden's damage traits against the hero in the tower fight: every hit it lands is followed by one bonus
/// hit of a tenth of its attack that never chains; its attack bonus holds while the hero it watches is unhurt; its
/// hex mark stacks on the hero up to three marks, and a hit on the fully marked hero slows it unless it is still
/// slowed by the mark.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class WardenTraitsPlayTests
{
    private static bool Stray(LogEntry e) => e.Exception is not null || e.Level == LogLevel.Exception;

    private static T Passive<T>(Entity warden, string id) where T : Skill =>
        Assert.IsType<T>(warden.CharacterOfOrNull()!.FindOngoingSkills(new SkillId(id)).Single());

    [Fact]
    public void Each_wardens_hit_on_the_hero_brings_one_bonus_hit_that_never_chains()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!;
        var bonus = Passive<BonusHitKvSkill>(warden, "108_Passive2_1");
        var hero = logic.Hero!;
        var health = hero.GetComponent<HealthComponent>()!;
        var dealt = new List<float>();
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, warden) && ReferenceEquals(e.target, hero)) dealt.Add(e.Damage);
        };
        var wardenHealth = warden.GetComponent<HealthComponent>()!;
        // Both are kept standing: the test watches the warden's hits, not who wins.
        Assert.True(game.Until(() =>
        {
            if (health.Hp < health.MaxHp / 2) health.SetHp(health.MaxHp);
            if (wardenHealth.Hp < wardenHealth.MaxHp / 2) wardenHealth.SetHp(wardenHealth.MaxHp);
            return bonus.BonusHits >= 2;
        }, 60 * 60), $"{bonus.BonusHits} bonus hits after {dealt.Count} of the warden's hits, {dealt.Sum()} damage");
        game.Step(2);
        // Each of the warden's own hits is paired with exactly one bonus: no bonus brings another.
        Assert.Equal(2 * bonus.BonusHits, dealt.Count);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_wardens_attack_bonus_holds_while_the_hero_is_unhurt_and_comes_back_when_healed()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!;
        var first = Passive<FirstBloodKvSkill>(warden, "108_Passive1_1");
        var atkBonus = warden.GetComponent<CharacterStats>()!.RequireStat(StatType.AtkBonus);
        var health = logic.Hero!.GetComponent<HealthComponent>()!;

        // At full health the watched hero gives the bonus at the next step.
        health.SetHp(health.MaxHp);
        game.Step(2);
        Assert.True(first.HasBonus);
        Assert.Equal(0.1f, atkBonus.FloatValue, 3);
        // A deep wound takes it away (the hero's own healing does not fill it within a step).
        health.SetHp(health.MaxHp * 6 / 10);
        game.Step();
        Assert.False(first.HasBonus);
        Assert.Equal(0f, atkBonus.FloatValue, 3);
        // Back at full health, it returns.
        health.SetHp(health.MaxHp);
        game.Step();
        Assert.True(first.HasBonus);
        Assert.Equal(0.1f, atkBonus.FloatValue, 3);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_wardens_marks_stack_to_three_and_a_hit_on_the_marked_hero_slows_it_once_at_a_time()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!;
        var trait = Passive<BossTraitPassiveKvSkill>(warden, "108_Passive6_1");
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        var wardenHealth = warden.GetComponent<HealthComponent>()!;
        var counts = new List<int>();
        var slows = new List<Modifier>();
        Assert.True(game.Until(() =>
        {
            if (health.Hp < health.MaxHp / 2) health.SetHp(health.MaxHp);
            if (wardenHealth.Hp < wardenHealth.MaxHp / 2) wardenHealth.SetHp(wardenHealth.MaxHp);
            var count = trait.ShowStackCount(hero);
            if (counts.Count == 0 || counts[^1] != count) counts.Add(count);
            if (trait.Prone.Tracked(hero) is { } laid && !slows.Contains(laid)) slows.Add(laid);
            return slows.Count > 0;
        }, 60 * 60), $"the marks went {string.Join(">", counts)} and never slowed the hero");
        Assert.Equal(3, trait.ShowStackCount(hero));
        Assert.Equal(4, trait.ShowMaxStackCount());
        // The marks built up over hits (a hit and its bonus hit each mark), never past three, each lowering the hero's
        // defence while it lasts.
        Assert.Contains(counts, c => c is 1 or 2);
        Assert.All(counts, c => Assert.InRange(c, 0, 3));
        var mark = Assert.IsType<StatsModifierLogic>(trait.Stacks.CurrentModifier(hero));
        Assert.Equal(StatType.RawDef, mark.StatType);
        Assert.Contains(mark, hero.GetModifiers());
        Assert.True(trait.ShowStackRemainingDuration(hero) is > 0f and <= 5f);
        var slow = slows[0];
        Assert.Equal(ModifierKind.MovementSpeed, slow.Type());
        // While the hero still carries that slow, further hits lay no other.
        game.Until(() =>
        {
            if (health.Hp < health.MaxHp / 2) health.SetHp(health.MaxHp);
            if (wardenHealth.Hp < wardenHealth.MaxHp / 2) wardenHealth.SetHp(wardenHealth.MaxHp);
            if (!hero.GetModifiers().Contains(slow)) return true;
            Assert.False(trait.Prone.IsFree(hero));
            Assert.Same(slow, trait.Prone.Tracked(hero));
            return false;
        }, 60 * 3);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("Track Non-Prone character", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}

/// <summary>The warden's summon first puts it onto the map's bottom point (the floor at the map's start), where it calls its imps.</summary>
[Collection(GameDriver.Collection)]
public sealed class WardenSummonPlayTests
{
    [Fact]
    public void The_summon_takes_the_warden_to_the_maps_bottom_point()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!.CharacterOfOrNull()!;
        var wardenHealth = found!.GetComponent<HealthComponent>()!;
        var point = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>().MapColliders()!.bottom!.Transform.Position;
        var summon = new SkillId("108_Skill3_1");
        System.Numerics.Vector3? before = null;
        var last = warden.Position();
        warden.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(summon)) before ??= last;
        };
        Assert.True(game.Until(() =>
        {
            if (wardenHealth.Hp < wardenHealth.MaxHp / 2) wardenHealth.SetHp(wardenHealth.MaxHp);
            if (before is null) last = warden.Position();
            return before is not null;
        }, 60 * 60), "the warden never called its imps");
        game.Step();
        // It stood away from the point and now stands on it.
        Assert.True(MathF.Abs(before!.Value.X - point.X) > 0.5f, $"the warden already stood at {before.Value.X:0.00}");
        Assert.Equal(point.X, warden.Position().X, 1);
        Assert.Equal(point.Y, warden.Position().Y, 1);
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("is not defined", StringComparison.Ordinal));
    }
}

/// <summary>The warden's sash, a skinned part made on its own copy of the chest joint, follows the warden's own skeleton in the fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class WardenSashPlayTests
{
    [Fact]
    public void The_sash_is_bound_to_the_wardens_own_chest_joint_and_moves_with_it()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        game.Step(2);
        var model = found!.CharacterOfOrNull()!.SceneObject()!.Transform;
        var sash = model.FindDescendant(KV.Content.Characters.CharacterModels.SashName)!;
        Assert.NotNull(sash.GameObject.GetComponent<KV.Core.Effects.ReplaceBones>());
        var chest = model.FindDescendant("All_joint")!.FindDescendant("Chest_M")!;
        var skin = sash.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(chest, Assert.Single(skin.Bones));
        // The copy it was made with stays behind, unused.
        Assert.NotSame(chest, sash.FindDescendant("Chest_M"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
    }
}
