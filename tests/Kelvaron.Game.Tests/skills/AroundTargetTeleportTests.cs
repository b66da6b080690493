/*
 * Drives teleport series frame by frame on a stage without visuals, then tests the landing grid by
 * itself. A series makes its first jump inside the logic's constructor; later jumps and the end of
 * the series come from Update. A recording skill listens to the prepare, begin and end events, so
 * the tests count jumps by tag. The grid tests skip the series and call PickFirst directly with a
 * centre and a point to keep away from.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;
using Mode = KV.Combat.Skills.Events.Actions.TeleportAction.AroundTargetMode;
using Side = KV.Combat.Skills.Events.Actions.TeleportAction.PreferredSide;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A series of jumps around a target on real fighters of the gallery stage, and the grid its landings are picked on.</summary>
public sealed class AroundTargetTeleportTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly CoreTestHost host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the stage is built; the
    /// test with a second game keeps the same order.
    /// </summary>
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fighters of one group are team mates, those of another are enemies; the position goes into
    /// the name to tell them apart.
    /// </summary>
    private DefaultSkillCharacter Fighter(string group, float x) =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + group + x }, group, new Vector3(x, 0, 0), [], null);

    private static RecordingSkill Listening() => Frames.Listening((1, "prepare"), (2, "begin"), (3, "end"));

    /// <summary>
    /// The three event ids must match those in Listening, or the counts by tag stay at zero.
    /// </summary>
    private static Mode Series(int count = 3, float duration = 0.06f) =>
        new() { count = count, interval = 0.5f, duration = duration, prepareEventId = 1, beginEventId = 2, endEventId = 3, ignoreGate = true };

    private static int Count(RecordingSkill skill, string tag) => skill.Fired.Count(f => f.Tag == tag);

    [Fact]
    public void Three_jumps_land_at_once_then_every_interval_and_the_series_ends_its_duration_after_the_last()
    {
        var caster = Fighter("A", 0f);
        Fighter("B", 6f);
        var skill = Listening();
        var logic = new AroundTargetTeleportLogic(Series(), caster, stage.Environment, skill);
        // The first jump has already happened in the constructor, so frame 0 is entered by hand;
        // the loop only sees the later ones.
        var jumpsAt = new List<int> { 0 };
        Assert.Equal(1, Count(skill, "begin"));

        var frame = 0;
        // The bound of 100 turns a series that never ends into a failed assertion instead of a
        // hang.
        while (!logic.IsFinished() && frame < 100)
        {
            var before = logic.JumpCount;
            logic.Update(Frame);
            frame++;
            if (logic.JumpCount > before) jumpsAt.Add(frame);
        }

        // An interval of 0.5 s is 15 frames of 1/30 s, hence jumps at 0, 15 and 30.
        Assert.Equal([0, 15, 30], jumpsAt);
        // 0.06 s is 1.8 frames, so the series is over on the second frame after 30.
        Assert.Equal(32, frame); // 0.06 s after the third jump
        Assert.Equal((3, 3), (Count(skill, "begin"), Count(skill, "end")));
        Assert.Equal(3, Count(skill, "prepare"));
        // Every landing is within the default three units of the target.
        Assert.InRange(Vector2.Distance(new Vector2(caster.Position().X, caster.Position().Y), new Vector2(6f, 0f)), 0f, 3f);
    }

    [Fact]
    public void A_jump_without_duration_raises_its_end_within_the_jump()
    {
        var caster = Fighter("A", 0f);
        Fighter("B", 6f);
        var skill = Listening();

        var logic = new AroundTargetTeleportLogic(Series(count: 1, duration: 0f), caster, stage.Environment, skill);

        // No Update has run yet: with zero duration both events must come from the constructor.
        Assert.Equal((1, 1), (Count(skill, "begin"), Count(skill, "end")));
        Assert.NotEqual(0f, caster.Position().X);
        // This update closes the series and must not raise the end event a second time.
        logic.Update(Frame);
        Assert.True(logic.IsFinished());
        Assert.Equal(1, Count(skill, "end"));
    }

    [Fact]
    public void A_caster_with_nobody_to_jump_to_stays_and_the_series_still_ends()
    {
        var caster = Fighter("A", 2f);
        var skill = Listening();

        var logic = new AroundTargetTeleportLogic(Series(count: 2), caster, stage.Environment, skill);
        // Two jumps need one interval of 15 frames, so 40 updates leave ample room to finish.
        for (var i = 0; i < 40 && !logic.IsFinished(); i++) logic.Update(Frame);

        Assert.True(logic.IsFinished());
        Assert.Equal(2f, caster.Position().X, 3);
        Assert.Equal(0, Count(skill, "begin"));
    }

    [Fact]
    public void Each_running_game_hears_once_that_nobody_was_there_to_jump_to()
    {
        using var log = Kelvaron.Engine.Log.Capture();
        static int Heard(Kelvaron.Engine.LogCapture log) => log.Entries.Count(e => e.Message.StartsWith("Nobody to teleport around", StringComparison.Ordinal));
        void JumpAlone(SkillGalleryStage at) =>
            _ = new AroundTargetTeleportLogic(Series(count: 1), at.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Alone" }, "A",
                Vector3.Zero, [], null), at.Environment, Listening());

        // Both lone casters share one host, so the second finds the notice already given.
        JumpAlone(stage);
        JumpAlone(stage);
        Assert.Equal(1, Heard(log));
        // Another game, in the same process, is told too: what one game reported is its own.
        using (var other = new CoreTestHost())
        {
            // The stage is built while the second host is alive; the log capture spans both, so
            // the count goes from 1 to 2.
            JumpAlone(new SkillGalleryStage(null, visuals: false));
            Assert.Equal(2, Heard(log));
        }
    }

    [Fact]
    public void Around_a_team_mate_the_caster_lands_near_the_mate_not_the_enemy()
    {
        var caster = Fighter("A", 0f);
        Fighter("A", -6f);
        Fighter("B", 6f);
        var skill = Listening();

        new AroundTeamMateTeleportLogic(Series(count: 1), caster, stage.Environment, skill);

        // The mate stands at -6 and the default radius is 3, giving -9 to -3; a landing by the
        // enemy would lie between 3 and 9.
        Assert.InRange(caster.Position().X, -9f, -3f);
    }

    [Fact]
    public void The_teleport_action_of_a_skill_builds_the_series_for_either_kind_of_target()
    {
        var caster = Fighter("A", 0f);
        Fighter("B", 6f);
        var skill = Listening();

        var around = TeleportActions.Create(new BaseEvent { action = new TeleportAction { mode = Series(count: 1) } }, caster, skill, stage.Environment);
        // No team mate is on the stage, yet the logic must still be built: the mode alone decides
        // its type.
        var mate = TeleportActions.Create(new BaseEvent { action = new TeleportAction { mode = new TeleportAction.AroundTeamMateMode() } }, caster, skill, stage.Environment);

        Assert.IsType<AroundTargetTeleportLogic>(around);
        Assert.IsType<AroundTeamMateTeleportLogic>(mate);
    }

    [Fact]
    public void A_grid_beside_the_left_stage_limit_is_pushed_right_onto_it()
    {
        var target = Fighter("B", 0.5f);
        // Three cells over 3 units are 1 unit wide each. Centred on 0.5 the grid would span -1 to
        // 2; the left limit of 0 shifts it whole to 0 to 3, without cutting cells off.
        var grid = new TeleportCellGrid(3, 3, 3f, 3f, Vector2.Zero, 0f, 100f, 0f, target, Side.Any, 99f, false);

        grid.PickFirst(new Vector2(0.5f, 0f), new Vector2(50f, 0f));

        Assert.Equal(0f, grid.Cells.Min(c => c.Origin.X), 3);
        Assert.Equal(3f, grid.Cells.Max(c => c.Origin.X + c.Width), 3);
        Assert.StartsWith("row 1 column 1 pos ", grid.Cells[0].ToString());
    }

    /// <summary>
    /// The last two values bound the sign of the landing's x offset from the target: -1 is left, 1
    /// is right.
    /// </summary>
    [Theory]
    // Behind a target facing right is its left.
    [InlineData(Side.Back, 3f, false, -1f, 0f)]
    [InlineData(Side.Front, 3f, false, 0f, 1f)]
    // Inverted: only farther than the radius of 1.
    [InlineData(Side.Any, 1f, true, -1f, 1f)]
    public void Picks_keep_to_the_wanted_side_and_radius_of_the_target(Side side, float radius, bool invert, float minSign, float maxSign)
    {
        var target = Fighter("B", 10f);
        // A single pick could meet the side and radius by chance, so forty fresh grids are tried.
        for (var i = 0; i < 40; i++)
        {
            var grid = new TeleportCellGrid(3, 3, 3f, 3f, Vector2.Zero, -100f, 100f, 0f, target, side, radius, invert);

            var picked = grid.PickFirst(new Vector2(10f, 0f), new Vector2(50f, 0f));

            var v = Assert.NotNull(picked) - new Vector2(10f, 0f);
            // An offset of exactly zero counts as right, so it passes for the front and fails for
            // the back.
            Assert.InRange(MathF.Sign(v.X == 0f ? 1f : v.X), minSign, maxSign);
            if (invert) Assert.True(v.Length() > radius);
            else Assert.True(v.Length() <= radius);
        }
    }

    [Fact]
    public void The_first_pick_keeps_away_from_where_the_caster_stood_and_a_grid_with_no_acceptable_cell_picks_nothing()
    {
        var target = Fighter("B", 0f);
        // The grid around the origin spans -1.5 to 1.5, so this point lies inside its corner cell
        // and the distance of 1 really rules something out.
        var avoid = new Vector2(-1f, -1f);
        for (var i = 0; i < 40; i++)
        {
            var grid = new TeleportCellGrid(3, 3, 3f, 3f, Vector2.Zero, -100f, 100f, 1f, target, Side.Any, 99f, false);
            Assert.True(Vector2.Distance(Assert.NotNull(grid.PickFirst(Vector2.Zero, avoid)), avoid) >= 1f);
        }

        // Inverting a radius of 0.1 leaves nearly the whole grid acceptable, so this one must
        // still pick.
        var beyond = new TeleportCellGrid(3, 3, 3f, 3f, Vector2.Zero, -100f, 100f, 0f, target, Side.Any, 0.1f, true);
        // The offset moves the grid 50 units off while the target stays at the origin; its nearest
        // edge is 48.5 away, far outside the radius of 3.
        var empty = new TeleportCellGrid(3, 3, 3f, 3f, new Vector2(50f, 0f), -100f, 100f, 0f, target, Side.Any, 3f, false);
        Assert.Null(empty.PickFirst(Vector2.Zero, avoid));
        Assert.NotNull(beyond.PickFirst(Vector2.Zero, avoid));
    }
}
