using KV.Combat.Record;
using KV.Events;

namespace KV.Combat.End;

/// <summary>An adventure dungeon was cleared: the win command grants and saves.</summary>
public sealed class AdventureWonSignal : Signal;

/// <summary>The win was granted and saved: the victory sequence and the win screen show this result.</summary>
public sealed class PlayDungeonWinEffectSignal : Signal<FightResult>;

/// <summary>
/// Turns a won adventure fight into saved progress: charges the stamina, grants gold, experience, the first-clear
/// rewards and the rewards collected, records stars and opens the next node, reports quests, saves, then hands
/// the result to the victory sequence. Each step that grants is marked done in the fight record as it completes,
/// so a win run again after a failure goes on where it stopped and never grants a step twice.
/// </summary>
public sealed class OnAdventureWinCmd : Command
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public PlayDungeonWinEffectSignal PlayDungeonWinEffectSignal { get; set; } = null!;

    /// <summary>Called before each step commits; a test makes a step fail here.</summary>
    [field: ThreadStatic] public static Action<string>? BeforeStep { get; set; }

    private IAdventureProgress Progress =>
        InjectionBinder.TryGetInstance<IAdventureProgress>(out var progress) ? progress : new WorldMapAdventureProgress(InjectionBinder);

    /// <summary>The line every adventure win writes first, at error level (log readers pass over it).</summary>
    public const string WinLogLine = "win";

    public override void Execute()
    {
        // What the win grants is told (analytics lines) once the win is saved, so no log tells of a reward a kill lost.
        var metrics = InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker) ? tracker : null;
        using (metrics?.Hold()) GrantAndSave();
        if (metrics is not null)
        {
            WinMetrics.Send(metrics, MainCharacterData, DungeonDataManager.Dungeon, DungeonDataManager.WinSteps.StarsBefore <= 0, DungeonDataManager.BattleTime());
            metrics.FlushQueued();
        }
        PlayDungeonWinEffectSignal.Dispatch(DungeonDataManager.BuildAdventureResult(MainCharacterData, ConfigManager));
    }

    private void GrantAndSave()
    {
        if (!DungeonDataManager.WinSteps.StaminaCharged) Log.Error(WinLogLine);
        if (InjectionBinder.TryGetInstance<KV.Combat.Hud.NextStageHintSystem>(out var hint)) hint.Win();
        var record = DungeonDataManager;
        var steps = record.WinSteps;
        var key = record.Dungeon;
        var rewards = ConfigManager.TryGet<DungeonRewardConfig>(out var table) ? table : null;
        var completion = rewards?.GetCompletionReward(key);

        if (!steps.StaminaCharged)
        {
            Step("stamina");
            ChargeStamina(key);
            steps.StaminaCharged = true;
        }
        if (!steps.ExpPrepared)
        {
            Step("exp");
            PrepareExp(completion);
            steps.ExpPrepared = true;
        }
        if (!steps.GoldGranted)
        {
            Step("gold");
            var gold = Scaled(completion?.gold ?? 0, KV.Combat.Stats.StatType.GoldScale) + record.KillGold;
            record.clearGold = completion?.gold ?? 0;
            AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(new KV.Feature.E.GoldRewardLogic(gold), null, false, RewardSource.AdventureWin));
            record.goldGained = gold;
            steps.GoldGranted = true;
        }
        if (!steps.FirstClearDone) GrantFirstClear(key, rewards);
        GrantCollected(rewards?.GetObtainableRewardLevel(key));

        if (!steps.ProgressRecorded)
        {
            Step("progress");
            steps.StarsBefore = Progress.StarsOf(key, MainCharacterData);
            var result = record.BuildAdventureResult(MainCharacterData, ConfigManager);
            var opened = Progress.RecordWin(key, result.starCount, MainCharacterData, ConfigManager);
            if (opened is { } next && InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.SetSelectedDungeon(next);
            steps.ProgressRecorded = true;
            if (KV.Feature.MS.FeedbackPromptState.IsFeedbackNode(key) && InjectionBinder.TryGetInstance<KV.Feature.MS.FeedbackPromptState>(out var feedback))
                feedback.MarkPending();
            ReportQuests(key, steps.StarsBefore, Progress.StarsOf(key, MainCharacterData));
        }
        if (!steps.FightRecorded)
        {
            Step("records");
            Progress.RecordFight(key, record.BattleTime(), record.DamageTakenTotal(), record.CurrentCombo(), MainCharacterData);
            steps.FightRecorded = true;
        }
        Step("save");
        SaveAndLoadController.Save(SaveLevel.Force);
        steps.Saved = true;
    }

    private static void Step(string name) => BeforeStep?.Invoke(name);

    /// <summary>The node's own amount raised by the hero's scale stat (whole part of amount × (1 + scale)).</summary>
    private int Scaled(int amount, KV.Combat.Stats.StatType scale)
    {
        var stats = DungeonDataManager.dungeonLogic?.HeroEntity?.GetComponent<KV.Combat.Stats.CharacterStats>();
        var factor = stats is null ? 0f : KV.Combat.Damage.StatRead.Value(stats, scale);
        return (int)(amount * (1f + factor));
    }

    // Stamina is charged at the win: the entry already refuses a node whose keys the player lacks, so a charge that
    // fails here (the keys were spent elsewhere in between) is logged and the fight that was played still pays.
    private void ChargeStamina(DungeonId key)
    {
        var before = (int)MainCharacterData.AdventureKeys.CurrentKeys();
        KV.Feature.WM.AdventureWin.ChargeEntry(InjectionBinder, ConfigManager, key);
        if (ConfigManager.TryGet<DungeonConfig>(out var dungeons) && dungeons.FindNode(key) is { entryCost: > 0 }
            && key.Map is >= 1 and <= 3 && (int)MainCharacterData.AdventureKeys.CurrentKeys() == before)
            Log.Warning($"The stamina of {key.Text} could not be charged at the win");
    }

    private void PrepareExp(CompletionReward? completion)
    {
        var record = DungeonDataManager;
        var level = MainCharacterData.Level;
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId);
        var max = MainCharacterData.GroupId is >= 1 and <= 3 ? KV.Core.Prefs.LevelUtils.MaxLevel(ConfigManager, character) : 0;
        if (max <= 0 || (int)level >= max) return;
        var exp = Scaled(completion?.exp ?? 0, KV.Combat.Stats.StatType.ExpScale) + record.KillExp;
        record.clearExp = completion?.exp ?? 0;
        record.bonusExp = exp - record.clearExp;
        if (exp > 0)
        {
            record.expGained = exp;
            record.rewards.Add(new KV.Feature.E.ExpRewardLogic(exp));
        }
        record.levelBefore = level;
        record.levelAfter = MainCharacterData.Level;
    }

    // Every row's reward is made before the first is granted, so a row that cannot be made grants nothing of the
    // first clear; each granted row is counted, so a run again after a failure grants only the rows left.
    private void GrantFirstClear(DungeonId key, DungeonRewardConfig? rewards)
    {
        var record = DungeonDataManager;
        var steps = record.WinSteps;
        if (Progress.IsFirstClearRewarded(key, MainCharacterData))
        {
            steps.FirstClearDone = true;
            return;
        }
        // The rewards are drawn as the node's panel showed them, so the win grants what was promised.
        var characterText = KV.Feature.E.EquipmentUtilities.CharacterOf(MainCharacterData).Text;
        var made = rewards is null ? new List<AbsRewardLogic?>() : KV.Feature.WM.AdventureInfo.FirstClearDraw(rewards, key, characterText, ConfigManager);
        var expSum = 0;
        for (int i = steps.FirstClearGranted; i < made.Count; i++)
        {
            Step("first clear");
            if (made[i] is { } reward)
            {
                var granted = reward.AddRewardToInventory(MainCharacterData, RewardSource.AdventureWin, InjectionBinder) ?? reward;
                if (granted is KV.Feature.E.ExpRewardLogic exp) expSum += exp.Quantity();
                record.AddFirstTimeRewards([granted]);
            }
            steps.FirstClearGranted = i + 1;
        }
        record.expGained += expSum;
        record.levelAfter = MainCharacterData.Level;
        Progress.MarkFirstClearRewarded(key, MainCharacterData);
        steps.FirstClearDone = true;
    }

    /// <summary>Grants what the fight collected; equipment is raised to a level drawn from the node's drop range.</summary>
    private void GrantCollected(ObtainableRewardLevel? range)
    {
        var record = DungeonDataManager;
        var steps = record.WinSteps;
        for (int i = steps.CollectedGranted; i < record.rewards.Count; i++)
        {
            Step("collected");
            record.rewards[i].AddRewardToInventory(MainCharacterData, RewardSource.AdventureWin, InjectionBinder);
            if (range is not null && record.rewards[i] is KV.Feature.E.EquipmentRewardLogic { EquipmentCollectData: { } item })
            {
                var level = GameRandom.Range(range.minLevel, range.maxLevel + 1);
                new KV.Feature.E.EquipmentLevelUpLogic().LevelUpTo(item, level, KV.Feature.E.EquipmentUtilities.CharacterOf(MainCharacterData), ConfigManager, null);
            }
            steps.CollectedGranted = i + 1;
        }
        if (record.levelBefore > 0) record.levelAfter = MainCharacterData.Level;
    }

    // Each report runs in its own guard: a failing quest never stops the win. The clear itself and the stars it
    // collected are reported by the fight's win command, which runs this one.
    private void ReportQuests(DungeonId key, int starsBefore, int starsAfter)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var difficulty = key.Difficulty.ToString();
        if (starsAfter < 3) return;
        Guard(() => QuestReports.Report(InjectionBinder, QuestEventType.CLEAR_A_DUNGEON_3_STARS, 1,
            new QuestParam(QuestCookieName.DungeonId, key.Node.ToString(inv)), new QuestParam(QuestCookieName.MapId, key.Map.ToString(inv)),
            new QuestParam(QuestCookieName.Difficulty, difficulty)));
        // A map counts as three-starred once, on the win that gave its last node its third star.
        if (starsBefore >= 3) return;
        Guard(() =>
        {
            if (!MapThreeStarred(key)) return;
            QuestReports.Report(InjectionBinder, QuestEventType.COMPLETE_A_MAP_3_STARS, 1,
                new QuestParam(QuestCookieName.MapId, key.Map.ToString(inv)), new QuestParam(QuestCookieName.Difficulty, difficulty));
        });
    }

    private bool MapThreeStarred(DungeonId key)
    {
        if (!ConfigManager.TryGet<DungeonConfig>(out var dungeons)) return false;
        var any = false;
        for (int node = 1; node <= 20; node++)
        {
            var id = new DungeonId(key.Map, node, key.Difficulty);
            if (dungeons.FindNode(id) is null) continue;
            any = true;
            if (Progress.StarsOf(id, MainCharacterData) < 3) return false;
        }
        return any;
    }

    private static void Guard(Action report)
    {
        try { report(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
