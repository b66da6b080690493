using KV.Combat.CC;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace KV.Combat.Commands;

/// <summary>Hides the map's terrain when the developer preference "enableTerrainConfig" is stored false.</summary>
public sealed class TerrainToggleCmd : Command
{
    public const string Preference = "enableTerrainConfig";

    public override void Execute()
    {
        if (GamePrefs.GetBool(Preference, true)) return;
        if (InjectionBinder.TryGetInstance<GameObject>(out var terrain, CombatBindingName.MapTerrain) && EngineObject.IsAlive(terrain)) terrain.SetActive(false);
    }
}

/// <summary>
/// The listener of the fight's hit feedback, bound once per fight with the fight's dungeon logic and the hero's uid.
/// It carries what its reactions need; the reactions themselves come with the fight's feedback effects.
/// </summary>
public sealed class HitFeedbackListener
{
    [Inject] public KV.Combat.CC.DungeonLogic DungeonLogic { get; set; } = null!;
    [Inject(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult)] public uint HeroUid { get; set; }
}

/// <summary>Binds a new <see cref="HitFeedbackListener"/> and lets the context fill it.</summary>
public sealed class BindHitFeedbackCmd : Command
{
    public override void Execute()
    {
        var listener = new HitFeedbackListener();
        if (InjectionBinder.HasBinding<HitFeedbackListener>()) InjectionBinder.Unbind<HitFeedbackListener>();
        InjectionBinder.Bind<HitFeedbackListener>().ToValue(listener);
        // Filled once the fight has bound what it carries (a context that set up no fight leaves it empty).
        if (InjectionBinder.HasBinding<uint>(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult) && InjectionBinder.HasBinding<KV.Combat.CC.DungeonLogic>())
            InjectionBinder.GetInstance<HitFeedbackListener>();
    }
}

/// <summary>
/// Plays the dungeon's track, rising from silence over half a second: the map's own for the adventure maps, the
/// tower's and the altar's on their maps.
/// </summary>
public sealed class PlayDungeonMusicCmd : Command
{
    public const float FadeSeconds = 0.5f;

    [Inject] public DungeonId DungeonId { get; set; } = null!;

    public override void Execute()
    {
        if (SoundController.Instance is not { } sound) return;
        sound.StopMusic();
        sound.PlayMusic(TrackOf(DungeonId), FadeSeconds, false);
    }

    public static BgmType TrackOf(DungeonId dungeon) => dungeon.Map switch
    {
        1 => BgmType.Map1,
        2 => BgmType.Map2,
        3 => BgmType.Map3,
        200 => dungeon.Node == 20 ? BgmType.None : BgmType.TowerNormal,
        301 => dungeon.Node == 20 ? BgmType.None : BgmType.AltarNormal,
        _ => BgmType.None,
    };
}

/// <summary>One popup a fight loads ahead: its template path, its type and the name it is bound under.</summary>
public sealed class PopupRegistration
{
    private readonly Func<ShowPopupCmd, BasePopup> _create;

    private PopupRegistration(string path, Type type, string name, Func<ShowPopupCmd, BasePopup> create)
    {
        Path = path;
        PopupType = type;
        BindingName = name;
        _create = create;
    }

    public string Path { get; }
    public Type PopupType { get; }
    public string BindingName { get; }

    public static PopupRegistration Of<T>(string path, string name = "") where T : BasePopup =>
        new(path, typeof(T), name, static cmd => cmd.GetOrCreatePopup<T>());

    internal BasePopup Create(ShowPopupCmd cmd) => _create(cmd);
}

/// <summary>Loads the popups of the registrations that have no live instance bound yet, binds them and keeps them hidden.</summary>
public sealed class PopupPreloader(IReadOnlyList<PopupRegistration> registrations, IInjectionBinder injectionBinder)
{
    public void Preload()
    {
        foreach (var registration in registrations)
        {
            var name = registration.BindingName.Length == 0 ? null : registration.BindingName;
            if (injectionBinder.HasBinding(registration.PopupType, name) && injectionBinder.GetInstance(registration.PopupType, name) is EngineObject live
                && EngineObject.IsAlive(live)) continue;
            var loader = new PreloadPopupCmd(registration) { InjectionBinder = injectionBinder, GameState = new KV.ES.GameState() };
            // Made ahead, shown later: the copy waits hidden until its command shows it.
            registration.Create(loader).GameObject.SetActive(false);
        }
    }

    private sealed class PreloadPopupCmd(PopupRegistration registration) : ShowPopupCmd
    {
        public override string GetAssetPath() => registration.Path;
        public override UiLayer GetCamera() => UiLayer.UI_2;
        public override string BindingName() => registration.BindingName;
    }
}

/// <summary>Loads the win popup while the fight starts, so the end of the fight shows it without a pause.</summary>
public sealed class RegisterCombatPopupsCmd : Command
{
    public override void Execute() =>
        new PopupPreloader([PopupRegistration.Of<AdventureWinPopup>(FightEndPaths.DungeonWinPopup)], InjectionBinder).Preload();
}

/// <summary>Lets the fight record follow the running fight once the dungeon is entered.</summary>
public sealed class AttachDungeonLogicCmd : Command
{
    public override void Execute()
    {
        if (!InjectionBinder.TryGetInstance<DungeonDataManager>(out var record) || RunningFight.Driver(InjectionBinder) is null)
        {
            Log.Warning("The fight has no record or driver to attach");
            return;
        }
        // The record keeps the running fight and hears its hits (attached once more, it still listens once).
        if (record.dungeonLogic is { } fight) record.AttachDungeonLogic(fight);
        if (!InjectionBinder.TryGetInstance<KV.Combat.Hud.IFightHudSource>(out var logic)) return;
        // Then the world's stage systems: each resets and follows the logic's stage starts and clears.
        var systems = RunningFight.World(InjectionBinder)?.World.SystemManager;
        systems?.GetSystem<KV.Combat.Hud.MonsterNavigatorSystem>()?.Attach(logic);
        systems?.GetSystem<KV.Combat.Hud.NextStageHintSystem>()?.Attach(logic);
    }
}

/// <summary>Stops the dungeon script: it becomes inactive and stops its stages.</summary>
public sealed class StopStageCmd : Command
{
    public override void Execute()
    {
        if (RunningFight.Script(InjectionBinder) is not { } script) return;
        script.Stop();
        KV.Skills.KindsMet.Path("stage stops");
    }
}
