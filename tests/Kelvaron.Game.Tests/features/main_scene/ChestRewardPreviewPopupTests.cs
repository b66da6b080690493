/*
 * Checks the preview bubble by dispatching ShowChestRewardPreviewPopupSignal on a hub built by
 * HubKit and reading the popup that appears. Chest makes the anchor object and Gold the rewards;
 * Preview sends both, steps the hub and returns the active popup. xUnit creates a new instance for
 * each case, so a case starts with its own hub, which Dispose tears down. A test that previews
 * more than once closes the open bubble before asking for the next.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The bubble that previews a chest's rewards beside the chest.</summary>
public sealed class ChestRewardPreviewPopupTests : IDisposable
{
    private readonly HubKit _hub = new();

    public void Dispose() => _hub.Dispose();

    /// <summary>
    /// The amounts differ and rise, so Gold(3) gives 100, 200, 300 and a test can tell which
    /// rewards are shown and in what order.
    /// </summary>
    private static List<AbsRewardLogic> Gold(int count) => Enumerable.Range(1, count).Select(i => (AbsRewardLogic)new GoldRewardLogic(i * 100)).ToList();

    private GameObject Chest(float x)
    {
        var chest = new GameObject("Chest");
        // The chest takes the UI_1 camera as parent and shares its layer, so x counts from that
        // camera's origin.
        chest.Transform.SetParent(UiCameras.Get(UiLayer.UI_1).Transform, false);
        chest.Layer = UiCameras.Get(UiLayer.UI_1).Layer;
        chest.Transform.LocalPosition = new Vector3(x, 0, 0);
        return chest;
    }

    private ChestRewardPreviewPopup Preview(GameObject chest, List<AbsRewardLogic> rewards)
    {
        _hub.Get<ShowChestRewardPreviewPopupSignal>().Dispatch(new ShowChestRewardPreviewPopupParameter(chest, rewards));
        // The popup is read straight after these steps, so its layout has to be finished within
        // them.
        _hub.Step(4);
        var popup = _hub.Kit.Host.FindObjectOfType<ChestRewardPreviewPopup>()!;
        Assert.True(popup.GameObject.ActiveSelf);
        return popup;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 5)]
    public void It_shows_up_to_five_rewards_once_laid_out(int rewards, int shown)
    {
        var popup = Preview(Chest(0), Gold(rewards));
        Assert.True(popup.Laid);
        Assert.Equal(1f, popup.GetComponent<UIPanel>()!.Alpha);
        Assert.Equal(shown, popup.itemViews.Count(v => v.GameObject.ActiveSelf));
        // With six rewards the expected list is 100 to 500: the first five stay in order and the
        // 600 is left out.
        Assert.Equal(Enumerable.Range(1, shown).Select(i => i * 100), popup.Shown.Select(r => r.Quantity()));
    }

    [Fact]
    public void One_reward_makes_a_narrow_bubble_and_more_rewards_bring_the_full_one_back()
    {
        var popup = Preview(Chest(0), Gold(3));
        var full = popup.background!.Width;
        popup.Close();
        popup = Preview(Chest(0), Gold(1));
        Assert.True(popup.background!.Width < full / 2);
        popup.Close();
        // Two rewards follow the single one, so a width left over from the narrow bubble would
        // fail the exact comparison.
        popup = Preview(Chest(0), Gold(2));
        Assert.Equal(full, popup.background!.Width);
    }

    [Fact]
    public void A_chest_by_the_right_edge_keeps_the_bubble_inside_the_screen_and_it_sits_above_the_chest()
    {
        var centred = Preview(Chest(0), Gold(5));
        // The chest sits at height 0, so a positive Y means above it.
        Assert.True(centred.bubble!.Transform.Position.Y > 0);
        centred.Close();
        var popup = Preview(Chest(600), Gold(5));
        var camera = UICamera.FindCameraForLayer(popup.GameObject.Layer)!;
        // Viewport X runs from 0 at the left edge to 1 at the right, so the probe must be close to
        // the right edge yet short of it.
        Assert.InRange(camera.WorldToViewportPoint(popup.edgeProbe!.Transform.Position).X, 0.9f, 0.981f);
    }

    [Fact]
    public void A_press_anywhere_closes_it()
    {
        var popup = Preview(Chest(0), Gold(2));
        var input = _hub.Kit.Host.Input;
        input.SetPointer(new Vector2(10, 10));
        input.SetPointerButton(0, true);
        _hub.Step();
        // The button is still held here, so the press itself must close the bubble, without
        // waiting for the release.
        Assert.False(popup.GameObject.ActiveSelf);
        input.SetPointerButton(0, false);
        _hub.Step();
    }
}
