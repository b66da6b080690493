using KV.Feature.LU;

namespace KV.Account;

/// <summary>
/// The level-up notice of the auto-show queue: while a level-up is pending it shows the level-up popup from the
/// first unseen old level to the latest new level, and clears the record once shown.
/// </summary>
public sealed class LevelUpAutoShowPopup : AbsAutoShowPopup
{
    public const string MainSceneName = "Main";

    private static readonly MainBackgroundKind[] Places =
        [MainBackgroundKind.DungeonWin, MainBackgroundKind.Main, MainBackgroundKind.WorldMap, MainBackgroundKind.AfterObtainReward];

    public override MainBackgroundKind[] SceneActive() => Places;

    public override bool IsNotify(IContext context, MainBackgroundKind place)
    {
        if (!context.InjectionBinder.TryGetInstance<GlobalData>(out var global) || !global.LevelUpInfo.IsPending) return false;
        return place != MainBackgroundKind.AfterObtainReward || EngineHost.Current?.Scenes.ActiveScene?.Name == MainSceneName;
    }

    public override void Process(IContext context, Action onNext, Action onStop)
    {
        var record = context.InjectionBinder.GetInstance<GlobalData>().LevelUpInfo;
        context.InjectionBinder.GetInstance<ShowLevelUpPopupSignal>()
            .Dispatch(new LevelUpPopupParameter(record.FromLevel, record.ToLevel, onNext));
    }

    public override void OnShow(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.LevelUpInfo.Clear();
    }
}
