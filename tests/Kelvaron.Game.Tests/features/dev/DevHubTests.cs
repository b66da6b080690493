/*
 * Drives the booted game through its scene changes: from the hub to the two selections, from a
 * developer fight back to the selector, and from the title to the character selection. The tests
 * act by keys, clicks and direct scene loads, then wait with a limited number of steps until the
 * expected scene or object is there. The log is read as well, because a scene can open and still
 * have reported an error.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The developer hub: its buttons and Return.</summary>
[Collection(GameDriver.Collection)]
public sealed class DevHubTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own game, and
    /// Dispose ends it.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot(startScene: "Hub", developer: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_two_player_button_opens_the_two_player_selection_and_return_opens_the_dungeon_selector()
    {
        _game.Step(3);
        Assert.NotNull(_game.Find<KV.Dev.DevHub>());
        _game.Click(_game.Object("btn_pvp")!);
        // The scene name alone is not enough: the selection's own UI must exist too before the
        // scene counts as open.
        Assert.True(_game.Until(() => _game.ActiveScene == KV.Feature.DS.PvpCharacterSelectionScene.SceneName && _game.Find<KV.Feature.DS.PvpCharacterSelectionUI>() is not null, 1200),
            "the two-player selection did not open: " + _game.ActiveScene);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Message.StartsWith("Hub: there is no", StringComparison.Ordinal));

        _game.Host.Scenes.LoadScene("Hub");
        Assert.True(_game.Until(() => _game.Find<KV.Dev.DevHub>() is not null, 120), "the hub did not come back");
        _game.Press(Key.Return);
        // Waiting for the hub object to go first separates two failures: Return doing nothing, and
        // the selector not arriving.
        Assert.True(_game.Until(() => _game.Find<KV.Dev.DevHub>() is null, 120), "Return left the hub");
        Assert.True(_game.Until(() => _game.ActiveScene == "DungeonSelector", 1200), "the dungeon selector did not open: " + _game.ActiveScene);
    }
}

/// <summary>A developer fight's way back to the dungeon selector.</summary>
[Collection(GameDriver.Collection)]
public sealed class DeveloperFightExitTests
{
    [Fact]
    public void Leaving_a_developer_fight_from_its_pause_opens_the_dungeon_selector_and_ends_the_fight()
    {
        using var game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(KV.Feature.DS.DungeonSelectorScene.SceneName));
        // The request has to be made before the selector is loaded again, since it is that load
        // which leads on to the Dungeon scene.
        KV.Feature.DS.DungeonSelectorLaunch.RequestFight(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Normal));
        game.Host.Scenes.LoadScene(KV.Feature.DS.DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        // Arriving in the scene does not mean the fight runs, so the test waits for world updates
        // before it presses Escape.
        Assert.True(game.Until(() => game.Find<KV.Combat.CC.DungeonLogic>() is { WorldUpdatesOn: true }, 900));

        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is KV.C.BU.Popup, 120), "the pause did not open");
        ((KV.C.BU.Popup)game.TopmostPopup!).Back(null);

        Assert.True(game.Until(() => game.ActiveScene == KV.Feature.DS.DungeonSelectorScene.SceneName, 600), "the selector did not open: " + game.ActiveScene);
        Assert.False(KV.Core.GameUtils.IsSceneLoaded(KV.Core.Resources.SceneKind.Dungeon));
        // The && binds before the ||, so this rejects any exception entry, and errors only when
        // their message starts with "Scene ".
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Message.StartsWith("Scene ", StringComparison.Ordinal) && e.Level == LogLevel.Error);
    }
}

/// <summary>The objects that carry the game from one scene to the next.</summary>
[Collection(GameDriver.Collection)]
public sealed class PersistentObjectsTests
{
    [Fact]
    public void The_scene_loaders_object_is_marked_to_persist_and_outlives_the_scenes_it_loads()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        // The loader made its object before it swapped every scene for the loading screen, and the object stayed.
        Assert.True(game.Arrived("CharacterSelection"));
        var runner = game.Host.FindObjectsOfType<KV.Scenes.SceneLoader.LoaderRoutines>().Single();
        Assert.NotNull(runner.GameObject.GetComponent<KV.Core.Prefs.PersistAcrossScenes>());
        Assert.True(EngineObject.IsAlive(runner));
    }
}
