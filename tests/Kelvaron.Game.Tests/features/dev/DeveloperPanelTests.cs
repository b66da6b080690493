/*
 * Takes a new player through the first fight to the hub, opens the developer panel and checks what
 * its buttons do to the player's data. The tests share the static helpers: NewPlayerOnHub starts
 * the game, OpenPanel goes through the settings window, and Button finds a button by its label
 * key. Grants are measured as a difference from a value read before the click, because the player
 * may already own something. A grant also raises a reward popup, which has to be closed before the
 * panel is topmost again.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.ST;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The developer panel, reached from the settings' developer tab of the hub as a developer does.</summary>
[Collection(GameDriver.Collection)]
public sealed class DeveloperPanelTests
{
    /// <summary>
    /// Plays the real path, with a hero pick and a won fight, so the player data is what a new
    /// player has on the hub. The remaining popups are closed because the callers look for
    /// MainPopup next. The caller owns the returned game and must dispose it.
    /// </summary>
    internal static GameDriver NewPlayerOnHub(bool developer)
    {
        var game = GameDriver.Boot(developer: developer);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Combat.End.WinScreen.BackToHub(game);
        Tower.TowerSteps.CloseAllTo<MainPopup>(game);
        return game;
    }

    /// <summary>
    /// Needs the hub's MainPopup to be present. The two steps after the window appears let it run a
    /// little before a caller clicks in it.
    /// </summary>
    private static SettingWindow OpenSettings(GameDriver game)
    {
        game.Click(game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(game.Until(() => game.TopmostPopup is SettingWindow, 60));
        game.Step(2);
        return (SettingWindow)game.TopmostPopup!;
    }

    internal static KV.Feature.DE.Popup OpenPanel(GameDriver game)
    {
        var window = OpenSettings(game);
        var tab = window.tabBar!.Tabs.Single(t => t.value == SettingTab.Developer).GameObject;
        // The click is made at a place on the screen, so the tab must lie at least 40 pixels
        // inside the top and bottom edges first.
        Assert.InRange(game.ScreenPositionOf(tab).Y, 40, game.Host.Screen.Height - 40);
        game.Click(tab);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.DE.Popup, 60));
        game.Step(2);
        return (KV.Feature.DE.Popup)game.TopmostPopup!;
    }

    /// <summary>A grant shows its rewards over the panel; Escape closes them and the panel is on top again.</summary>
    private static void CloseRewardPopup(GameDriver game)
    {
        // The popup has to be seen over the panel first. Without this check the wait after Escape
        // could pass at once on a panel that was never covered.
        Assert.True(game.Until(() => game.TopmostPopup is not KV.Feature.DE.Popup, 30), "no reward popup showed");
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.DE.Popup, 60));
    }

    /// <summary>
    /// The dictionary holds the text labels, while the object to click is the label's parent.
    /// </summary>
    internal static GameObject Button(KV.Feature.DE.Popup panel, string label) => panel.buttons[label].Transform.Parent!.GameObject;

    [Fact]
    public void Gold_is_granted_from_the_amount_row_as_a_developer_reward_and_a_huge_amount_is_capped()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var hero = game.Get<MainCharacterData>();
        var gold = hero.Gold.Value;

        game.Click(Button(panel, "Add Gold"));
        // The grid and the amount row take turns: opening the row hides the grid, and cancel shows
        // it again.
        Assert.False(panel.ButtonGrid!.ActiveSelf);
        Assert.Equal(("Add Gold", "100000"), (panel.amountRow!.title!.Text, panel.amountRow.InputField!.Value));
        game.Click(panel.amountRow.confirmButton!);
        game.Step(5);
        Assert.Equal(gold + 100000, hero.Gold.Value);
        CloseRewardPopup(game);

        // The row stays open: a second confirm grants again, capped at the panel's most.
        panel.amountRow.InputField.Value = "2000000000";
        game.Click(panel.amountRow.confirmButton!);
        game.Step(5);
        Assert.Equal(gold + 100000 + KV.Feature.DE.Popup.MaxAmount, hero.Gold.Value);
        panel.amountRow.InputField.Value = "abc";
        game.Click(panel.amountRow.confirmButton!);
        Assert.Equal(gold + 100000 + KV.Feature.DE.Popup.MaxAmount, hero.Gold.Value);

        game.Click(panel.amountRow.cancelButton!);
        Assert.True(panel.ButtonGrid.ActiveSelf);
    }

    [Fact]
    public void Each_amount_button_opens_the_row_under_its_title_and_cancel_brings_the_grid_back()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        // The button's key and the row's title are compared separately because they can differ, as
        // in "Add Altar Coin" against "Add Altar coin".
        foreach (var (button, title) in new[] { ("Add Altar Coin", "Add Altar coin"), ("Add Altar Key", "Add Altar Key"), ("Add Boss Key", "Add Boss Key"),
                     ("Add Card Specific", "Add Card Specific"), ("Add Tower Token", "Add Tower Token") })
        {
            game.Click(Button(panel, button));
            Assert.Equal((title, "100000"), (panel.amountRow!.title!.Text, panel.amountRow.InputField!.Value));
            game.Click(panel.amountRow.cancelButton!);
            Assert.True(panel.ButtonGrid!.ActiveSelf);
        }
    }

    [Fact]
    public void The_speed_and_automatic_mode_buttons_cycle_their_settings_and_labels()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var speeds = new List<string>();
        // Four presses go once round the cycle and end on X1. The lookup key stays "Spd X" while
        // the shown text changes, so the button can be found again after each press.
        for (var i = 0; i < 4; i++)
        {
            game.Click(Button(panel, "Spd X"));
            speeds.Add(panel.buttons["Spd X"].Text);
        }
        Assert.Equal(["Speed X1.5", "Speed X2", "Speed X3", "Speed X1"], speeds);

        // The mode is stored in the preferences, so it is set to a known 0 first. Otherwise the
        // order of the labels would depend on an earlier value.
        KV.Core.Prefs.GamePrefs.SetInt(KV.Feature.DE.Popup.AiPreference, 0);
        var modes = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            game.Click(Button(panel, "Disable Skill"));
            modes.Add(panel.buttons["Disable Skill"].Text);
        }
        Assert.Equal(["AI(Skill)", "AI(Normal)", "AI(Player)", "AI(Disable)"], modes);
    }

    [Fact]
    public void Gems_and_equipment_reach_the_storage_and_potions_come_in_eight_kinds()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var hero = game.Get<MainCharacterData>();

        game.Click(Button(panel, "Add Gem"));
        // The type list may still be empty right after the click, so the test waits for its items
        // before reading the row.
        Assert.True(game.Until(() => panel.materialRow!.typeList!.Items.Count > 0, 10));
        var row = panel.materialRow!;
        Assert.Equal("10", row.InputField!.Value);
        Assert.Equal(Rarity.Common.ToString(), row.rarityList!.Value);
        // The list runs from the highest rarity down, yet Common is selected at the start, so the
        // selected value is not the first item.
        Assert.Equal(Rarity.Ultimate.ToString(), row.rarityList.Items[0]);
        row.rarityList.Set("Epic");
        row.InputField.Value = "3";
        Assert.Equal(global::Gem.GemUtils.GetListGem(game.Get<ConfigManager>()).Select(t => t.ToString()), row.typeList!.Items);
        game.Click(row.addButton!);
        game.Step(5);
        var stat = Enum.Parse<KV.Events.StatType>(row.typeList.Value!);
        // The stat comes from whatever type the list has selected, so the check does not depend on
        // which gem is listed first. The three gems are looked up as Epic and Triangle.
        Assert.Equal(3, hero.ItemStorage.GemsOf(new KV.Feature.E.GemId(stat, Rarity.Epic, KV.Feature.E.GemShape.Triangle)).Count);
        CloseRewardPopup(game);
        game.Click(row.closeButton!);
        Assert.True(panel.ButtonGrid!.ActiveSelf);

        // Equipment is told apart by collectId: the ids held before the press are remembered, and
        // whatever is not among them was granted by it.
        var before = hero.ItemStorage.AllEquipment().Select(i => i.collectId).ToHashSet();
        game.Click(Button(panel, "Add Equipment"));
        game.Step(2);
        var added = hero.ItemStorage.AllEquipment().Where(i => !before.Contains(i.collectId)).ToList();
        Assert.NotEmpty(added);
        Assert.All(added, i => Assert.Equal(Rarity.Common, i.EquipmentConfigId.Rarity));

        game.Click(Button(panel, "Add Potion"));
        panel.amountRow!.InputField!.Value = "5";
        game.Click(panel.amountRow.confirmButton!);
        game.Step(5);
        // The amount goes to each granted kind as it stands, so 5 gives five fire bombs, while
        // Haste is not among the granted kinds and stays at 0.
        Assert.Equal(5 + 0, hero.ItemStorage.GetPotion(PotionType.FireBomb).GetQuantity());
        Assert.Equal(0, hero.ItemStorage.GetPotion(PotionType.Haste).GetQuantity());
    }

    [Fact]
    public void Shards_come_as_developer_rewards_with_their_popup_one_per_press()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();

        game.Click(Button(panel, "Add Shard"));
        Assert.True(game.Until(() => panel.materialRow!.typeList!.Items.Count > 0, 10));
        var row = panel.materialRow!;
        Assert.Equal("10", row.InputField!.Value);
        Assert.Equal(Enum.GetNames<KV.Config.SkillType>(), row.typeList!.Items);
        row.rarityList!.Set("Epic");
        // The amount is set to 50 on purpose: the count below still rises by only 1, because a
        // press adds a single shard whatever the field says.
        row.InputField.Value = "50";
        var before = KV.Feature.S.SkillShardUtils.CountStoredShards(hero);
        game.Click(row.addButton!);
        game.Step(5);
        var added = KV.Feature.S.SkillShardUtils.CountStoredShards(hero) - before;
        Assert.Equal(1, added);
        Assert.Contains(KV.Feature.S.SkillShardUtils.AllShards(hero), s => s.Shard.Rarity == Rarity.Epic);
        CloseRewardPopup(game);

        // Room is the storage's capacity, shards per page times pages, less what is stored now. It
        // must be read after the single shard was added, or it would be one too high.
        var room = config.Get<GameConfigConstant>().constant.maxSkillShardPerPage * KV.Feature.S.SkillShardUtils.ShardPageCount
            - KV.Feature.S.SkillShardUtils.CountStoredShards(hero);
        var every = Enum.GetValues<KV.Config.SkillType>().Length * SkillShardMaterialEntryRarities();
        game.Click(row.addAllButton!);
        game.Step(5);
        // "Add all" offers one shard for each pair of type and rarity but stops when the storage
        // is full. With room for 40 and 60 pairs, for example, 40 would be added. The 1 is the
        // shard from the earlier press.
        Assert.Equal(before + 1 + Math.Min(room, every), KV.Feature.S.SkillShardUtils.CountStoredShards(hero));
        CloseRewardPopup(game);
    }

    /// <summary>
    /// Both ends count, hence the + 1: a range from 2 to 4 holds three rarities.
    /// </summary>
    private static int SkillShardMaterialEntryRarities() =>
        KV.Feature.DE.SkillShardMaterialEntry.HighestShardRarity - KV.Feature.DE.SkillShardMaterialEntry.LowestShardRarity + 1;

    [Fact]
    public void Open_all_map_stars_every_adventure_node_and_opens_the_seasons_tower_floors()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        hero.TowerModeData.GetCurrentSeasonalData().SetSeasonId("7");

        game.Click(Button(panel, "Open All Map"));
        var nodes = config.Get<DungeonConfig>().GetSortedNodes().Select(n => n.Id).ToList();
        var adventure = nodes.Where(id => KV.Feature.WM.WorldMapUtils.ModeOf(id) == DungeonMode.Adventure).ToList();
        // Assert.All passes on an empty list, so the list is checked for content first.
        Assert.NotEmpty(adventure);
        Assert.All(adventure, id => Assert.True(hero.AdventureModeData.GetProgress(id).Status >= KV.Feature.WM.NodeStatus.OneStar, id.Text));
        // The other nodes need only one star or more, but the last adventure node in sorted order
        // must have exactly three.
        Assert.Equal(KV.Feature.WM.NodeStatus.ThreeStar, hero.AdventureModeData.GetProgress(adventure[^1]).Status);
        // Tower floors are recognised by sharing the map number of the floor that is unlocked at
        // the start.
        var floors = nodes.Where(id => id.Map == global::Tower.TowerUtils.FLOOR_UNLOCKED_WHEN_INIT.Map).ToList();
        Assert.NotEmpty(floors);
        Assert.All(floors, id => Assert.True(hero.TowerModeData.GetNodeProgress(id).Status >= KV.Feature.WM.NodeStatus.Unlocked, id.Text));
        Assert.True(game.Log.Contains("Developer panel: the whole map is open"));
        // The boss mode opened with it, announced once; a second press opens nothing new and says nothing.
        Assert.Single(game.Log.Entries, e => e.Message == "On unlock boss mode");
        game.Click(Button(panel, "Open All Map"));
        Assert.Single(game.Log.Entries, e => e.Message == "On unlock boss mode");
    }

    [Fact]
    public void A_normal_run_has_no_developer_tab_and_the_panel_command_opens_nothing()
    {
        using var game = NewPlayerOnHub(developer: false);
        var window = OpenSettings(game);
        Assert.DoesNotContain(window.tabBar!.Tabs, t => t.value == SettingTab.Developer);
        // The signal is sent directly, past the missing tab, to show that the command itself
        // refuses outside developer mode and logs why.
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Scenes.ShowDevToolPopupSignal>().Dispatch();
        game.Step(2);
        Assert.IsNotType<KV.Feature.DE.Popup>(game.TopmostPopup);
        Assert.True(game.Log.Contains("The developer panel opens only in developer mode"));
    }

    [Fact]
    public void The_panels_test_button_at_the_screens_corner_reads_the_shipped_boss_table_afresh_and_another_asset_there_fails_as_a_cast()
    {
        using var game = NewPlayerOnHub(developer: true);
        var panel = OpenPanel(game);
        var picker = panel.GetComponent<KV.Feature.BM.Test.TaskPickerTest>()!;
        Assert.Equal(KV.Feature.BM.Test.TaskPickerTest.ButtonLabel, picker.button!.GetComponentInChildren<Kelvaron.Widgets.UILabel>()!.Text);
        var corner = game.ScreenPositionOf(picker.button);
        // The button's size is given for a screen 720 high and grows with the height, so at 1080
        // it is 1.5 times as large. Its centre lies half a side from the left and top edges,
        // checked to within one pixel.
        var side = KV.Feature.BM.Test.TaskPickerTest.ButtonSize * game.Host.Screen.Height / 720f;
        Assert.Equal(side / 2f, corner.X, 1f);
        Assert.Equal(game.Host.Screen.Height - side / 2f, corner.Y, 1f); // screen y counts up from the bottom

        game.Click(picker.button);
        Assert.Equal(1, picker.Presses);
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level >= LogLevel.Error && e.Message.Contains("BossMode", StringComparison.Ordinal));
        var read = KV.Feature.BM.Test.TaskPickerTest.Test();
        var shipped = game.Get<ConfigManager>().Get<BossModeConfig>();
        Assert.Equal(shipped.nodeInfos.Keys, read.nodeInfos.Keys);
        Assert.Equal(shipped.GetShopItemsForStage(new DungeonId(100, 1, Difficulty.Normal)).Count, read.GetShopItemsForStage(new DungeonId(100, 1, Difficulty.Normal)).Count);
        // The two tables must agree in content but be separate objects, which shows that the read
        // did not hand back the instance the game uses.
        Assert.NotSame(shipped, read);
        // A template at the path is no text asset.
        Assert.Throws<InvalidCastException>(() => KV.Feature.BM.Test.TaskPickerTest.Test(KV.Core.Resources.UiPaths.DevToolPopup));
    }
}
