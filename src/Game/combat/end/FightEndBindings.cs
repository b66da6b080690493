using Kelvaron.Mvcs;
using KV.Combat.Record;
using KV.Config;
using KV.ES;

namespace KV.Combat.End;

/// <summary>
/// The fight's end in a dungeon scene's context: the fight record of the node being played, the win and lose
/// commands and the result screens.
/// </summary>
public static class FightEndBindings
{
    public static DungeonDataManager Map(IContext context, DungeonId dungeon)
    {
        var injection = context.InjectionBinder;
        var commands = context.CommandBinder;
        var record = DungeonDataManager.Create(injection.GetInstance<MainCharacterData>(), FightKind.Dungeon, dungeon, injection.GetInstance<ConfigManager>());
        DungeonDataManager.Register(record, injection);
        commands.Bind<AdventureWonSignal>().To<OnAdventureWinCmd>();
        // The stage has no slow motion or camera to run yet: the win goes straight to its screen.
        commands.Bind<PlayDungeonWinEffectSignal>().To<ShowDungeonWinPopupCmd>();
        commands.Bind<ShowDungeonLosePopupSignal>().To<ShowDungeonLosePopupCmd>();
        commands.Bind<ShowResurrectionPopupSignal>().To<ShowResurrectionPopupCmd>();
        commands.Bind<DungeonLoseProtectSignal>().To<DungeonLoseProtectCmd>();
        return record;
    }

    /// <summary>The node the dungeon scene plays: the one entered, else the first.</summary>
    public static DungeonId TargetOf(IInjectionBinder binder) =>
        binder.TryGetInstance<GlobalData>(out var global) && global.TargetDungeon is { } target ? target : new DungeonId(1, 1, Difficulty.Normal);
}
