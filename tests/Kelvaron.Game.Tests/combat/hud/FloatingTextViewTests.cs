/*
 * Steps a floating text view frame by frame and checks how requests become live labels and return
 * to the pool. Enqueue only queues a request; a frame moves one from the queue to Live, and an
 * expired or hidden text goes to Spare, where a later text finds its label. Fixture replaces the
 * view's clock and its random pick, so age, stacking and jitter follow from what the test sets. A
 * text starts at its jittered spot, or a line above the previous one if that started a moment ago
 * and the line stays low enough.
 */
using KV.Core.UI;
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Hud;
using KV.Core.Resources;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The floating texts: one starts a frame, each drifts, fades and goes back to the spare list; labels are reused.</summary>
public sealed class FloatingTextViewTests
{
    private static readonly TextStyle Style = new(TextStyleId.NORMAL_DAMAGE) { size = 50 };

    private sealed class Fixture : IDisposable
    {
        public readonly HudHost Hud = new();
        public readonly TextView View;
        public float Now;

        public Fixture()
        {
            var go = new GameObject("texts");
            View = go.AddComponent<TextView>();
            // The lambda reads the field at each call, so moving Now ages the texts without any
            // waiting.
            View.Clock = () => Now;
            View.Pick = steps => steps / 2; // no jitter: the middle step is 0
            // One frame with an empty queue comes first, so that start-up is over before a test
            // counts frames.
            Hud.Step();
        }

        /// <summary>One frame at the view's clock.</summary>
        public void Frame(float dt = 1f / 60f)
        {
            // The clock moves before the step, so the frame already sees the new time. Frame(0.6f)
            // is one long frame and still starts only one text.
            Now += dt;
            Hud.Step();
        }

        public void Dispose() => Hud.Dispose();
    }

    [Fact]
    public void Requests_of_one_frame_start_one_per_frame_in_order()
    {
        using var f = new Fixture();
        for (int i = 0; i < 10; i++) f.View.Enqueue("t" + i, Style, Direction.Up, null);
        Assert.Empty(f.View.Live);
        for (int frame = 1; frame <= 10; frame++)
        {
            f.Frame();
            Assert.Equal(frame, f.View.Live.Count);
            // New texts join at the end of the list, so the last one is the newest.
            Assert.Equal("t" + (frame - 1), f.View.Live[^1].label.Text);
        }
        Assert.Equal(0, f.View.Pending);
    }

    [Fact]
    public void An_expired_text_goes_to_the_spare_list_and_its_label_is_used_again()
    {
        using var f = new Fixture();
        f.View.Enqueue("first", Style, Direction.Right, null);
        f.Frame();
        var label = f.View.Live.Single().label;
        // The text is alive 0.6 seconds after its start and gone at 1.2, so its lifetime lies
        // between the two.
        f.Frame(0.6f);
        Assert.Single(f.View.Live);
        f.Frame(0.6f);
        Assert.Empty(f.View.Live);
        Assert.Same(label, f.View.Spare.Single().label);
        Assert.False(label.Enabled);

        f.View.Enqueue("second", Style, Direction.Left, null);
        f.Frame();
        Assert.Same(label, f.View.Live.Single().label);
        Assert.Equal("second", label.Text);
        // A single child shows that the second text made no label object of its own.
        Assert.Single(f.View.GameObject.Transform.Children);
    }

    [Fact]
    public void Hiding_the_view_sends_its_live_texts_back_to_the_pool_and_none_shows_again()
    {
        using var f = new Fixture();
        f.View.Enqueue("a", Style, Direction.Up, null);
        f.View.Enqueue("b", Style, Direction.Up, new SpriteRef("icon_crit", "IconAtlas", 40));
        f.View.Enqueue("c", Style, Direction.Up, null);
        f.Frame();
        f.Frame();
        // After two frames a and b are live and c is still queued. Hiding sends the two to the
        // spare list, icon or not, and drops c.
        f.View.GameObject.SetActive(false);
        Assert.Empty(f.View.Live);
        Assert.Equal(2, f.View.Spare.Count);
        Assert.All(f.View.Spare, e => Assert.False(e.label.Enabled));
        Assert.Equal(0, f.View.Pending);

        f.View.GameObject.SetActive(true);
        // This frame would start c if its request had outlived the hiding.
        f.Frame();
        Assert.Empty(f.View.Live);
        Assert.All(f.View.Spare, e => Assert.Equal(string.Empty, e.label.Text));
    }

    [Fact]
    public void A_disabled_view_shows_nothing()
    {
        using var f = new Fixture();
        f.View.Enabled = false;
        // Add goes past the queue and returns null on a disabled view, so its result may be
        // missing.
        Assert.Null(f.View.Add(new PendingText("x", 0, false, Style, Direction.Up, null)));
        Assert.Empty(f.View.Live);
    }

