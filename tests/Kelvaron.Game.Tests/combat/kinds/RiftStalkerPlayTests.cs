using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>The tower's fifth floor, where the rift stalker comes first, fought by the level-30 hero playing itself.</summary>
internal static class RiftFight
{
    public const int Group = 150;

    /// <summary>The floor fought by the hero playing itself at the floor's recommended power, as a player meeting it would.</summary>
    public static GameDriver Start(out DungeonLogic logic)
    {
        DungeonSelectorLaunch.RequestHeroPower(null);
        return HexCovenFight.Start(out logic, new DungeonId(200, 5, Difficulty.Normal));
    }

    public static Entity? Stalker(DungeonLogic logic) => HexCovenFight.Living(logic, Group);

    /// <summary>Waits for the stalker to come into the fight and for it to cast <paramref name="id"/>; the skill it made.</summary>
    public static T Cast<T>(GameDriver game, DungeonLogic logic, string id, out SkillCharacter stalker, int seconds = 60) where T : Skill
    {
        Entity? found = null;
        Assert.True(game.Until(() => (found = Stalker(logic)) is not null, 60 * 30), "no stalker came into the fight");
        var character = found!.CharacterOfOrNull()!;
        T? made = null;
        Assert.True(game.Until(() => (made = character.FindOngoingSkills(new SkillId(id)).OfType<T>().FirstOrDefault()) is not null
            || found!.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * seconds), $"the stalker never cast {id}");
        Assert.NotNull(made);
        stalker = character;
        return made!;
    }

    /// <summary>An exception, or a kind the fight has no logic for.</summary>
    public static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal);
}

