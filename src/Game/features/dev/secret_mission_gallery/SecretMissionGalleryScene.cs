using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.Record;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.SFX;
using KV.Feature.SM;
using KV.Feature.WM;

namespace KV.Dev.SecretMissionGallery;

/// <summary>
/// Developer scene "SecretMissionGallery": a player who cleared the first three stages and won the first secret
/// mission, on the bulletin's challenges (every mission open, the first one won). The buttons on the left open the
/// first mission's introduction and its win popup. Nothing it does reaches your save.
/// </summary>
public static class SecretMissionGalleryScene
{
    public const string SceneName = "SecretMissionGallery";

    public static readonly DungeonId FirstMission = new(SecretMissionModeLogic.MapId, 1, Difficulty.Normal);

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        GameTemplates.Install(host);
        if (AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<AppEventListener>();
        SoundController.Create(null, GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true), GamePrefs.GetBool(GamePrefs.SOUND_CONFIG, true));
        var root = new GameObject("SecretMissionGallery");
        root.SetActive(false);
        root.AddComponent<SecretMissionGalleryContextView>();
        root.SetActive(true);
    }

    /// <summary>A player of the default data who cleared 1-1 to 1-3 and won the first mission once.</summary>
    public static MainCharacterData SamplePlayer(ConfigManager config)
    {
        var player = new MainCharacterData(1, 1, KV.Core.Mathematics.TimeUtils.NowSeconds(), config);
        player.SetDisplayName("Gallery");
        for (var node = 1; node <= 3; node++) player.AdventureModeData.GetProgress(new DungeonId(1, node, Difficulty.Normal)).SetStatus(NodeStatus.ThreeStar);
        var first = player.SecretMissionData.GetNodeProgress(FirstMission);
        first.SetStatus(NodeStatus.TwoStar);
        first.MarkFirstRewardsClaimed();
        return player;
    }

    /// <summary>The first mission won in 42 seconds with its two first-win rewards.</summary>
    public static FightResult SampleWin(ConfigManager config)
    {
        var result = new FightResult(DungeonMode.SecretMission, [new AllObjectivesStarCondition(true)], 42, 0, 1, 1, 0);
        var rewards = config.Get<SecretMissionConfig>().GetRewards(FirstMission).Select(r => r.CreateReward(config, 1)).OfType<AbsRewardLogic>().ToList();
        result.AddFirstTimeRewards(rewards);
        return result;
    }
}

public sealed class SecretMissionGalleryContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext() => new SecretMissionGalleryContext(this).Start();
}

public sealed class SecretMissionGalleryContext : MVCSContext
{
    public SecretMissionGalleryContext(Kelvaron.Mvcs.ContextView view) : base(view, ContextStartupFlags.ManualMapping) { }

    protected override void MapBindings()
    {
        base.MapBindings();
        InjectionBinder.Bind<GlobalData>().ToValue(new GlobalData(this)).CrossContext();
        // The game-wide bindings of every scene: the bulletin's event page and the mission's commands among them.
        SceneBindings.MapScene(this);
        new KV.Feature.MS.HubPopupBindings().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        // The intro and the win popup read the fight's dungeon; here it is the first mission.
        InjectionBinder.Bind<DungeonId>().ToValue(SecretMissionGalleryScene.FirstMission);
    }

    public override void Launch()
    {
        base.Launch();
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Then(() =>
        {
            InjectionBinder.Bind<ConfigManager>().ToValue(config).CrossContext();
            var player = SecretMissionGalleryScene.SamplePlayer(config);
            var user = new UserData();
            user.AddCharacter(player);
            InjectionBinder.Bind<UserData>().ToValue(user).CrossContext();
            InjectionBinder.Bind<MainCharacterData>().ToValue(player).CrossContext();
            Buttons(InjectionBinder, config);
            InjectionBinder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Challenge);
        }, e => Log.Exception(e));
    }

    private static void Buttons(IInjectionBinder binder, ConfigManager config)
    {
        var camera = UiCameras.Get(UiLayer.UI_4);
        // Along the bottom edge, below the bulletin.
        var root = UiKit.Child(camera, "SecretMissionGalleryBar", 0, -335);
        root.SetActive(false);
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", 460, 52, 0);
        (string Caption, Action Run)[] entries =
        [
            ("Challenges", () => binder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Challenge)),
            ("Intro", () => binder.GetInstance<ShowSecretMissionIntroPopupSignal>().Dispatch()),
            ("Win", () => binder.GetInstance<KV.Combat.End.ShowSecretMissionWinPopupSignal>().Dispatch(SecretMissionGalleryScene.SampleWin(config))),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            var run = entries[i].Run;
            var button = UiKit.Button(root, "btn_secret_" + i, entries[i].Caption, 136, 42, 2, -148 + i * 148, 0);
            UiKit.OnClick(button.GameObject, _ => run());
        }
        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
    }
}
