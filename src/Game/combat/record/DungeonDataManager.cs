using KV.Config;
using KV.ES;

namespace KV.Combat.Record;

/// <summary>
/// The record of one fight: what it measured (time, damage, combo, consumables) and what its end granted.
/// The win command writes the level and reward fields; the result screens read the result it builds.
/// </summary>
public sealed class DungeonDataManager
{
    public DungeonDataManager(DungeonId dungeon, int heroMaxHp = 1)
    {
        Dungeon = dungeon;
        HeroMaxHp = Math.Max(1, heroMaxHp);
    }

    public DungeonId Dungeon { get; }
    public DungeonMode Mode { get; set; } = DungeonMode.Adventure;

    public float levelBefore;
    public float levelAfter;
    public int expGained;
    public int goldGained;

    /// <summary>Rewards collected during the fight (drops, the experience of the clear); granted by the win.</summary>
    public readonly List<AbsRewardLogic> rewards = new();

    /// <summary>First-clear rewards granted by the win, one list per row.</summary>
    public readonly List<List<AbsRewardLogic>> firstTimeRewards = new();

    public float BattleSeconds { get; set; }

    /// <summary>Whether damage numbers show in this fight (the "showDamage" preference).</summary>
    public bool ShowDamage { get; set; } = true;

    /// <summary>The hero's skill casts, healing item uses and resurrections in this fight, for the quests.</summary>
    public int SkillCasts { get; set; }
    public int HealingItemUses { get; set; }
    public int Resurrections { get; set; }
    public int DamageTakenTotal { get; set; }
    public int HeroMaxHp { get; }
    public int CurrentCombo { get; set; }
    public int TryCount { get; set; } = 1;
    public int KillGold { get; set; }
    public int KillExp { get; set; }

    /// <summary>Consumables used during the fight, by type, in the order first used.</summary>
    public readonly List<(PotionType Type, int Count)> ListConsumablesUsed = new();

    /// <summary>The steps of the win already done, so a win run again after a failure never grants twice.</summary>
    public KV.Combat.End.AdventureWinSteps WinSteps { get; } = new();

    public float LostHealthRatio => Math.Clamp(DamageTakenTotal / (float)HeroMaxHp, 0f, 1f);

    public void UseConsumable(PotionType type)
    {
        for (int i = 0; i < ListConsumablesUsed.Count; i++)
        {
            if (ListConsumablesUsed[i].Type != type) continue;
            ListConsumablesUsed[i] = (type, ListConsumablesUsed[i].Count + 1);
            return;
        }
        ListConsumablesUsed.Add((type, 1));
    }

    /// <summary>
    /// The adventure result of the fight: all objectives, the node's clear time and its damage threshold as the
    /// three stars; the figures and the reward lists as granted.
    /// </summary>
    public FightResult BuildAdventureResult(ConfigManager? config)
    {
        var node = config is not null && config.TryGet<DungeonConfig>(out var dungeons) ? dungeons.FindNode(Dungeon) : null;
        var timeLimit = node?.timeThreshold ?? 120;
        var hpAllowed = (float)(node?.hpThreshold ?? 0.3);
        var result = new FightResult(Mode,
        [
            new AllObjectivesStarCondition(true),
            new ClearTimeStarCondition(timeLimit, BattleSeconds),
            new DamageTakenStarCondition(hpAllowed, LostHealthRatio),
        ])
        {
            battleTime = (int)BattleSeconds,
            damageTaken = DamageTakenTotal,
            levelBefore = levelBefore,
            levelAfter = Math.Max(levelBefore, levelAfter),
            gold = goldGained,
        };
        result.rewards.AddRange(rewards);
        foreach (var list in firstTimeRewards) result.firstTimeRewards.AddRange(list);
        return result;
    }
}