/// <summary>
/// The rift stalker's moves in the tower fight, each doing what its kind does: the pounce leaps over the gap to the
/// enemy less the distance it keeps, the dash closes to its own kept distance and the slash after it may steer only
/// inside its window; the hop is a plain jump; the twin rend's switch opens the second strike's own windows; the
/// volley's shards stay harmless a moment after they leave; a gathering strike with no button held is the quick one.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftStalkerPlayTests
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData("150_Skill1_1", 1.2f, 9f)]
    [InlineData("150_Skill2_1", 1.4f, 8f)]
    public void A_leap_or_dash_at_the_enemy_covers_the_gap_less_the_distance_it_keeps(string id, float keep, float most)
    {
        using var game = RiftFight.Start(out var logic);
        var skill = RiftFight.Cast<DefaultKvSkill>(game, logic, id, out var stalker);
        ILoopableElement? move = null;
        Assert.True(game.Until(() => (move = skill.Logics.FirstOrDefault(l => l is JumpTowardTargetLogic or DashTowardTargetLogic)) is not null
            || skill.IsFinish(), 60), "the move toward the enemy never started");
        var (gap, distance) = move switch
        {
            JumpTowardTargetLogic jump => (jump.Gap, jump.Distance),
            DashTowardTargetLogic dash => (dash.Gap, dash.Distance),
            _ => throw new Xunit.Sdk.XunitException("no move toward the enemy"),
        };
        var from = stalker.Position().X;
        Assert.Equal(MathF.Min(MathF.Max(MathF.Abs(gap) - keep, 0f), most), distance, 3);
        // It turned to the enemy and goes that way: the whole way in the air (give or take the frame it lands on), or
        // until the enemy's body stops a dash.
        Assert.Equal(MathF.Sign(gap), (int)stalker.FacingDirection());
        Assert.True(game.Until(() => move!.IsFinished(), 60));
        Assert.True(game.Until(() => stalker.IsOnGround(), 60));
        game.Step(2);
        var moved = stalker.Position().X - from;
        Assert.Equal(MathF.Sign(gap), MathF.Sign(moved));
        Assert.InRange(MathF.Abs(moved), move is JumpTowardTargetLogic ? distance * 0.9f : distance * 0.6f, distance + 0.35f);
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }

    [Fact]
    public void The_dash_slash_may_steer_only_inside_its_window_and_the_pounce_always()
    {
        using var game = RiftFight.Start(out var logic);
        var pounce = RiftFight.Cast<MovableJumpAttackSkill>(game, logic, "150_Skill1_1", out var pouncer);
        Assert.True(pounce.IsMoveable());
        // It braces while it pounces: its knock-down weight stands at heavy at least, and its force is a level up
        // until the pounce's brace ends.
        game.Step(1);
        Assert.Contains(pouncer.GetModifiers(), m => m.Type() == ModifierKind.KnockdownWeight);
        var braced = RiftFight.Stalker(logic)!.GetComponent<KV.Combat.Stats.CharacterStats>()!;
        Assert.True(KV.Combat.Damage.StatRead.Value(braced, KV.Combat.Stats.StatType.KnockdownWeight) >= (int)KV.Combat.Skills.Modifiers.WeightLevel.Heavy);
        var force = pouncer.GetModifiers().First(m => m.Type() == ModifierKind.SuperAtk);
        var forced = KV.Combat.Damage.StatRead.Value(braced, KV.Combat.Stats.StatType.ForceLevel);
        Assert.True(game.Until(() => force.IsFinished(), 60 * 2));
        game.Step(1);
        Assert.Equal(forced - 1f, KV.Combat.Damage.StatRead.Value(braced, KV.Combat.Stats.StatType.ForceLevel), 3);
        var slash = RiftFight.Cast<MovableSkill>(game, logic, "150_Skill2_1", out _);
        var seen = new List<(float At, bool Moveable)>();
        while (!slash.IsFinish() && seen.Count < 120)
        {
            seen.Add((slash.Elapsed, slash.IsMoveable()));
            game.Step();
        }
        Assert.Contains(seen, s => s.Moveable);
        Assert.Contains(seen, s => !s.Moveable);
        foreach (var (at, moveable) in seen) Assert.Equal(at >= 10 * Frame - 1e-3f && at <= 24 * Frame + 1e-3f, moveable);
    }

    [Fact]
    public void The_hop_is_a_plain_jump_and_the_twin_rends_switch_opens_the_second_strikes_own_windows()
    {
        using var game = RiftFight.Start(out var logic);
        var hop = RiftFight.Cast<JumpKvSkill>(game, logic, "150_Skill6_1", out _);
        Jump? jump = null;
        Assert.True(game.Until(() => (jump = hop.Logics.OfType<Jump>().FirstOrDefault()) is not null || hop.IsFinish(), 60), "the hop never jumped");
        Assert.False(jump!.OverDistance);

        var twin = RiftFight.Cast<SyncMultipleWindowsWithPhaseSkill>(game, logic, "150_Skill3_1", out _);
        // The first strike keeps the windows of the skill's own configuration.
        Assert.Equal(1, twin.GetPhaseNumber());
        Assert.Equal(8 * Frame, twin.InputAcceptWindow().Start(), 3);
        Assert.Equal(16 * Frame, twin.InputAcceptWindow().End(), 3);
        var before = twin.Elapsed;
        Assert.True(game.Until(() => twin.GetPhaseNumber() == 2 || twin.IsFinish(), 90), "the twin rend never switched");
        Assert.Equal(2, twin.GetPhaseNumber());
        // Switched at its sixteenth frame: the second strike's windows count from there.
        var switched = 16 * Frame;
        Assert.InRange(twin.Elapsed, MathF.Max(before, switched - 0.02f), switched + 0.04f);
        var at = twin.Elapsed;
        Assert.InRange(twin.InputAcceptWindow().Start() - 6 * Frame, at - 0.04f, at + 0.001f);
        Assert.Equal(12 * Frame, twin.InputAcceptWindow().End() - twin.InputAcceptWindow().Start(), 3);
        Assert.Equal(3 * Frame - 6 * Frame, twin.AttackStateWindow().Start() - twin.InputAcceptWindow().Start(), 3);
        var attackEnd = twin.InputAcceptWindow().Start() + 9 * Frame;
        Assert.True(twin.AttackStateWindow().Contains(attackEnd - 0.01f));
        Assert.False(twin.AttackStateWindow().Contains(attackEnd + 0.01f));
    }

    [Fact]
    public void The_volleys_three_shards_each_stay_harmless_for_a_moment_after_they_leave()
    {
        using var game = RiftFight.Start(out var logic);
        var volley = RiftFight.Cast<EmitterKvSkill>(game, logic, "150_Skill4_1", out _);
        var firstSeen = new Dictionary<Projectile, (float At, bool Enabled)>(ReferenceEqualityComparer.Instance);
        var enabledAt = new Dictionary<Projectile, float>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 120 && !volley.IsFinish(); i++)
        {
            foreach (var shard in volley.GetLaunchedProjectiles())
            {
                var ticker = shard.Entity?.GetComponent<DamageTicker>();
                if (ticker is null) continue;
                if (!firstSeen.ContainsKey(shard)) firstSeen[shard] = (volley.Elapsed, ticker.isEnabled);
                else if (ticker.isEnabled && !enabledAt.ContainsKey(shard)) enabledAt[shard] = volley.Elapsed;
            }
            game.Step();
        }
        Assert.Equal(3, firstSeen.Count);
        foreach (var (shard, (at, enabled)) in firstSeen)
        {
            Assert.False(enabled, "a shard could hit as it left");
            if (enabledAt.TryGetValue(shard, out var on)) Assert.InRange(on - at, 0.15f - 0.04f, 0.15f + 0.04f);
        }
        Assert.NotEmpty(enabledAt);
    }

    [Fact]
    public void A_gathering_strike_with_no_button_held_lets_out_the_quick_strike_once_its_startup_time_has_passed()
    {
        using var game = RiftFight.Start(out var logic);
        // A hit on the stalker may cut a gathering short before its strike: the first that gets that far is watched.
        var stalker = RiftFight.Stalker(logic);
        ChargeKvSkill? surge = null;
        Assert.True(game.Until(() =>
        {
            stalker ??= RiftFight.Stalker(logic);
            var now = stalker?.CharacterOfOrNull()?.FindOngoingSkills(new SkillId("150_Skill5_1")).OfType<ChargeKvSkill>().FirstOrDefault();
            if (now is not null) surge = now;
            return surge is { } s && s.GetPhaseNumber() >= 2;
        }, 60 * 90), "no gathering strike came out");

        Assert.True(surge!.InstantChosen);
        Assert.Equal(ChargeKvSkill.Mode.Instant, surge.CurrentMode);
        Assert.InRange(surge.ChargeTime, 9 * Frame - 0.001f, 9 * Frame + 0.04f);
        Assert.True(game.Until(() => surge.IsFinish(), 120));
        // The charged strike (a third phase) never starts.
        Assert.Equal(2, surge.GetPhaseNumber());
    }
}

