/*
 * Checks a follower of world points, a trailing bar, the battle bar and the boss banner, each in a
 * small setting of its own. FollowFixture supplies the camera, the UI root and the target for the
 * follower tests, which read positions only after a step because the follower places itself during
 * the frame. The trailing bar is joined by hand to a progress bar and a tween. The battle bar and
 * the banner come from templates in a PopupWorld, and the battle bar also needs the fight's
 * bindings in that world.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Hud;
using KV.Config;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Dev.FightHudGallery;
using Kelvaron.Game.Tests.Popups;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The screen object that follows a world point, the trailing bar, the battle bar and the boss banner.</summary>
public sealed class FollowAndBattleBarTests
{
    private sealed class FollowFixture : IDisposable
    {
        public readonly HudHost Hud = new();
        public readonly Follow Follow;
        public readonly GameObject Child;
        /// <summary>
        /// Initialisers run from top to bottom, so the host above is already there when this object
        /// is created.
        /// </summary>
        public readonly GameObject Target = new("target");
        public readonly Camera Camera;
        public readonly GameObject Ui;

        /// <summary>Another fading follower on the same screen, its target at a distance straight ahead.</summary>
        public Follow Fading(float distance, float scaleDistance = 20f)
        {
            var target = new GameObject("other target");
            // Stays at the centre of the view, so followers differ in depth and not in their place
            // on the screen.
            target.Transform.Position = Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, distance));
            var go = UITools.AddChild(Ui, "other hud");
            UITools.AddChild(go, "part");
            var follow = go.AddComponent<Follow>();
            follow.target = target.Transform;
            follow.scaleDistance = scaleDistance;
            // Alpha falls evenly over these ten units behind the front, so 5 units behind give
            // 0.5.
            follow.fadeDepth = 10f;
            follow.fadeWidget = go.AddComponent<UIWidget>();
            return follow;
        }

        public FollowFixture(bool hideWhenOffScreen = true, bool leaveChildrenAlone = false)
        {
            // Nothing hands the follower a camera, so this one carries the main camera's tag.
            Camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // A target left at the origin is then 10 ahead of the camera, the same depth that
            // AtViewportX uses.
            Camera.Transform.Position = new Vector3(0, 0, -10);
            var ui = UITools.CreateUI(1, "ui");
            Ui = ui.GameObject;
            var go = UITools.AddChild(ui.GameObject, "hud");
            Child = UITools.AddChild(go, "part");
            Follow = go.AddComponent<Follow>();
            Follow.target = Target.Transform;
            Follow.hideWhenOffScreen = hideWhenOffScreen;
            Follow.leaveChildrenAlone = leaveChildrenAlone;
            Hud.Step();
        }

        /// <summary>Puts the target where the camera sees it at viewport x.</summary>
        public void AtViewportX(float x)
        {
            var p = Camera.ViewportToWorldPoint(new Vector3(x, 0.5f, 10));
            Target.Transform.Position = p;
            Hud.Step();
        }

        public void Dispose() => Hud.Dispose();
    }

    /// <summary>
    /// The edges count as outside: at exactly 0 or 1 the children are already hidden.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(1.3f, false)]
    public void The_children_show_only_while_the_target_is_inside_the_screen(float x, bool shown)
    {
        using var f = new FollowFixture();
        f.AtViewportX(x);
        Assert.Equal(shown, f.Child.ActiveSelf);
        Assert.Equal(shown, f.Follow.ChildrenShown);
    }

    /// <summary>
    /// The scale is the scale distance over the target's distance, kept between 0.3 and 1. For 20
    /// and 40 that is 0.5; for 20 and 400 it would be 0.05 and is raised to 0.3.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 1f)]
    [InlineData(20f, 20f, 1f)]
    [InlineData(20f, 40f, 0.5f)]
    [InlineData(20f, 400f, 0.3f)] // never under its smallest share
    [InlineData(0f, 40f, 1f)] // without a scale distance: always full size
    public void Past_its_scale_distance_it_shrinks_with_its_target(float scaleDistance, float targetDistance, float scale)
    {
        using var f = new FollowFixture();
        f.Follow.scaleDistance = scaleDistance;
        f.Target.Transform.Position = f.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, targetDistance));
        f.Hud.Step();
        Assert.Equal(scale, f.Follow.Transform.LocalScale.X, 3);
        Assert.Equal(scale, f.Follow.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// Fading counts from the nearest follower or from the scale distance, whichever is farther. In
    /// the first row that is 30, so 35 gives 1 - 5 / 10 = 0.5, and 45 would fall below zero and is
    /// held at 0.3. In the third row it is 20, not 10, so 25 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(20f, new[] { 30f, 35f, 45f, 90f }, new[] { 1f, 0.5f, 0.3f, 0.3f })] // a far crowd: the rows behind the front fade
    [InlineData(20f, new[] { 12f, 16f, 19f }, new[] { 1f, 1f, 1f })] // within the fight cameras' distance nothing fades
    [InlineData(20f, new[] { 10f, 25f }, new[] { 1f, 0.5f })] // behind the full-size distance, not behind a near front
    [InlineData(0f, new[] { 30f, 60f }, new[] { 1f, 1f })] // without a scale distance: never fades
    public void Past_its_scale_distance_it_fades_with_how_far_behind_the_nearest_it_stands(float scaleDistance, float[] distances, float[] alphas)
    {
        using var f = new FollowFixture();
        // The fixture's own follower is switched off, so that only the row's followers take part.
        f.Follow.Enabled = false;
        var follows = distances.Select(d => f.Fading(d, scaleDistance)).ToList();
        f.Hud.Step();
        f.Hud.Step(); // the front is the nearest of the frame before
        for (int i = 0; i < follows.Count; i++) Assert.Equal(alphas[i], follows[i].fadeWidget!.Alpha, 3);
    }

    [Fact]
    public void Without_hiding_it_keeps_following_a_target_off_screen()
    {
        using var f = new FollowFixture(hideWhenOffScreen: false);
        f.AtViewportX(0.5f);
        var inside = f.Follow.Transform.Position;
        // The target is now past the right edge, and the follower must go on moving right with its
        // children shown.
        f.AtViewportX(1.4f);
        Assert.True(f.Child.ActiveSelf);
        Assert.True(f.Follow.Transform.Position.X > inside.X);
    }

    [Fact]
    public void With_its_target_standing_still_it_stays_in_place_and_takes_its_place_back_when_moved_away()
    {
        using var f = new FollowFixture();
        f.AtViewportX(0.5f);
        var placed = f.Follow.Transform.LocalPosition;
        f.Hud.Step();
        Assert.Equal(placed, f.Follow.Transform.LocalPosition);

        // The target has not moved, only the follower. A follower that skips its work for a still
        // target would stay 40 units off.
        f.Follow.Transform.LocalPosition = placed + new Vector3(40, 0, 0);
        f.Hud.Step();
        Assert.Equal(placed, f.Follow.Transform.LocalPosition);

        f.AtViewportX(0.6f);
        Assert.True(f.Follow.Transform.LocalPosition.X > placed.X);
    }

    [Fact]
    public void Leaving_the_children_alone_stops_the_placement_but_not_their_state()
    {
        using var f = new FollowFixture(leaveChildrenAlone: true);
        f.AtViewportX(0.5f);
        var placed = f.Follow.Transform.LocalPosition;
        // Hiding off screen is on by default in the fixture, yet the child stays active and the
        // follower stays where it was.
        f.AtViewportX(1.4f);
        Assert.True(f.Child.ActiveSelf);
        Assert.Equal(placed, f.Follow.Transform.LocalPosition);
    }

    [Fact]
    public void A_destroyed_target_makes_it_follow_the_world_origin_snapped_to_whole_units()
    {
        using var f = new FollowFixture();
        f.AtViewportX(0.7f);
        // Destroys the target at once, so the very next step already runs without it.
        EngineObject.DestroyImmediate(f.Target);
        f.Hud.Step();
        var local = f.Follow.Transform.LocalPosition;
        Assert.Equal(MathF.Floor(local.X), local.X);
        // The camera looks straight at the origin, which therefore falls on the centre of the
        // screen; snapping may shift it by up to one unit.
        Assert.True(MathF.Abs(local.X) <= 1f);
    }

    [Fact]
    public void The_trail_ends_just_below_the_bar_and_restarts_from_where_it_stands()
    {
        using var hud = new HudHost();
        var bar = new GameObject("bar").AddComponent<UIProgressBar>();
        var trailObject = new GameObject("trail");
        trailObject.AddComponent<UISlider>();
        var tween = trailObject.AddComponent<TweenSlider>();
        tween.Enabled = false;
        var sub = trailObject.AddComponent<SubBar>();
        sub.Attach(bar);
        sub.tween = tween;
        sub.Init();
        Assert.Equal(1f, tween.Value);
        bar.Value = 0.6f;
        // The trail's goal lies 0.005 under the bar: 0.6 gives 0.595, and 0.3 gives 0.295 below.
        Assert.Equal(0.595f, tween.to, 4);
        Assert.Equal(1f, tween.from);
        // No frame is stepped here, so the test sets the value a half-finished slide would have.
        // The next change must start from this 0.8 and not from the earlier goal of 0.595.
        tween.Value = 0.8f;
        bar.Value = 0.3f;
        Assert.Equal(0.8f, tween.from, 4);
        Assert.Equal(0.295f, tween.to, 4);
        Assert.Equal((0.5f, 0.2f), (tween.Duration, tween.Delay));
    }

    [Fact]
    public void The_battle_bar_counts_stages_and_hides_its_timer_while_a_stage_has_a_countdown()
    {
        var fight = new GalleryFight(new GameObject("camera"));
        using var w = new PopupWorld(c =>
        {
            // Binds the very fight that the test moves on later, so StartNextStage reaches the
            // bar.
            c.InjectionBinder.Bind<IFightHudSource>().ToValue(fight);
            c.InjectionBinder.Bind<DungeonId>().ToValue(FightHudGalleryContext.Dungeon);
            c.InjectionBinder.Bind<KV.ES.MainCharacterData>().ToValue(new KV.ES.MainCharacterData());
            c.InjectionBinder.Bind<KV.Combat.CC.ResurrectSignal>().ToSingleton();
            FightHudBindings.Map(c.InjectionBinder, c.CommandBinder, c.MediationBinder);
        });
        var bar = UiTree.AddChild(UiCameras.Get(UiLayer.UI_1), w.Host.Resources.GetTemplate(UiPaths.BattleInterface)!).GetComponent<BUView>()!;
        bar.Init();
        w.Step(3);
        Assert.Equal("STAGE: 1/3", bar.lbStage!.Text);
        Assert.True(bar.lbTimer!.GameObject.ActiveSelf);
        // The first stage has no countdown, so the bar's own timer shows the seconds passed in.
        bar.Tick(75);
        Assert.Equal("01:15", bar.lbTimer.Text);

        // The second stage has a countdown, whose container takes the timer's place. No frame is
        // stepped before the checks, so the bar has to react within this call.
        fight.StartNextStage();
        Assert.Equal("STAGE: 2/3", bar.lbStage.Text);
        Assert.False(bar.lbTimer.GameObject.ActiveSelf);
        Assert.True(bar.LoseCondition!.container!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_boss_banner_starts_transparent_and_fades_in_after_its_delay_each_time_it_shows()
    {
        using var w = new PopupWorld();
        var popup = UiTree.AddChild(UiCameras.Get(UiLayer.UI_1), w.Host.Resources.GetTemplate(UiPaths.BossNamePopup)!).GetComponent<KV.C.BA.Popup>()!;
        popup.Show("Gravelord Kethra", 1.5f);
        Assert.Equal(0f, popup.container!.Alpha);
        // After these 60 frames the delay of 1.5 seconds still holds the banner at 0. The next 60
        // take it past the delay and through nearly the whole fade.
        w.Step(60);
        Assert.Equal(0f, popup.container.Alpha);
        w.Step(60);
        Assert.True(popup.container.Alpha > 0.9f);
        // The banner is almost opaque at this point, so showing it again has to reset its alpha at
        // once, without waiting for a frame.
        popup.Show("Again", 1.5f);
        Assert.Equal(0f, popup.container.Alpha);
        Assert.Equal("Again", popup.lbName!.Text);
    }
}
