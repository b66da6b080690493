/*
 * Brings the first dungeon fight to a chosen moment, makes a reward notice appear and checks that
 * it hides nothing the player needs to see there. Each test waits for its screen, calls Notice to
 * queue a gold reward and wait for the popup, then hands AssertClear the widgets to keep free.
 * ScreenRect turns widgets drawn by different cameras into pixel boxes on one screen, which is
 * what makes Overlap's comparison meaningful. The screen must be up before Notice is called,
 * because the notice queue is taken from the context on top at that moment.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.End;
using KV.Config;
using KV.ES;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>
/// The real first fight, headless: a notice of an item obtained mid-fight, and one shown on the win screen, stand
/// clear of the fight's top bars (hero, stage, timer, battle bar), its on-screen buttons and the win screen's title,
/// stars and star texts.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class NoticePlacementTests
{
    /// <summary>A widget's rectangle on screen (bottom-left pixels) through the UI camera that draws its layer.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(UIWidget widget)
    {
        // A part made at run time may keep the default layer: the camera of the screen it belongs to draws it.
        UICamera? camera = null;
        for (var t = widget.Transform; camera is null && t is not null; t = t.Parent) camera = UICamera.FindCameraForLayer(t.GameObject.Layer);
        if (camera is null) throw new InvalidOperationException("no camera draws " + widget.GameObject.Name);
        // Taking the smallest and largest X and Y of the projected corners gives an upright box
        // whatever order the corners come in.
        var corners = widget.WorldCorners.Select(c => camera.WorldToScreenPoint(c)).Select(s => new Vector2(s.X, s.Y)).ToList();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at X
    /// 100 and one starting at X 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static QuestUnlockNotifyPopup Notice(GameDriver game)
    {
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        KV.Combat.Commands.EquipmentPickupCmd.NoticesOf(binder).EnqueueReward(new KV.Feature.E.GoldRewardLogic(50), game.Get<MainCharacterData>(), game.Get<ConfigManager>());
        Assert.True(game.Until(() => game.Find<QuestUnlockNotifyPopup>() is { GameObject.ActiveInHierarchy: true, Finished: false }, 120), "no notice showed");
        game.Step(2);
        return game.Find<QuestUnlockNotifyPopup>()!;
    }

    private static void AssertClear(QuestUnlockNotifyPopup notice, IEnumerable<UIWidget> widgets)
    {
        // Only the popup's Background child is measured, so the popup's root object may span more
        // of the screen without failing the test.
        var toast = ScreenRect(notice.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!);
        var checkedAny = false;
        // Hidden or almost transparent widgets cannot be covered, and those 1200 or wider are
        // passed over, as a screen-wide backdrop would overlap a notice placed anywhere.
        foreach (var widget in widgets.Where(w => w.GameObject.ActiveInHierarchy && w.Alpha > 0.01f && w.Width < 1200))
        {
            checkedAny = true;
            Assert.False(Overlap(toast, ScreenRect(widget)), $"the notice ({toast.Min} to {toast.Max}) covers '{widget.GameObject.Name}' ({ScreenRect(widget).Min} to {ScreenRect(widget).Max})");
        }
        // If the filter left no widget, the loop would pass without comparing anything; this makes
        // such a run fail.
        Assert.True(checkedAny);
    }

    [Fact]
    public void A_notice_mid_fight_covers_no_top_bar_and_no_button()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        Assert.True(game.Until(() => game.Find<KV.Combat.Hud.BUView>() is { GameObject.ActiveInHierarchy: true }, 600));
        game.Step(30);
        var notice = Notice(game);
        var hud = game.Find<KV.Combat.Hud.BUView>()!.GameObject.GetComponentsInChildren<UIWidget>();
        var buttons = game.Host.FindObjectsOfType<KV.Combat.Hud.BtnSkillView>().SelectMany(b => b.GameObject.GetComponentsInChildren<UIWidget>());
        AssertClear(notice, hud.Concat(buttons).Where(w => w is UISprite or UILabel { Text.Length: > 0 }));
    }

    [Fact]
    public void A_notice_as_a_fight_starts_stands_clear_of_the_banner_naming_the_stage()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        Assert.True(game.Until(() => game.Find<KV.Combat.Hud.StartView>() is { container: { GameObject.ActiveInHierarchy: true } c } && c.Alpha > 0.2f, 600), "no start banner");
        var notice = Notice(game);
        var banner = game.Find<KV.Combat.Hud.StartView>()!.container!;
        // Notice advances the game while it waits, and the banner may fade meanwhile. Without this
        // check the test could pass against a banner nobody can see.
        Assert.True(banner.Alpha > 0.01f, "the banner faded before the notice came");
        AssertClear(notice, banner.GameObject.GetComponentsInChildren<UIWidget>().Where(w => w is UISprite));
    }

    [Fact]
    public void A_notice_on_the_win_screen_covers_neither_its_title_nor_its_stars()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => game.Find<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }, 600));
        var notice = Notice(game);
        var win = game.Find<AdventureWinPopup>()!;
        var shown = new List<UIWidget> { win.GameObject.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!, win.GameObject.Transform.Find("Header")!.GameObject.GetComponent<UISprite>()! };
        shown.AddRange(win.stars!);
        // A star text with no characters draws nothing, so its box is not held against the notice.
        shown.AddRange(win.starTexts!.Where(t => t.Text.Length > 0));
        AssertClear(notice, shown);
    }
}
