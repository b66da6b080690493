using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>The hub after the first fight: its resources bar follows the hero, and Escape asks whether to quit.</summary>
[Collection("boot")]
public sealed class HubTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-hub-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public HubTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = _clock });
        EntryClock.Reset();
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
    }

    public void Dispose()
    {
        EntryClock.Reset();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;
    private string Active => _host.Scenes.ActiveScene?.Name ?? string.Empty;

    private void Step()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    private bool Until(Func<bool> condition, int frames = 1200)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    private bool Arrived(string scene) => Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

    private void Tap()
    {
        _host.Input.SetPointerButton(0, true);
        Step();
        _host.Input.SetPointerButton(0, false);
        Step();
    }

    private void PressEscape()
    {
        _host.Input.SetKey(Key.Escape, true);
        Step();
        _host.Input.SetKey(Key.Escape, false);
        Step();
    }

    private MainPopup ReachHub()
    {
        using (var log = Log.Capture()) Assert.True(Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        Tap();
        Assert.True(Arrived("CharacterSelection"));
        Assert.True(Until(() => _host.FindObjectOfType<KV.Feature.CS.Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        CharacterSelectionSteps.CreateHero(_host, SelectableHero.Vodire);
        Assert.True(Arrived("Dungeon"));
        Tap();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(_host, c => Until(c)));
        Assert.True(Arrived("Main"));
        Assert.True(Until(() => _host.FindObjectOfType<MainPopup>() is { } p && p.GameObject.ActiveInHierarchy, 120));
        Step();
        return _host.FindObjectOfType<MainPopup>()!;
    }

    [Fact]
    public void The_resources_bar_shows_the_heros_stocks_and_follows_a_reward()
    {
        var hub = ReachHub();
        var hero = Cross.GetInstance<MainCharacterData>();
        var bar = hub.resources!;
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
        Assert.Equal(((int)hero.Diamond.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Diamond));
        Assert.True(bar.pills[1]!.ActiveInHierarchy); // stamina

        hero.AddGold(1000, RewardSource.AdventureWin);
        for (var i = 0; i < ResourcesView.RefreshFrames; i++) Step();
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
    }

    [Fact]
    public void Escape_on_the_hub_asks_to_quit_cancel_keeps_playing_and_ok_quits()
    {
        ReachHub();
        PressEscape();
        var confirm = _host.FindObjectOfType<TwoButtonPopup>();
        Assert.NotNull(confirm);
        Assert.True(confirm.GameObject.ActiveInHierarchy);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CLOSE_APP_CONFIRM_TEXT"), confirm.Shown!.Text);

        PressEscape(); // the question itself takes the back key: it closes, nothing else opens
        Assert.False(confirm.GameObject.ActiveInHierarchy);
        Assert.False(_host.IsQuitRequested);
        Assert.Equal("Main", Active);

        PressEscape();
        Assert.True(confirm.GameObject.ActiveInHierarchy);
        confirm.OnConfirmClicked();
        Assert.True(_host.IsQuitRequested);
    }
}
