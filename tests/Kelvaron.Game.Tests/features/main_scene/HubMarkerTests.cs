/*
 * Boots a whole game for each test, walks it to the hub through HubSteps, then reads the widgets
 * there. The tests share a collection, so xUnit does not run them side by side.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real game, headless: the adventure button's marker on the hub, and the battle pass button's level beside its dot.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubMarkerTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_adventure_button_carries_its_marker_and_it_is_never_lit()
    {
        HubSteps.Reach(_game);
        var button = _game.Find<MainHubView>()!.btn_adventure!.GameObject;
        var marker = button.GetComponent<MainSceneAdventureIconNotify>();

        Assert.NotNull(marker);
        Assert.False(marker.IsNotify());
        // Looks again after 120 more steps, so a dot lit late would be caught too.
        _game.Step(120);
        Assert.False(marker.icon_notify!.ActiveSelf);
    }

    [Fact]
    public void The_battle_pass_buttons_level_stands_clear_of_its_red_dot()
    {
        HubSteps.Reach(_game);
        var view = _game.Host.FindObjectOfType<KV.Feature.BP.BattlePassFeatureButtonView>()!;
        var dot = view.GameObject.GetComponent<KV.Feature.BP.MainSceneBattlePassIconNotify>()!.icon_notify!;
        Assert.True(_game.Until(() => dot.ActiveInHierarchy && view.lbLevel!.Text.StartsWith("lv.", StringComparison.Ordinal), 240),
            "the new player's battle pass button shows no level beside a lit dot");
        var label = view.lbLevel!;
        label.ProcessText();
        // The printed text, centred in its label, against the dot's square.
        var c = label.WorldCorners;
        // Corners are in world units, Width and PrintedSize in the label's own. A label 100 wide
        // spanning 0.5 gives 0.005, so text 40 wide covers 0.2, or 0.1 to each side of the middle.
        var scale = (c[2].X - c[0].X) / label.Width;
        var middle = (c[0].X + c[2].X) / 2f;
        var (textLeft, textRight) = (middle - label.PrintedSize.X * scale / 2f, middle + label.PrintedSize.X * scale / 2f);
        var d = dot.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        // Corner 0 is the lower left and corner 2 the upper right. One clear axis is enough, and
        // touching edges count as apart.
        var apart = textRight <= d[0].X || textLeft >= d[2].X || c[2].Y <= d[0].Y || c[0].Y >= d[2].Y;
        Assert.True(apart, $"'{label.Text}' ({textLeft}–{textRight}) runs under the dot ({d[0].X}–{d[2].X})");
    }
}