/// <summary>
/// The stalker's throws on the hero in the tower fight: the claw's knock-down and the pounce's blast fire their landing
/// events once the hero is down (the shake, the dust, and an id event that a throw only marks); its death is
/// explosive: nothing may bring it back, and it is gone after its death skill's time.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftThrowPlayTests
{
    [Theory]
    [InlineData(KV.Skills.Modifiers.ModifierKind.Knockdown)]
    [InlineData(KV.Skills.Modifiers.ModifierKind.Blast)]
    public void A_throw_fires_its_landing_shake_dust_and_event_once_the_hero_is_down(KV.Skills.Modifiers.ModifierKind kind)
    {
        using var game = RiftFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        // The blast is the knock-down's sibling and lands the same way.
        var thrown = new List<ThrowModifierLogic>();
        hero.ModifierAdded += m =>
        {
            if (m.Type() == kind && m is ThrowModifierLogic throw_) thrown.Add(throw_);
        };
        ThrowModifierLogic? landed = null;
        var airborneWhenFired = false;
        Assert.True(game.Until(() =>
        {
            // Nothing fires while the hero is still in the air; all of it at the landing.
            airborneWhenFired |= thrown.Any(t => t.FiredEvents.Count > 0) && !hero.IsOnGround();
            return (landed = thrown.FirstOrDefault(t => t.FiredEvents.Count == 3)) is not null;
        }, 60 * 60), $"no throw by {kind} landed the hero with its events (throws: {thrown.Count})");
        Assert.False(airborneWhenFired);
        Assert.Equal(["CameraFx", "Id", "Vfx"], landed!.FiredEvents.Select(e => e.actionType).Order());
        // Down on the ground, the debug panel names the throw by its kind, role and phase (a blast rolls first).
        Assert.Matches($"^{kind}\\(Main/(Lying|Rolling)\\)$", landed.Describe());
        Assert.Contains(landed.Describe(), KV.Combat.CC.DungeonDebugPanel.ModifierLines(hero));
        Assert.Contains("landings", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }

    [Fact]
    public void Its_death_takes_every_resurrection_and_removes_it_after_its_time()
    {
        using var game = RiftFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = RiftFight.Stalker(logic)) is not null, 60 * 30));
        var body = found!;
        var character = body.CharacterOfOrNull()!;
        ExplosiveDieKvSkill? death = null;
        Assert.True(game.Until(() => (death = character.FindOngoingSkills(new SkillId("150_Die1_0")).OfType<ExplosiveDieKvSkill>().FirstOrDefault()) is not null, 60 * 120),
            "the stalker never died");
        Assert.True(body.GetComponent<KV.Combat.Stats.CharacterStats>()!.TryGetStat(KV.Combat.Stats.StatType.ResurrectionCharge, out var charge));
        Assert.Equal(0f, KV.Combat.Damage.StatRead.Value(charge), 3);
        Assert.NotNull(death!.Removal);
        Assert.True(game.Until(() => death.Removal!.Destroyed, 60 * 3), "the dead stalker stayed");
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }
}

