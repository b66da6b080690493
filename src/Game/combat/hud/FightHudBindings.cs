using KV.Combat.CC;

namespace KV.Combat.Hud;

/// <summary>The fight screen's signals, commands and mediators, as a fight context binds them.</summary>
public static class FightHudBindings
{
    /// <summary>The boss's entrance (music, then the cinematic), the cinematic lock and the pause popup.</summary>
    public static readonly IReadOnlyList<CombatSignalRow> Rows =
    [
        new(typeof(PlayBossAppearEffectSignal), [typeof(PlayBossMusicCmd), typeof(PlayBossAppearSequenceCmd)], true),
        new(typeof(SetCinematicModeSignal), [typeof(SetCinematicModeCmd)], false),
        new(typeof(KV.C.BU.ShowPausePopupSignal), [typeof(KV.C.BU.ShowPausePopupCmd)], false),
    ];

    public static void Map(IInjectionBinder injection, ICommandBinder commands, IMediationBinder mediation)
    {
        ArgumentNullException.ThrowIfNull(injection);
        CombatSignalTable.Bind(commands, Rows);
        mediation.Bind<BUView>().To<BUMediator>();
        mediation.Bind<LoseConditionView>().To<LoseConditionMediator>();
        mediation.Bind<KV.Combat.Input.Input>().To<InputMediator>();
    }
}
