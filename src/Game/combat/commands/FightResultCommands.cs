/*
 * Closes a fight and leads on from its result. The win and lose commands first stop the item
 * drops, then look up the dungeon's mode and dispatch the signal that belongs to it, and last
 * abort the motions of the environment creatures. The win command also compares the node's stars
 * around that signal and turns the fight record into quest reports, so its steps depend on their
 * order. Failures are caught and logged in stages, so that a broken step does not keep the later
 * stages from running. Two further commands hand a dungeon to the enter-dungeon flow, either to go
 * on from it or to play it again.
 */
using KV.Combat.CC;
using KV.Combat.End;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Events;
using KV.Feature.WM;

namespace KV.Combat.Commands;

/// <summary>What the fight's result commands share: the fight's mode and the clearing of its environment creatures.</summary>
public static class FightOutcome
{
    /// <summary>Makes each environment creature (a moving platform, a trap) drop the movements it still holds.</summary>
    public static void RemoveEnvironmentCreatures(PromiseWorld? world, ConfigManager config)
    {
        if (world is null) return;
        var tables = config.Get<HeroAndMonsterConfig>();
        // The aspect asks for both components, which is why the loop body may read them without a
        // null check.
        foreach (var entity in world.FindEntitiesByAspect(Aspect.All(typeof(KV.Movement.CharacterMovement), typeof(KV.Skills.SkillComponent)), EntityType.Creature))
        {
            var id = entity.GetComponent<KV.Skills.SkillComponent>()!.CharacterId();
            // A creature without a constant stat row is passed over, just like one whose role is
            // not Environment.
            if (!tables.TryGetConstantStat(id, out var stats) || stats.GetRole() != KV.Config.CharacterRole.Environment) continue;
            entity.GetComponent<KV.Movement.CharacterMovement>()!.AbortAllMotions();
        }
    }

    /// <summary>The fight has ended: what listened to it for its own sake stops listening.</summary>
    public static void Detach(IInjectionBinder binder)
    {
        // The dispatcher stays bound and only its roller stops listening. Detaching a roller that
        // no longer listens does nothing, so a repeated call is harmless.
        if (binder.TryGetInstance<ItemDropDispatcher>(out var drops)) drops.Roller.Detach();
    }

    /// <summary>
    /// Looks up the mode and turns a failed lookup into Undefined, so callers need no catch of
    /// their own. They treat that value differently: a win dispatches no mode signal, a loss takes
    /// the adventure's signal, and going on to the next dungeon is refused.
    /// </summary>
    public static DungeonMode ModeOf(DungeonId dungeon)
    {
        try
        {
            return WorldMapUtils.ModeOf(dungeon);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return DungeonMode.Undefined;
        }
    }
}