/// <summary>
/// The anchors the models carry in a real fight: the first hero's weapon keeps its blade glow at the blade's tip,
/// turned along the blade, and makes a new one when it is gone; the stalker's chest answers its first free slot.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ModelAnchorPlayTests
{
    [Fact]
    public void The_heros_blade_keeps_its_glow_at_the_tip_and_the_stalkers_chest_lists_its_slots()
    {
        using var game = RiftFight.Start(out var logic);
        var model = logic.Hero!.CharacterOfOrNull()!.SceneObject()!;
        var anchor = model.GetComponentInChildren<KV.Combat.Skills.Character1.C1Anchor>(true)!;
        Assert.True(anchor.enabled);
        game.Step(2);
        var glow = anchor.instance!;
        Assert.Equal(KV.Content.Characters.CharacterModels.BladeGlowPath, glow.Name == "bladeGlow" ? KV.Content.Characters.CharacterModels.BladeGlowPath : glow.Name);
        Assert.True(System.Numerics.Vector3.Distance(anchor.Transform.TransformPoint(anchor.offset), glow.Transform.Position) < 1e-3f);
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, glow.Transform.Rotation);
        var along = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(anchor.axis, anchor.Transform.Rotation));
        Assert.True(System.Numerics.Vector3.Dot(up, along) > 0.999f);
        // Gone from outside, it comes back at the next late step.
        EngineObject.DestroyImmediate(glow);
        game.Step(1);
        Assert.NotNull(anchor.instance);
        Assert.NotSame(glow, anchor.instance);
        Assert.False(anchor.instance!.IsDestroyed);

        Entity? found = null;
        Assert.True(game.Until(() => (found = RiftFight.Stalker(logic)) is not null, 60 * 30));
        var slots = found!.CharacterOfOrNull()!.SceneObject()!.GetComponentInChildren<KV.Combat.Skills.Character5004.ParasiteSlots>(true)!;
        Assert.Equal(KV.Content.Characters.CharacterModels.RiftSlots, slots.slots.Select(s => s.name));
        Assert.Equal("Back", slots.FindFreeSlot()!.name);
    }
}

