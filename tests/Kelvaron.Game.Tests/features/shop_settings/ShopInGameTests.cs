/*
 * Boots the game on a headless host, taps its way from the title to the main scene, then buys and
 * draws ten cards through that scene's signals. Game time moves only in Step, which advances the
 * manual clock and the host together; Until, Tap and Arrived build on it, so waits are limited in
 * frames and not in real seconds. Each instance saves into its own temporary folder, which Dispose
 * removes after the host is gone.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The real game, headless: the main scene's context runs the shop's draw and pack commands.</summary>
[Collection("boot")]
public sealed class ShopInGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-shop-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public ShopInGameTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = _clock });
        // EntryClock is reached through its type and outlives the instance, so it is reset here
        // and again in Dispose.
        EntryClock.Reset();
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
    }

    public void Dispose()
    {
        EntryClock.Reset();
        _host.Dispose();
        // Removal is best effort: a file still locked leaves the folder behind but does not fail
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Active => _host.Scenes.ActiveScene?.Name ?? string.Empty;
    private IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;

    private void Step()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    /// <summary>
    /// The condition is tested before each frame and once more at the end, so it must be
    /// repeatable. The default 1200 frames are 20 seconds of game time.
    /// </summary>
    private bool Until(Func<bool> condition, int frames = 1200)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    private void Tap()
    {
        // Press and release each get a frame of their own; without the Step between them the host
        // would never see the button down.
        _host.Input.SetPointerButton(0, true);
        Step();
        _host.Input.SetPointerButton(0, false);
        Step();
    }

    private bool Arrived(string scene) => Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

    [Fact]
    public void In_the_main_scene_packs_are_bought_and_drawn_and_the_draw_is_saved()
    {
        using var log = Log.Capture();
        Assert.True(Until(() => Active == "Title"));
        // The condition never holds, so this simply runs 70 frames, a little over a second, before
        // the tap.
        Until(() => false, 70);
        Tap();
        Assert.True(Arrived("CharacterSelection"));
        DestinationScenes.PickHero(_host.FindObjectOfType<DestinationScreen>()!, SelectableHero.Vodire);
        Assert.True(Arrived("Dungeon"));
        Tap();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(_host, c => Until(c)));
        Assert.True(Arrived("Main"));

        var context = _host.FindObjectOfType<MainSceneRoot>()!.Context!;
        var hero = Cross.GetInstance<MainCharacterData>();
        hero.AddDiamond(1000, RewardSource.Developer);
        var items = hero.InventoryData.Equipments.Count;

        context.InjectionBinder.GetInstance<BuyCardAllSignal>().Dispatch(10, () => { });
        Assert.Equal(10, hero.InventoryData.GetCardStock(CardScope.All).Count);
        context.InjectionBinder.GetInstance<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 10));
        Step();

        Assert.Equal(0, hero.InventoryData.GetCardStock(CardScope.All).Count);
        Assert.Equal(items + 10, hero.InventoryData.Equipments.Count);
        Assert.Equal(10, hero.ShopData.GetHistory(BannerCategory.All).Count);
        // Both checks are needed: a log without the failure line proves nothing unless the
        // configuration check has run.
        Assert.True(ShopConfigState.HasChecked(Cross.GetInstance<ConfigManager>()));
        Assert.False(log.Contains("Shop configuration check failed"));
        Assert.Contains(Cross.GetInstance<MainQuestLogic>().Reports, r => r.Event == QuestEvent.OPEN_CARD_SHOP && r.Count == 10);
    }
}
