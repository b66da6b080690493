/*
 * Covers where and when an off-screen monster gets its arrow, the hint after a cleared stage, the
 * reuse rules of HudObjectPool and the pivots that CharacterPivots places on a view. Placement and
 * visibility of the arrow are plain functions, tested on numbers alone. The other tests first open
 * a HudHost or a PopupWorld, because they create engine objects, and dispose it at the end.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Hud;
using KV.Core.Resources;
using Kelvaron.Game.Tests.Popups;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The off-screen arrows, the next-stage hint and the pool the overhead HUD pieces come from.</summary>
public sealed class NavigatorAndPoolTests
{
    /// <summary>
    /// The sign of the offset picks the side, 0 for left and 1 for right. The heights fit 0.53 plus
    /// a quarter of the offset's size, with that size capped at 1: 0.5 gives 0.655, and 3 gives
    /// 0.78 rather than 1.28.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.58f)]
    [InlineData(-3f, 0f, 0.78f)]
    [InlineData(-0.5f, 0f, 0.655f)]
    public void The_arrow_sits_at_the_edge_on_the_monsters_side_higher_the_farther_it_is(float offset, float x, float y)
    {
        var p = MonsterNavigator.ArrowViewportPoint(offset);
        Assert.Equal(x, p.X);
        Assert.Equal(y, p.Y, 4);
    }

    /// <summary>
    /// The screen spans 0 to 1 in x with both ends counted as on it, so exactly 1 gets no arrow. A
    /// seen renderer rules the arrow out even at 1.2, and keepAfterClear decides the outcome once
    /// the stage is cleared.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1.2f, false, true)]
    [InlineData(false, false, true, -3f, false, true)]
    [InlineData(false, false, true, 1.2f, true, false)]   // dead
    [InlineData(true, false, true, 1.2f, false, false)]   // its renderer is seen
    [InlineData(false, false, true, 0.5f, false, false)]  // on screen
    [InlineData(false, false, true, 1f, false, false)]    // at the very edge
    [InlineData(false, true, true, 1.2f, false, false)]   // the stage is cleared
    [InlineData(false, true, false, 1.2f, false, true)]   // the stage is cleared, but this one keeps its arrow
    public void A_monster_gets_an_arrow_only_when_alive_unseen_and_off_screen(bool visible, bool cleared, bool keepAfterClear, float x, bool dead, bool wanted) =>
        Assert.Equal(wanted, MonsterNavigatorSystem.Wanted(visible, cleared, keepAfterClear, x, dead));

    [Theory]
    [InlineData(-0.5f, UIPivot.Left, UIFlip.Horizontally)]
    [InlineData(0.2f, UIPivot.Right, UIFlip.Nothing)]
    public void The_arrow_points_towards_the_monster(float offset, UIPivot pivot, UIFlip flip)
    {
        using var hud = new HudHost();
        var view = new GameObject("arrow").AddComponent<NavigatorView>();
        view.arrow = new GameObject("sprite").AddComponent<UISprite>();
        // Starts off zero so that the final check proves Point resets the position; a leftover
        // offset would shift the arrow away from the edge.
        view.arrow.Transform.LocalPosition = new Vector3(5, 5, 0);
        view.Point(offset);
        Assert.Equal(pivot, view.arrow.Pivot);
        Assert.Equal(flip, view.arrow.Flip);
        Assert.Equal(Vector3.Zero, view.arrow.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    public void A_cleared_stage_shows_the_go_on_hint_unless_it_was_the_last(int stage, int count, bool hint)
    {
        using var w = new PopupWorld();
        var system = new NextStageHintSystem();
        Assert.False(system.Hint!.GameObject.ActiveSelf);
        system.OnStageCleared(stage, count);
        // Set after the last stage too, although the hint object itself stays inactive then.
        Assert.True(system.shown);
        Assert.Equal(hint, system.Hint.GameObject.ActiveSelf);
        system.Win();
        Assert.False(system.Hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pool_gives_distinct_objects_reuses_the_newest_free_one_and_ignores_strangers()
    {
        using var w = new PopupWorld();
        var a = HudObjectPool.Spawn(UiPaths.HpBar);
        var b = HudObjectPool.Spawn(UiPaths.HpBar);
        Assert.NotSame(a, b);
        HudObjectPool.Release(a);
        Assert.False(a.ActiveSelf);
        // A second release of the same object and the release of one the pool never made must both
        // pass without throwing or adding an entry.
        HudObjectPool.Release(a);
        HudObjectPool.Release(new GameObject("stranger"));
        // b is still in use, so a is the one free object and must come back, active again. The
        // count of 2 shows that entries stay listed while their objects are out.
        var c = HudObjectPool.Spawn(UiPaths.HpBar);
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(2, HudObjectPool.EntriesOf(UiPaths.HpBar).Count);
    }

    [Fact]
    public void A_destroyed_pooled_object_is_never_handed_out_and_its_entry_goes()
    {
        using var w = new PopupWorld();
        var a = HudObjectPool.Spawn(UiPaths.ShieldBar);
        // Released before it is destroyed, so the pool holds it as free and the next Spawn has to
        // notice that it is dead, drop its entry and make a new object.
        HudObjectPool.Release(a);
        EngineObject.DestroyImmediate(a);
        var b = HudObjectPool.Spawn(UiPaths.ShieldBar);
        Assert.NotSame(a, b);
        Assert.Single(HudObjectPool.EntriesOf(UiPaths.ShieldBar));
    }

    [Fact]
    public void A_missing_template_is_logged_and_fails_the_spawn()
    {
        using var w = new PopupWorld();
        using var log = Log.Capture();
        Assert.ThrowsAny<InvalidOperationException>(() => HudObjectPool.Spawn("UIPrefabs/Battle/NoSuchThing"));
        Assert.Contains(log.Errors, e => e.Message.Contains("UIPrefabs/Battle/NoSuchThing", StringComparison.Ordinal));
        // A failed spawn must leave no entry behind for its path.
        Assert.Empty(HudObjectPool.EntriesOf("UIPrefabs/Battle/NoSuchThing"));
    }

    [Fact]
    public void A_view_without_collider_description_gets_all_three_pivots_at_its_own_position()
    {
        using var hud = new HudHost();
        var go = new GameObject("view");
        go.Transform.Position = new Vector3(3, 1, 0);
        var pivots = new CharacterPivots(KV.Combat.CharacterViewComponent.Of(go));
        // The promise is already resolved when the constructor returns, so the pivots can be read
        // without stepping the engine.
        Assert.Equal(PromiseState.Resolved, pivots.ready.State);
        Assert.All(new[] { pivots.Head!, pivots.Body!, pivots.Feet! }, p => Assert.Equal(new Vector3(3, 1, 0), p.Transform.Position));
        Assert.Equal(["HeadPivot", "BodyPivot", "FeetPivot"], new[] { pivots.Head!.Name, pivots.Body!.Name, pivots.Feet!.Name });
    }

    [Fact]
    public void The_head_pivot_sits_on_the_top_sphere_raised_by_the_radius()
    {
        using var hud = new HudHost();
        var go = new GameObject("view");
        go.Transform.Position = new Vector3(3, 1, 0);
        var collider = go.AddComponent<KV.Combat.Collider>();
        // Only the radius is set here; the 1.5 and 0.5 below are heights a new Collider brings
        // itself. The head lands at 1 + 1.5 + 0.25 = 2.75 and the feet at 1.75, raised by the same
        // radius.
        collider.radius = 0.25f;
        var pivots = new CharacterPivots(KV.Combat.CharacterViewComponent.Of(go));
        Assert.Equal(new Vector3(3, 1 + 1.5f + 0.25f, 0), pivots.Head!.Transform.Position);
        Assert.Equal(new Vector3(3, 1 + 0.5f + 0.25f, 0), pivots.Feet!.Transform.Position);
    }
}
