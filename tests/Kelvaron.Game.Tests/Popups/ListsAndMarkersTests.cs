/*
 * Tests recycled list rows, notification markers, the feature button's lock and the page counter,
 * each in a PopupWorld that the test steps by hand. OpenList binds the list popup's command,
 * dispatches its signal and returns the popup after one frame. Marker and page components go onto
 * an inactive GameObject, get their fields and are activated afterwards, so that enabling finds
 * the fields set. The feature test replaces the static FeatureUnlockRules.Cleared and must put it
 * back, because the value outlives the test.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Popups;
using KV.Core.UI;
using KV.Dev.PopupGallery;
using KV.Feature.MS;
using KV.Feature.TT;
using KV.Flow;

namespace Kelvaron.Game.Tests.Popups;

public class ListsAndMarkersTests
{
    private static GalleryListPopup OpenList(PopupWorld w)
    {
        w.Context.CommandBinder.Bind<ShowGalleryListPopupSignal>().To<ShowGalleryListPopupCmd>();
        w.Dispatch<ShowGalleryListPopupSignal>();
        w.Step();
        return w.Host.FindObjectOfType<GalleryListPopup>()!;
    }

    [Fact]
    public void A_list_of_500_rows_scrolls_to_its_end_with_nine_recycled_rows()
    {
        using var w = new PopupWorld();
        var popup = OpenList(w);
        var list = popup.list!;
        var rows = list.Rows;
        // The number of row objects is fixed by the popup, not by the 500 entries of data.
        Assert.Equal(GalleryListPopup.RowObjects, rows.Count);
        Assert.Equal(0, rows.Min(r => r.index));

        var scroll = list.GameObject.GetComponentInParent<UIScrollView>()!;
        // The moves add up to 40,000 units, 80 for each of the 500 rows, made in steps of 20 and
        // not as one jump.
        for (int i = 0; i < 2000; i++) scroll.MoveRelative(new Vector3(0, 20, 0));
        w.Step();

        Assert.Equal(GalleryListPopup.RowObjects, list.Rows.Count);
        // Indices start at 0, so the last of 500 rows is 499. Reaching it with the same number of
        // objects shows that they were reused.
        Assert.Contains(list.Rows, r => r.index == GalleryListPopup.RowCount - 1);
        Assert.All(list.Rows, r => Assert.InRange(r.index, 0, GalleryListPopup.RowCount));
    }

    [Fact]
    public void A_second_setup_makes_no_new_rows_and_short_data_hides_the_surplus()
    {
        using var w = new PopupWorld();
        var list = OpenList(w).list!;
        // The first Setup already made nine rows. With two entries, seven of them are left over
        // and get deactivated, not destroyed.
        list.Setup([new GalleryRowData(1), new GalleryRowData(2)], new WrapListSetup(GalleryTemplates.RowPath, 9));
        Assert.Equal(9, list.Rows.Count);
        Assert.Equal(2, list.Rows.Count(r => r.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_missing_row_template_is_logged_and_makes_no_rows()
    {
        using var w = new PopupWorld();
        var go = new GameObject("list");
        var panel = go.AddComponent<UIPanel>();
        go.AddComponent<UIScrollView>().Movement = UIScrollMovement.Vertical;
        var grid = new GameObject("grid");
        // The list sits on a child of the object that carries the panel and the scroll view.
        grid.Transform.SetParent(go.Transform, false);
        var list = grid.AddComponent<BaseWrapContent2>();
        using var log = Log.Capture();
        // The path has no template behind it. Setup is expected to log that and return without
        // throwing, leaving the row list empty.
        list.Setup([new GalleryRowData(1)], new WrapListSetup("UIPrefabs/Dev/Nothing", 3));
        Assert.True(log.Contains("wrap content child path not found: UIPrefabs/Dev/Nothing"));
        Assert.Empty(list.Rows);
        _ = panel;
    }

    /// <summary>
    /// A marker whose answer the test controls through On. Asked counts the polls, which shows that
    /// polling goes on even when nothing visible changes.
    /// </summary>
    private sealed class SwitchNotify : AbsNotify
    {
        public bool On;
        public int Asked;

        public override bool IsNotify()
        {
            Asked++;
            return On;
        }
    }

    [Fact]
    public void A_red_dot_appears_within_a_tenth_of_a_second_and_at_once_when_enabled()
    {
        using var w = new PopupWorld();
        var go = new GameObject("button");
        var dot = new GameObject("dot");
        dot.Transform.SetParent(go.Transform, false);
        // Inactive while the component is added, so the marker is not enabled before icon_notify
        // is set.
        go.SetActive(false);
        var notify = go.AddComponent<SwitchNotify>();
        notify.icon_notify = dot;
        go.SetActive(true);
        w.Step();
        Assert.False(dot.ActiveSelf);

        notify.On = true;
        int frames = 0;
        // The limit of 60 frames keeps a marker that never appears from looping for ever; the
        // range check below then fails with a full second.
        while (!dot.ActiveSelf && frames < 60)
        {
            w.Step();
            frames++;
        }
        // At 1/60 s a frame, six frames make the allowed 0.1 s and a seventh would give about
        // 0.117. The small margin absorbs float rounding.
        Assert.InRange(frames * (1f / 60f), 0f, 0.1f + 1e-4f);

        notify.On = false;
        // No frame is stepped between here and the check, so the dot can only have been updated by
        // the enabling itself.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(dot.ActiveSelf);

        // Without an icon the marker must keep polling and not throw; 12 frames are 0.2 s, twice
        // the longest wait allowed above.
        notify.icon_notify = null;
        int asked = notify.Asked;
        w.Step(12);
        Assert.True(notify.Asked > asked);
    }

    [Fact]
    public void The_equipment_marker_stays_hidden()
    {
        using var w = new PopupWorld(c => c.InjectionBinder.Bind<KV.ES.MainCharacterData>().ToValue(new KV.ES.MainCharacterData()));
        var go = new GameObject("equipment");
        go.SetActive(false);
        var marker = go.AddComponent<CIconNotify>();
        marker.icon_notify = new GameObject("dot");
        go.SetActive(true);
        // Ten frames are about 0.17 s, longer than the tenth of a second in which the red dot test
        // expects a marker to react.
        w.Step(10);
        Assert.False(marker.icon_notify.ActiveSelf);
    }

    [Fact]
    public void A_feature_button_reads_the_feature_table_shows_its_lock_and_answers_a_locked_click_with_the_dungeon()
    {
        var table = new KV.Config.FeatureUnlockConfig();
        // The first record needs a stage to be cleared. In the second the text "NULL" stands for
        // no required stage, so that feature is unlocked from the start.
        table.features["1"] = new KV.Config.FeatureUnlockInfo { featureName = "HardHellMode", enable = true, dungeonRequire = "1_6_Normal" };
        table.features["2"] = new KV.Config.FeatureUnlockInfo { featureName = "Character2", enable = true, dungeonRequire = "NULL" };
        using var w = new PopupWorld(c =>
        {
            var config = new KV.Config.ConfigManager(EngineHost.RequireCurrent());
            config.Register(table, "");
            c.InjectionBinder.Bind<KV.ES.MainCharacterData>().ToValue(new KV.ES.MainCharacterData());
            c.InjectionBinder.Bind<KV.Config.ConfigManager>().ToValue(config);
            c.InjectionBinder.Bind<ShowTooltipPopupSignal>().ToSingleton();
        });
        TooltipParameter? shown = null;
        w.Context.InjectionBinder.GetInstance<ShowTooltipPopupSignal>().AddListener(p => shown = p);
        var bar = GalleryBar.Build(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_4));
        w.Step(2);
        var feature = bar.Feature!;
        Assert.True(feature.GameObject.ActiveSelf);
        // The new character data has not cleared the required stage, so the button is visible but
        // locked and its icon tinted.
        Assert.True(feature.sp_lock!.GameObject.ActiveSelf);
        Assert.NotEqual(Color.White, feature.sp_icon!.Color);

        ButtonDetector.GetOrAdd(feature.GameObject).Click(feature.GameObject);
        // The stage id 1_6_Normal reaches the player as 1-6.
        Assert.Contains("1-6", shown!.Text);

        // Kept so that the finally block can restore the rule even when an assertion fails.
        var cleared = FeatureUnlockRules.Cleared;
        FeatureUnlockRules.Cleared = (_, d) => d.Text == "1_6_Normal";
        try
        {
            // The button takes up the changed rule when Show is called again.
            feature.Show(FeatureId.HardHellMode);
            Assert.False(feature.sp_lock.GameObject.ActiveSelf);
            Assert.Equal(Color.White, feature.sp_icon.Color);
        }
        finally
        {
            FeatureUnlockRules.Cleared = cleared;
        }

        feature.Show(FeatureId.Character2); // no stage needed: unlocked at once
        Assert.False(feature.sp_lock.GameObject.ActiveSelf);
        feature.Show(FeatureId.TowerMode); // no record: hidden
        Assert.False(feature.GameObject.ActiveSelf);
        table.features["1"].enable = false;
        // The previous Show hid the button. It is switched on by hand so that the last assertion
        // proves this Show hides it.
        feature.GameObject.SetActive(true);
        feature.Show(FeatureId.HardHellMode); // switched off: hidden
        Assert.False(feature.GameObject.ActiveSelf);
    }

    /// <summary>
    /// On the last page Next changes nothing and reports nothing. From 2 of 5 it moves curPage to 3
    /// and reports 3, while the label keeps "2/5" until Show is called again.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1/1", 1)]
    [InlineData(2, 5, "2/5", 3)]
    public void Page_container_shows_the_page_pair_and_next_reports_without_redrawing(int cur, int max, string text, int afterNext)
    {
        using var w = new PopupWorld();
        var go = new GameObject("pages");
        go.SetActive(false);
        var pages = go.AddComponent<PageContainer>();
        pages.lb_text = new GameObject("label").AddComponent<UILabel>();
        go.SetActive(true);
        int? selected = null;
        pages.Init(p => selected = p);
        pages.Show(cur, max);
        pages.Next(null);
        Assert.Equal(text, pages.lb_text.Text);
        Assert.Equal(afterNext, pages.curPage);
        // Null means that the callback never ran, as expected when the current page is already the
        // last.
        Assert.Equal(cur == max ? null : afterNext, selected);
    }
}
