using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Events;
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
        GalleryKit.Open<SecretMissionGalleryContextView>(SceneName);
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

public sealed class SecretMissionGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new SecretMissionGalleryContext(this);
}

public sealed class SecretMissionGalleryContext(Kelvaron.Mvcs.ContextView view) : LoadedGalleryContext(view)
{
    protected override void BindScreens()
    {
        // The game-wide bindings of every scene: the bulletin's event page and the mission's commands among them.
        SceneBindings.MapScene(this);
        new KV.Feature.MS.HubPopupBindings().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        // The intro and the win popup read the fight's dungeon; here it is the first mission.
        InjectionBinder.Bind<DungeonId>().ToValue(SecretMissionGalleryScene.FirstMission);
    }

    protected override MainCharacterData SamplePlayer(ConfigManager config) => SecretMissionGalleryScene.SamplePlayer(config);

    protected override void Ready(MainCharacterData player, ConfigManager config)
    {
        Buttons(InjectionBinder, config);
        InjectionBinder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Challenge);
    }

    private static void Buttons(IInjectionBinder binder, ConfigManager config)
    {
        (string Caption, Action Run)[] entries =
        [
            ("Challenges", () => binder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Challenge)),
            ("Intro", () => binder.GetInstance<ShowSecretMissionIntroPopupSignal>().Dispatch()),
            ("Win", () => binder.GetInstance<KV.Combat.End.ShowSecretMissionWinPopupSignal>().Dispatch(SecretMissionGalleryScene.SampleWin(config))),
        ];
        // Along the bottom edge, below the bulletin.
        GalleryKit.ButtonBar("SecretMissionGalleryBar", "btn_secret_", 0, -335, 460, 52, entries, i => (-148 + i * 148, 0));
    }
}
