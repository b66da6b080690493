using KV.Combat.Dungeon;
using KV.Content.Templates;

namespace KV.Feature.DS;

/// <summary>
/// The developer scene "PvpCharacterSelection", opened from the hub's two-player button: the dungeon selector's
/// screen whose two test characters fight each other. The first plays the hero; the second is player 2, whose
/// character takes the place of every monster of the node shown, in the two-player combat scene "Pvp". Opened on its
/// own (from the command line), it boots the game first and comes back once the start-up is done.
/// </summary>
public static class PvpCharacterSelectionScene
{
    public const string SceneName = KV.Core.Resources.SceneNames.PVP_CHARACTER_SELECTION;

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        if (DungeonSelectorScene.BootFirst(scene, SceneName, "Two-player selection")) return;
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("PvpCharacterSelectionContext");
        root.SetActive(false);
        root.AddComponent<PvpCharacterSelectionContextView>();
        root.SetActive(true);
    }
}

/// <summary>The two-player selection's context view: makes its <see cref="PvpCharacterSelectionContext"/> and starts it.</summary>
public sealed class PvpCharacterSelectionContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        Context = new PvpCharacterSelectionContext(this);
        Context.Start();
    }
}

/// <summary>The dungeon selector's context with the two-player screen in place of the selector's.</summary>
public sealed class PvpCharacterSelectionContext(PvpCharacterSelectionContextView view) : DungeonSelectorContext(view)
{
    protected override void CreateScreen(GameObject camera, string[] chapters) => PvpCharacterSelectionUI.Create(camera, chapters);
}

/// <summary>
/// The two-player screen: its start step enters the two-player combat scene with the first test character as the
/// hero and the second as player 2. Its selection is kept apart from the dungeon selector's.
/// </summary>
public sealed class PvpCharacterSelectionUI : DungeonSelectorUI
{
    public const string Preference = "pvpCharacterSelection";

    public static PvpCharacterSelectionUI Create(GameObject camera, string[] chapters) =>
        Create<PvpCharacterSelectionUI>(camera, chapters, 2, "Two players",
            "START or Return: the first character fights the second, who takes every monster's place");

    protected override string PreferenceKey() => Preference;

    protected override void StartDungeon(DungeonId dungeon, MainCharacterData a, MainCharacterData b, SelectionScreen source)
    {
        Log.Info($"Two-player fight: {dungeon.Text}, hero {a.GroupId}_{a.SubId} against {b.GroupId}_{b.SubId}");
        new TwoPlayerDungeonEntry(b).Enter(dungeon.Map, dungeon.Node, dungeon.Difficulty, a, SelectionScreen.PvpCharacterSelection);
    }
}

/// <summary>Enters a node in the two-player combat scene, player 2's character published beside the hero's.</summary>
public sealed class TwoPlayerDungeonEntry(MainCharacterData player2) : DungeonEntry
{
    public MainCharacterData Player2 { get; } = player2 ?? throw new ArgumentNullException(nameof(player2));

    protected override void BeforeSceneLoad(EntryContext context)
    {
        context.InjectionBinder.Unbind<MainCharacterData>(InjectionName.Player2MainCharacterDataEnterDungeon);
        context.InjectionBinder.Bind<MainCharacterData>().ToValue(Player2).ToName(InjectionName.Player2MainCharacterDataEnterDungeon).CrossContext()
            .ToInject(false);
    }

    protected override string CombatSceneName => KV.Core.Resources.SceneNames.PVP;
}
