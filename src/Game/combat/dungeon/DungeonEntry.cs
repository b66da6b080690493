using KV.Combat.CC;

namespace KV.Combat.Dungeon;

/// <summary>
/// How every fight is entered: publishes the dungeon, the main character that fights and the screen the player came
/// from to every scene through the entry context, loads the combat scene and, once its context is up, tells it the
/// dungeon was entered.
/// </summary>
public class DungeonEntry
{
    public const string EntryContextObject = "EntryContext";
    public const string CombatScene = "Dungeon";

    /// <summary>The spawner loaded when there is no entry context (a combat scene started on its own): the first node.</summary>
    public const string FallbackSpawner = "1_Normal";

    public DungeonEntry(int map, int node, Difficulty difficulty, MainCharacterData data, SelectionScreen origin) =>
        Enter(map, node, difficulty, data, origin);

    public DungeonEntry(DungeonId dungeon, MainCharacterData data, SelectionScreen origin, bool enterNow)
    {
        ArgumentNullException.ThrowIfNull(dungeon);
        if (enterNow) Enter(dungeon.Map, dungeon.Node, dungeon.Difficulty, data, origin);
    }

    protected DungeonEntry() { }

    public void Enter(int map, int node, Difficulty difficulty, MainCharacterData data, SelectionScreen origin)
    {
        ArgumentNullException.ThrowIfNull(data);
        var host = EngineHost.RequireCurrent();
        var entryObject = host.Find(EntryContextObject);
        if (entryObject is null)
        {
            // A combat scene opened without the game around it: load the first node's spawner, then the scene.
            DungeonMapLoader.LoadSpawnConfig(1, FallbackSpawner, -1).Then(
                _ => host.Scenes.LoadScene(CombatSceneName),
                e =>
                {
                    Log.Exception(e);
                    host.Scenes.LoadScene(CombatSceneName);
                });
            return;
        }

        var id = new DungeonId(map, node, difficulty);
        var context = (EntryContext)entryObject.GetComponent<Kelvaron.Mvcs.ContextView>()!.Context!;
        var binder = context.InjectionBinder;
        binder.Unbind<DungeonId>();
        binder.Bind<DungeonId>().ToValue(id).CrossContext().ToInject(false);
        binder.Unbind<MainCharacterData>(InjectionName.MainCharacterDataEnterDungeon);
        binder.Bind<MainCharacterData>().ToValue(data).ToName(InjectionName.MainCharacterDataEnterDungeon).CrossContext().ToInject(false);
        binder.Unbind<int>();

        var session = context.InjectionBinder.GetInstance<GlobalData>();
        session.SetSelection(origin);
        session.SetLastDungeon(id);

        BeforeSceneLoad(context);
        var loader = context.InjectionBinder.GetInstance<SceneLoader>();
        loader.LoadScene(new LoadSceneRequest(CombatSceneName, () => OnCombatSceneLoaded(session)));
    }

    /// <summary>Runs just before the combat scene is asked for; does nothing here.</summary>
    protected virtual void BeforeSceneLoad(EntryContext context) { }

    protected virtual string CombatSceneName => CombatScene;

    private static void OnCombatSceneLoaded(GlobalData session)
    {
        var combat = session.TopContext;
        if (combat.InjectionBinder.HasBinding<DungeonEnteredSignal>())
        {
            combat.InjectionBinder.GetInstance<DungeonEnteredSignal>().Dispatch();
        }
        else
        {
            Log.Warning($"The scene '{CombatScene}' has no combat context yet: the dungeon-entered sequence does not run");
        }
    }
}

/// <summary>
/// Enters the dungeon that follows the one last entered: the next one <paramref name="data"/> can unlock after the
/// entry context's dungeon, from the screen the last one was entered from. An error is logged, never thrown.
/// </summary>
public sealed class NextDungeonEntry : DungeonEntry
{
    public NextDungeonEntry(MainCharacterData data)
    {
        try
        {
            if (EngineHost.RequireCurrent().Find(EntryContextObject) is not { } entryObject) return;
            var context = (EntryContext)entryObject.GetComponent<Kelvaron.Mvcs.ContextView>()!.Context!;
            var binder = context.InjectionBinder;
            var played = binder.GetInstance<DungeonId>();
            var config = binder.GetInstance<ConfigManager>();
            var next = KV.Feature.WM.WorldMapUtils.NextUnlockable(played, data, config)
                ?? throw new InvalidOperationException("No dungeon follows " + played.Text);
            Enter(next.Map, next.Node, next.Difficulty, data, binder.GetInstance<GlobalData>().Selection);
        }
        catch (Exception e)
        {
            Log.Error("Next dungeon: " + e.Message);
        }
    }
}

/// <summary>A character was chosen before entering: publish it, and a user record holding it, to every scene.</summary>
public sealed class SelectMainCharacterSignal : Signal<MainCharacterData>;

public sealed class SelectMainCharacterCmd : Command
{
    [Inject] public MainCharacterData Data { get; set; } = null!;

    public override void Execute()
    {
        InjectionBinder.Unbind<MainCharacterData>();
        InjectionBinder.Unbind<UserData>();
        var user = new UserData();
        user.AddCharacter(Data);
        InjectionBinder.Bind<UserData>().ToValue(user).CrossContext();
        InjectionBinder.Bind<MainCharacterData>().ToValue(Data).CrossContext();
    }
}