/// <summary>
/// The effects the stalker's moves put on whom they hit, in the tower fight: the twin rend's first strike holds the
/// hero's animation and movement still a moment and its second lowers the hero's weights while it lasts; the quick strike leaves a charge; the
/// hop's rake blows the hero away; the stalker blurs out of sight while it dashes; the claw's swings take turns, its hit
/// shakes the camera and bursts by its impact proxy, which picks its effect by whom it hits and what that one carries.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftEffectPlayTests
{
    [Theory]
    [InlineData(ModifierKind.PauseAnimation)]
    [InlineData(ModifierKind.PauseMovement)]
    [InlineData(ModifierKind.WeakArmor)]
    [InlineData(ModifierKind.Static)]
    [InlineData(ModifierKind.Wind)]
    public void A_stalker_hit_puts_its_effect_on_the_hero_for_its_time(ModifierKind kind)
    {
        using var game = RiftFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var stats = logic.Hero!.GetComponent<KV.Combat.Stats.CharacterStats>()!;
        float Weight() => KV.Combat.Damage.StatRead.Value(stats, KV.Combat.Stats.StatType.KnockdownWeight);
        Modifier? put = null;
        float xBefore = 0f, stalkerX = 0f;
        hero.ModifierAdded += m =>
        {
            if (m.Type() != kind || put is not null) return;
            put = m;
            xBefore = hero.Position().X;
            stalkerX = RiftFight.Stalker(logic)?.CharacterOfOrNull()?.Position().X ?? xBefore;
        };
        Assert.True(game.Until(() => put is not null, 60 * 60), $"no stalker hit put {kind} on the hero");
        game.Step(1);
        switch (put)
        {
            case PauseModifierLogic pause when !pause.IsFinished():
                Assert.True(pause.Paused);
                if (kind == ModifierKind.PauseMovement)
                {
                    // The hero's movement stands still while it lasts, and moves again after.
                    var movement = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!;
                    Assert.True(movement.IsPaused);
                    Assert.True(game.Until(() => pause.IsFinished(), 60));
                    game.Step(1);
                    Assert.False(movement.IsPaused);
                }
                break;
            case WeakArmorModifier weak when !weak.IsFinished():
                // Its weights come back up by its one step once it ends.
                var during = Weight();
                Assert.True(game.Until(() => weak.IsFinished(), 60 * 6));
                game.Step(1);
                Assert.Equal(during + KV.Combat.Stats.WeightLevels.ScaledSteps(1), Weight(), 3);
                break;
            case StaticModifierLogic charge when !charge.IsFinished():
                // While it lasts the hero takes its bonus damage (no shock scales on either side here).
                float Bonus() => KV.Combat.Damage.StatRead.Value(stats, KV.Combat.Stats.StatType.StatusModifier);
                var charged = Bonus();
                Assert.True(game.Until(() => charge.IsFinished(), 60 * 6));
                game.Step(1);
                Assert.Equal(0.3f, charged - Bonus(), 3);
                break;
            case WindModifier wind:
                Assert.True(game.Until(() => wind.IsFinished(), 60));
                // Blown away from the stalker, not toward it.
                Assert.Equal(MathF.Sign(xBefore - stalkerX), MathF.Sign(hero.Position().X - xBefore));
                break;
        }
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }

    [Fact]
    public void The_stalker_blurs_out_of_sight_while_it_dashes()
    {
        using var game = RiftFight.Start(out var logic);
        RiftFight.Cast<MovableSkill>(game, logic, "150_Skill2_1", out var stalker);
        Modifier? blur = null;
        Assert.True(game.Until(() => (blur = stalker.GetModifiers().FirstOrDefault(m => m.Type() == ModifierKind.Invisible)) is not null, 30), "the dash left the stalker in sight");
        game.Step(1);
        var figures = stalker.SceneObject()!.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        bool Shown() => figures.Any(f => Enumerable.Range(0, f.Bones.Length).Any(b => !f.IsBoneHidden(b)));
        Assert.NotEmpty(figures);
        Assert.False(Shown(), "the dashing stalker could be seen");
        Assert.True(game.Until(() => blur!.IsFinished(), 60));
        game.Step(1);
        Assert.True(Shown(), "the stalker stayed out of sight after its dash");
    }

    [Fact]
    public void The_claws_swings_take_turns_and_its_hit_shakes_and_bursts_by_its_proxy()
    {
        using var game = RiftFight.Start(out var logic);
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();
        var hero = new CharacterConfigId(1, 1);
        // A hero struck gets the rift spark, a hero being thrown the burst; anyone else the common spark.
        Assert.Equal("Effect/Monster/riftSpark", environment.FindVfxProxyPrefabById(hero, 2, [(int)ModifierKind.Stats], [])!.Path);
        Assert.Equal("Effect/Monster/riftBurst", environment.FindVfxProxyPrefabById(hero, 2, [(int)ModifierKind.Knockdown], [])!.Path);
        Assert.Equal("Effect/Common/hitSpark", environment.FindVfxProxyPrefabById(new CharacterConfigId(150, 1), 2, [(int)ModifierKind.Knockdown], [])!.Path);

        var claw = new SkillId("150_NormalAttack1_1");
        string[] swings = ["Attack1", "Attack2", "Attack3"];
        var played = new List<(string Names, int Index)>();
        Entity? found = null;
        Assert.True(game.Until(() => (found = RiftFight.Stalker(logic)) is not null, 60 * 30));
        var stalker = found!.CharacterOfOrNull()!;
        var sequence = found!.GetComponent<AnimationSequenceComponent>()!;
        var seen = 0;
        var burst = false;
        Assert.True(game.Until(() =>
        {
            burst |= game.Host.FindObjectsOfType<ParticleSystem>().Any(p => p.GameObject.Name.StartsWith("rift", StringComparison.Ordinal));
            // A skill object serves cast after cast: a cast shows as the sequence's place moving on.
            var index = sequence.Entries.TryGetValue(claw, out var entry) ? entry.index : 0;
            if (index != seen && index > 0) played.Add((string.Join(",", stalker.CurrentAnimationNames()), index));
            seen = index;
            return played.Count >= 2 || found!.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 90), $"the stalker clawed fewer than twice: {string.Join(" ", played)}");
        Assert.True(played.Count >= 2, $"the stalker died before it clawed twice: {string.Join(" ", played)}");
        // Each cast plays the swing at its place in the list and moves the place on; within ten seconds of the last cast
        // the next goes on from there.
        Assert.All(played, p => Assert.Contains(swings[(p.Index - 1) % swings.Length], p.Names.Split(',')));
        Assert.Equal([1, 2], played.Take(2).Select(p => p.Index));
        Assert.True(game.Until(() => burst |= game.Host.FindObjectsOfType<ParticleSystem>().Any(p => p.GameObject.Name.StartsWith("rift", StringComparison.Ordinal)), 60 * 30),
            "no claw hit burst by its proxy");
        Assert.Contains(ModifierKind.CameraFxShake, KindsMet.Modifiers);
        Assert.Contains(ModifierKind.PlayImpactVfx, KindsMet.Modifiers);
    }
}

/// <summary>
/// The sealed stalker on the tower's fifth floor waits in the ground beside its totem: its rise makes the totem pulse,
/// the totem's light flies home to the stalker, and only once it arrives does the stalker rise to the fight's plane.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftRisePlayTests
{
    [Fact]
    public void The_sealed_stalker_rises_only_once_its_totems_light_has_reached_it()
    {
        using var game = RiftFight.Start(out var logic);
        AltarTranscendReanimateSkill? rise = null;
        SkillCharacter? sealedOne = null;
        Assert.True(game.Until(() =>
        {
            sealedOne = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Select(m => m.CharacterOfOrNull())
                .FirstOrDefault(c => c?.CharacterId() is { GroupId: 150, SubId: 2 });
            rise = sealedOne?.FindOngoingSkills(new SkillId("150_Passive1_1")).OfType<AltarTranscendReanimateSkill>().FirstOrDefault();
            return rise is not null;
        }, 60 * 90), "no sealed stalker came into the fight");
        Entity? post = null;
        Assert.True(game.Until(() => (post = HexCovenFight.Living(logic, 151)) is not null, 60), "no totem stood by the sealed stalker");
        var totem = post!.CharacterOfOrNull()!;
        Assert.True(sealedOne!.Position().Z < -1f, "the sealed stalker did not wait in the ground");
        // The totem is made to pulse, and the light leaves from where the totem stands.
        Assert.True(game.Until(() => rise!.IsPhase1Activated, 60));
        Assert.True(rise!.IsAltarInvoked);
        Assert.Equal(totem.Position().X, rise.SpawnProjectilePosition.X, 2);
        Assert.True(game.Until(() => totem.FindOngoingSkills(new SkillId("151_Skill1_1")).Count > 0 || rise.IsPhase2Activated, 30), "the totem never pulsed");
        var light = rise.GetLaunchedProjectiles().FirstOrDefault();
        Assert.True(light is not null, "no light left the totem");
        // It flies home by the homing flight; until it arrives the stalker stays sealed.
        game.Step(2);
        Assert.IsType<KV.Combat.Skills.Projectiles.AltarHomingTrajectory>(light!.Entity!.GetComponent<KV.Combat.Skills.Projectiles.ProjectileTrajectoryComponent>()!.Logic);
        Assert.False(rise.IsPhase2Activated);
        Assert.True(sealedOne.Position().Z < -1f);
        Assert.True(game.Until(() => rise.IsPhase2Activated, 60 * 5), "the light never reached the stalker");
        Assert.Equal(2, rise.GetPhaseNumber());
        Assert.True(game.Until(() => rise.Reanimated && MathF.Abs(sealedOne.Position().Z) < 1e-3f, 60 * 2), $"the stalker did not rise (z {sealedOne.Position().Z})");
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }
}

/// <summary>
/// A player who meets the stalker on the tower floor and runs back to the floor's starting wall with the stalker behind
/// is clawed into the wall: the throw strikes it on the way up, once, and the wall's hit hurts on top of the claw's.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftWallHitPlayTests
{
    [Fact]
    public void A_hero_clawed_into_the_wall_takes_the_walls_hit_once_on_the_way_up()
    {
        DungeonSelectorLaunch.RequestHeroPower(null);
        DungeonSelectorLaunch.RequestFight(new DungeonId(200, 5, Difficulty.Normal));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // The player plays the hero: no automatic mode.
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 0);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        var throws = new List<KnockdownModifierLogic>();
        hero.ModifierAdded += m =>
        {
            if (m is KnockdownModifierLogic { } k && m.Type() == ModifierKind.Knockdown) throws.Add(k);
        };
        var hurtByWall = new List<int>();
        game.Hold(Key.D);
        Assert.True(game.Until(() => RiftFight.Stalker(logic) is not null, 60 * 20), "no stalker came into the fight");
        game.Release(Key.D);
        game.Hold(Key.A);
        Assert.True(game.Until(() =>
        {
            foreach (var t in throws.Where(t => t.WallHits > 0 && !hurtByWall.Contains(t.GetHashCode()))) hurtByWall.Add(t.GetHashCode());
            return hurtByWall.Count > 0 || health is { MaxHp: > 0, Hp: <= 0 };
        }, 60 * 60), $"the hero was never clawed into the wall (throws: {throws.Count}, x {hero.Position().X})");
        game.Release(Key.A);
        Assert.True(hurtByWall.Count > 0, $"the hero fell before it was clawed into the wall (throws: {throws.Count}, x {hero.Position().X})");
        var thrown = throws.First(t => t.WallHits > 0);
        Assert.Equal(1, thrown.WallHits);
        Assert.Equal(new SkillId("150_NormalAttack1_1"), thrown.Hit.SkillId);
        // Further contact with the wall on the way down hurts no more.
        game.Until(() => thrown.IsFinished(), 60 * 3);
        Assert.Equal(1, thrown.WallHits);
        // The fight's closing lines name the branch.
        Assert.Contains("wall hits", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }
}
