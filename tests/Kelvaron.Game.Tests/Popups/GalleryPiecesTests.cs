/*
 * Drives the popup gallery scene with simulated frames and clicks, then checks which popups are
 * active and what they show. One test boots the game through the shared driver; the others build
 * an EngineHost on a fresh temp folder, register and load the scene, and step five frames before
 * looking anything up. InGallery holds that set-up and clean-up for tests that pass a body, and
 * OpensPopup builds on it for the button theories. Several lookups go by GameObject name, so
 * renaming such an object in the scene breaks the tests that ask for it.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Popups;
using KV.Core.UI;
using KV.Dev.PopupGallery;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.Popups;

public class GalleryPiecesTests
{
    /// <summary>
    /// Calls the listener's delegate directly, with no pointer or hit test, so a button covered by
    /// another collider still responds here. An object without a click handler throws and fails the
    /// test.
    /// </summary>
    private static void Click(GameObject go) => UIEventListener.Get(go).OnClick!(go);

    [Fact]
    public void The_gallery_bar_opens_the_long_list_popup_from_the_workshop_templates()
    {
        using var game = Driver.GameDriver.Boot(startScene: "PopupGallery", developer: true);
        // The gallery opens the expansion dialog by itself. Waiting until it is topmost makes sure
        // the later wait sees a change caused by the dispatched signal.
        Assert.True(game.Until(() => game.TopmostPopup is ExpanseInventoryPopup));
        var bar = game.Host.FindObjectOfType<GalleryBar>(includeInactive: true)!;

        bar.ShowList.Dispatch();

        Assert.True(game.Until(() => game.TopmostPopup is GalleryListPopup));
        // The popup can come up although something was logged on the way, so errors and exceptions
        // are checked separately. Warnings pass here.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void The_gallery_opens_on_the_expansion_dialog_and_its_items_open_their_information_popups()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register("PopupGallery", PopupGalleryScene.Build);
        host.Scenes.LoadScene("PopupGallery");
        for (int i = 0; i < 5; i++) host.Step(1f / 60f);

        var main = host.FindObjectOfType<MainPopup>()!;
        var expansion = host.FindObjectOfType<ExpanseInventoryPopup>()!;
        Assert.True(main.GameObject.ActiveSelf);
        Assert.True(expansion.Manager.IsTopmost(expansion));
        // No expansion is bought yet, so the next capacity is the 60 base slots plus one expansion
        // of 10.
        Assert.Equal("70", expansion.lb_nextValue!.Text);

        var pieces = host.FindObjectOfType<GalleryPieces>()!;
        Click(pieces.ItemIcons[0]);
        Click(pieces.ItemIcons[1]);
        Click(pieces.ItemIcons[2]);
        host.Step(1f / 60f);
        var equipment = host.FindObjectOfType<EquipmentInfoPopup>()!;
        // A collectId of -1 marks an item the character does not own.
        Assert.Equal((-1, 12), (equipment.Parameter!.Item.collectId, equipment.Parameter.Item.Level));
        Assert.Equal(1003, host.FindObjectOfType<SkillShardInfoPopup>()!.Parameter!.Shard.Shard.MainCode);
        var tooltip = host.FindObjectOfType<TextTooltip>()!;
        Assert.True(tooltip.GameObject.ActiveSelf);
        // The tooltip is visible yet absent from the manager's list, so it does not take the
        // topmost place from the dialog.
        Assert.DoesNotContain(tooltip, tooltip.Manager.OpenPopups);

        // Buying three expansions through the dialog shows it again with the new capacity.
        expansion.currencyModifierContainer!.Change(3);
        var confirm = expansion.btn_confirm!.GameObject;
        ButtonDetector.GetOrAdd(confirm).Click(confirm);
        host.Step(1f / 60f);
        // 60 base slots plus 3 bought expansions of 10 give 90, and 10 - 3 leaves 7 still to buy.
        Assert.Equal(("90", 7), (expansion.lb_current!.Text, expansion.MaxValue()));

        var highlight = pieces.Highlight!;
        Assert.Equal(HighlightState.Highlight, highlight.state);
        Click(highlight.GameObject);
        Assert.Equal(HighlightState.Disable, highlight.state);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_hub_bar_over_the_gallery_rates_the_heros_power()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The capture starts before the host exists, so messages from its construction and from
        // the scene load are checked too.
        using (var log = Log.Capture())
        using (var host = new EngineHost(new EngineHostOptions { DataDirectory = dir }))
        {
            host.Scenes.Register("PopupGallery", PopupGalleryScene.Build);
            host.Scenes.LoadScene("PopupGallery");
            for (int i = 0; i < 5; i++) host.Step(1f / 60f);
            // Single fails unless exactly one resources view has a power label; views without one
            // are passed over.
            var bar = host.FindObjectsOfType<KV.Feature.MS.ResourcesView>().Single(v => v.lb_power is not null);
            // Any digit is enough, so a change in the hero's rating does not break the test.
            Assert.Matches("[0-9]", bar.lb_power!.Text);
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        }
        // Both using blocks have ended, so the host is disposed before its data folder goes. An
        // IOException leaves the folder behind without failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The number is the suffix of the button's name: 10 clicks btn_hub_10 and expects
    /// KV.Feature.FU.Popup. Namespaces are spelled out where short names clash, as with the two
    /// classes called Popup.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(LoadingPopup))]
    [InlineData(1, typeof(RewardInfoPopup))]
    [InlineData(2, typeof(SelectionRewardPopup))]
    [InlineData(3, typeof(PurchaseCurrencyPopup))]
    [InlineData(4, typeof(SkillInfoPopup))]
    [InlineData(5, typeof(TooltipPowerChangePopup))]
    [InlineData(6, typeof(KV.Feature.BU.BulletinPopup))]
    [InlineData(7, typeof(KV.Feature.CM.CmPopup))]
    [InlineData(10, typeof(KV.Feature.FU.Popup))]
    [InlineData(11, typeof(KV.Feature.SW.StorageWindow))]
    [InlineData(12, typeof(KV.Feature.BP.BattlePassPopup))]
    [InlineData(13, typeof(KV.Feature.Q.QuestPopup))]
    [InlineData(14, typeof(KV.Feature.PO.SelectConsumableItemPopup))]
    [InlineData(15, typeof(KV.Feature.ST.SettingWindow))]
    [InlineData(16, typeof(KV.Feature.ST.ComparePopup))]
    [InlineData(17, typeof(KV.Feature.LI.Popup))]
    [InlineData(18, typeof(KV.Feature.PP.AccountProfilePopup))]
    [InlineData(19, typeof(ChestRewardPreviewPopup))]
    public void Each_hub_button_of_the_gallery_opens_its_popup(int button, Type popup) => OpensPopup("btn_hub_" + button, popup);

    /// <summary>
    /// These buttons have another prefix: 7 means btn_7 here, not btn_hub_7, which opens CmPopup.
    /// </summary>
    [Theory]
    [InlineData(7, typeof(KV.Scenes.DifficultyWarningPopup))]
    [InlineData(8, typeof(KV.Scenes.FeedBackPopup))]
    public void The_side_bar_opens_the_notices_of_the_hub(int button, Type popup) => OpensPopup("btn_" + button, popup);

    /// <summary>Runs <paramref name="body"/> on the popup gallery, five frames after it opened in a data folder of its own.</summary>
    private static void InGallery(Action<EngineHost> body)
    {
        // The GUID gives each run its own folder, so no saved data carries over between tests.
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var host = new EngineHost(new EngineHostOptions { DataDirectory = dir }))
        {
            host.Scenes.Register("PopupGallery", PopupGalleryScene.Build);
            host.Scenes.LoadScene("PopupGallery");
            for (int i = 0; i < 5; i++) host.Step(1f / 60f);
            body(host);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Goes through the transforms to reach GameObjects by name. First throws when nothing matches
    /// and takes the first of several, so a name used here should be unique in the scene.
    /// </summary>
    private static GameObject Named(EngineHost host, string name) => host.FindObjectsOfType<Transform>().Select(t => t.GameObject).First(g => g.Name == name);

    private static void OpensPopup(string button, Type popup) => InGallery(host =>
    {
        Click(Named(host, button));
        host.Step(1f / 60f);
        // Compares the exact type, so a popup derived from the expected one does not count.
        var shown = host.FindObjectsOfType<BasePopup>().Where(p => p.GetType() == popup).ToList();
        Assert.Contains(shown, p => p.GameObject.ActiveSelf);
    });

    [Fact]
    public void The_galleries_hero_choice_stands_its_first_hero_on_the_backdrop() => InGallery(host =>
    {
        Click(Named(host, "btn_5"));
        for (int i = 0; i < 5; i++) host.Step(1f / 60f);
        var backdrop = host.FindObjectOfType<Background>()!;
        Assert.Equal(BackgroundStageKind.CharacterSelection, backdrop.Stage);
        Assert.Equal("1_1", backdrop.selectionHero!.Shown!.Text);
        Assert.NotNull(backdrop.selectionHero.Model);
    });

    [Fact]
    public void The_fight_end_buttons_cover_no_other_tap_area_of_the_gallery() => InGallery(host =>
    {
        // Starts at the transform itself, so a collider on the root object counts as under it, and
        // ends with false once there is no parent left.
        static bool Under(Transform t, string root)
        {
            for (var p = t; p is not null; p = p.Parent)
                if (p.GameObject.Name == root) return true;
            return false;
        }
        string[] bars = ["GalleryBar", "HubGalleryBar", "GalleryPieces"];
        // ActiveInHierarchy also drops boxes whose parent is hidden, since those cannot be tapped.
        var boxes = host.FindObjectsOfType<UIBoxCollider>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        var fightEnd = boxes.Where(b => Under(b.Transform, "FightEndGallery")).ToList();
        var others = boxes.Where(b => bars.Any(r => Under(b.Transform, r))).ToList();
        // This count and the next check keep the final assertion meaningful: with either list
        // empty there would be no pairs and it would pass without comparing anything.
        Assert.Equal(5, fightEnd.Count);
        Assert.Contains(others, b => b.GameObject.Name == "btn_hub_18"); // the hub list is on screen
        // Strict comparisons let boxes share an edge: spans 0 to 10 and 10 to 20 do not overlap,
        // because 10 < 10 is false.
        static bool Overlap(UIBounds a, UIBounds b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        // Pairs each fight-end box with each other box and keeps both names, so a failure says
        // which button covers which.
        var covered = from f in fightEnd from o in others where Overlap(f.Bounds, o.Bounds) select f.GameObject.Name + " over " + o.GameObject.Name;
        Assert.Empty(covered);
    });
}
