/*
 * Checks the fight's control layout at three depths. InputLayoutPlacement is first tested alone,
 * as a calculation from switches and a layout. The gallery is then rebooted with stored
 * preferences to see the dash button really placed, and last a real fight is entered through the
 * title and character selection to measure the enlarged skill buttons. The preferences must be
 * written before the reboot, because the fight is laid out as it opens.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.Input;
using KV.Core.Prefs;
using KV.Dev.FightInputGallery;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>Where the layout switches put the fight's controls.</summary>
public sealed class InputLayoutPlacementTests
{
    /// <summary>
    /// Dash and jump differ in place, box centre and box size, so a test can tell whose value it
    /// was given.
    /// </summary>
    private static InputLayoutConfig Layout() => new()
    {
        anchor1 = [470, -170, 0],
        anchor2 = [300, -230, 0],
        dashButton = [560, -75, 0],
        jumpButton = [370, -275, 0],
        activeSlots = [[395, -140, 0], [420, -10, 0]],
        specialSlot = [290, 60, 0],
        universalSlots = [[240, -290, 0]],
        dashBox = new() { center = [1, 2, 0], size = [104, 104, 0] },
        jumpBox = new() { center = [3, 4, 0], size = [130, 130, 0] },
    };

    [Theory]
    // swap, big, tight -> dash x, jump x, dash box width, right scale, left move x, right move x
    [InlineData(false, true, false, 560, 370, 104, 1.1f, 0, 0)]
    [InlineData(true, true, false, 370, 560, 130, 1.1f, 0, 0)]
    [InlineData(false, false, false, 560, 370, 104, 1f, 0, 0)]
    [InlineData(false, true, true, 560, 370, 104, 1.1f, 40, -40)]
    [InlineData(true, false, true, 370, 560, 130, 1f, 40, -40)]
    public void The_switches_give_the_buttons_places_boxes_scale_and_moves(bool swap, bool big, bool tight,
        float dashX, float jumpX, float dashBoxWidth, float scale, float leftMove, float rightMove)
    {
        // Each switch acts on its own values. With swap on, dash takes jump's x of 370 and its 130
        // wide box; big alone sets the scale to 1.1; tight alone moves the groups 40 toward each
        // other.
        var p = new InputLayoutPlacement(swap, big, tight, Layout());

        Assert.Equal(dashX, p.DashPosition.X);
        Assert.Equal(jumpX, p.JumpPosition.X);
        Assert.Equal(dashBoxWidth, InputLayoutConfig.Point(p.DashBox.size).X);
        Assert.Equal(Vector3.One * scale, p.RightGroupScale);
        Assert.Equal(new Vector3(leftMove, 0, 0), p.LeftGroupOffset);
        Assert.Equal(new Vector3(rightMove, 0, 0), p.RightGroupOffset);
    }

    [Fact]
    public void Swapping_exchanges_both_places_and_both_touch_boxes()
    {
        // Both placements share one layout object because the box checks below compare references,
        // not contents.
        var layout = Layout();
        var plain = new InputLayoutPlacement(false, true, false, layout);
        var swapped = new InputLayoutPlacement(true, true, false, layout);

        Assert.Equal(plain.DashPosition, swapped.JumpPosition);
        Assert.Equal(plain.JumpPosition, swapped.DashPosition);
        Assert.Same(plain.DashBox, swapped.JumpBox);
        Assert.Same(plain.JumpBox, swapped.DashBox);
        Assert.Equal(new Vector3(3, 4, 0), InputLayoutConfig.Point(swapped.DashBox.center));
    }

    [Fact]
    public void Slot_lists_give_places_by_index_and_none_past_their_end()
    {
        var p = new InputLayoutPlacement(false, true, false, Layout());

        // The layout lists two active slots and one universal slot, so active index 1 is the last
        // valid one; index 2, universal index 1 and the negative index must give null instead of
        // throwing.
        Assert.Equal(new Vector3(420, -10, 0), p.ActiveSlotPosition(1));
        Assert.Null(p.ActiveSlotPosition(2));
        Assert.Equal(new Vector3(240, -290, 0), p.UniversalSlotPosition(0));
        Assert.Null(p.UniversalSlotPosition(1));
        Assert.Null(p.ActiveSlotPosition(-1));
        Assert.Equal(new Vector3(290, 60, 0), p.SpecialSlotPosition);
        Assert.Equal(new Vector3(470, -170, 0), p.Anchor1Position);
    }
}

/// <summary>The layout switches as the fight's controls show them, set before the fight opens.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightInputLayoutTests
{
    /// <summary>
    /// Stores the four switches, reboots the game so that the fight opens with them, and returns
    /// the new view. The game is passed by ref because Reboot returns the instance to use from then
    /// on, and the caller must dispose that one.
    /// </summary>
    private static KV.Combat.Input.Input FightWith(ref GameDriver game, bool swap, bool big, bool tight, bool change)
    {
        GamePrefs.SetBool(GamePrefs.SETTING_SWAP_DASH_JUMP, swap);
        GamePrefs.SetBool(GamePrefs.SETTING_BIG_BUTTON, big);
        GamePrefs.SetBool(GamePrefs.SETTING_TIGHT_LAYOUT, tight);
        GamePrefs.SetBool(GamePrefs.SETTING_CHANGE_LAYOUT, change);
        game = game.Reboot();
        // A ref parameter cannot be captured by a lambda, hence the local copy for the wait below.
        var g = game;
        Assert.True(g.Until(() => g.Find<FightInputGalleryDriver>() is { Hero: not null }, 600));
        g.Step(2);
        return g.Find<FightInputGalleryDriver>()!.View;
    }

    [Theory]
    // swap, big, tight, alternative -> dash place, dash box side, right-hand scale
    [InlineData(false, true, false, false, 370, -165, 104, 1.1f)]
    [InlineData(true, true, false, false, 370, -285, 104, 1.1f)]
    [InlineData(false, false, true, false, 330, -165, 104, 1f)]
    [InlineData(false, true, false, true, 370, -285, 130, 1.1f)]
    [InlineData(true, true, true, true, 330, -165, 130, 1.1f)]
    public void The_fight_places_its_dash_button_from_the_stored_switches(bool swap, bool big, bool tight, bool change,
        float x, float y, float box, float scale)
    {
        // Disposed through try and finally because a using variable cannot be passed by ref to
        // FightWith.
        var game = GameDriver.Boot(startScene: FightInputGalleryScene.Name, developer: true);
        try
        {
            var view = FightWith(ref game, swap, big, tight, change);
            var dash = view.dashButton!;
            // In these rows tight alone changes x, from 370 to 330. The height is -285 when
            // exactly one of swap and alternative is on and -165 otherwise, so turning on both
            // brings it back. The box is 130 wide only in the alternative layout.
            Assert.Equal(new Vector3(x, y, 0), dash.Transform.LocalPosition);
            Assert.Equal(new Vector3(box, box, 0), dash.GetComponent<UIBoxCollider>()!.Size);
            Assert.Equal(Vector3.One * scale, dash.Transform.LocalScale);
            Assert.Equal(Vector3.One * scale, view.attackButton!.Transform.LocalScale);
            // The left hand moves toward the middle in the tight layout; the recovery slot over dash follows it.
            Assert.Equal(-588 + (tight ? 40 : 0), view.leftArea!.Transform.LocalPosition.X);
            Assert.Equal(dash.Transform.LocalPosition, view.recoverySlotHolders[0].Transform.LocalPosition);
            // The whole button stays on the 1280 x 720 screen.
            var onScreen = game.ScreenPositionOf(dash);
            // Half the button's shown size: a 130 box at scale 1.1 gives 71.5, so its centre must
            // lie between 71.5 and 1208.5 across.
            var half = box / 2 * scale;
            Assert.InRange(onScreen.X, half, 1280 - half);
            Assert.InRange(onScreen.Y, half, 720 - half);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void In_a_real_fight_the_big_skill_buttons_grow_their_frame_picture_and_parts_together_from_their_made_sizes()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        KV.Combat.Input.Input? view = null;
        // The view is looked up afresh on each poll. The BtnInputVisualView on the first holder is
        // the sign that the layout pass has reached the skill buttons; the holders alone would be
        // too early.
        Assert.True(game.Until(() => (view = game.Find<KV.Combat.Input.Input>()) is { } v && v.activeSlotHolders.Length > 0
            && v.activeSlotHolders[0].GetComponent<BtnInputVisualView>() is not null, 900), "the fight's skill buttons were not laid out");
        game.Step(2);

        // Big buttons are on by default: each skill button is shown 1.1 times its made size, its holder left at its own.
        Assert.NotEmpty(view!.ActiveSlotButtons);
        // The scaling is applied to the parts and not to the holder, so each part is checked by
        // itself. The visual view keeps the made sizes, 96 for the frame and 76 for the picture,
        // and the shown ones are whole numbers: 96 * 1.1 = 105.6 becomes 106, and 76 * 1.1 = 83.6
        // becomes 84.
        foreach (var button in view.ActiveSlotButtons)
        {
            var holder = button.Transform.Parent!.GameObject;
            var look = holder.GetComponent<BtnInputVisualView>()!;
            Assert.Equal(Vector3.One, holder.Transform.LocalScale);
            Assert.Equal(1.1f, look.Factor);
            Assert.Same(button.background, look.first);
            Assert.Same(button.icon, look.second);
            Assert.Equal((96f, 96f, 76f, 76f), (look.firstWidth, look.firstHeight, look.secondWidth, look.secondHeight));
            Assert.Equal((106, 106), (button.background!.Width, button.background.Height));
            Assert.Equal((84, 84), (button.icon!.Width, button.icon.Height));
            Assert.Equal(look.secondScale, button.icon.Transform.LocalScale);
            // The cooldown face, the charge counter's corner and the touch box come along by the same factor.
            Assert.Equal(Vector3.One * 1.1f, button.cooldownOverlay!.Transform.LocalScale);
            Assert.Equal(new Vector3(34, -34, 0) * 1.1f, button.chargeHolder!.Transform.LocalPosition);
            // The touch box keeps its fraction, 105.6, unlike the widgets' whole sizes, so it is
            // compared to three decimals.
            Assert.Equal(96 * 1.1f, button.GetComponent<UIBoxCollider>()!.Size.X, 3);
            // On screen the cooldown fill keeps its share of the frame it was made with (88 of 96).
            var frame = button.background.WorldCorners;
            var fill = button.cooldownFill!.WorldCorners;
            // The tolerance takes up the frame's rounding: a fill of 88 * 1.1 = 96.8 in a frame of
            // 106 gives 0.913, against 0.917 as made.
            Assert.InRange((fill[2].X - fill[0].X) / (frame[2].X - frame[0].X), 88f / 96f - 0.01f, 88f / 96f + 0.01f);
        }

        // A second layout pass starts again from the made sizes, so the buttons do not keep growing.
        InputLayoutService.ApplyInputLayout(view);
        // Scaling the already enlarged 106 once more would give about 117.
        Assert.Equal(106, view.ActiveSlotButtons[0].background!.Width);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
    }
}
