/*
 * Plays the booted game up to the hub, changes the hero's data directly, then opens the storage by
 * clicking its button and reads the window's cells, dots and labels. The driver is created with
 * the test class, and xUnit makes a new instance per test, so no test sees another's account.
 * Windows take time to open and close, so the tests wait with Until and Shown before they read or
 * press anything further. The helpers at the end turn widget positions into viewport coordinates
 * for the tooltip test.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.SW;

namespace Kelvaron.Game.Tests.Features.Storage;

/// <summary>The hub's storage window: its tabs, the empty texts, and the new marks that a look clears.</summary>
[Collection(GameDriver.Collection)]
public sealed class StoragePlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Answers null both when the component is not found and when it exists but is hidden. Waiting
    /// for non-null therefore means open, and waiting for null means closed.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    [Fact]
    public void New_materials_light_the_hub_and_tab_dots_until_the_other_tab_shows_them()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        var hero = _game.Get<MainCharacterData>();
        // Material gained on the way to the hub may already be marked as new. Both flags are
        // cleared so that the hub dot starts dark and lights only for what this test adds.
        hero.InventoryData.FragmentStock.ClearNewFlag();
        hero.InventoryData.DustStock.ClearNewFlag();
        _game.Step(70);
        var hubDot = _game.Find<StorageIconNotify>()!;
        // Whether the account holds dust is not fixed by the test, so it is noted here and decides
        // below if the tab shows one cell or two.
        var hadDust = hero.InventoryData.DustStock.Amount > 0;
        Assert.False(hubDot.icon_notify!.ActiveSelf);

        // Brings the stock down to zero whatever it held, because the mark depends on adding to an
        // empty stock.
        hero.InventoryData.FragmentStock.Spend(hero.InventoryData.FragmentStock.Amount, SpendReason.PurchaseBattlePassLevel);
        hero.InventoryData.FragmentStock.AddAmount(12, RewardSource.AdventureWin); // new: it was empty
        _game.Step(70);
        Assert.True(hubDot.icon_notify.ActiveSelf); // the dot looks again within its interval

        _game.Click(_game.Object("btn_storage")!);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is not null));
        _game.Step(2);
        var window = Shown<StorageWindow>()!;
        // The window opens on the gem tab, which has nothing to show. Opening it must not count as
        // having looked at the materials, so the dot on the other tab stays lit.
        Assert.Equal(StorageTabType.Gem, window.CurrentTab);
        Assert.Equal(LocalizedTerms.Resolve("STORAGE_GEM_EMPTY"), window.lbEmpty!.Text);
        Assert.True(window.tabGroup!.Tabs[(int)StorageTabType.Other].notify!.ActiveSelf);

        _game.Click(_game.Object("btn_tab_Other")!);
        Assert.False(window.lbEmpty.GameObject.ActiveSelf);
        Assert.Equal(hadDust ? 2 : 1, window.cells.Count(c => c.GameObject.ActiveSelf));
        // The order matters inside the window: the cell reads the flag before the look clears it.
        // Cleared first, the mark would never be seen by the player.
        Assert.True(window.newMarks[0].ActiveSelf); // drawn with its mark
        Assert.False(hero.InventoryData.FragmentStock.Buy); // and the look cleared it
        Assert.False(window.tabGroup!.Tabs[(int)StorageTabType.Other].notify!.ActiveSelf);

        // Going away and coming back draws the tab again, now from the cleared flag, so the mark
        // is gone.
        _game.Click(_game.Object("btn_tab_Gem")!);
        _game.Click(_game.Object("btn_tab_Other")!);
        Assert.False(window.newMarks[0].ActiveSelf);
    }

    [Fact]
    public void Boss_and_tower_tokens_join_the_other_tab_and_skill_shards_their_own_each_new_until_seen()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        KV.Feature.BM.BossModeTokens.Add(hero, 30, RewardSource.Developer); // new: the balance was empty
        // Tower tokens are kept apart from boss tokens, each with its own flag for new ones, so
        // both flags are checked further down.
        hero.TowerModeData.AddToken(12, RewardSource.Developer);
        var shard = hero.ItemStorage.AddNewSkillShard(new KV.Feature.S.SkillShardId(Rarity.Magic, new KV.Feature.S.SkillShardSkill(SkillType.Skill1, 1), []), config);

        _game.Click(_game.Object("btn_storage")!);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is not null));
        _game.Step(2);
        var window = Shown<StorageWindow>()!;
        // Both dots are lit while the gem tab is showing, since neither of the two tabs has been
        // looked at yet.
        Assert.True(window.tabGroup!.Tabs[(int)StorageTabType.SkillShard].notify!.ActiveSelf);
        Assert.True(window.tabGroup!.Tabs[(int)StorageTabType.Other].notify!.ActiveSelf);

        _game.Click(_game.Object("btn_tab_SkillShard")!);
        Assert.False(window.lbEmpty!.GameObject.ActiveSelf);
        var shardCell = Assert.Single(window.cells, c => c.GameObject.ActiveSelf);
        Assert.IsType<KV.Feature.S.SkillShardRewardLogic>(shardCell.Reward);
        // Read from the very object that AddNewSkillShard returned, so the window has to clear the
        // flag on the stored shard and not on a copy.
        Assert.False(shard.IsNew); // the look saw it

        _game.Click(_game.Object("btn_tab_Other")!);
        // The checks ask only that the two tokens are among the cells, because other materials may
        // share this tab. The values 30 and 12 tie each cell to the amount added above.
        var shown = window.cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.Reward).ToList();
        Assert.Contains(shown, r => r is KV.Feature.BM.BossTokenRewardLogic { Value: 30 });
        Assert.Contains(shown, r => r is global::Tower.TowerTokenRewardLogic { Value: 12 });
        Assert.False(hero.BossModeData.NewTokens());
        Assert.False(hero.TowerModeData.ObtainedNewToken);
        Assert.False(window.tabGroup!.Tabs[(int)StorageTabType.SkillShard].notify!.ActiveSelf);
    }

    [Fact]
    public void The_skill_shard_tab_lists_the_strongest_shard_first_whatever_order_they_came_in()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        // The shards differ in rarity alone, so nothing else can decide their order.
        KV.Feature.S.SkillShardId Shard(Rarity rarity) => new(rarity, new KV.Feature.S.SkillShardSkill(SkillType.Skill1, 1), []);
        // Added as common, epic, magic. Neither this order nor its reverse is the expected epic,
        // magic, common, so only a real sort by strength passes.
        var common = hero.ItemStorage.AddNewSkillShard(Shard(Rarity.Common), config);
        var epic = hero.ItemStorage.AddNewSkillShard(Shard(Rarity.Epic), config);
        var magic = hero.ItemStorage.AddNewSkillShard(Shard(Rarity.Magic), config);

        _game.Click(_game.Object("btn_storage")!);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is not null));
        _game.Step(2);
        var window = Shown<StorageWindow>()!;
        _game.Click(_game.Object("btn_tab_SkillShard")!);
        var shown = window.cells.Where(c => c.GameObject.ActiveSelf).Select(c => ((KV.Feature.S.SkillShardRewardLogic)c.Reward!).GetSkillShardId().Rarity).ToList();
        Assert.Equal([epic.Shard.Rarity, magic.Shard.Rarity, common.Shard.Rarity], shown);
    }

    [Fact]
    public void A_tap_on_a_gem_cell_opens_that_gems_information()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        // The shape is looked up from the config for the stat, which gives a gem that fits the
        // game's own rules.
        var gemId = new KV.Feature.E.GemId(ItemStatType.AtkFlat, Rarity.Magic, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, config));
        // Two gems of one kind show as one cell of two; a tap on it tells what the gem is and how many are held.
        hero.ItemStorage.AddNewGem(gemId, config);
        hero.ItemStorage.AddNewGem(gemId, config);

        _game.Click(_game.Object("btn_storage")!);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is not null));
        _game.Step(2);
        var window = Shown<StorageWindow>()!;
        // Single also proves the grouping: two separate cells for the two gems would fail here.
        var cell = Assert.Single(window.cells, c => c.GameObject.ActiveSelf);
        Assert.IsType<Gem.GemRewardLogic>(cell.Reward);
        _game.Click(cell);
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TextTooltip>() is not null, 60), "a tap on the gem opened nothing");
        var tooltip = Shown<KV.Feature.TT.TextTooltip>()!;
        var gem = Assert.IsType<Gem.GemRewardLogic>(tooltip.Parameter!.Reward);
        Assert.Equal(2, gem.Quantity());
        // The quantity must come through as 2 both in the reward handed to the tooltip and in the
        // line the player reads.
        Assert.Equal(TextTooltipOwned(2), tooltip.lbOwned!.Text);
        Assert.Contains(tooltip.GetComponentsInChildren<Kelvaron.Widgets.UILabel>(), l => l.Text.Contains("Attack gem", StringComparison.Ordinal));

        // Escape closes the information and leaves the storage open.
        _game.Press(Key.Escape);
        // On a timeout the message names the topmost popup and tells whether the storage is still
        // open, which shows where the Escape went.
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TextTooltip>() is null, 60), $"{_game.TopmostPopup?.GetType().Name} storage {Shown<StorageWindow>() is not null}");
        Assert.NotNull(Shown<StorageWindow>());
        // Checked last, so it covers opening and closing both the window and the tooltip up to
        // this point.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_tooltip_stands_over_what_was_tapped_and_inside_the_screen()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        hero.ItemStorage.AddNewGem(new KV.Feature.E.GemId(ItemStatType.AtkFlat, Rarity.Magic, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, config)), config);

        // A cell of the storage: the tooltip stands on its top edge, across its middle.
        _game.Click(_game.Object("btn_storage")!);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is not null));
        _game.Step(2);
        var cell = Assert.Single(Shown<StorageWindow>()!.cells, c => c.GameObject.ActiveSelf);
        _game.Click(cell);
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TextTooltip>() is { Parameter: not null }, 60), "a tap on the gem opened nothing");
        // Gives the tooltip time to be laid out and moved to its place before its corners are
        // measured.
        _game.Step(2);
        var tooltip = Shown<KV.Feature.TT.TextTooltip>()!;
        var (low, high) = Corners(tooltip.frame!);
        // This is the cell's own origin, not its top edge. Viewport Y grows upwards, so a tooltip
        // whose lower edge has the larger Y stands above that point.
        var tapped = Viewport(cell.GameObject, System.Numerics.Vector3.Zero);
        Assert.True(low.Y > tapped.Y, $"the tooltip ({low.Y:0.000}..{high.Y:0.000}) is not above the cell ({tapped.Y:0.000})");
        Assert.InRange(tapped.X, low.X, high.X);
        AssertInside(low, high);
        // The first Escape closes the tooltip and the second the storage. The wait between them
        // keeps the second press from going to a tooltip that is still closing.
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TextTooltip>() is null, 60));
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<StorageWindow>() is null, 60));

        // The gold of the hub's bar, at the screen's top right: the tooltip is pushed back inside, still across it.
        var gold = _game.Find<MainPopup>()!.resources!.Entry(ResourceType.Gold)!.Root;
        _game.Click(gold);
        // Asks for the gold reward by type, so a tooltip still holding the gem's data would not
        // end the wait.
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TextTooltip>() is { Parameter.Reward: KV.Feature.E.GoldRewardLogic }, 60), "a tap on the gold opened nothing");
        _game.Step(2);
        (low, high) = Corners(Shown<KV.Feature.TT.TextTooltip>()!.frame!);
        AssertInside(low, high);
        // Being pushed inwards may shift the tooltip off centre, but the middle of the gold entry
        // must still lie between its left and right edges.
        Assert.InRange(Viewport(gold, System.Numerics.Vector3.Zero).X, low.X, high.X);
    }

    /// <summary>
    /// Goes from local to world space and then through the camera that draws the object's layer, so
    /// objects on different layers can be compared. The layer must have a camera. A local point of
    /// zero gives the object's own origin.
    /// </summary>
    private static System.Numerics.Vector3 Viewport(GameObject go, System.Numerics.Vector3 local) =>
        Kelvaron.Widgets.UICamera.FindCameraForLayer(go.Layer)!.WorldToViewportPoint(go.Transform.TransformPoint(local));

    /// <summary>
    /// Measures half the size to either side of the origin, so a widget of 200 by 100 is taken from
    /// (-100, -50) to (100, 50). This holds for a widget whose pivot is at its centre.
    /// </summary>
    private static (System.Numerics.Vector3 Low, System.Numerics.Vector3 High) Corners(Kelvaron.Widgets.UIWidget widget) =>
        (Viewport(widget.GameObject, new(-widget.Width / 2f, -widget.Height / 2f, 0)), Viewport(widget.GameObject, new(widget.Width / 2f, widget.Height / 2f, 0)));

    /// <summary>
    /// The screen spans 0 to 1 on both axes in viewport space, and touching the edge still counts
    /// as inside. Two opposite corners are enough for an upright rectangle.
    /// </summary>
    private static void AssertInside(System.Numerics.Vector3 low, System.Numerics.Vector3 high)
    {
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= 1 && high.Y <= 1, $"the tooltip ({low.X:0.000}, {low.Y:0.000})..({high.X:0.000}, {high.Y:0.000}) leaves the screen");
    }

    /// <summary>
    /// Builds the expected line with the tooltip's own wording and number format, so the test
    /// checks the amount and does not break when the text changes.
    /// </summary>
    private static string TextTooltipOwned(int amount) => KV.Feature.TT.TextTooltip.OwnedLine(ResourcesView.FormatNumber(amount));
}
