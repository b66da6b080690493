/*
 * Runs real fights through the game driver and checks how timed modifiers change skills, attack
 * windows and effects. Each test opens its own fight with Fight, applies a modifier config through
 * Hit or directly through the damage system, steps the game, and compares live state with values
 * read beforehand. Sharing one xUnit collection keeps the tests from running in parallel with each
 * other. Base values must be read before the modifier is applied, because the same live objects
 * are read again afterwards. Each test ends with NoFaults.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;
using static Kelvaron.Game.Tests.Combat.Damage.StatusModifiersInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>
/// The modifiers that reshape a character's skills, in the developer test fight of 1-1: longer or shorter
/// cooldowns, damage-type overrides the damage pass reads, a quicker attack chain and effects held on a joint.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SkillShapingModifiersInTheFightTests
{
    /// <summary>
    /// The null is suppressed here, so an entity without a character fails at the caller's first
    /// member access instead of in this helper.
    /// </summary>
    private static SkillCharacter Character(Entity e) => e.CharacterOfOrNull()!;

    [Fact]
    public void A_cooldown_cut_shortens_the_cooldowns_that_follow_and_they_are_back_to_their_base_when_it_ends()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        // Holds the live resource objects rather than copies, so later reads of Duration see what
        // the modifier does to them. ToList also fixes their order, which the index-by-index
        // comparisons below depend on.
        var cooldowns = Character(hero).GetCastingRequirements().Values.SelectMany(r => r.Resources).OfType<CooldownResource>().ToList();
        Assert.NotEmpty(cooldowns);
        var baseDurations = cooldowns.Select(c => c.Duration).ToList();

        // The hero is both attacker and target, so the modifier lands on the hero. A reduction of
        // 0.4 leaves 0.6 of the base: a 10 second cooldown would read 6.
        Hit(logic, hero, hero, new MaxCooldownModifierConfig { cdReduction = 0.4f, rcReduction = 0.4f, lifetimes = Seconds(0.5f) });
        game.Step();
        for (var i = 0; i < cooldowns.Count; i++) Assert.Equal(baseDurations[i] * 0.6f, cooldowns[i].Duration, 3);
        // A cooldown started now runs its shortened length.
        cooldowns[0].Consume();
        // No step runs between Consume and this check, so Remaining must still equal the whole
        // shortened duration.
        Assert.Equal(baseDurations[0] * 0.6f, cooldowns[0].Remaining, 3);

        // These steps have to outlast the 0.5 second lifetime, so that the durations are read
        // after the modifier has ended.
        game.Step(40);
        for (var i = 0; i < cooldowns.Count; i++) Assert.Equal(baseDurations[i], cooldowns[i].Duration, 3);
        NoFaults(game);
    }

    [Fact]
    public void A_combo_damage_type_makes_the_heros_combo_hits_fire_in_the_damage_pass_and_ends_with_its_modifier()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var types = hero.GetComponent<SkillDamageTypeComponent>()!;
        // The combo skill is the one the override should reach; the skill queried further down
        // belongs to another category and shows that the override stays selective.
        var combo = new SkillId("1_NormalAttack1_1");
        var before = types.GetDamageType(combo);
        var dealt = new List<SkillDamageType>();
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            // Damage dealt by anyone else is ignored, since the monster's own hits would otherwise
            // end the wait early and put a foreign type first in the list.
            if (e.Attacker == hero) dealt.Add(e.DamageType);
        };

        // The config takes the damage type as text; nameof ties that text to the enum member, so a
        // rename cannot leave it stale.
        Hit(logic, hero, hero, new ComboDamageTypeModifierConfig { type = nameof(SkillDamageType.Fire), lifetimes = Seconds(3f) });
        game.Step();
        Assert.Equal(SkillDamageType.Fire, types.GetDamageType(combo));
        Assert.NotEqual(SkillDamageType.Fire, types.GetDamageType(new SkillId("1_Skill1_1")));
        // The closure polls the list filled by the event handler. The hit has to land while the 3
        // second modifier still holds, or it would no longer carry Fire.
        FaceAndAttack(game, hero, monster, () => dealt.Count > 0);
        Assert.Equal(SkillDamageType.Fire, dealt[0]);

        game.Step(200);
        Assert.Equal(before, types.GetDamageType(combo));
        NoFaults(game);
    }

    /// <summary>
    /// Turns the hero towards the monster and attacks until done reports true, failing the test if
    /// it never does. Facing is worked out afresh on each try because either side may have moved.
    /// </summary>
    private static void FaceAndAttack(GameDriver game, Entity hero, Entity monster, Func<bool> done)
    {
        for (var i = 0; i < 12 && !done(); i++)
        {
            var right = monster.GetComponent<KV.Movement.CharacterMovement>()!.Position.X > hero.GetComponent<KV.Movement.CharacterMovement>()!.Position.X;
            // Presses a direction only when facing and target side disagree. With the hero at X 3
            // facing left and the monster at X 5, right is true and D is pressed; equal positions
            // count as left.
            if ((hero.GetComponent<KV.Movement.CharacterMovement>()!.Facing == Direction.Right) != right) game.Press(right ? Key.D : Key.A);
            game.Press(Key.J);
            // The result can be dropped because the loop condition and the final assertion both
            // evaluate done again.
            game.Until(done, 20);
        }
        Assert.True(done(), "the hero's attack never landed");
    }

    [Fact]
    public void Two_overrides_of_the_same_categories_come_off_independently_and_the_newest_decides_while_both_hold()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var types = hero.GetComponent<SkillDamageTypeComponent>()!;
        var combo = new SkillId("1_NormalAttack1_1");
        var active = new SkillId("1_Skill1_1");
        var before = (types.GetDamageType(combo), types.GetDamageType(active));
        Hit(logic, hero, hero, new ComboDamageTypeModifierConfig { type = nameof(SkillDamageType.Fire), lifetimes = Seconds(1f) });
        // Kinds 1 (combo) and 4 (active).
        Hit(logic, hero, hero, new DamageTypeOverrideModifierConfig { type = nameof(SkillDamageType.Ice), category = 1 | 4, lifetimes = Seconds(0.3f) });
        game.Step();
        Assert.Equal((SkillDamageType.Ice, SkillDamageType.Ice), (types.GetDamageType(combo), types.GetDamageType(active)));

        // By now 26 steps have run, which must lie between the 0.3 second end of Ice and the 1
        // second end of Fire. The combo therefore falls back to Fire, not to its base type, while
        // the active skill, which Fire never covered, returns to its base.
        game.Step(25);
        Assert.Equal((SkillDamageType.Fire, before.Item2), (types.GetDamageType(combo), types.GetDamageType(active)));
        game.Step(45);
        Assert.Equal(before, (types.GetDamageType(combo), types.GetDamageType(active)));
        NoFaults(game);
    }

    [Fact]
    public void A_quicker_chain_opens_every_combo_window_earlier_while_the_hero_stays_in_its_attack_and_undoes_it_when_the_state_changes()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        MeetMonster(game, logic);
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        var combo = machine.SkillSet.Combo;
        // Copies the start times as plain numbers before anything shifts; reading them later from
        // the windows would give the moved values.
        var starts = combo.Select(c => c.InputWindow.Window.Start()).ToList();
        game.Press(Key.J);
        // The hero must already be in the attack when the modifier arrives, because the modifier
        // records the current state as its StartState and lasts only while that state does.
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.ComboAttack1, 30));

        Hit(logic, hero, hero, new AdvancedFrameModifierConfig { valueInFrame = 3, lifetimes = Seconds(5f) });
        var quicker = Assert.IsType<AdvancedFrameModifierLogic>(Character(hero).GetModifiers().Single(m => m.Type() == ModifierKind.AdvancedFrame));
        Assert.Equal(HeroStateNames.ComboAttack1, quicker.StartState);
        Assert.Equal(combo.Count, quicker.ShiftedWindows);
        // Three frames move each window by 0.1 seconds, which is 30 frames per second: a window
        // opening at 0.5 would open at 0.4.
        for (var i = 0; i < combo.Count; i++) Assert.Equal(starts[i] - 0.1f, combo[i].InputWindow.Window.Start(), 3);

        // No further attack is pressed, so the hero leaves the state by itself. The 5 second
        // lifetime is chosen long so that the state change, not expiry, is what removes the
        // modifier.
        Assert.True(game.Until(() => machine.CurrentStateName() != HeroStateNames.ComboAttack1, 120));
        game.Step(2);
        for (var i = 0; i < combo.Count; i++) Assert.Equal(starts[i], combo[i].InputWindow.Window.Start(), 3);
        Assert.DoesNotContain(Character(hero).GetModifiers(), m => m.Type() == ModifierKind.AdvancedFrame);
        NoFaults(game);
    }

    /// <summary>
    /// The sign of travel is the direction the hit moves along X: -1 places its origin one unit to
    /// the monster's right and expects mirroring, 1 places it to the left and expects none.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void An_attached_effect_rides_on_its_joint_and_is_mirrored_once_for_a_hit_from_the_right(float travel, bool mirrored)
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var config = new AttachedVfxModifierConfig
        {
            lifetimes = Seconds(1f),
            vfx = [new ModifierVfx { ttl = 1f, vfx = new VfxAction.SpawnPrefabVfx
            {
                vfxPath = "Effect/Monster/castCircle", attachment = new VfxAction.JointAttachment { jointName = "Chest_M" },
            } }],
        };
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var at = monster.GetComponent<KV.Movement.CharacterMovement>()!.Position;
        var from = new Vector2(at.X - travel, at.Y);
        // Applies the modifier directly instead of through Hit, because the test has to choose the
        // hit's origin, and mirroring depends on it.
        damage.OnHit.ApplyPhaseModifiers(monster, from, new Vector2(at.X, at.Y), null, null, logic.Hero!, [ModifierInfoFactory.Create(config, null)], 1, null);
        var attached = Assert.IsType<AttachedVfxModifierLogic>(Character(monster).GetModifiers().Single(m => m.Type() == ModifierKind.AttachedVfx));

        game.Step(2);
        // Keeps the transform itself, so that its destruction can still be checked after the
        // modifier has gone.
        var effect = attached.EffectTransform;
        Assert.NotNull(effect);
        Assert.Equal("Chest_M", effect!.Parent!.GameObject.Name);
        // A negative X scale shows a single flip; flipping twice would make it positive again even
        // with Mirrored set.
        Assert.Equal(mirrored, attached.Mirrored && effect.LocalScale.X < 0f);
        game.Step(80);
        Assert.True(effect.IsDestroyed, string.Join(",", Character(monster).GetModifiers().Select(m => m.Describe() + m.GetElapsed())));
        NoFaults(game);
    }

    [Fact]
    public void An_attached_effect_due_later_in_the_modifier_is_already_mirrored_in_the_frame_it_appears()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        // Frame 6 delays the effect, so the modifier is already running before there is anything
        // to mirror.
        var config = new AttachedVfxModifierConfig
        {
            lifetimes = Seconds(1f),
            vfx = [new ModifierVfx { frame = 6, ttl = 0.5f, vfx = new VfxAction.SpawnPrefabVfx
            {
                vfxPath = "Effect/Monster/castCircle", attachment = new VfxAction.JointAttachment { jointName = "Chest_M" },
            } }],
        };
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var at = monster.GetComponent<KV.Movement.CharacterMovement>()!.Position;
        damage.OnHit.ApplyPhaseModifiers(monster, new Vector2(at.X + 1f, at.Y), new Vector2(at.X, at.Y), null, null, logic.Hero!,
            [ModifierInfoFactory.Create(config, null)], 1, null);
        var attached = Assert.IsType<AttachedVfxModifierLogic>(Character(monster).GetModifiers().Single(m => m.Type() == ModifierKind.AttachedVfx));
        Assert.Null(attached.EffectTransform);

        // The effect is made in the modifier's frame step before the modifier's own work, which mirrors it at once.
        Assert.True(game.Until(() => attached.EffectTransform is not null, 60));
        // Nothing is stepped between the wait and these checks, so an effect mirrored a frame late
        // would fail here.
        Assert.True(attached.Mirrored);
        Assert.True(attached.EffectTransform!.LocalScale.X < 0f);
        NoFaults(game);
    }

    [Fact]
    public void An_impact_effect_plays_at_the_hit_point_and_goes_after_its_duration_leaving_no_modifier()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        // Counts sparks already in the scene, so the test measures only the one it adds and later
        // its removal.
        var before = game.Host.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "hitSpark");
        var at = monster.GetComponent<KV.Movement.CharacterMovement>()!.Position;

        Hit(logic, logic.Hero!, monster, new ImpactVfxModifierConfig { vfxPrefabPath = "Effect/Common/hitSpark", p = new Vector3(0, 0.5f, 0), lifetimes = Seconds(0.5f) });
        // Searched without a step in between, so the effect must be created during the hit itself.
        var sparks = game.Host.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == "hitSpark").ToList();
        Assert.Equal(before + 1, sparks.Count);
        // The test hit lands one unit above the monster's feet.
        Assert.Equal(at.Y + 1.5f, sparks[^1].Position.Y, 3);
        // The config acts once and leaves nothing on the monster, so the spark's removal below
        // cannot depend on a modifier ending.
        Assert.DoesNotContain(Character(monster).GetModifiers(), m => m.Type() == ModifierKind.PlayImpactVfx);
        game.Step(40);
        Assert.Equal(before, game.Host.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "hitSpark"));
        NoFaults(game);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dash_push_leaves_the_monsters_running_skill_going_where_an_interrupting_stagger_cuts_it(bool dash)
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var character = Character(monster);
        var attack = character.GetCastingRequirements().Keys.First(k => k.Category == SkillCategory.NormalAttack);
        // Casting has to wait until the monster's attack is ready, for up to 300 steps.
        Assert.True(game.Until(() => character.IsCastable(attack), 300));
        var skill = character.Cast(attack, SkillCastingSource.System());
        game.Step();

        // Both pushes share weight, distance and timing, so the outcome turns on the kind of
        // modifier and the stagger's interrupt flag.
        BaseModifierConfig push = dash
            ? new DashModifierConfig { weightLevel = nameof(WeightLevel.Ultimate), distance = 1f, movementDuration = 0.2f, lifetimes = Seconds(0.3f) }
            : new StaggerModifierConfig { weightLevel = nameof(WeightLevel.Ultimate), distance = 1f, movementDuration = 0.2f, interruptTargetSkill = true,
                lifetimes = Seconds(0.3f) };
        Hit(logic, logic.Hero!, monster, push);
        game.Step(2);

        // For the dash the skill must not be interrupted; for the stagger it must be.
        Assert.Equal(dash, !skill.IsInterrupted());
        NoFaults(game);
    }

    [Fact]
    public void A_quicker_chain_begun_in_a_jump_attack_opens_the_jump_attack_windows_earlier_and_leaves_the_combo_alone()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        var set = machine.SkillSet;
        var combo = set.Combo.Select(c => c.InputWindow.Window.Start()).ToList();
        var jumps = set.JumpAttacks.Select(c => c.InputWindow.Window.Start()).ToList();
        Assert.NotEmpty(jumps);
        // The jump comes first and gets 8 steps before the attack key, so that the press starts a
        // jump attack rather than a ground combo.
        game.Press(Key.K);
        game.Step(8);
        game.Press(Key.J);
        // Adding 1 appends the digit to the state name, giving the first jump attack; the current
        // name is shown if the wait fails.
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.JumpAttack + 1, 30), machine.CurrentStateName());

        Hit(logic, hero, hero, new AdvancedFrameModifierConfig { valueInFrame = 6, lifetimes = Seconds(5f) });
        // Six frames are 0.2 seconds at the same 30 per second. Only the family of windows the
        // hero is attacking with moves, so the combo starts must still equal their saved values.
        for (var i = 0; i < jumps.Count; i++) Assert.Equal(jumps[i] - 0.2f, set.JumpAttacks[i].InputWindow.Window.Start(), 3);
        for (var i = 0; i < combo.Count; i++) Assert.Equal(combo[i], set.Combo[i].InputWindow.Window.Start(), 3);
        Assert.True(game.Until(() => machine.CurrentStateName() != HeroStateNames.JumpAttack + 1, 120));
        game.Step(2);
        for (var i = 0; i < jumps.Count; i++) Assert.Equal(jumps[i], set.JumpAttacks[i].InputWindow.Window.Start(), 3);
        NoFaults(game);
    }
}
