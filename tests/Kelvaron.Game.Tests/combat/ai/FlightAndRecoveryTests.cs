/*
 * Checks how flying monsters pick and follow points, and how a recovery wait finds its skill
 * configuration. Sample builds a FlyPointSampler whose candidates are tested against the grid, the
 * height band, the flyer's side and the excluded circles. FlyAroundTarget is then run on a real
 * movement stage, SampledCurvePath is measured alone, and WaitUntilCutRecovery is bound against
 * installed templates.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.AI;
using KV.Content.Templates;

namespace Kelvaron.Game.Tests.Combat.Ai;

public sealed class FlightAndRecoveryTests
{
    /// <summary>
    /// Holds reach and step counts fixed, so cases differ only in positions, height band, side rule
    /// and excluded circles.
    /// </summary>
    private static FlyPointSampler Sample(Vector2 from, Vector2 center, float minY = 3f, float maxY = 7f, bool ignoreOpposite = false,
        CircleArea[]? exclusions = null) =>
        new(from, center, 7f, 100f, 4, 4, minY, maxY, exclusions ?? [], null, ignoreOpposite);

    [Fact]
    public void The_default_grid_runs_from_minus_seven_to_seven_in_quarter_steps_inside_the_height_band()
    {
        // The band from -100 to 100 is wider than the grid, so only the grid's own reach limits
        // these points.
        var candidates = Sample(new Vector2(0, 5), new Vector2(0, 5), minY: -100f, maxY: 100f).Candidates;
        Assert.Contains(new Vector2(-7, 5), candidates);
        Assert.Contains(new Vector2(6.75f, 5), candidates);
        Assert.DoesNotContain(candidates, p => MathF.Abs(p.X) > 7f || MathF.Abs(p.Y - 5f) > 7f);
        Assert.All(Sample(new Vector2(0, 0), new Vector2(0, 0)).Candidates, p => Assert.InRange(p.Y, 3f, 7f));
    }

    [Fact]
    public void A_target_far_below_the_band_leaves_no_candidate_and_the_opposite_side_can_be_excluded()
    {
        // With the centre at height -20 and a reach of 7, the highest point is -13, far under the
        // band's floor of 3.
        Assert.Empty(Sample(new Vector2(0, -20), new Vector2(0, -20)).Candidates);
        // The flyer is 5 to the left of the centre, so staying within 5 of it horizontally means x
        // from -10 to 0, which never crosses the centre.
        var kept = Sample(new Vector2(-5, 5), new Vector2(0, 5), ignoreOpposite: true).Candidates;
        Assert.All(kept, p => Assert.True(MathF.Abs(p.X + 5f) <= 5f));
        var excluded = Sample(new Vector2(-5, 5), new Vector2(0, 5), exclusions: [new CircleArea(new Vector2(0, 5), 3f)]).Candidates;
        Assert.All(excluded, p => Assert.True(Vector2.Distance(p, new Vector2(0, 5)) > 3f));
    }

    // Right above its target no point lies on the flyer's own side; it flies to another rather than hover out of reach.
    [Fact]
    public void A_flyer_right_above_its_target_still_finds_a_point_to_circle_to()
    {
        using var stage = new Kelvaron.Game.Tests.Movement.MovementFixture();
        var flyer = stage.Spawn(0, 6.5f, Kelvaron.Game.Tests.Movement.MovementFixture.Kind(flying: true));
        var hero = stage.Spawn(0.1f, 0);
        stage.Step();
        // Spawn hands back the movement component, but the context and the blackboard need the
        // entity that owns it.
        Kelvaron.Ecs.Entity EntityOf(KV.Movement.CharacterMovement m) => stage.Stage.World.Entities.First(e => e.GetComponent<KV.Movement.CharacterMovement>() == m);
        var tree = new AiTree();
        tree.Root.Bind(tree);
        var context = new AiContext(EntityOf(flyer), null, null, 1f, tree, null);
        context.Blackboard.Set(EntityOf(hero), AiBlackboardKeys.Target);
        var circle = new FlyAroundTarget
        {
            speed = 4.5f, radius = 5, minY = 1.2f, maxY = 2.6f, maxDistanceMove = 6, targetRadius = 2.5f,
            offsetX = new RandomFloatRange { minValue = 0, maxValue = 0 }, offsetY = new RandomFloatRange { minValue = 0, maxValue = 0 },
        };
        // The destination is read without any Execute, so it has to be chosen by the time OnEnter
        // returns. The offsets are pinned to 0 to keep chance out of it.
        circle.OnStart(context);
        circle.OnEnter(context);
        Assert.NotNull(circle.Destination);
        Assert.InRange(circle.Destination!.Value.Y, 1.2f, 2.6f);
    }

    [Fact]
    public void A_sampled_curve_reaches_its_end_point_and_clamps_past_its_length()
    {
        var path = new SampledCurvePath([Vector2.Zero, new Vector2(0.9f, 2.1f), new Vector2(3, 3)]);
        // No curve between two points is shorter than the straight line, here about 4.24.
        Assert.True(path.Length >= new Vector2(3, 3).Length());
        Assert.Equal(new Vector2(3, 3), path.PointAtDistance(path.Length + 5f));
        Assert.Equal(Vector2.Zero, path.PointAtDistance(0f));
    }

    [Fact]
    public void Wait_until_cut_recovery_reads_the_skill_configuration_and_logs_a_missing_one()
    {
        using var test = new CoreTestHost();
        GameTemplates.Install(test.Host);
        var tree = new AiTree();
        var found = new WaitUntilCutRecovery { characterGroupId = 104, level = 0 };
        found.Bind(tree);
        Assert.StartsWith("Wait 104_Skill1_0 ", found.Title, StringComparison.Ordinal);

        // Bind does the lookup and logs the miss, so the capture must be open before it. No level
        // is set here, and the logged path ends in 1, the level used by default.
        using var log = Log.Capture();
        var missing = new WaitUntilCutRecovery { characterGroupId = 999 };
        missing.Bind(tree);
        Assert.Equal("Please reload skill config!!", missing.Title);
        Assert.True(log.Contains("Not found skill config Characters/Group_999/SkillConfig/Active/999_Skill1_1"));
    }
}
