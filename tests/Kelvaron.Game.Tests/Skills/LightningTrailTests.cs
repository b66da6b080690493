/*
 * Exercises a lightning effect from its event configuration down to the points of its bolts. The
 * constructor spawns a fighter, registers the bolt templates and hangs two joints on the fighter,
 * all of which must exist before Start produces the effect. Start returns the effect logic, and
 * the tests then either step its Trail alone, to watch points appear and expire, or update the
 * whole logic, to watch its time to live. Removal of objects is checked only after a step of the
 * host.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Lightning bolts stretched between two joints of a gallery fighter by a skill's effect event.</summary>
public sealed class LightningTrailTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);
    private readonly DefaultSkillCharacter hero;

    public LightningTrailTests()
    {
        hero = stage.Spawn(ProjectileCollisionTests.Kind("Hero"), "A", Vector3.Zero, [], null);
        host.Host.Resources.RegisterTemplate(KV.Content.Templates.LightningTemplates.HeroBolt, KV.Content.Templates.LightningTemplates.HeroLightning);
        Joint("Hand", new Vector3(0, 1, 0));
        Joint("Tip", new Vector3(2, 1, 0));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The fighter stands at the origin, so the local positions given here are also the world
    /// positions the tests compare with.
    /// </summary>
    private void Joint(string name, Vector3 at)
    {
        var joint = new GameObject(name);
        joint.Transform.SetParent(hero.SceneObject()!.Transform, false);
        joint.Transform.LocalPosition = at;
    }

    /// <summary>
    /// Three values around 1 over a length of 2 start at 1 - 2/2 = 0 and are 2/(3 - 1) = 1 apart,
    /// giving 0, 1, 2. A single value has no spacing to divide by and sits at the centre; a count
    /// of zero gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 1, new[] { 5f })]
    [InlineData(1f, 2f, 3, new[] { 0f, 1f, 2f })]
    [InlineData(0f, 4f, 0, new float[0])]
    public void Values_spread_evenly_with_both_ends_included(float center, float length, int count, float[] expected) =>
        Assert.Equal(expected, LightningTrail.UniformDistribution(center, length, count));

    /// <summary>
    /// The default interval of 0.033 s is about two frames of 1/60 s, and production for 5 s
    /// outlasts the tests that keep it, so points stop coming only where a test shortens it.
    /// </summary>
    private SpawnLightningPrefabLogic Start(int density, float timeToLive = 1f, float interval = 0.033f, float nodeTtl = 1f, float producing = 5f)
    {
        var vfx = new VfxAction.SpawnLightningPrefabVfx
        {
            startJoint = "Hand", endJoint = "Tip", density = density, nodeProducingInterval = interval, nodeTtl = nodeTtl, nodeProducingDuration = producing,
            nodeStandStillDuration = 10f, vfxPath = KV.Content.Templates.LightningTemplates.HeroBolt,
        };
        var e = new BaseEvent { action = new VfxAction { baseVfx = vfx, timeToLiveInSeconds = timeToLive, lifecycleDependOnParentSkill = true } };
        var logic = new SkillLoopableElementFactory(stage.Environment).Produce(hero, ProjectileCollisionTests.SkillOf(stage, hero), new SkillId("1_Skill1_1"), e,
            SkillCastingSource.System(), null);
        return Assert.IsType<SpawnLightningPrefabLogic>(Assert.IsType<VfxActionLogic>(logic).EffectLogic);
    }

    [Fact]
    public void One_bolt_sits_half_way_and_none_leaves_no_joints_after_the_first_step()
    {
        var one = Start(density: 1);
        Assert.Single(one.Trail.splines);
        // Halfway between (0, 1, 0) and (2, 1, 0) is (1, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), one.Trail.lightningJoints[0].Transform.Position);
        Assert.Null(one.LightningGo.Transform.Parent);

        var none = Start(density: 0);
        Assert.Empty(none.Trail.splines);
        Assert.Empty(none.Trail.lightningJoints);
    }

    [Fact]
    public void A_bolt_adds_at_most_one_point_a_frame_about_every_second_frame_and_reuses_an_expired_point()
    {
        var logic = Start(density: 1, nodeTtl: 0.2f);
        var spline = logic.Trail.splines[0];
        var counts = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            logic.Trail.Step(Frame);
            counts.Add(spline.nodePool.Count);
        }
        // Pairs each count with the next one, so the pool may neither shrink nor gain two points
        // within one frame.
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        // Ten frames are 0.167 s, room for about five points at 0.033 s each. None has reached its
        // 0.2 s yet, so each point so far is a new one.
        Assert.InRange(counts[^1], 4, 6);

        // Once the first points have lived their 0.2 s they wait for reuse, and the pool stops growing.
        for (var i = 0; i < 30; i++) logic.Trail.Step(Frame);
        var pool = spline.nodePool.Count;
        // Twenty more frames are 0.33 s, longer than one point's life. A trail that allocated
        // instead of reusing would grow the pool here.
        for (var i = 0; i < 20; i++) logic.Trail.Step(Frame);
        Assert.Equal(pool, spline.nodePool.Count);
        Assert.InRange(spline.lightningSpline.Path.Count, 4, 8);
    }

    [Fact]
    public void The_effect_is_over_at_its_time_while_bolts_still_fade_and_its_end_removes_the_trail_and_its_joints()
    {
        var logic = Start(density: 2, timeToLive: 0.5f);
        logic.IncreaseTimeToLiveBy(2f); // the life of a trail is fixed
        // Thirty frames make up the configured 0.5 s. Had the extra 2 s been accepted, the effect
        // would still be running.
        for (var i = 0; i < 30; i++) logic.Update(Frame);
        Assert.True(logic.IsFinish());
        // Copied because the trail's own list can be emptied as it ends, and the check below would
        // then pass without looking at a joint.
        var joints = logic.Trail.lightningJoints.ToList();

        logic.DestroyVfx();
        host.Host.Step(Frame);
        Assert.True(logic.LightningGo.IsDestroyed);
        Assert.All(joints, j => Assert.True(j.IsDestroyed));
    }

    [Fact]
    public void After_producing_the_bolt_shrinks_point_by_point_and_then_its_joints_go()
    {
        var logic = Start(density: 1, producing: 0.2f, nodeTtl: 0.1f);
        var spline = logic.Trail.splines[0];
        // Production of 0.2 s plus a point life of 0.1 s should end well before 120 frames, or 2
        // s. The bound turns a bolt that never finishes into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 120 && !spline.IsFinish; i++) logic.Trail.Step(Frame);
        Assert.True(spline.IsFinish);
        Assert.False(spline.lightningSpline.Enabled);
        host.Host.Step(Frame);
        Assert.Empty(logic.Trail.lightningJoints);
    }
}
