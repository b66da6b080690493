/*
 * Boots real fights, casts skills in them and reads the outcome from renderers, modifiers, IK
 * chains and the log. Hero tests start from HeroSkillInterruptPlayTests.FightWithActive and cast
 * through a key press, so the hero's state machine takes part. Monster tests start from FightAt,
 * get their monster from Meet or Summon and call Cast directly with a system source. Time passes
 * only as the driver steps frames, so an effect's start and end are checked after a step count or
 * an Until with a frame limit. Each test ends with NoFaults, which reads the log of the whole run.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// What the shipped skills' new effects do in a real fight: the sword hero's glowing blade and burning combo, its
/// lightning bolts and lightning combo, its shorter cooldowns and quicker chain; the ash shaman's ember glow and
/// held spark; the bone archer's aimed arm.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SkillLooksPlayTests
{
    /// <summary>
    /// Scans every entry logged so far, so it has to come last in a test. The text is matched at
    /// any log level, because a skill whose modifier cannot be built may report it without an
    /// exception.
    /// </summary>
    private static void NoFaults(GameDriver game) =>
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Message.Contains("No runtime modifier", StringComparison.Ordinal));

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: an entity without a character gives null
    /// here and fails at the caller's first use of it.
    /// </summary>
    private static SkillCharacter Character(Entity e) => e.CharacterOfOrNull()!;

    /// <summary>Casts the first active skill by its key once the hero can, its aether filled.</summary>
    private static void CastFirstActive(GameDriver game, DungeonLogic logic, SkillId id)
    {
        var character = Character(logic.Hero!);
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!;
        // Idle and castable must hold in the same frame, since the key is pressed right after with
        // no step between.
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle && character.IsCastable(id), 300));
        game.Press(Key.U);
        // Looks for the given id among the ongoing skills, so the check also fails if the key cast
        // some other skill. The id must therefore be the one FightWithActive put in the first
        // active slot.
        Assert.True(game.Until(() => character.FindOngoingSkills(id).Count > 0, 30), "the skill was not cast");
    }

    private static SkinnedMeshRenderer Figure(Entity e) => Character(e).SceneObject()!.GetComponentInChildren<SkinnedMeshRenderer>()!;

    [Fact]
    public void The_fire_skill_makes_the_blade_glow_and_the_combo_burn_and_both_pass()
    {
        var id = new SkillId("1_Skill2_1");
        using var game = HeroSkillInterruptPlayTests.FightWithActive(id, out var logic);
        var hero = logic.Hero!;
        var figure = Figure(hero);
        // The weapon's bone index doubles as the part index for PartMaterialOf. FindIndex gives -1
        // if no bone carries the weapon's name.
        var weapon = Array.FindIndex(figure.Bones, b => b.GameObject.Name == WeaponRendererView.WeaponName);
        var types = hero.GetComponent<SkillDamageTypeComponent>()!;
        var combo = new SkillId("1_NormalAttack1_1");
        // Read before the cast, so the last check compares with whatever type the combo really had
        // rather than an assumed one.
        var before = types.GetDamageType(combo);

        CastFirstActive(game, logic, id);
        game.Step(2);
        Assert.Equal("EmberBlade", figure.PartMaterialOf(weapon)?.Name);
        Assert.Equal(SkillDamageType.Fire, types.GetDamageType(combo));

        // 300 frames outlast both effects. Null means the weapon part has no material of its own
        // left, which is stricter than the glow merely being replaced.
        game.Step(5 * 60);
        Assert.Null(figure.PartMaterialOf(weapon));
        Assert.Equal(before, types.GetDamageType(combo));
        NoFaults(game);
    }

    [Fact]
    public void The_lightning_skill_stretches_bolts_from_hand_to_blade_and_turns_the_combo_to_lightning_by_its_power()
    {
        var id = new SkillId("1_Skill1_1");
        using var game = HeroSkillInterruptPlayTests.FightWithActive(id, out var logic);
        var hero = logic.Hero!;
        var types = hero.GetComponent<SkillDamageTypeComponent>()!;

        CastFirstActive(game, logic, id);
        // Single demands exactly one ongoing cast, and IsType the exact class. The instance is
        // kept because its power scale sets the duration expected below.
        var skill = Assert.IsType<PowerScaleChangeDamageTypeOverrideModifierSkill>(Character(hero).FindOngoingSkills(id).Single());
        game.Step(10);
        var trail = Assert.Single(game.Host.FindObjectsOfType<LightningTrail>());
        Assert.Equal(3, trail.splines.Count);
        // One spline with two points is enough, the least that makes a line; the other splines may
        // still be empty at this frame.
        Assert.Contains(trail.splines, s => s.lightningSpline.Path.Count >= 2);
        Assert.Equal(SkillDamageType.Lightning, types.GetDamageType(new SkillId("1_NormalAttack1_1")));
        var overriding = Character(hero).GetModifiers().OfType<DamageTypeOverrideModifierLogic>().Single();
        // The override lasts twice the skill's final power scale: a scale of 1.5 must give a
        // duration of 3, compared to three decimals.
        Assert.Equal(2f * skill.GetFinalValueOfPowerScale(), overriding.GetLifetimes().OfType<DurationLifetime>().Single().Duration, 3);

        game.Step(90);
        Assert.Empty(game.Host.FindObjectsOfType<LightningTrail>());
        NoFaults(game);
    }

    [Fact]
    public void The_finishing_skill_shortens_the_cooldowns_that_follow_for_a_while()
    {
        var id = new SkillId("1_Skill4_1");
        using var game = HeroSkillInterruptPlayTests.FightWithActive(id, out var logic);
        var hero = logic.Hero!;
        // The same resource object is read before, during and after the effect, so its Duration
        // has to follow the modifier both ways.
        var cooldown = Character(hero).GetCastingRequirements()[id].Resources.OfType<CooldownResource>().Single();
        var full = cooldown.Duration;

        CastFirstActive(game, logic, id);
        game.Step(2);
        Assert.Contains(Character(hero).GetModifiers(), m => m.Type() == ModifierKind.MaxCooldown);
        // Seven tenths of the full duration: a cooldown of 10 must now read 7. It is back at 10
        // once the 420 frames below have passed.
        Assert.Equal(full * 0.7f, cooldown.Duration, 3);
        game.Step(7 * 60);
        Assert.Equal(full, cooldown.Duration, 3);
        NoFaults(game);
    }

    [Fact]
    public void The_second_combo_step_quickens_the_chain_until_the_hero_leaves_it()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(new SkillId("1_Skill1_1"), out var logic);
        var hero = logic.Hero!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        AdvancedFrameModifierLogic? quicker = null;
        // One press rarely reaches the second step, so J is pressed up to 12 times with at most 12
        // frames after each. The result of Until is ignored because a miss just leads to the next
        // press; the lambda itself stores the modifier, which ends the loop.
        for (var i = 0; i < 12 && quicker is null; i++)
        {
            game.Press(Key.J);
            game.Until(() => (quicker = Character(hero).GetModifiers().OfType<AdvancedFrameModifierLogic>().FirstOrDefault()) is not null, 12);
        }
        Assert.NotNull(quicker);
        Assert.Equal(HeroStateNames.ComboAttack + 2, quicker!.StartState);
        // Shows that the modifier really moved at least one window and was not just attached.
        Assert.True(quicker.ShiftedWindows > 0);
        // Being finished or being gone from the character's list both count as the end. The state
        // is then read in that same frame, so it must already differ from the second combo step.
        Assert.True(game.Until(() => quicker.IsFinished() || !Character(hero).GetModifiers().Contains(quicker), 120));
        Assert.NotEqual(HeroStateNames.ComboAttack + 2, machine.CurrentStateName());
        NoFaults(game);
    }

    /// <summary>The developer test fight of a node, the hero standing at its start.</summary>
    private static GameDriver FightAt(int node, out DungeonLogic logic)
    {
        // Requested before the boot so that it is already waiting when the selector scene starts.
        // The caller owns the returned driver and disposes it.
        KV.Feature.DS.DungeonSelectorLaunch.RequestFight(new DungeonId(1, node, Difficulty.Normal));
        var game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        logic = game.Find<DungeonLogic>()!;
        // A lambda cannot capture an out parameter, hence the local copy.
        var found = logic;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        return game;
    }

    /// <summary>Walks right until a living monster of the character id (any, without one) is in the fight and ready.</summary>
    private static Entity Meet(GameDriver game, DungeonLogic logic, string? characterId)
    {
        Entity? found = null;
        game.Hold(Key.D);
        // The scene object is part of the condition because callers go straight on to search it
        // for renderers and chains.
        var met = game.Until(() => (found = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
            (characterId is null || m.CharacterOfOrNull()?.CharacterId().Text == characterId) && m.GetComponent<HealthComponent>() is { IsAlive: true }
            && m.CharacterOfOrNull()!.SceneObject() is not null)) is not null, 2400);
        // Released before the assert, so the hero does not keep walking through the caller's test.
        game.Release(Key.D);
        Assert.True(met, "no " + characterId + " came: " + string.Join(",", logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Select(m => m.CharacterOfOrNull()?.CharacterId().Text)));
        return found!;
    }

    /// <summary>A monster of the first wave calls one of the character id to its side, as a summoner does.</summary>
    private static Entity Summon(GameDriver game, DungeonLogic logic, int group, int sub)
    {
        var caller = Character(Meet(game, logic, null));
        // Any skill will do: it only carries the summoning action built below.
        var id = caller.GetCastingRequirements().Keys.First();
        var skill = caller.Cast(id, SkillCastingSource.System());
        var summon = new KV.Combat.Skills.Events.Actions.SpawnCharacterAction { groupId = group, subId = sub, spawnCount = 1, spawnInterval = 0.1f,
            relativeSpawnPosition = new(1f, 0f) };
        // Added to the caller's loopable elements, the action is updated by the fight itself.
        // Group 105 and sub 1 then make Meet look for "105_1".
        caller.AddLoopableElement(new SkillLoopableElementFactory(logic.environment)
            .Produce(caller, skill, id, new KV.Combat.Skills.Events.BaseEvent { action = summon }, SkillCastingSource.System(), null)!);
        return Meet(game, logic, group + "_" + sub);
    }

    [Fact]
    public void The_shamans_fire_leaves_an_ember_glow_on_the_burning_hero_and_holds_a_spark_on_its_chest()
    {
        using var game = FightAt(3, out var logic);
        var hero = logic.Hero!;
        var shaman = Summon(game, logic, 105, 1);
        var figure = Figure(hero);
        var fire = new SkillId("105_Skill1_1");
        AttachedVfxModifierLogic? held = null;
        // Each try puts the shaman back beside the hero, as either may have moved. A try spent
        // waiting for the cooldown counts among the 12 too.
        for (var i = 0; i < 12 && held is null; i++)
        {
            // The shaman casts at the hero from its left side.
            var at = hero.GetComponent<CharacterMovement>()!.Position;
            shaman.GetComponent<CharacterMovement>()!.Teleport(at - new Vector3(1f, 0, 0));
            Character(shaman).SetFacingDirectionToRight();
            if (!Character(shaman).IsCastable(fire))
            {
                game.Step(20);
                continue;
            }
            Character(shaman).Cast(fire, SkillCastingSource.System());
            game.Until(() => (held = Character(hero).GetModifiers().OfType<AttachedVfxModifierLogic>().FirstOrDefault()) is not null, 60);
        }
        Assert.NotNull(held);
        game.Step(2);
        Assert.Contains(figure.SharedMaterials, m => m.Name == "EmberGlow");
        Assert.Equal("Chest_M", held!.EffectTransform?.Parent?.GameObject.Name);
        game.Step(5 * 60);
        Assert.DoesNotContain(figure.SharedMaterials, m => m.Name == "EmberGlow");
        NoFaults(game);
    }

    [Fact]
    public void The_bone_archers_volley_bends_its_arm_towards_the_hero_and_lets_it_go_after()
    {
        using var game = FightAt(2, out var logic);
        var archer = Meet(game, logic, "102_1");
        var chain = Character(archer).SceneObject()!.GetComponentInChildren<IkChain>(true)!;
        var volley = new SkillId("102_Skill1_1");
        Assert.True(game.Until(() => Character(archer).IsCastable(volley), 600));

        var skill = Assert.IsType<UseProjectileLockedTargetAsIkTargetSkill>(Character(archer).Cast(volley, SkillCastingSource.System()));
        Assert.True(game.Until(() => skill.IkTargetTransform is not null, 40), "the archer never aimed");
        Assert.True(chain.Enabled);
        // Same object, not just same place: the chain follows the skill's own target as it moves.
        Assert.Same(skill.IkTargetTransform, chain.TargetTransform);
        Assert.True(game.Until(() => !chain.Enabled, 120));
        NoFaults(game);
    }

    /// <summary>
    /// A slime and a bat of the first node each bend their own chain at the hero as they strike: the slime leans its
    /// blob from the chest, the bat turns its chest, head and fang; the chain lets go after the move.
    /// </summary>
    [Theory]
    [InlineData("101_1", "101_NormalAttack1_1", new[] { "Chest_M", "Weapon_M" })]
    [InlineData("103_1", "103_Skill1_1", new[] { "Chest_M", "Head_M", "Weapon_M" })]
    public void A_slime_and_a_bat_bend_their_own_chain_towards_the_hero_as_they_strike(string monster, string skillId, string[] links)
    {
        using var game = FightAt(1, out var logic);
        var body = Meet(game, logic, monster);
        var chain = Character(body).SceneObject()!.GetComponentInChildren<IkChain>(true)!;
        // The order matters: the links run from the root outwards and the aim tip closes the
        // chain, so the slime's has three bones.
        Assert.Equal([.. links, KV.Content.Characters.CharacterModels.AimTipName], chain.Bones.Select(b => b.GameObject.Name));
        var id = new SkillId(skillId);
        Assert.True(game.Until(() => Character(body).IsCastable(id), 600));
        KV.Skills.Modifiers.IkModifierLogic? aim = null;
        // Subscribed before the cast so that a modifier added during Cast itself is not missed.
        // Other kinds become null under the cast and leave aim open; the first IK modifier is
        // kept.
        Character(body).ModifierAdded += m => aim ??= m as KV.Skills.Modifiers.IkModifierLogic;
        Character(body).Cast(id, SkillCastingSource.System());
        Assert.True(game.Until(() => aim is { ActiveStarted: true }, 40), "the monster never aimed");
        Assert.True(chain.Enabled);
        Assert.Same(logic.Hero!.CharacterOfOrNull(), aim!.AimTarget);
        // The chain reaches out on the hero's side of the monster.
        var at = Character(body).Position().X;
        // Compares sides only: with the monster at 5, the hero at 2 and the target at 4.2, both
        // signs are -1.
        Assert.Equal(MathF.Sign(logic.Hero!.CharacterOfOrNull()!.Position().X - at), MathF.Sign(chain.Target.X - at));
        Assert.True(game.Until(() => !chain.Enabled, 120), "the chain was never let go");
        NoFaults(game);
    }
}
