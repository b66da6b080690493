/*
 * Checks how a tab bar answers clicks, refreshes and locks, using a three-tab bar built on a
 * headless engine host. Bar wires the tabs to one shared list, _selected, which records each
 * announced page, and then runs Refresh to open the bar on Account. The tests then press tabs
 * through Click and read back toggles, sprites, dividers and that list. xunit makes a new instance
 * for each test, so the host, the folder and _selected start fresh, and the constructor has the
 * host running before a test creates its first object.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Feature.IT;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Scenes;

public sealed class AbsTabTests : IDisposable
{
    public enum Page { Account = 0, Game = 1, Control = 2 }

    public sealed class PageTab : AbsTab<Page>
    {
        /// <summary>
        /// Counts calls to OnChangeValue, so a test can tell a real change of state from a mere
        /// repeat of the announcement.
        /// </summary>
        public int Changes;
        /// <summary>
        /// Page.Game gives "TAB_GAME", the text the first test expects on the label under the tab.
        /// </summary>
        public override string GetTabName(Page tabValue) => "TAB_" + tabValue.ToString().ToUpperInvariant();
        public override void OnMapValue() { }
        public override void OnChangeValue(bool isOn)
        {
            Changes++;
            base.OnChangeValue(isOn);
        }
    }

    private sealed class Lock : ITabLock
    {
        public bool Locked = true;
        /// <summary>
        /// The action handed over when a locked tab is clicked. It is kept, not run, so the test
        /// decides when the lock gives way; null means the lock has not been asked yet.
        /// </summary>
        public Action? Pending;
        public bool IsLock() => Locked;
        public void OnClick(Action onSuccess) => Pending = onSuccess;
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-tab-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly List<Page> _selected = new();

    public AbsTabTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        // The host goes before its data folder, so it has stopped using the folder when that is
        // deleted. An IOException there only leaves a temporary folder behind and does not fail
        // the test.
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A bar built the way the bar controller builds one: bind, register, init, join the group, lock.</summary>
    private List<PageTab> Bar(int arrangement, bool enableWgDeactive, ITabLock? lockOfLast = null)
    {
        var tabs = new List<PageTab>();
        var values = Enum.GetValues<Page>();
        for (int i = 0; i < values.Length; i++)
        {
            var go = new GameObject("Tab" + i);
            var cache = go.AddComponent<Cache>();
            cache.toggle = go.AddComponent<UIToggle>();
            cache.background = new GameObject("bg").AddComponent<UISprite>();
            cache.background.Transform.SetParent(go.Transform, false);
            cache.wgDeactive = new GameObject("divider");
            cache.wgDeactive.Transform.SetParent(go.Transform, false);
            var label = new GameObject("Label").AddComponent<UILabel>();
            label.Transform.SetParent(go.Transform, false);
            var tab = go.AddComponent<PageTab>();
            tab.Bind(cache);
            tab.Register(arrangement);
            // The last tab gets false whatever the caller asks: with three pages, indexes 0 and 1
            // pass enableWgDeactive on and index 2 does not.
            tab.Init(values[i], i < values.Length - 1 && enableWgDeactive, _selected.Add);
            // One shared group makes the toggles exclusive: turning one on turns the others off.
            cache.toggle.Group = 7;
            tab.SetLock(i == values.Length - 1 ? lockOfLast : null);
            tabs.Add(tab);
        }
        // This first refresh announces Account, so _selected already holds one entry when Bar
        // returns.
        Refresh(tabs, Page.Account);
        return tabs;
    }

    private static void Refresh(List<PageTab> tabs, Page current)
    {
        // Three separate passes: every tab has taken its selected state before the first OnShow
        // runs, and every OnShow is done before data is updated.
        foreach (var t in tabs) t.ShowSelected(current);
        foreach (var t in tabs) t.OnShow();
        foreach (var t in tabs) t.OnUpdateData();
    }

    private static void Click(PageTab tab) => ButtonDetector.GetOrAdd(tab.GameObject).Click(tab.GameObject);

    [Fact]
    public void A_click_moves_the_selection_and_a_click_on_the_selected_tab_only_announces_it_again()
    {
        var tabs = Bar(0, true);
        Assert.Equal("TAB_GAME", tabs[1].labels.Single().Text);
        Assert.Equal([Page.Account], _selected);

        Click(tabs[1]);
        Assert.True(tabs[1].toggle!.Value);
        Assert.False(tabs[0].toggle!.Value);
        Assert.Equal([Page.Account, Page.Game], _selected);
        // Taken after the first click because building the bar and that click may already have
        // raised the count; only a further rise would matter.
        var changes = tabs[1].Changes;

        Click(tabs[1]);
        Assert.Equal(changes, tabs[1].Changes);
        Assert.Equal([Page.Account, Page.Game, Page.Game], _selected);
    }

    [Theory]
    [InlineData(0, "empty")]
    [InlineData(1, "btn_deactive")]
    public void Backgrounds_follow_the_toggle_and_the_bar_arrangement(int arrangement, string offSprite)
    {
        var tabs = Bar(arrangement, true);
        Assert.Equal("bg_4", tabs[0].background!.SpriteName);
        Assert.Equal(offSprite, tabs[1].background!.SpriteName);
        Click(tabs[1]);
        Assert.Equal(offSprite, tabs[0].background!.SpriteName);
        Assert.Equal("bg_4", tabs[1].background!.SpriteName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_divider_shows_only_on_tabs_that_are_off_and_never_on_the_last(bool enable)
    {
        var tabs = Bar(0, enable);
        // The last tab is turned on and then off again, so its divider is checked after a real
        // change to off. At the end tab 1 is on, and tabs 0 and 2 are off.
        Click(tabs[2]);
        Click(tabs[1]);
        Assert.Equal(enable, tabs[0].wgDeactive!.ActiveSelf);
        Assert.False(tabs[1].wgDeactive!.ActiveSelf);
        Assert.False(tabs[2].wgDeactive!.ActiveSelf);
    }

    [Fact]
    public void A_locked_tab_opens_only_when_its_lock_lets_it_and_a_refresh_onto_it_announces_nothing()
    {
        var lk = new Lock();
        var tabs = Bar(0, true, lk);
        // Drops the Account entry left by building the bar, so whatever is in the list from here
        // on comes from the locked tab.
        _selected.Clear();

        Refresh(tabs, Page.Control);
        Assert.Empty(_selected);
        Assert.False(tabs[2].toggle!.Value);

        Click(tabs[2]);
        Assert.False(tabs[2].toggle!.Value);
        Assert.NotNull(lk.Pending);
        // The lock opens before its stored action runs; that action then turns the tab on and
        // announces Control once.
        lk.Locked = false;
        lk.Pending!();
        Assert.True(tabs[2].toggle!.Value);
        Assert.Equal([Page.Control], _selected);
    }
}
