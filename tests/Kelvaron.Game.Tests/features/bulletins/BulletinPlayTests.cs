/*
 * Plays the hub's bulletin through the whole game: which page it opens on, how its tabs switch,
 * and what happens while the event tab is locked. Both tests first go through ReachHub, since the
 * bulletin belongs to the hub and the hub comes after a won first fight. They then click by object
 * name or dispatch the popup's signal and read the state of the shown views. The class shares the
 * game driver's xUnit collection, which keeps it from running beside the others there.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.BU;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Bulletins;

/// <summary>The hub's bulletin: its event page with the daily login, the challenge tab, and the lock of the event tab.</summary>
[Collection(GameDriver.Collection)]
public sealed class BulletinPlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test boots its own game
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Find can return an object that is present but inactive, so a hidden popup is turned into
    /// null here, the same as a missing one.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private void ReachHub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        _game.Step(5);
    }

    [Fact]
    public void The_bulletin_opens_on_the_running_daily_login_and_its_tabs_switch_pages_with_the_dot_on_the_other_tab()
    {
        ReachHub();
        var hubDot = _game.Find<MainSceneBulletinIconNotify>()!;
        Assert.True(hubDot.icon_notify!.ActiveSelf); // today's login day waits
        var views = 0;
        // Attached before the bulletin is opened, because a listener added later would miss the
        // first view. The final count of 2 is the opening plus the return to the event tab, while
        // the saved metric stays at 1.
        _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Feature.GameEvent.ViewEventSignal>().AddListener(() => views++);

        _game.Click(_game.Object("btn_Bulletin")!);
        Assert.True(_game.Until(() => Shown<BulletinPopup>() is not null));
        _game.Step(2);
        var bulletin = Shown<BulletinPopup>()!;
        Assert.Equal(BulletinTabType.Event, bulletin.CurrentTab);
        Assert.NotNull(Shown<KV.Feature.D.Container>()); // the calendar of the daily login
        Assert.True(bulletin.eventContainer!.content!.ActiveSelf);
        Assert.False(bulletin.eventContainer.empty!.ActiveSelf);
        // The event strip holds one tab, the running daily login's, chosen and showing its icon.
        var eventTab = Assert.Single(bulletin.eventContainer.tabController!.Tabs);
        Assert.True(eventTab.GameObject.ActiveSelf && eventTab.toggle!.Value);
        Assert.Equal("icon_dailyLogin", eventTab.icon!.SpriteName);
        Assert.False(bulletin.tabController!.Tabs[0].spNotify!.ActiveSelf); // never on the selected tab

        _game.Click(_game.Object("btn_tab_Challenge")!);
        Assert.Equal(BulletinTabType.Challenge, bulletin.CurrentTab);
        Assert.True(bulletin.challengePage!.ActiveSelf);
        Assert.Null(Shown<KV.Feature.D.Container>());
        // Today's login day is still unclaimed, so the dot shows as soon as the event tab is no
        // longer the selected one.
        Assert.True(bulletin.tabController!.Tabs[0].spNotify!.ActiveSelf);

        _game.Click(_game.Object("btn_tab_Event")!);
        Assert.NotNull(Shown<KV.Feature.D.Container>());
        Assert.Equal(2, views);
        var metrics = _game.Get<UserData>().MetricData;
        Assert.Equal(1, metrics.MetricCount(KV.Feature.GameEvent.ViewEventFirstTimeCmd.Key)); // reported once

        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<BulletinPopup>() is null));
    }

    [Fact]
    public void With_a_time_service_set_up_but_not_answered_the_bulletin_opens_on_the_challenges()
    {
        ReachHub();
        // Set once the hub is reached, so the steps before it run without a time service.
        _game.Host.Preferences.SetString(EntrySettings.TimeZoneLookupUrlKey, "http://127.0.0.1:9");
        // Asks for the event tab by name, so landing on the challenges shows that the lock
        // overrides the requested tab.
        _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<ShowBulletinPopupSignal>().Dispatch(BulletinTabType.Event);
        Assert.True(_game.Until(() => Shown<BulletinPopup>() is not null));
        var bulletin = Shown<BulletinPopup>()!;
        Assert.Equal(BulletinTabType.Challenge, bulletin.CurrentTab);
        Assert.True(bulletin.tabController!.Tabs[0].spLock!.ActiveSelf);
        // A touch on the locked tab asks for the time; with no answer the challenges stay shown.
        _game.Click(_game.Object("btn_tab_Event")!);
        _game.Step(5);
        Assert.Equal(BulletinTabType.Challenge, bulletin.CurrentTab);
        Assert.True(bulletin.challengePage!.ActiveSelf);
    }
}
