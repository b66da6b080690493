/*
 * Tests the shared behaviour of a tab bar through HistoryTabBar, using three banner categories.
 * Each entry pairs a category with a callback that appends to one list, so the list records which
 * announcements were made and in what order. Bar builds the tabs under the kit's context view and
 * steps two frames before a test uses them.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.ES;
using KV.Feature.IT;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Scenes;

/// <summary>A tab bar over the banners: building its tabs in order, refreshing, selecting and filtering.</summary>
public sealed class AbsTabControllerTests : IDisposable
{
    private readonly EquipmentKit _kit = new();
    private readonly List<BannerCategory> _selected = new();

    public void Dispose() => _kit.Dispose();

    private HistoryTabBar Bar()
    {
        var parent = new GameObject("Bar");
        parent.Transform.SetParent(_kit.Context.ContextView!.GameObject.Transform, false);
        var bar = new HistoryTabBar(parent, [new(BannerCategory.All, _selected.Add), new(BannerCategory.Weapon, _selected.Add), new(BannerCategory.Armor, _selected.Add)]);
        _kit.Step(2);
        return bar;
    }

    /// <summary>
    /// SingleOrDefault throws if two toggles are on, so each call also checks that at most one is.
    /// The cast to a nullable value makes "none on" come back as null rather than as the enum's
    /// default.
    /// </summary>
    private static BannerCategory? On(HistoryTabBar bar) => bar.Tabs.Where(t => t.toggle!.Value).Select(t => (BannerCategory?)t.value).SingleOrDefault();

    [Fact]
    public void The_tabs_stand_in_entry_order_and_a_refresh_announces_the_current_value_every_time()
    {
        var bar = Bar();
        Assert.Equal([BannerCategory.All, BannerCategory.Weapon, BannerCategory.Armor], bar.Tabs.Select(t => t.value));
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SHOP_CARD_PACK_WEAPON_NAME"), bar.Tabs[1].labels[0].Text);
        // Vertical: one under the other.
        Assert.True(bar.Tabs[0].Transform.LocalPosition.Y > bar.Tabs[1].Transform.LocalPosition.Y);

        bar.Refresh();
        bar.Refresh();
        Assert.Equal([BannerCategory.All, BannerCategory.All], _selected);
        Assert.Equal(BannerCategory.All, On(bar));

        // Unlike a plain toggle, selecting calls the entry's callback even when the tab is already
        // on, which gives two Armor entries.
        bar.Tabs[2].Select(null);
        bar.Tabs[2].Select(null); // the selected tab announces again
        Assert.Equal([BannerCategory.All, BannerCategory.All, BannerCategory.Armor, BannerCategory.Armor], _selected);
        Assert.Equal(BannerCategory.Armor, bar.Current);
        Assert.Equal(BannerCategory.Armor, On(bar));
    }

    [Fact]
    public void A_filter_hides_the_rejected_tabs_and_a_rejected_current_value_falls_back_to_the_first()
    {
        var bar = Bar();
        bar.SetCurrent(BannerCategory.Weapon);
        // The filter returns true for the tabs to keep, so only Weapon is hidden.
        bar.Refresh(c => c != BannerCategory.Weapon);
        Assert.False(bar.Tabs[1].GameObject.ActiveSelf);
        Assert.Equal(BannerCategory.All, bar.Current);
        // One entry in the list shows that SetCurrent announces nothing itself, and that the
        // refresh announces the fallback value, not the rejected one.
        Assert.Equal([BannerCategory.All], _selected);
    }
}
