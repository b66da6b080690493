using Kelvaron.Engine;
using KV.Combat.Dungeon;
using KV.Content.Templates;
using KV.ES;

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
        var host = EngineHost.RequireCurrent();
        if (host.Find(DungeonEntry.EntryContextObject) is null)
        {
            Log.Info("Dungeon selector: booting the game first");
            EntryScenes.Install(host);
            EntryScenes.OpenAfterBoot(SceneName);
            EntryScenes.Build(scene);
            return;
        }
        GameTemplates.Install(host);
        var root = new GameObject("DungeonSelectorContext");
        root.SetActive(false);
        root.AddComponent<ContextView>();
        root.SetActive(true);
    }
}