    [Theory]
    [InlineData(Direction.Right, 1)]
    [InlineData(Direction.Left, -1)]
    [InlineData(Direction.Up, 0)]
    [InlineData(Direction.Down, 0)]
    public void A_text_drifts_to_its_side_and_never_shrinks_to_nothing(Direction direction, int sign)
    {
        using var f = new Fixture();
        f.View.moveScale = new Vector2(1, 1);
        f.View.Enqueue("x", Style, direction, null);
        f.Frame();
        var label = f.View.Live.Single().label;
        f.Frame(0.5f);
        // Rounding to three decimals lets tiny float errors count as no sideways drift for Up and
        // Down.
        Assert.Equal(sign, Math.Sign(MathF.Round(label.Transform.LocalPosition.X, 3)));
        Assert.True(label.Transform.LocalPosition.Y > 0);
        Assert.True(label.Transform.LocalScale.X >= 0.001f);
    }

    [Theory]
    // Started 10 below the base, a lift of 75 stays under the 70 allowed: within the window the second sits on the first.
    [InlineData(0, 0.1f, true)]
    [InlineData(0, 0.2f, false)]
    // Started at the base or above it, the line would reach 70 or more: the second stays at its own spot.
    [InlineData(2, 0.1f, false)]
    [InlineData(4, 0.05f, false)]
    public void A_text_started_within_the_stack_window_of_the_last_one_sits_a_line_above_it_while_under_70(int jitterStep, float apart, bool stacked)
    {
        using var f = new Fixture();
        f.View.Pick = _ => jitterStep;
        f.View.Enqueue("a", Style, Direction.Up, null);
        f.Frame();
        f.Frame(apart);
        f.View.Enqueue("b", Style, Direction.Up, null);
        // The second text starts on this very short frame, when the first is hardly older than the
        // gap under test. A gap of 0.1 falls inside the stack window and 0.2 outside it.
        f.Frame(0.0001f);
        var first = f.View.Live[0];
        var second = f.View.Live[1];
        // Five jitter steps lie 5 apart around the base: step 0 gives -10, step 2 gives 0 and step
        // 4 gives 10.
        var own = -10f + 5f * jitterStep;
        // The line is measured from where the first label stands now, as it may have drifted from
        // its start.
        Assert.Equal(stacked ? first.label.Transform.LocalPosition.Y + 75f : own, second.startPosition.Y, 1);
    }

    [Fact]
    public void The_numbers_of_one_hit_a_frame_apart_each_start_at_their_own_spot_and_a_third_sits_on_none()
    {
        using var f = new Fixture(); // no jitter: every text starts at the base, where a line above would reach 75
        foreach (var text in new[] { "120", "80", "45" }) f.View.Enqueue(text, Style, Direction.Up, null);
        // At one text a frame, four frames are enough for three requests. Their starts fall well
        // inside the stack window, so only the height limit keeps them from stacking.
        for (var i = 0; i < 4; i++) f.Frame();
        Assert.Equal([0f, 0f, 0f], f.View.Live.Select(t => t.startPosition.Y));
    }

    [Fact]
    public void A_critical_number_right_after_a_normal_one_stacks_only_on_its_own_view()
    {
        using var f = new Fixture();
        f.View.Pick = _ => 0; // 10 below the base: a text within the window would be lifted
        var critical = new GameObject("crit").AddComponent<TextView>();
        critical.Clock = () => f.Now;
        critical.Pick = _ => 0;
        f.Hud.Step();
        f.View.Enqueue("120", Style, Direction.Right, null);
        f.Frame();
        critical.Enqueue("560", new TextStyle(TextStyleId.CriticalDamage) { size = 56 }, Direction.Right, null);
        f.Frame();
        // The normal number started one frame earlier, within the window. If the views shared
        // their last text, this one would start near -10 + 75 = 65.
        Assert.Equal(-10f, Assert.Single(critical.Live).startPosition.Y, 3);
    }

    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 reads 2 and 3.5 reads 4. A negative value loses its
    /// sign, and zero gets no plus.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.6f, "+13")]
    [InlineData(-25.4f, "25")]
    [InlineData(2.5f, "+2")]
    [InlineData(-3.5f, "4")]
    public void Numbers_read_rounded_half_to_even_with_a_plus_when_positive(float value, string text) =>
        Assert.Equal(text, TextView.NumberText(value));

    [Fact]
    public void Jitter_takes_one_of_the_evenly_spaced_steps()
    {
        using var f = new Fixture();
        var seen = new HashSet<float>();
        for (int pick = 0; pick < 5; pick++)
        {
            // The closures of a for loop share its variable, so the copy ties the lambda to this
            // round's pick.
            int p = pick;
            f.View.Pick = _ => p;
            f.View.Enqueue("x", Style, Direction.Up, null);
            f.Frame(0.3f);
            // Pick p lands at -30 + 15 * p, so 0 gives -30 and 4 gives 30. Two picks on the same
            // spot would leave the set one short.
            seen.Add(f.View.Live[^1].startPosition.X);
        }
        Assert.Equal(new HashSet<float> { -30f, -15f, 0f, 15f, 30f }, seen);
    }
}
