/*
 * Plays the running game from a won fight to the hub, opens the bag there and compares what its
 * cells show with what the hero's storage holds. The single test walks the pages in order:
 * equipment, then potions, then the empty gems page. Each click is followed by a wait on window
 * state, so the reads that follow see the new page.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.E;
using KV.Feature.SW;

namespace Kelvaron.Game.Tests.Features.Storage;

/// <summary>The real game, headless: the hub's button opens the bag, whose pages list what the item storage holds.</summary>
[Collection(GameDriver.Collection)]
public sealed class StorageWindowTests
{
    /// <summary>
    /// Rows and cells can exist while switched off, so both levels are filtered by ActiveSelf; the
    /// result runs row by row, in reading order.
    /// </summary>
    private static List<ICollectEntry> ShownItems(StorageWindow window) =>
        window.inventory!.wrap!.Rows.Where(r => r.GameObject.ActiveSelf).SelectMany(r => r.Cells).Where(c => c.GameObject.ActiveSelf).Select(c => c.Item!).ToList();

    [Fact]
    public void The_hub_opens_the_storage_whose_pages_show_the_stored_items_rarest_first()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(WinScreen.Back(game.Host, c => game.Until(c)));
        Assert.True(game.Arrived("Main"));
        game.Step(30);
        var hero = game.Get<MainCharacterData>();
        // Three potions go in before the window opens, giving the potions page one entry whose
        // quantity is known.
        hero.ItemStorage.GetPotion(KV.Config.PotionType.Hp).Add(3, RewardSource.Developer);

        game.Click(game.Object("btn_storage")!);
        StorageWindow? window = null;
        Assert.True(game.Until(() => (window = game.Find<StorageWindow>()) is { GameObject.ActiveInHierarchy: true } && game.TopmostPopup == window));
        game.Step(5);
        Assert.Equal(Enum.GetValues<StorageTab>().Length, window!.Tabs!.Tabs.Count);
        var expected = StorageWindow.Entries(hero.ItemStorage, StorageTab.Equipment);
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Select(e => e.CollectId), ShownItems(window).Select(e => e.CollectId));
        var rarities = ShownItems(window).Select(RarityComparer.RarityOf).ToList();
        // Sorting by descending rarity must change nothing, so equal neighbours pass and a rarer
        // item after a commoner one fails.
        Assert.Equal(rarities.OrderByDescending(r => r), rarities);

        // The enum value serves as the tab's index, so the tabs must stand in enum order.
        game.Click(window.Tabs.Tabs[(int)StorageTab.Potions].GameObject);
        Assert.True(game.Until(() => window.Page == StorageTab.Potions));
        game.Step(2);
        var potion = Assert.IsType<PotionItem>(Assert.Single(ShownItems(window)));
        Assert.Equal(3, potion.GetQuantity());
        Assert.Equal("x3", ((StorageCell)window.inventory!.wrap!.Rows[0].Cells[0]).lbQuantity!.Text);

        game.Click(window.Tabs.Tabs[(int)StorageTab.Gems].GameObject);
        Assert.True(game.Until(() => window.Page == StorageTab.Gems));
        Assert.Empty(ShownItems(window));
        Assert.True(window.lbEmpty!.GameObject.ActiveSelf);

        Assert.Contains(File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName)),
            l => l.Contains("\"event\":\"Coreloop_ViewInventoryFirstTime\"", StringComparison.Ordinal) && l.Contains("\"heroId\"", StringComparison.Ordinal));
        game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(game.Until(() => !window.GameObject.ActiveInHierarchy));
    }
}
