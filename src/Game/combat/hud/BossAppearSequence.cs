using System.Collections;
using KV.Combat.Record;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace KV.Combat.Hud;

/// <summary>A boss entered the fight (the spawn command sends it for every boss it spawns).</summary>
public sealed class PlayBossAppearEffectSignal : Signal<Entity>;

/// <summary>The timings of the boss appearance cinematic; the stored object's values override these.</summary>
public sealed class BossAppearInfo : Component
{
    public float cameraEaseInTime = 0.7f;
    public string fallbackSpawnClip = "Skill1";
    public float cameraReturnTime;
    public float nameBannerDelay = 1.5f;
    public float fadeOutTime = 1f;
    public float fadeInTime = 0.3f;
    public float targetHeight = 2f;
}

/// <summary>Switches to the boss music picked from the dungeon; the track rises from silence over half a second.</summary>
public sealed class PlayBossMusicCmd : Command
{
    [Inject] public Entity Boss { get; set; } = null!;
    [Inject] public DungeonId Dungeon { get; set; } = null!;

    public static BgmType TrackOf(DungeonId dungeon) => (dungeon.Map, dungeon.Node) switch
    {
        (200, _) => BgmType.TowerBoss,
        (301, _) => BgmType.AltarBoss,
        (3, 20) => BgmType.Boss3,
        (2, 20) => BgmType.Boss2,
        (_, 20) => BgmType.Boss1,
        _ => BgmType.MiniBoss,
    };

    public override void Execute() => SoundController.Instance?.PlayMusic(TrackOf(Dungeon), 0.5f, false);
}

