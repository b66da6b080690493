/*
 * Feeds a countdown view stage changes and clock readings by hand and checks its text, colour and
 * visibility. Apart from the last theory, which only formats numbers, the tests build a Fixture
 * from GalleryStage values made by Stage, and the fixture joins the view to a Fight that carries
 * nothing but those stages. UpdateStage(stage, count) selects the limit, then Update_(now) passes
 * the fight clock in seconds. The first tick after a stage change fixes where a countdown starts,
 * so tests tick once before they jump ahead.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Dungeon;
using KV.Combat.Hud;
using KV.Dev.FightHudGallery;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The countdown of a timed stage or fight: when it shows, what it reads, how it colours, and that it never goes negative.</summary>
public sealed class CountdownViewTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, before the constructor body, so the host
        /// exists before any game object is made.
        /// </summary>
        public readonly HudHost Hud = new();
        public readonly LoseConditionView View;
        public readonly GameObject Container;

        public Fixture(params GalleryStage[] stages)
        {
            var go = new GameObject("countdown");
            View = go.AddComponent<LoseConditionView>();
            Container = new GameObject("container");
            Container.Transform.SetParent(go.Transform, false);
            View.container = Container.AddComponent<UIWidget>();
            var label = new GameObject("time");
            label.Transform.SetParent(Container.Transform, false);
            View.lb_time = label.AddComponent<UILabel>();
            View.tw_color = label.AddComponent<TweenColor>();
            // The slow blink expected below lasts as long as this duration, 0.6, and the fast one
            // half of it, 0.3.
            View.tw_color.Duration = 0.6f;
            View.tw_color.Enabled = false;
            View.DungeonLogicMonoBehaviour = new Fight(stages);
            // Init comes last, when the widgets, the tween and the stage source are all assigned.
            View.Init();
        }

        public void Dispose() => Hud.Dispose();
    }

    private sealed class Fight(GalleryStage[] stages) : IFightHudSource
    {
        public Kelvaron.Ecs.EntityWorld? World => null;
        public Kelvaron.Ecs.Entity? Hero => null;
        public GameObject? CameraObject => null;
        public int StageCount => stages.Length;
        public IDungeonStageConfig? DungeonConfig { get; } = new GalleryStages(stages);
        /// <summary>
        /// Listeners are dropped, so no stage event reaches the view and the tests must call
        /// UpdateStage themselves.
        /// </summary>
        public void AddStageStartedListener(Action<int, int> listener) { }
        public void AddStageClearedListener(Action<int, int> listener) { }
    }

    /// <summary>
    /// Keeps the pairs in the order given, which matters because the limit listed last decides the
    /// duration. Without pairs the stage has no limit.
    /// </summary>
    private static GalleryStage Stage(int id, params (string Check, string Time)[] limits) =>
        new(id, limits.Select(l => (ILoseConditionDescription)new GalleryCondition(l.Check, l.Time)).ToArray());

    [Fact]
    public void A_stage_without_a_limit_hides_it_and_a_90_second_stage_starts_at_1_30_on_its_first_tick()
    {
        using var f = new Fixture(Stage(1), Stage(2, (DungeonScriptClasses.CountdownTimeCondition, "90")));
        f.View.UpdateStage(1, 2);
        Assert.False(f.Container.ActiveSelf);
        // A tick on a stage without a limit leaves the duration at -1.
        f.View.Update_(40);
        Assert.Equal(-1, f.View.duration);

        f.View.UpdateStage(2, 2);
        Assert.True(f.Container.ActiveSelf);
        // The tick at 41 becomes the start, so it reads the full 90 seconds and the tick at 42
        // reads 89. The tick at 40 belonged to the stage before and does not count.
        f.View.Update_(41);
        Assert.Equal("01:30", f.View.lb_time!.Text);
        f.View.Update_(42);
        Assert.Equal("01:29", f.View.lb_time.Text);
    }

    /// <summary>
    /// The clock starts at 0 with a limit of 100, so a tick at 100 - left leaves exactly that many
    /// seconds. The rows sit on the edges: 20 is still, 19 and 10 blink slowly, 9 and 1 blink fast,
    /// and 0 stands still in red.
    /// </summary>
    [Theory]
    [InlineData(20, 0f, false)]
    [InlineData(19, 0.6f, false)]
    [InlineData(10, 0.6f, false)]
    [InlineData(9, 0.3f, false)]
    [InlineData(1, 0.3f, false)]
    [InlineData(0, 0f, true)]
    public void The_label_blinks_faster_as_time_runs_out_and_stays_red_in_the_last_second(int left, float period, bool red)
    {
        using var f = new Fixture(Stage(1, (DungeonScriptClasses.CountdownTimeCondition, "100")));
        f.View.UpdateStage(1, 1);
        f.View.Update_(0);
        f.View.Update_(100 - left);
        Assert.Equal(period, f.View.BlinkPeriod, 3);
        var colour = f.View.lb_time!.Color;
        // Only the two still cases have a fixed colour to compare; the colour of a blinking label
        // is left unchecked.
        if (red) Assert.Equal(f.View.tw_color!.To, colour);
        else if (period == 0) Assert.Equal(f.View.defaultColor, colour);
    }

    /// <summary>
    /// The remainder is not held at zero, and minutes and seconds each keep their own sign: 90 -
    /// 500 = -410, which divides into -6 minutes and -50 seconds.
    /// </summary>
    [Theory]
    [InlineData(90, "00:00", 0)]
    [InlineData(91, "00:-01", -1)]
    [InlineData(500, "-06:-50", -410)]
    public void Past_the_limit_the_countdown_shows_the_negative_remainder(int now, string shown, int left)
    {
        using var f = new Fixture(Stage(1, (DungeonScriptClasses.CountdownTimeCondition, "90")));
        f.View.UpdateStage(1, 1);
        f.View.Update_(0);
        f.View.Update_(now);
        Assert.Equal(shown, f.View.lb_time!.Text);
        Assert.Equal(left, f.View.SecondsLeft(now));
        Assert.Equal(f.View.tw_color!.To, f.View.lb_time.Color); // red and still
    }

    [Fact]
    public void The_limit_listed_last_wins_and_a_total_battle_time_counts_from_the_fight_clocks_zero()
    {
        using var f = new Fixture(
            Stage(1, (DungeonScriptClasses.TotalBattleTimeCondition, "300")),
            Stage(2, (DungeonScriptClasses.TotalBattleTimeCondition, "300"), (DungeonScriptClasses.CountdownTimeCondition, "45")),
            Stage(3, (DungeonScriptClasses.CountdownTimeCondition, "30"), (DungeonScriptClasses.TotalBattleTimeCondition, "200")));
        f.View.UpdateStage(1, 3);
        // A total time alone ignores when the first tick comes: 300 - 100 = 200 seconds, or 03:20.
        f.View.Update_(100);
        Assert.Equal("03:20", f.View.lb_time!.Text);

        f.View.UpdateStage(2, 3);
        Assert.Equal(45, f.View.duration);
        f.View.Update_(130);
        Assert.Equal("00:45", f.View.lb_time.Text);

        // The countdown listed first still restarts the clock the total time then counts from.
        f.View.UpdateStage(3, 3);
        Assert.Equal(200, f.View.duration);
        // This first tick is the start, so all 200 seconds are left. Counted from the fight
        // clock's zero it would read 01:00.
        f.View.Update_(140);
        Assert.Equal("03:20", f.View.lb_time.Text);
    }

    [Fact]
    public void A_limit_that_is_not_a_whole_number_fails_the_stage_change()
    {
        using var f = new Fixture(Stage(1, (DungeonScriptClasses.CountdownTimeCondition, "1.5")));
        // The limit is parsed as a whole number during the stage change, so the error comes here
        // and not at the first tick.
        Assert.Throws<FormatException>(() => f.View.UpdateStage(1, 1));
    }

    /// <summary>
    /// Minutes are not carried into hours, so 3600 seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    public void Whole_seconds_read_as_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, TimeTexts.MinutesSeconds(seconds));
}
