using KV.Combat.Dungeon;
using KV.Content.Templates;

namespace KV.Feature.DS;

/// <summary>
/// The developer scene "DungeonSelector": any dungeon started with a test character. Opened on its own (from the
/// command line), it boots the game first and comes back once the start-up is done.
/// </summary>
public static class DungeonSelectorScene
{
    public const string SceneName = "DungeonSelector";

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        if (BootFirst(scene, SceneName, "Dungeon selector")) return;
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("DungeonSelectorContext");
        root.SetActive(false);
        root.AddComponent<ContextView>();
        root.SetActive(true);
    }

    /// <summary>
    /// A developer scene opened on its own boots the game first and comes back as <paramref name="sceneName"/> once
    /// the start-up is done; true when it booted (the scene then builds nothing of its own yet).
    /// </summary>
    public static bool BootFirst(Scene scene, string sceneName, string? shownName = null)
    {
        var host = EngineHost.RequireCurrent();
        if (host.Find(DungeonEntry.EntryContextObject) is not null) return false;
        Log.Info((shownName ?? sceneName) + ": booting the game first");
        EntryScenes.Install(host);
        EntryScenes.OpenAfterBoot(sceneName);
        EntryScenes.Build(scene);
        return true;
    }

    /// <summary>The bindings of a test-fight screen's context: fights save apart, the game-wide bindings, the test character's set-up.</summary>
    public static void MapTestFightBindings(MVCSContext context)
    {
        TestFightSaves.Isolate(context.InjectionBinder);
        // The game-wide bindings also put the context on the game state's list of live contexts.
        KV.Events.SceneBindings.MapScene(context);
        context.CommandBinder.Bind<SelectMainCharacterSignal>().To<SelectMainCharacterCmd>().To<KV.Events.GameStartInitCmd>().InSequence();
    }
}