/// <summary>
/// Once per fight, when a boss enters: freezes input and AI, flies the camera to the boss, shows its name while it
/// plays its spawn move, fades to black, returns the camera, fades back in and gives control back. A template
/// that fails to load gives control back at once, so the fight never stays locked.
/// </summary>
public sealed class PlayBossAppearSequenceCmd : Command
{
    [Inject] public Entity Boss { get; set; } = null!;
    [Inject] public IFightHudSource DungeonLogic { get; set; } = null!;
    [Inject] public SetCinematicModeSignal SetCinematicModeSignal { get; set; } = null!;
    [Inject] public DungeonId Dungeon { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;

    public override void Execute()
    {
        if (DungeonDataManager.introPlayed) return;
        var boss = Boss;
        var logic = DungeonLogic;
        var signal = SetCinematicModeSignal;
        var dungeon = Dungeon;
        var record = DungeonDataManager;
        ConfigAssetLoader.LoadHackTool().Then(_ => Guarded(boss, logic, signal, dungeon, record), e =>
        {
            Log.Error("PlayBossAppearSequenceCmd: the developer settings did not load: " + e.Message);
            Guarded(boss, logic, signal, dungeon, record);
        });
    }

    // A step that throws inside the loader's continuation would be lost with the promise: it is logged here.
    private static void Guarded(Entity boss, IFightHudSource logic, SetCinematicModeSignal signal, DungeonId dungeon, DungeonDataManager record)
    {
        try
        {
            Begin(boss, logic, signal, dungeon, record);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Begin(Entity boss, IFightHudSource logic, SetCinematicModeSignal signal, DungeonId dungeon, DungeonDataManager record)
    {
        if (record.introPlayed) return;
        record.introPlayed = true;
        if (dungeon.Map == 5 && dungeon.Node == 10) return;
        var sequence = new BossAppearRun(boss, logic, signal);
        sequence.SetLocked(true);
        sequence.Start();
    }
}

/// <summary>One run of the boss appearance cinematic.</summary>
public sealed class BossAppearRun(Entity boss, IFightHudSource logic, SetCinematicModeSignal signal)
{
    private int savedEventMask = -1;

    public KV.C.BA.Popup? Banner { get; private set; }
    public bool Failed { get; private set; }
    public bool Locked { get; private set; }
    public float SpawnDuration { get; private set; }

    /// <summary>Turns the on-screen controls' input off (locked) or on, and freezes or frees the hero and the AI.</summary>
    public void SetLocked(bool locked)
    {
        Locked = locked;
        // The controls' layer is not drawn and takes no touch while the cinematic runs.
        var camera = UiCameras.Peek(UiLayer.UI_1)?.GetComponentInChildren<UICamera>(true);
        if (camera is not null)
        {
            if (locked)
            {
                if (savedEventMask == -1) savedEventMask = camera.EventReceiverMask;
                camera.EventReceiverMask = 0;
                camera.Enabled = false;
            }
            else
            {
                camera.Enabled = true;
                if (savedEventMask != -1)
                {
                    camera.EventReceiverMask = savedEventMask;
                    savedEventMask = -1;
                }
            }
        }
        signal.Dispatch(locked);
    }

    /// <summary>
    /// Runs the sequence on the fight camera's cinematic component, so its steps end with the fight's scene; without
    /// a camera control comes back at once.
    /// </summary>
    public void Start()
    {
        if (Cinematics() is not { } cinematics)
        {
            Fail("the fight has no camera");
            return;
        }
        cinematics.StartRoutine(Run());
    }

    private CameraRig2DCinematics? Cinematics()
    {
        var cameraObject = logic.CameraObject;
        if (cameraObject is null || !EngineObject.IsAlive(cameraObject)) return null;
        return cameraObject.GetComponent<CameraRig2DCinematics>() ?? cameraObject.AddComponent<CameraRig2DCinematics>();
    }

    public IEnumerator Run()
    {
        var info = LoadInfo();
        if (info is null)
        {
            Fail("the appearance timings at '" + UiPaths.BossAppearConfig + "' did not load");
            yield break;
        }
        string name = BossNames.NameOf(boss);
        ResourceLoaderPromise2.Load<Template>(UiPaths.BossNamePopup, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
        {
            try
            {
                // Above the controls' layer, which the cinematic hides.
                Banner = UiTree.AddChild(UiCameras.Get(UiLayer.UI_2), template).GetComponent<KV.C.BA.Popup>();
                Failed = Banner is null;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Failed = true;
            }
        }, _ => Failed = true);
        while (Banner is null)
        {
            if (Failed)
            {
                Fail("the boss name banner did not load");
                yield break;
            }
            yield return null;
        }
        var banner = Banner;
        SpawnDuration = SpawnDurationOf(logic.World, boss, info.fallbackSpawnClip);
        float spawn = SpawnDuration;
        var cinematics = Cinematics();
        if (cinematics is null)
        {
            Fail("the fight has no camera");
            yield break;
        }
        Action onReached = () =>
        {
            banner.Show(name, info.nameBannerDelay);
            cinematics.StartRoutine(FadeOutAfter(spawn, info.fadeOutTime));
        };
        Action onLeft = () => banner.Close();
        Action onFinished = () => Fade(info.fadeInTime, 1f, 0f, true, () => SetLocked(false));

        var target = new GameObject("zoomTarget", cinematics.GameObject.Scene) { Layer = Camera.Main?.GameObject.Layer ?? 0 };
        target.SetActive(false);
        target.Transform.Position = SpawnPosition(boss) + new Vector3(0, info.targetHeight, 0);
        var stop = new CinematicTarget(target.Transform, info.cameraEaseInTime, info.fadeOutTime + spawn, 1f, EaseType.EaseInOut);
        stop.OnReached.AddListener(onReached);
        stop.OnLeft.AddListener(onLeft);
        cinematics.CinematicTargets = new List<CinematicTarget> { stop };
        cinematics.OnCinematicStarted = new RigEvent();
        var finished = new RigEvent();
        finished.AddListener(() =>
        {
            onFinished();
            cinematics.OnCinematicFinished = new RigEvent();
        });
        cinematics.OnCinematicFinished = finished;
        cinematics.EndDuration = info.cameraReturnTime;
        cinematics.EndEaseType = EaseType.EaseInOut;
        cinematics.Play();
    }

    private void Fail(string why)
    {
        Log.Error("Boss appearance: " + why + "; control is given back");
        SetLocked(false);
    }

    private static IEnumerator FadeOutAfter(float seconds, float fadeOut)
    {
        yield return new WaitForSeconds(seconds);
        Fade(fadeOut, 0f, 1f, false, null);
    }

    /// <summary>Fades the black mask of layer UI_2.</summary>
    public static void Fade(float duration, float from, float to, bool hideWhenDone, Action? done)
    {
        KV.Core.Resources.PopupCache.GetOrCreate<KV.Feature.MS.MaskPopup>(UiPaths.BlackMaskPopup, UiLayer.UI_2, mask =>
        {
            mask.GameObject.SetActive(true);
            mask.Fade(duration, from, to, hideWhenDone, done);
        });
    }

    private static BossAppearInfo? LoadInfo()
    {
        var template = AssetLoader.GetTemplate(UiPaths.BossAppearConfig);
        if (template is null) return null;
        var go = template.Instantiate();
        var info = go.GetComponent<BossAppearInfo>();
        var copy = info is null ? null : new BossAppearInfo
        {
            cameraEaseInTime = info.cameraEaseInTime, fallbackSpawnClip = info.fallbackSpawnClip, cameraReturnTime = info.cameraReturnTime,
            nameBannerDelay = info.nameBannerDelay, fadeOutTime = info.fadeOutTime, fadeInTime = info.fadeInTime, targetHeight = info.targetHeight,
        };
        EngineObject.Destroy(go);
        return copy;
    }

    private static Vector3 SpawnPosition(Entity boss)
    {
        var parameters = boss.GetComponent<BuildParametersComponent>()?.Parameters;
        if (parameters is not null && parameters.TryGet<Vector3>(BuildKey.Position, out var position)) return position;
        return HudReads.TryPosition(boss, out var at) ? at : Vector3.Zero;
    }

    /// <summary>
    /// The first boss of the world with a spawn move configuration gives its state-exit time; otherwise the length
    /// of the fallback clip of the boss that arrived.
    /// </summary>
    public static float SpawnDurationOf(EntityWorld? world, Entity arrived, string fallbackClip)
    {
        if (world is not null)
        {
            foreach (var e in world.Entities)
            {
                if (e.GetComponent<CharacterRoleComponent>() is not { IsBoss: true }) continue;
                if (BossNames.CharacterOf(e) is not { } id) continue;
                if (SpawnMove(id.GroupId) is { } config) return config.stateExitFrame / 30f;
            }
        }
        try
        {
            if (arrived.GetComponent<SkillCharacter>() is { } character) return character.AnimationDuration(fallbackClip);
        }
        catch (Exception)
        {
            // No such clip on the character: the scene object's animation is asked below.
        }
        var view = arrived.GetComponent<CharacterViewComponent>()?.GameObject;
        var animation = view?.GetComponentInChildren<Kelvaron.Engine.Animation>(true);
        return animation?.GetClip(fallbackClip)?.Length ?? 0f;
    }

    public static string SpawnMovePath(int group)
    {
        var g = group.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "Characters/Group_" + g + "/SkillConfig/Move/" + g + "_Spawn1_100";
    }

    private static KV.Combat.Skills.SkillFrameConfig? SpawnMove(int group)
    {
        try
        {
            return EngineHost.Current?.Resources.Load<KV.Combat.Skills.SkillFrameConfig>(SpawnMovePath(group));
        }
        catch (Exception)
        {
            return null;
        }
    }
}
