/*
 * Puts wind and ragdoll modifiers on fighters of a gallery stage and checks their pushes, states
 * and damage as frames pass. Fighter spawns the characters, and Wind and Ragdoll build a modifier
 * and attach it to its target. Time moves when a test calls target.Update or stage.Step, and the
 * ragdoll's drag is worked out in a separate LateUpdate that has to follow the target's update.
 * Wind already runs one update so that its push exists, whereas Ragdoll runs none, so a test can
 * look at the state before the first tick.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;
using Behavior = KV.Combat.Skills.Modifiers.WindModifierConfig.MovementBehavior;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The wind's pushes and the ragdoll's grab, release, fall and wall hit on real fight characters.</summary>
public sealed class RagdollAndWindModifierTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;

    public RagdollAndWindModifierTests() => stage = new SkillGalleryStage(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Wraps a single duration in seconds as the list form in which modifier configurations hold
    /// their lifetimes.
    /// </summary>
    private static List<LifetimeConfig> Seconds(float s) => [new DurationInSecondsLifetimeConfig { duration = s }];

    /// <summary>
    /// Fighters share the same group and sub ids, so the group letter, and the name built from x,
    /// are what tell them apart.
    /// </summary>
    private DefaultSkillCharacter Fighter(string group, float x, IReadOnlyList<(SkillId, SkillFrameConfig)>? skills = null) =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + x, moveSpeed = 3f }, group, new Vector3(x, 0, 0), skills ?? [], null);

    private WindModifier Wind(DefaultSkillCharacter caster, DefaultSkillCharacter target, Behavior behavior, Vector3 offset = default)
    {
        // The behaviour travels as text, as configurations store it. With zero acceleration the
        // push keeps its speed of 2, and the lifetime of 1 s outlasts the frames these tests run.
        var config = new WindModifierConfig { movement = behavior.ToString(), speed = 2f, acceleration = 0f, offset = offset, lifetimes = Seconds(1f) };
        var info = (ConfigModifierInfo<BaseModifierConfig>)ModifierInfoFactory.Create(config, null);
        var wind = new WindModifier(info, caster.Entity, target.Entity, target, null);
        target.AddModifier(wind);
        // The push is started by the target's update rather than by adding the modifier, so
        // without this tick wind.Push could not be read by the callers.
        target.Update(Frame);
        return wind;
    }

    /// <summary>
    /// The number after the behaviour is the caster's x, or the anchor's, minus the target's. A
    /// negative value puts the caster on the left, so pulling toward it gives -1 and pushing away
    /// gives 1. Zero counts as the caster being on the right. The two facing behaviours ignore this
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(Behavior.TowardCaster, 0f, Direction.Left, 1f)] // a target at the caster's x is pushed right
    [InlineData(Behavior.TowardCaster, -2f, Direction.Right, -1f)]
    [InlineData(Behavior.AwayFromCaster, -2f, Direction.Right, 1f)]
    [InlineData(Behavior.AwayFromCaster, 0f, Direction.Right, -1f)]
    [InlineData(Behavior.FollowCasterFacing, 5f, Direction.Left, -1f)]
    [InlineData(Behavior.OppositeCasterFacing, 5f, Direction.Left, 1f)]
    [InlineData(Behavior.OppositeCasterFacing, 5f, Direction.Right, -1f)]
    [InlineData(Behavior.BlackHoleTowardCaster, 3f, Direction.Right, 1f)]
    public void The_push_direction_of_each_behaviour(Behavior behavior, float dx, Direction casterFacing, float expectedX) =>
        Assert.Equal(new Vector2(expectedX, 0f), WindModifier.DirectionOf(behavior, dx, casterFacing));

    [Fact]
    public void An_undefined_behaviour_fails_by_name() =>
        Assert.Equal("Missing logic to calculate movement direction of Undefined",
            Assert.Throws<InvalidOperationException>(() => WindModifier.DirectionOf(Behavior.Undefined, 1f, Direction.Right)).Message);

    [Fact]
    public void A_wind_pushes_the_target_and_its_removal_stops_the_push()
    {
        var caster = Fighter("A", 0f);
        var target = Fighter("B", 3f);
        var wind = Wind(caster, target, Behavior.AwayFromCaster);
        var push = wind.Push!;
        Assert.Equal(new Vector2(1f, 0f), push.Direction);
        var start = target.Position().X;
        // Ten frames at speed 2 would cover about 0.67 units, so the threshold of 0.3 leaves room
        // for a slower start.
        for (var i = 0; i < 10; i++) stage.Step(Frame);
        Assert.True(target.Position().X > start + 0.3f, $"pushed from {start} to {target.Position().X}");
        // Calls the removal hook directly, which must abort the running push itself and not leave
        // it to run out its lifetime.
        wind.OnRemoved(target);
        Assert.True(push.IsAborted);
    }

    [Fact]
    public void A_black_hole_follows_its_caster_and_flips_when_the_target_passes_the_anchor()
    {
        var caster = Fighter("A", 0f);
        caster.Movement!.Face(Direction.Right);
        var target = Fighter("B", 3f);
        var wind = Wind(caster, target, Behavior.BlackHoleTowardCaster, new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector2(-1f, 0f), wind.Push!.Direction); // the anchor at x 1 lies left of the target
        // Teleports the caster past the target without touching the modifier, so the new direction
        // can only come from the wind reading the anchor again in its update.
        caster.Movement.Teleport(new Vector3(5f, 0f, 0f));
        target.Update(Frame);
        Assert.Equal(new Vector2(1f, 0f), wind.Push.Direction); // now at x 6, to the right
        caster.Movement.Face(Direction.Left);
        caster.Movement.Teleport(new Vector3(4.5f, 0f, 0f));
        target.Update(Frame);
        Assert.Equal(new Vector2(1f, 0f), wind.Push.Direction); // mirrored offset: the anchor at x 3.5
    }

    /// <summary>
    /// The times follow one another: grab to 0.3 s, fall to 0.5 s, lie to 0.8 s, then 0.2 s back to
    /// idle. With the default grab that is 1 s in all, or 30 frames.
    /// </summary>
    private static RagdollModifierConfig Grab(float grab = 0.3f, bool wallHit = true) => new()
    {
        weightLevel = "Heavy", timeToGrab = grab, timeToFall = 0.2f, timeToLie = 0.3f, lieToIdleDuration = 0.2f, enableWallHit = wallHit,
        parentJointName = "Hand_R", grabOffset = new Vector2(0.5f, 0.2f), timeToReachDragTargetIfBehind = 0.1f,
    };

    /// <summary>
    /// A parent skill and its id are needed by the wall hit test, while the others leave them null.
    /// </summary>
    private RagdollModifierLogic Ragdoll(DefaultSkillCharacter caster, DefaultSkillCharacter target, RagdollModifierConfig config, float offset = 0f,
        Skill? parent = null, SkillId? id = null)
    {
        var logic = new RagdollModifierLogic(new RagdollModifierInfo(config, offset), caster.Entity, target.Entity, target, null, parent, id, 1f);
        target.AddModifier(logic);
        return logic;
    }

    [Fact]
    public void The_grab_releases_falls_lands_and_ends_at_its_times()
    {
        var caster = Fighter("A", 0f);
        var target = Fighter("B", 1f);
        var logic = Ragdoll(caster, target, Grab());
        var seen = new List<(int Frame, MainModifierState State)>();
        // The limit of 40 frames is ten more than the whole course takes, so a ragdoll that never
        // finishes fails the assertions instead of hanging the test.
        for (var frame = 1; frame <= 40 && !logic.IsFinished(); frame++)
        {
            target.Update(Frame);
            // The opening Grab state is not reported as a change, so the list holds the
            // transitions to Air and Ground alone.
            if (logic.StateChangedThisFrame) seen.Add((frame, logic.State));
        }
        Assert.Equal([MainModifierState.Air, MainModifierState.Ground], seen.Select(s => s.State));
        // At 30 frames a second 0.3 s is frame 9 and 0.5 s is frame 15. The extra two frames
        // absorb float rounding and the tick in which a state is switched.
        Assert.InRange(seen[0].Frame, 9, 11); // 0.3 s
        Assert.InRange(seen[1].Frame, 15, 17); // + 0.2 s
        Assert.True(logic.IsFinished());
        // The end is noticed at the first tick past it, so the clock may run over by about a frame
        // but must not stop short.
        Assert.InRange(logic.Elapsed, logic.TotalEnd, logic.TotalEnd + Frame * 1.5f);
    }

    [Fact]
    public void A_time_offset_beyond_the_grab_time_releases_at_the_first_tick()
    {
        var target = Fighter("B", 1f);
        // 0.2 - 0.3 puts the release before the start. The constructor still opens in Grab, and
        // the switch waits for an update.
        var logic = Ragdoll(Fighter("A", 0f), target, Grab(0.2f), offset: 0.3f);
        Assert.Equal(MainModifierState.Grab, logic.State);
        target.Update(Frame);
        Assert.Equal(MainModifierState.Air, logic.State);
    }

    [Fact]
    public void A_projectile_hit_hands_the_projectiles_age_to_its_ragdoll_and_its_other_modifiers_are_unchanged()
    {
        var caster = Fighter("A", 0f);
        var skill = ProjectileCollisionTests.SkillOf(stage, caster);
        // One hit phase carries two modifiers, a ragdoll and a stun, so the test sees both the
        // kind that takes the age and one that does not.
        var action = new KV.Combat.Skills.Events.Actions.CastProjectileAction
        {
            plainEventsByOnHitPhases =
            [
                new() { onHitPhase = "Damaged", plainEvents = [new() { modifierConfig = Grab(0.5f) }, new() { modifierConfig = new StunModifierConfig() }] },
            ],
        };
        var record = new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, skill.GetSkillId(), null)), 1f, false, 1f, 1f, caster.Entity!.Id, Vector2.Zero,
            Vector2.Zero, caster.Entity.GetComponent<KV.Combat.Stats.CharacterStats>(), false,
            KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, false, false);
        // The 0.2 is the projectile's age in seconds. The call files the modifier infos in the
        // damage record under their hit phase, in the order of the configuration, which the
        // indexes below rely on.
        skill.AddModifierInfo(action, record, null, 0.2f, 1, 1);
        var infos = record.modifiersByPhase[KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged];
        Assert.Equal(0.2f, Assert.IsType<RagdollModifierInfo>(infos[0]).Extra);
        Assert.IsType<StunModifierInfo>(infos[1]);
        // The grab of 0.5 s has 0.3 s left for the hit target.
        var logic = new RagdollModifierLogic((RagdollModifierInfo)infos[0], caster.Entity, null, Fighter("B", 1f), null);
        Assert.Equal(0.3f, logic.GrabEnd, 4);
    }

    [Fact]
    public void The_grab_offset_follows_the_caster_facing_at_once()
    {
        var caster = Fighter("A", 0f);
        // Its name matches parentJointName in Grab, which is how the ragdoll finds the joint to
        // drag toward.
        var hand = new GameObject("Hand_R");
        hand.Transform.SetParent(caster.SceneObject()!.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        caster.Movement!.Face(Direction.Right);
        var target = Fighter("B", 1f);
        // A grab of 1 s keeps the ragdoll dragging through both ticks of this test.
        var logic = Ragdoll(caster, target, Grab(1f));
        target.Update(Frame);
        logic.LateUpdate(Frame);
        // Measured from the hand, so only the grab offset counts: 0.5 facing right and -0.5 after
        // the turn, with no easing between the two.
        Assert.Equal(0.5f, logic.DragGoal!.Value.X - hand.Transform.Position.X, 3);
        caster.Movement.Face(Direction.Left);
        target.Update(Frame);
        logic.LateUpdate(Frame);
        Assert.Equal(-0.5f, logic.DragGoal!.Value.X - hand.Transform.Position.X, 3);
    }

    [Fact]
    public void A_grabbed_models_joint_set_up_holds_while_it_is_dragged_and_is_given_back_at_the_release()
    {
        var caster = Fighter("A", 0f);
        var target = Fighter("B", 1f);
        var model = target.SceneObject()!;
        var arm = new GameObject("Arm_L");
        arm.Transform.SetParent(model.Transform, false);
        var chest = new GameObject("Chest_M");
        chest.Transform.SetParent(model.Transform, false);
        var joints = model.AddComponent<KV.Core.Effects.JointHierarchyAdjustment>();
        // Asks for the arm to move from the model to the chest while the adjustment is active, so
        // the arm's parent shows whether it is applied.
        joints.joints.Add(new KV.Core.Effects.JointReparent { joint = arm.Transform, newParent = chest.Transform });
        var logic = Ragdoll(caster, target, Grab(0.2f));

        target.Update(Frame);
        logic.LateUpdate(Frame);
        Assert.True(joints.Active);
        Assert.Same(chest.Transform, arm.Transform.Parent);
        // A grab of 0.2 s lasts 6 frames. Stopping at the first state other than Grab lets the
        // checks below see the model right at the release.
        for (var i = 0; i < 10 && logic.State == MainModifierState.Grab; i++)
        {
            target.Update(Frame);
            logic.LateUpdate(Frame);
        }
        Assert.Equal(MainModifierState.Air, logic.State);
        Assert.False(joints.Active);
        Assert.Same(model.Transform, arm.Transform.Parent);
    }

    [Fact]
    public void A_wall_struck_while_grabbed_deals_its_damage_once_and_ends_the_grab()
    {
        var swing = new SkillId("1_Skill1_1");
        // The event text is JSON split into lines and holds one entry with no events, so the cast
        // skill brings no damage of its own into the count below.
        var frames = new SkillFrameConfig { lifetimeInSeconds = 1f, events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"] };
        var caster = Fighter("A", 0f, [(swing, frames)]);
        var parent = caster.Cast(swing, SkillCastingSource.AI());
        var target = Fighter("B", 1f);
        var logic = Ragdoll(caster, target, Grab(), parent: parent, id: swing);
        target.Update(Frame);
        var health = target.Entity!.GetComponent<HealthComponent>()!;
        // Two contacts arrive before the next update. The first one sets WallHitDealt and queues
        // the damage, and the second must find that mark and add nothing, leaving a single pending
        // entry.
        logic.OnBoundaryHit(null, EventArgs.Empty);
        logic.OnBoundaryHit(null, EventArgs.Empty);
        Assert.True(logic.WallHitDealt);
        Assert.Single(health.PendingDamage);
        // The contact only marks the grab as over, and this update is what brings the ragdoll to
        // its end.
        target.Update(Frame);
        Assert.True(logic.IsFinished());
    }

    [Fact]
    public void Without_wall_hits_a_contact_changes_nothing()
    {
        var target = Fighter("B", 1f);
        // The grab of 0.3 s is still running after one tick, so an early finish here could only
        // come from the contact.
        var logic = Ragdoll(Fighter("A", 0f), target, Grab(wallHit: false));
        target.Update(Frame);
        logic.OnBoundaryHit(null, EventArgs.Empty);
        Assert.False(logic.WallHitDealt);
        Assert.False(logic.IsFinished());
    }
}
