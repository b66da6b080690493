using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Record;
using KV.Combat.Hud;

namespace KV.Combat.End;

/// <summary>
/// The fight's end in a dungeon scene's context: the fight record of the node being played, the result commands,
/// the victory and lose sequences and the result screens.
/// </summary>
public static class FightEndBindings
{
    /// <summary>The fight's result and what the result screens lead to.</summary>
    public static readonly IReadOnlyList<CombatSignalRow> ResultRows =
    [
        new(typeof(ResurrectSignal), [typeof(ResurrectCmd)], false),
        new(typeof(FightWonSignal), [typeof(FightWonCmd)], false),
        new(typeof(FightLostSignal), [typeof(FightLostCmd)], false),
        new(typeof(RetryDungeonSignal), [typeof(ReplayDungeonCmd)], false),
        new(typeof(NextDungeonSignal), [typeof(NextDungeonCmd)], false),
    ];

    /// <summary>The adventure's win and death, the end sequences and their screens.</summary>
    public static readonly IReadOnlyList<CombatSignalRow> SequenceRows =
    [
        new(typeof(AdventureWonSignal), [typeof(OnAdventureWinCmd)], false),
        new(typeof(PlayDungeonWinEffectSignal), [typeof(PlayVictorySequenceCmd)], false),
        new(typeof(ShowDungeonWinPopupSignal), [typeof(ShowDungeonWinPopupCmd)], false),
        new(typeof(AdventureHeroDiedSignal), [typeof(OnAdventureDieCmd)], false),
        new(typeof(PlayLoseSequenceSignal), [typeof(PlayLoseSequenceCmd)], false),
        new(typeof(ShowDungeonLosePopupSignal), [typeof(ShowDungeonLosePopupCmd)], false),
        new(typeof(ShowDungeonResurrectionPopupSignal), [typeof(ShowDungeonResurrectionPopupCmd)], false),
        new(typeof(DungeonLoseProtectSignal), [typeof(DungeonLoseProtectCmd)], false),
    ];

    /// <summary>
    /// Binds the rows not bound yet and, when the player and the configuration are known, the fight record of the
    /// node (the fight's set-up makes its own otherwise); returns the record, or none.
    /// </summary>
    public static DungeonDataManager? Map(IContext context, DungeonId dungeon)
    {
        var injection = context.InjectionBinder;
        CombatSignalTable.Bind(context.CommandBinder, ResultRows);
        CombatSignalTable.Bind(context.CommandBinder, SequenceRows);
        if (!injection.TryGetInstance<MainCharacterData>(out var player) || !injection.TryGetInstance<ConfigManager>(out var config)) return null;
        var record = DungeonDataManager.Create(player, FightKind.Dungeon, dungeon, config);
        DungeonDataManager.Register(record, injection);
        return record;
    }

    /// <summary>The node the dungeon scene plays: the one entered, else the first.</summary>
    public static DungeonId TargetOf(IInjectionBinder binder) =>
        binder.TryGetInstance<GlobalData>(out var global) && global.TargetDungeon is { } target ? target : new DungeonId(1, 1, Difficulty.Normal);
}
