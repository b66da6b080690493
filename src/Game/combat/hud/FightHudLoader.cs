using KV.Combat.Hero;
using KV.Core.Resources;
using KV.AI;

namespace KV.Combat.Hud;

/// <summary>
/// Puts the fight's screen overlays in place: the battle interface, the start banner and the frame-rate display
/// are loaded over frames, the combo counter at once. The completion callback runs once every counted load has
/// ended; a load that fails is logged and counts as ended, so the fight never waits on it forever.
/// </summary>
public sealed class FightHudLoader
{
    private Action done = static () => { };

    public int Started { get; private set; }
    public int Finished { get; private set; }
    public BUView? BattleBar { get; private set; }
    public StartView? StartBanner { get; private set; }
    public GameObject? ComboCounterObject { get; private set; }
    public GameObject? FpsDisplayObject { get; private set; }
    public IReadOnlyList<string> Failures => failures;

    private readonly List<string> failures = new();

    public void Invoke(Action onDone)
    {
        done = onDone ?? (static () => { });
        var root = UiCameras.Get(UiLayer.UI_1);
        // Every counted load is counted before any is asked for: a load already cached completes at once, and the
        // callback must still wait for the others and run only once.
        Started += 3;
        Load(UiPaths.BattleInterface, root, go =>
        {
            BattleBar = go.GetComponent<BUView>();
            go.SetLayerRecursively(root.Layer);
            BattleBar?.Init();
        });
        Load(UiPaths.DungeonStartContainer, root, go =>
        {
            StartBanner = go.GetComponent<StartView>();
            go.Layer = root.Layer;
        });
        if (AssetLoader.GetTemplate(UiPaths.ComboCounterView) is { } combo) ComboCounterObject = UiTree.AddChild(root, combo);
        else Log.Error("FightHudLoader: no template at '" + UiPaths.ComboCounterView + "'");
        Load(UiPaths.FpsDisplay, root, go =>
        {
            FpsDisplayObject = go;
            go.SetLayerRecursively(root.Layer);
        });
    }

    private void Load(string path, GameObject root, Action<GameObject> placed)
    {
        ResourceLoaderPromise2.Load<Template>(path, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
        {
            try
            {
                placed(UiTree.AddChild(root, template));
            }
            catch (Exception e)
            {
                Failed(path, e);
            }
            Complete();
        }, e =>
        {
            Failed(path, e);
            Complete();
        });
    }

    private void Failed(string path, Exception e)
    {
        failures.Add(path);
        Log.Error("FightHudLoader: the overlay '" + path + "' did not load: " + e.Message);
    }

    private void Complete()
    {
        Finished++;
        if (Finished != Started || calledBack) return;
        calledBack = true;
        done();
    }

    private bool calledBack;

    /// <summary>Runs <paramref name="then"/> once the overlays have loaded (at once when they already have).</summary>
    public void WhenDone(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (calledBack)
        {
            then();
            return;
        }
        var before = done;
        done = () =>
        {
            before();
            then();
        };
    }
}

/// <summary>True freezes the hero's input and every AI (cinematics); false frees them.</summary>
public sealed class SetCinematicModeSignal : Signal<bool>;

/// <summary>Resets and locks (or unlocks) the hero's input and pauses (or resumes) every AI of the fight.</summary>
public sealed class SetCinematicModeCmd : Command
{
    [Inject] public bool locked { get; set; }

    /// <summary>The fight's world and the hero's uid as the fight context binds them; without a fight nothing happens.</summary>
    public override void Execute()
    {
        // The fight's own screen source first; the bindings any fight context makes otherwise.
        var fight = InjectionBinder.TryGetInstance<IFightHudSource>(out var bound) ? bound : null;
        var world = fight?.World ?? KV.Combat.Commands.RunningFight.World(InjectionBinder)?.World;
        uint uid = KV.Combat.Commands.RunningFight.HeroUid(InjectionBinder);
        long? hero = fight?.Hero?.UniqueId ?? (uid != 0 ? uid : null);
        Apply(world, hero, locked);
    }

    public static void Apply(EntityWorld? world, long? heroUniqueId, bool locked)
    {
        if (world is null) return;
        var entities = world.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            var entity = entities[i];
            if (entity is null || entity.IsBeingDeleted || string.IsNullOrEmpty(entity.Group)) continue;
            if (entity.GetComponent<HeroController>() is not { } controller) continue;
            var buffer = controller.Input;
            if (entity.UniqueId == heroUniqueId)
            {
                buffer.ResetHeldInputs();
                buffer.Enabled = !locked;
            }
            // Paused and resumed, not switched: a hero without its automatic mode keeps it off after the cinematic.
            if (entity.GetComponent<AiAgent>() is { } brain) brain.SetActive(!locked);
        }
    }
}

/// <summary>The characters whose resources every fight loads before it starts.</summary>
public static class PreloadedCharacters
{
    public static readonly IReadOnlyList<CharacterId> Ids =
    [
        new(1501, 1), new(1501, 2), new(1501, 3), new(1502, 1), new(1502, 2), new(1502, 3), new(1502, 4),
    ];
}