/// <summary>
/// The dungeon was completed: the mode's own win command runs (it grants and shows the result), the environment
/// creatures stop, the hero stops colliding, and the clear is reported to the quest trackers.
/// </summary>
public sealed class FightWonCmd : Command
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    /// <summary>
    /// Set by Execute before the mode signal and the quest reports, which both read it.
    /// </summary>
    private DungeonId DungeonId { get; set; } = null!;

    /// <summary>The node's stars before and after the mode's win command ran.</summary>
    public int StarsBefore { get; private set; }
    /// <summary>
    /// Stays 0 when a step before its assignment throws. The difference to StarsBefore is then zero
    /// or negative, and no star is reported.
    /// </summary>
    public int StarsAfter { get; private set; }

    public override void Execute()
    {
        if (RunningFight.Dungeon(InjectionBinder) is not { } dungeon)
        {
            Log.Error("The fight won has no dungeon");
            return;
        }
        DungeonId = dungeon;
        FightOutcome.Detach(InjectionBinder);
        // Declared outside the try because the first-try check at the end reads it; it is still
        // null if the player or the progress could not be found.
        KV.Feature.WM.NodeProgress? progress = null;
        try
        {
            var player = Player();
            progress = player is null ? null : WorldMapUtils.GetProgress(DungeonId, player);
            // A missing progress or a negative status counts as 0 stars. With a status of -1
            // before and 3 after, the gain is 3 and not 4.
            StarsBefore = Math.Max(0, (int)(progress?.Status ?? 0));
            // Must stay between the two star readings: both read the same progress object, so a
            // gain shows only if the win signal has changed its status by the time the dispatch
            // returns.
            DispatchModeWin(FightOutcome.ModeOf(DungeonId));
            StarsAfter = Math.Max(0, (int)(progress?.Status ?? 0));
            if (InjectionBinder.TryGetInstance<KV.Combat.Record.DungeonDataManager>(out var record)) KV.Combat.Record.FightEndLog.Write(record, won: true);
            FightOutcome.RemoveEnvironmentCreatures(RunningFight.World(InjectionBinder), ConfigManager);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Guarded apart from the block above, so the collider is still switched off when the win
        // signal throws, and the clear is still reported when this step throws.
        try
        {
            if ((RunningFight.Hero(InjectionBinder)?.GetComponent<EntitySceneObject>() as CreatureSceneObject)?.Collider is { } collider) collider.Enabled = false;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Read after the win signal has run: a try count of 0 or 1 is a first try, 2 or more is
        // not, and neither is a node without progress.
        ReportClear(progress is not null && progress.Attempts.TryCount < 2);
    }

    private MainCharacterData? Player()
    {
        // The player bound under the enter-dungeon name comes first; the unnamed binding is only
        // the fallback.
        if (InjectionBinder.TryGetInstance<MainCharacterData>(out var entered, InjectionName.MainCharacterDataEnterDungeon)) return entered;
        return InjectionBinder.TryGetInstance<MainCharacterData>(out var player) ? player : null;
    }

    private void DispatchModeWin(DungeonMode mode)
    {
        switch (mode)
        {
            case DungeonMode.Adventure:
                InjectionBinder.GetInstance<AdventureWonSignal>().Dispatch();
                break;
            case DungeonMode.TowerMode:
                InjectionBinder.GetInstance<global::Tower.OnTowerWinSignal>().Dispatch();
                break;
            case DungeonMode.BossMode:
                InjectionBinder.GetInstance<KV.Feature.BM.BossModeWinSignal>().Dispatch(DungeonId);
                break;
            case DungeonMode.SecretMission:
                InjectionBinder.GetInstance<KV.Feature.SM.OnSecretMissionWinSignal>().Dispatch();
                break;
            case DungeonMode.AltarOfDarkness:
                InjectionBinder.GetInstance<global::AltarOfDarkness.OnAltarWinSignal>().Dispatch();
                break;
            // No signal and no warning here, but the rest of the win still runs.
            case DungeonMode.Undefined:
                break;
            default:
                // The secret missions bring their own win command.
                Log.Warning($"No win command for the mode {mode} of {DungeonId.Text}");
                break;
        }
    }

    private void ReportClear(bool firstTry)
    {
        try
        {
            var inv = CultureInfo.InvariantCulture;
            var node = new QuestParam(QuestCookieName.DungeonId, DungeonId.Node.ToString(inv));
            var map = new QuestParam(QuestCookieName.MapId, DungeonId.Map.ToString(inv));
            var difficulty = new QuestParam(QuestCookieName.Difficulty, DungeonId.Difficulty.ToString());
            InjectionBinder.TryGetInstance<DungeonDataManager>(out var record);
            var lostRatio = record?.DamageTakenRatio() ?? 0f;
            Report(QuestEventType.CLEAR_A_DUNGEON, 1, node, map, difficulty);
            if (lostRatio <= 0f) Report(QuestEventType.CLEAR_A_DUNGEON_WITHOUT_HIT, 1, node, map, difficulty);
            var counters = FightCounters.Of(record);
            // Without a record the counters are null and the pattern fails, so an unknown number
            // of casts is not reported as none.
            if (counters is { SkillCasts: < 1 }) Report(QuestEventType.CLEAR_A_DUNGEON_WITHOUT_SKILL, 1, node, map, difficulty);
            // The hero's own tracker comes first, then the record's combo, then 0.
            var combo = RunningFight.Hero(InjectionBinder)?.GetComponent<ComboTracker>()?.Combo ?? record?.CurrentCombo() ?? 0;
            Report(QuestEventType.CLEAR_A_DUNGEON_COMBO, 1, node, map, difficulty, new QuestParam(QuestCookieName.Count, combo.ToString(inv)));
            if (firstTry) Report(QuestEventType.CLEAR_A_DUNGEON_FIRST_TRY, 1, node, map, difficulty);
            // The lost share is sent as a whole percentage, cut and not rounded: 0.259 becomes 25.
            Report(QuestEventType.CLEAR_A_DUNGEON_HP_LOSS, 1, node, map, difficulty,
                new QuestParam(QuestCookieName.Count, ((int)(lostRatio * 100f)).ToString(inv)));
            // Takes the fight clock's time, or the record's battle time when there is no clock, or
            // 0. The report cuts it to whole seconds, so 59.9 is sent as 59.
            var seconds = FightClock()?.Elapsed() ?? (float?)record?.BattleTime() ?? 0f;
            Report(QuestEventType.CLEAR_A_DUNGEON_TIMER, 1, node, map, difficulty, new QuestParam(QuestCookieName.Count, ((int)seconds).ToString(inv)));
            if (counters is { HealingItemUses: < 1, Resurrections: < 1 })
                Report(QuestEventType.CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT, 1, node, map, difficulty);
            // The amount is the gain and not the total: going from 1 star to 3 reports 2, and a
            // replay that adds none reports nothing.
            if (StarsAfter - StarsBefore >= 1) Report(QuestEventType.COLLECT_A_STAR, StarsAfter - StarsBefore, node, map, difficulty);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private FightClockSystem? FightClock() => RunningFight.World(InjectionBinder)?.World.SystemManager.GetSystem<FightClockSystem>();

    private void Report(QuestEventType kind, int amount, params QuestParam[] parameters)
    {
        // Caught for each report, so one that fails does not stop those after it in ReportClear.
        try
        {
            QuestReports.Report(InjectionBinder, kind, amount, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The hero's casts, healing items and resurrections the fight record counted; none without a record.</summary>
public readonly record struct FightCounters(int SkillCasts, int HealingItemUses, int Resurrections)
{
    /// <summary>
    /// Null means that nothing was counted, which callers must keep apart from counts of zero.
    /// </summary>
    public static FightCounters? Of(DungeonDataManager? record) =>
        record is null ? null : new FightCounters(record.skillCasts, record.healingItemUses, record.resurrections);
}

/// <summary>The dungeon failed: the mode's lose command runs and the environment creatures stop.</summary>
public sealed class FightLostCmd : Command
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            FightOutcome.Detach(InjectionBinder);
            var dungeon = RunningFight.Dungeon(InjectionBinder);
            // A missing dungeon becomes Undefined and so ends in the last branch below, which also
            // serves the adventure, the tower and the secret missions.
            var mode = dungeon is null ? DungeonMode.Undefined : FightOutcome.ModeOf(dungeon);
            if (mode is DungeonMode.AltarOfDarkness) InjectionBinder.GetInstance<global::AltarOfDarkness.OnAltarLoseSignal>().Dispatch();
            else if (mode is DungeonMode.BossMode) InjectionBinder.GetInstance<KV.Feature.BM.BossModeLoseSignal>().Dispatch();
            else InjectionBinder.GetInstance<AdventureHeroDiedSignal>().Dispatch();
            FightOutcome.RemoveEnvironmentCreatures(RunningFight.World(InjectionBinder), ConfigManager);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>
/// Goes on after a win: the played dungeon passes the enter-dungeon flow of its mode, then the dungeon that follows it
/// is entered; the altar and the secret missions have no next here.
/// </summary>
public sealed class NextDungeonCmd : Command
{
    [Inject] public NextDungeonRequest Request { get; set; } = null!;
    [Inject] public EnterDungeonSignal EnterDungeonSignal { get; set; } = null!;

    public override void Execute()
    {
        var mode = FightOutcome.ModeOf(Request.dungeonId);
        // Modes outside these three, including an Undefined from a failed lookup, stop here before
        // anything is dispatched.
        if (mode is not (DungeonMode.Adventure or DungeonMode.BossMode or DungeonMode.TowerMode))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot found logic to next dungeon in mode {0}", mode));
            return;
        }
        var dungeon = Request.dungeonId;
        var origin = Request.OriginScreen;
        var binder = InjectionBinder;
        EnterDungeonSignal.Dispatch(new EnterDungeonParameter(dungeon, origin, () =>
        {
            // Looked up when the flow invokes the callback, not when this command executes, so it
            // finds the player bound at that moment.
            var player = binder.TryGetInstance<MainCharacterData>(out var entered, InjectionName.MainCharacterDataEnterDungeon) ? entered : binder.GetInstance<MainCharacterData>();
            _ = new KV.Combat.Dungeon.NextDungeonEntry(player);
        }));
    }
}

/// <summary>Plays the dungeon again: hands the same dungeon and origin to the enter-dungeon flow.</summary>
public sealed class ReplayDungeonCmd : Command
{
    [Inject] public RetryDungeonRequest Request { get; set; } = null!;
    [Inject] public EnterDungeonSignal EnterDungeonSignal { get; set; } = null!;

    /// <summary>
    /// Unlike going on to the next dungeon, this checks no mode and passes no callback.
    /// </summary>
    public override void Execute() => EnterDungeonSignal.Dispatch(new EnterDungeonRequest(Request.dungeonId, Request.OriginScreen));
}
