/*
 * Opens a worn piece's panel in the running game twice, first at its starting level and then at
 * the last level before one that costs dust. Worn does the opening and waits until the panel shows
 * the piece. The second visit compares the material strip with the table, checks that it covers no
 * button, and goes on to the limit-break screen, where the strip has to be hidden.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>A worn piece's panel shows the dust its next level needs, owned against needed, only when it needs some.</summary>
[Collection(GameDriver.Collection)]
public sealed class EnhanceMaterialPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_dust_the_next_level_needs_shows_at_a_break_level_and_not_before()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var config = _game.Get<ConfigManager>();
        var hub = _game.Find<MainHubView>()!;
        // Any filled slot will do, so the test does not depend on which pieces the hero starts
        // with.
        var slot = Enumerable.Range(0, 6).First(i => hub.SlotItem(i) is not null);
        var piece = hub.SlotItem(slot)!;
        // The last level before one that costs dust.
        var level = Enumerable.Range(1, 60).First(l => EquipmentUtilities.GetLevelUpMaterials(piece.EquipmentConfigId, l + 1, config).Count > 0);
        var need = EquipmentUtilities.GetLevelUpMaterials(piece.EquipmentConfigId, level + 1, config)[0];
        Assert.Equal(MaterialType.Dust, need.Type);

        // At level 1 the next level costs gold only: nothing shows.
        var panel = Worn(hub, slot, piece);
        Assert.False(panel.enhanceMaterial!.GameObject.ActiveInHierarchy);
        _game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is not ComparePopup, 60));

        // The level is set directly, without paying, and the panel is opened afresh so that it is
        // filled from the new level.
        piece.SetLevel(level);
        var owned = hero.InventoryData.DustStock.Amount;
        panel = Worn(hub, slot, piece);
        var materials = panel.enhanceMaterial!;
        Assert.True(materials.GameObject.ActiveInHierarchy);
        var cell = materials.cells[0];
        Assert.True(cell.GameObject.ActiveInHierarchy);
        Assert.Equal(need.quantity, cell.Reward!.Quantity());
        Assert.Equal(ItemView.RequirementText(owned, need.quantity), cell.lb_bottomCenter!.Text);
        Assert.All(materials.cells.Skip(1), c => Assert.False(c.GameObject.ActiveSelf));
        // The strip stands clear of the buttons under it (the limit break's and the evolve's among them).
        var buttons = panel.grid_buttons!.Transform.Children.Select(t => t.GameObject).Where(b => b.ActiveInHierarchy)
            .Select(b => b.GetComponent<Kelvaron.Widgets.UIWidget>()!).ToList();
        Assert.NotEmpty(buttons);
        var strip = Rect(cell.sp_frame!);
        Assert.All(buttons, b =>
        {
            var r = Rect(b);
            // Two rectangles overlap only if they do so both across and up. The comparisons are
            // strict, so edges that merely touch, such as one ending at 10 and the next starting
            // at 10, are allowed.
            Assert.False(strip.L < r.R && r.L < strip.R && strip.B < r.T && r.B < strip.T,
                $"the dust cell {strip} covers the button '{b.GameObject.Name}' {r}");
        });

        // The level waits on its limit break, whose screen asks the same dust; there this strip gives way.
        var open = panel.Button<ShowLimitBreakButton>()!;
        Assert.True(open.GameObject.ActiveInHierarchy);
        _game.Click(open.GameObject);
        Assert.True(_game.Until(() => Break() is not null, 60), "the limit break did not open");
        var broken = Break()!;
        Assert.Equal([need.quantity], broken.materialContainer!.Requirements.Select(r => r.quantity));
        Assert.False(broken.enhanceMaterial!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, lower left and upper right, so they are enough to
    /// give all four sides.
    /// </summary>
    private static (float L, float B, float R, float T) Rect(Kelvaron.Widgets.UIWidget widget)
    {
        var c = widget.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// Several containers may exist at once, so the limit break is recognised by being visible
    /// together with its material list.
    /// </summary>
    private InfoContainer? Break() =>
        _game.Host.FindObjectsOfType<InfoContainer>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy && p.materialContainer is { GameObject.ActiveInHierarchy: true });

    /// <summary>
    /// Clicks the slot and returns the left side of the compare popup once it holds this very
    /// piece. The extra steps let the panel settle before its positions are measured.
    /// </summary>
    private InfoContainer Worn(MainHubView hub, int slot, EquipmentCollectData piece)
    {
        _game.Click(hub.slotButtons[slot].GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the piece's panel did not open");
        var side = ((ComparePopup)_game.TopmostPopup!).leftSide!.Container;
        Assert.True(_game.Until(() => side.GameObject.ActiveSelf && side.Item == piece, 30));
        _game.Step(12);
        return side;
    }
}
