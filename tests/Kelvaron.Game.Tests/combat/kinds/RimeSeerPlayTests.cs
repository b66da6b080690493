using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Config;
using KV.Feature.DS;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The Rime Seer at the head of boss mode's second Normal stage, fought by the level-30 hero playing itself: what its
/// hits do to the hero, what its veil does to itself and what its passive makes of it, each read off the characters
/// while the modifier is on.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RimeSeerPlayTests
{
    private const int Seer = 130;
    private static readonly DungeonId Node = new(100, 2, Difficulty.Normal);

    private static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal)
        || e.Message.StartsWith("Cannot add modifier", StringComparison.Ordinal);

    private static float Read(Entity entity, StatType type) => StatRead.Value(entity.GetComponent<CharacterStats>()!, type);

    private static float Gap(Entity a, Entity b) =>
        MathF.Abs(a.CharacterOfOrNull()!.Position().X - b.CharacterOfOrNull()!.Position().X);

    [Theory]
    [InlineData(ModifierKind.Static)]
    [InlineData(ModifierKind.Freeze)]
    [InlineData(ModifierKind.MovementSpeed2)]
    [InlineData(ModifierKind.WeakArmor)]
    [InlineData(ModifierKind.PauseMovement)]
    [InlineData(ModifierKind.PauseAnimation)]
    [InlineData(ModifierKind.Dash)]
    [InlineData(ModifierKind.Wind)]
    public void A_seer_hit_does_to_the_hero_what_its_kind_does(ModifierKind kind)
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        var heroEntity = logic.Hero!;
        var hero = heroEntity.CharacterOfOrNull()!;
        // What the kind changes, read each frame before it lands and again as it lands.
        float Value() => kind switch
        {
            ModifierKind.Static => Read(heroEntity, StatType.StatusModifier),
            ModifierKind.MovementSpeed2 => Read(heroEntity, StatType.MoveSpeed),
            ModifierKind.WeakArmor => Read(heroEntity, StatType.KnockbackWeight) + 1000f * Read(heroEntity, StatType.KnockdownWeight),
            ModifierKind.PauseMovement => heroEntity.GetComponent<CharacterMovement>()!.IsPaused ? 1f : 0f,
            ModifierKind.PauseAnimation or ModifierKind.Freeze => ((KV.Combat.Animations.CharacterAnimationPlayer)heroEntity.GetComponent<KV.Combat.Animations.AnimationHolder>()!.Player()!).PauseDepth,
            _ => 0f,
        };
        Modifier? added = null;
        Entity? seer = null;
        float before = 0f, during = 0f, gap = 0f;
        hero.ModifierAdded += m =>
        {
            if (m.Type() != kind || added is not null) return;
            added = m;
            during = Value();
            seer = HexCovenFight.Living(logic, Seer);
            if (seer is not null) gap = Gap(heroEntity, seer);
        };
        Assert.True(game.Until(() =>
        {
            if (added is null) before = Value();
            return added is not null;
        }, 60 * 90), $"the seer put no {kind} on the hero");
        switch (kind)
        {
            case ModifierKind.Static:
                // The shock adds its bonus to the damage the hero takes while it lasts.
                Assert.Equal(0.15f * (1f + Read(heroEntity, StatType.ShockDmgDownScale)) * (1f + (seer is null ? 0f : Read(seer, StatType.ShockDmgUpScale))),
                    during - before, 3);
                break;
            case ModifierKind.Freeze:
                // The hero stands frozen, its animation held, until the freeze ends.
                game.Step(1);
                Assert.Contains(added!, hero.GetModifiers());
                Assert.Equal(SkillCharacter.CharacterState.Freeze, hero.State());
                Assert.True(Value() > before, "the freeze did not hold the hero's animation");
                Assert.True(game.Until(() => !hero.GetModifiers().Contains(added!), 60 * 2), "the freeze outlasted its time");
                Assert.NotEqual(SkillCharacter.CharacterState.Freeze, hero.State());
                // Its pause was one of the player's counted pauses: its end takes back its own, no other.
                Assert.Equal(before, Value());
                break;
            case ModifierKind.MovementSpeed2:
                Assert.True(during < before, $"the slow left the hero's speed at {during} (was {before})");
                break;
            case ModifierKind.WeakArmor:
                // One step (100) off both weights.
                Assert.Equal(before - 100f - 100_000f, during, 1);
                Assert.True(game.Until(() => !hero.GetModifiers().Contains(added!), 60 * 6));
                Assert.Equal(before, Value(), 1);
                break;
            case ModifierKind.PauseMovement or ModifierKind.PauseAnimation:
                Assert.Equal(0f, before);
                Assert.True(during > 0f, $"{kind} held nothing");
                Assert.True(game.Until(() => !hero.GetModifiers().Contains(added!), 60 * 2), $"{kind} outlasted its time");
                break;
            case ModifierKind.Dash or ModifierKind.Wind:
                // The gale drives the hero away from the seer.
                Assert.NotNull(seer);
                game.Step(12);
                Assert.True(Gap(heroEntity, seer!) > gap + 0.3f, $"the hero stood {Gap(heroEntity, seer!)} from the seer after {kind} (was {gap})");
                break;
        }
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Theory]
    [InlineData(ModifierKind.SuperAtk)]
    [InlineData(ModifierKind.KnockdownWeight)]
    [InlineData(ModifierKind.Invisible)]
    public void The_seers_veil_does_to_itself_what_its_kind_does(ModifierKind kind)
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        Entity? seer = null;
        Assert.True(game.Until(() => (seer = HexCovenFight.Living(logic, Seer)) is not null, 60 * 30), "no seer came into the fight");
        var body = seer!;
        var character = body.CharacterOfOrNull()!;
        float Value() => kind switch
        {
            ModifierKind.SuperAtk => Read(body, StatType.ForceLevel),
            ModifierKind.KnockdownWeight => Read(body, StatType.KnockdownWeight),
            ModifierKind.Invisible => Read(body, StatType.Invisible),
            _ => 0f,
        };
        Modifier? added = null;
        float before = 0f, during = 0f;
        character.ModifierAdded += m =>
        {
            if (m.Type() != kind || added is not null) return;
            added = m;
            during = Value();
        };
        Assert.True(game.Until(() =>
        {
            if (added is null) before = Value();
            return added is not null || body.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 90), $"the seer never veiled itself with {kind}");
        Assert.NotNull(added);
        switch (kind)
        {
            case ModifierKind.SuperAtk:
                Assert.Equal(before + 1f, during, 3);
                break;
            case ModifierKind.KnockdownWeight:
                Assert.Equal((float)(int)WeightLevel.Heavy, during, 1);
                break;
            case ModifierKind.Invisible:
                Assert.Equal(0f, before);
                Assert.Equal(1f, during);
                Assert.True(game.Until(() => Read(body, StatType.Invisible) == 0f, 60 * 2), "the seer stayed hidden");
                break;
        }
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_seer_is_of_the_cold_and_each_strike_that_lands_heals_it_by_a_share_of_its_attack()
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        Entity? seer = null;
        Assert.True(game.Until(() => (seer = HexCovenFight.Living(logic, Seer)) is not null, 60 * 30), "no seer came into the fight");
        game.Step(2);
        // Slows, shocks, burns and poisons meet a Heavy weight: none of them takes on it.
        foreach (var weight in new[] { StatType.ChillWeight, StatType.StaticWeight, StatType.BurnWeight, StatType.PoisonWeight })
            Assert.Equal((float)(int)WeightLevel.Heavy, Read(seer!, weight), 1);
        var character = seer!.CharacterOfOrNull()!;
        var body = seer!;
        Assert.Contains(character.GetModifiers(), m => m.Type() == ModifierKind.HealByRawAtkUponEnemyHit);
        // A strike that lands heals the seer, showing the number, by the strike's power scale × 0.2 × its attack.
        var strike = new SkillId("130_NormalAttack1_1");
        var heal = (int)((body.GetComponent<EquippedSkillsComponent>()?.PowerScaleOf(strike) ?? 1f) * 0.2f * Read(body, StatType.RawAtk));
        Assert.True(heal > 0);
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var healed = false;
        EventHandler<HealEventArgs> onHealed = (_, e) => healed |= e.Entity == body && e.Heals.Any(h => h.Value == heal);
        damage.Healed += onHealed;
        var health = body.GetComponent<HealthComponent>()!;
        var heroHealth = logic.Hero!.GetComponent<HealthComponent>()!;
        Assert.True(game.Until(() => healed || !health.IsAlive || !heroHealth.IsAlive, 60 * 60), "no strike of the seer healed it");
        damage.Healed -= onHealed;
        Assert.True(healed, "the seer fell before a strike of its own landed");
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_veils_ward_takes_the_heros_hits_first_and_the_seers_shield_bar_shows_what_is_left()
    {
        using var game = HexCovenFight.Start(out var logic, Node);
        Entity? seer = null;
        Assert.True(game.Until(() => (seer = HexCovenFight.Living(logic, Seer)) is not null, 60 * 30), "no seer came into the fight");
        var body = seer!;
        var hud = body.GetComponent<KV.Combat.Hud.CharacterHud>()!;
        // The bar takes its full size from a ward raised once the seer's overhead display stands.
        Assert.True(game.Until(() => hud.Layout is not null, 60 * 5), "the seer's overhead display was never built");
        var warded = false;
        body.CharacterOfOrNull()!.ModifierAdded += m => warded |= KV.Combat.Hud.HudReads.IsShieldStatModifier(m);
        Assert.True(game.Until(() => warded || body.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 40), "the seer never raised its ward");
        // At the end of the ward's frame the bar takes the shield then standing (a ward still up adds to the new one) as full.
        game.Step(1);
        var full = (int)Read(body, StatType.ShieldFlat);
        Assert.True(full >= 250, $"the ward stood at {full}");
        Assert.Equal(full, hud.Layout!.shieldMax);
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        DamageEventArgs? absorbed = null;
        var shieldBefore = 0;
        EventHandler<DamageEventArgs> onTaken = (_, e) =>
        {
            if (absorbed is null && e.target == body && e.Attacker == logic.Hero && e.ShieldLost > 0) absorbed = e;
        };
        damage.DamageTaken += onTaken;
        Assert.True(game.Until(() =>
        {
            if (absorbed is null) shieldBefore = (int)Read(body, StatType.ShieldFlat);
            return absorbed is not null || body.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 90), "the hero never struck the seer's ward");
        damage.DamageTaken -= onTaken;
        Assert.NotNull(absorbed);
        // The ward loses what it took (a ward raised again before the blow stands on what was left, and the bar
        // takes that as its new full size).
        Assert.InRange(shieldBefore, 1, Math.Max(full, hud.Layout!.shieldMax));
        var left = (int)Read(body, StatType.ShieldFlat);
        Assert.Equal(Math.Max(0, shieldBefore - absorbed!.ShieldLost), left);
        // The seer's bar shows what is left of the ward against its full size, while any is left.
        game.Step(2);
        var layout = hud.Layout!;
        left = (int)Read(body, StatType.ShieldFlat);
        Assert.Equal(left / layout.shieldMax, layout.shieldBar!.Value, 3);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}
