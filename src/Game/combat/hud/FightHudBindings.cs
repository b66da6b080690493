using Kelvaron.Mvcs;
using KV.C.BU;

namespace KV.Combat.Hud;

/// <summary>The fight screen's signals, commands and mediators, as a fight context binds them.</summary>
public static class FightHudBindings
{
    public static void Map(IInjectionBinder injection, ICommandBinder commands, IMediationBinder mediation)
    {
        ArgumentNullException.ThrowIfNull(injection);
        commands.Bind<PlayBossAppearEffectSignal>().To<PlayBossMusicCmd>().To<PlayBossAppearSequenceCmd>().InSequence();
        commands.Bind<SetCinematicModeSignal>().To<SetCinematicModeCmd>();
        commands.Bind<ShowPausePopupSignal>().To<KV.C.BU.ShowPausePopupCmd>();
        mediation.Bind<BUView>().To<BUMediator>();
        mediation.Bind<LoseConditionView>().To<LoseConditionMediator>();
    }
}
