using KV.Core.Mathematics;
using KV.Events;

namespace KV.Feature.BP;

/// <summary>The key of the choose-one rewards of one level of one season in the seed store.</summary>
public readonly record struct BattlePassRewardKey(int SeasonId, int Level)
{
    public string KeyString => "bp_" + SeasonId + "_" + Level;

    public int BaseSeed => Level * 10000 + SeasonId * 10;

    public SeedDraw Draw => new(KeyString, BaseSeed);
}

/// <summary>
/// The battle pass rules every screen and command asks: the current season record, the level, what may be
/// claimed and why not. Only the season record and empty claimed lists are ever created here.
/// </summary>
public static class BattlePassUtils
{
    public const string NotEnoughLevel = "NOT_ENOUGH_BATTLE_PASS_LEVEL_TO_CLAIM_REWARD";
    public const string NeedPremium = "YOU_NEED_BUY_BATTLE_PASS_TO_CLAIM_REWARD";
    public const string AlreadyClaimed = "ALREADY_CLAIMED_BATTLE_PASS_REWARD";
    public const string ReachedMax = "REACHED_MAX_BATTLE_PASS_LEVEL";

    /// <summary>The running battle pass event, by the game's UTC time; null when none runs.</summary>
    public static EventInfo? RunningEvent(ConfigManager config)
    {
        if (!config.TryGet<EventConfig>(out var events)) return null;
        return GameEventUtils.FindEvent(GameEventUtils.GetActiveEvents(events, TimeUtils.UtcNow(), GameEventType.BattlePass), GameEventType.BattlePass);
    }

    /// <summary>The running season's id, -1 while no battle pass event runs.</summary>
    public static int SeasonId(ConfigManager config) => RunningEvent(config)?.EventId ?? -1;

    public static BattlePassSeasonData GetSeasonData(MainCharacterData data, ConfigManager config) =>
        data.BattlePassData.GetOrAddSeason(SeasonId(config));

    /// <summary>The battle pass table is there with its constant row.</summary>
    public static bool IsConfigured(ConfigManager? config) => config is not null && config.TryGet<BattlePassConfig>(out var table) && table.HasConstant;

    public static BattlePassConstantConfig Constant(ConfigManager config) => config.Get<BattlePassConfig>().GetConstant();

    public static int GetExpPerLevel(ConfigManager config) => Math.Max(1, Constant(config).expPerLevel);

    public static int GetMaxLevel(ConfigManager config) => Constant(config).maxLevel;

    public static int GetWeeklyExpCap(ConfigManager config) => Constant(config).weeklyLvCap * GetExpPerLevel(config);

    /// <summary>The level from the season's experience and the experience inside it; past the top, a full bar.</summary>
    public static (int Level, int ExpInLevel) LevelProgress(int total, int per, int max)
    {
        var level = total / per;
        var inLevel = total - level * per;
        if (level > max) return (max, per);
        return (level, inLevel);
    }

    public static (int Level, int ExpInLevel) GetLevelProgress(MainCharacterData data, ConfigManager config) =>
        LevelProgress(GetSeasonData(data, config).Exp, GetExpPerLevel(config), GetMaxLevel(config));

    public static int GetLevel(MainCharacterData data, ConfigManager config) => GetLevelProgress(data, config).Level;

    public static bool IsPremiumUnlocked(MainCharacterData data, ConfigManager config) => GetSeasonData(data, config).PremiumUnlocked;

    public static bool IsRewardClaimed(BattlePassTrackType track, int level, int index, MainCharacterData data, ConfigManager config) =>
        GetSeasonData(data, config).IsClaimed(track, level, index);

    /// <summary>Whether the reward may be claimed; when not, the localized reason.</summary>
    public static bool CanClaimReward(BattlePassTrackType track, int level, int index, MainCharacterData data, ConfigManager config, out string message)
    {
        message = string.Empty;
        if (GetLevel(data, config) < level) message = LocalizedTerms.Resolve(NotEnoughLevel);
        else if (track == BattlePassTrackType.Premium && !IsPremiumUnlocked(data, config)) message = LocalizedTerms.Resolve(NeedPremium);
        else if (IsRewardClaimed(track, level, index, data, config)) message = LocalizedTerms.Resolve(AlreadyClaimed);
        else return true;
        return false;
    }

    public static bool CanClaimReward(BattlePassTrackType track, int level, int index, MainCharacterData data, ConfigManager config) =>
        CanClaimReward(track, level, index, data, config, out _);

    /// <summary>Every reward of the level claimed; the premium ones count only with premium.</summary>
    public static bool IsLevelClaimed(BattlePassLevelConfig row, MainCharacterData data, ConfigManager config)
    {
        var season = GetSeasonData(data, config);
        for (var i = 0; i < row.NormalRewards.Count; i++)
        {
            if (!season.IsClaimed(BattlePassTrackType.Normal, row.Level, i)) return false;
        }
        if (!season.PremiumUnlocked) return true;
        for (var i = 0; i < row.PremiumRewards.Count; i++)
        {
            if (!season.IsClaimed(BattlePassTrackType.Premium, row.Level, i)) return false;
        }
        return true;
    }

    /// <summary>The reward entries of the levels first to last, normal then (with premium) premium of each level.</summary>
    public static List<BattlePassRewardConfig> GetRewards(int first, int last, MainCharacterData data, ConfigManager config)
    {
        var table = config.Get<BattlePassConfig>();
        var premium = IsPremiumUnlocked(data, config);
        var list = new List<BattlePassRewardConfig>();
        for (var level = first; level <= last; level++)
        {
            var row = table.GetLevel(level);
            list.AddRange(row.NormalRewards);
            if (premium) list.AddRange(row.PremiumRewards);
        }
        return list;
    }

    /// <summary>Some reached level still has an unclaimed reward (premium ones only with premium).</summary>
    public static bool HasClaimableReward(MainCharacterData data, ConfigManager config)
    {
        var level = GetLevel(data, config);
        if (level <= 0) return false;
        var table = config.Get<BattlePassConfig>();
        for (var l = 1; l <= level; l++)
        {
            if (!IsLevelClaimed(table.GetLevel(l), data, config)) return true;
        }
        return false;
    }

    /// <summary>The first reached level with something unclaimed; the current level when there is none.</summary>
    public static int FirstUnclaimedLevel(MainCharacterData data, ConfigManager config)
    {
        var level = GetLevel(data, config);
        var table = config.Get<BattlePassConfig>();
        for (var l = 1; l <= level; l++)
        {
            if (!IsLevelClaimed(table.GetLevel(l), data, config)) return l;
        }
        return level;
    }

    public static List<BattlePassQuestLogic> GetQuests(BattlePassQuestType type, ConfigManager config, BattlePassQuestDataManager? tracker) =>
        config.Get<BattlePassConfig>().GetTasks(type).Select(row => new BattlePassQuestLogic(type, row, config, tracker)).ToList();

    public static bool HasClaimableQuest(BattlePassQuestType type, ConfigManager config, BattlePassQuestDataManager? tracker) =>
        GetQuests(type, config, tracker).Any(q => q.CanClaim());

    public static bool HasAnyClaimableQuest(ConfigManager config, BattlePassQuestDataManager? tracker) =>
        HasClaimableQuest(BattlePassQuestType.Main, config, tracker)
        || HasClaimableQuest(BattlePassQuestType.Daily, config, tracker)
        || HasClaimableQuest(BattlePassQuestType.Weekly, config, tracker);

    /// <summary>The seeds of the choose-one rewards, in the character's save.</summary>
    public static BattlePassSeedSequence Seeds(MainCharacterData data)
    {
        var record = data.GetRandomSeedData().BattlePass;
        var sequence = new BattlePassSeedSequence(record.MutableSeeds);
        sequence.SetBase(record.Owner);
        return sequence;
    }

    /// <summary>The key of the level's choose-one rewards in the running season (season 1 while none runs).</summary>
    public static BattlePassRewardKey RewardKey(int level, ConfigManager config)
    {
        var season = SeasonId(config);
        return new BattlePassRewardKey(season < 0 ? 1 : season, level);
    }

    /// <summary>The character key rewards are generated for.</summary>
    public static string CharacterKey(MainCharacterData player) => new CharacterId(player.GroupId, player.SubId).Text;

    /// <summary>"lv.N".</summary>
    public static string LevelText(int level) => "Lv." + level;

    /// <summary>Digits below 1000, otherwise grouped.</summary>
    public static string Number(int n) => KV.Feature.E.RewardTexts.FormatAmount(n);
}

/// <summary>
/// The battle pass level table: every level from 1 to the top has exactly one normal reward and one or two
/// premium rewards, and every reward builds and generates.
/// </summary>
public sealed class ValidateBattlePassConfigLogic : KV.Core.Prefs.ConfigValidator
{
    public ValidateBattlePassConfigLogic(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var table = configManager.Get<BattlePassConfig>();
        if (!table.HasConstant) throw new InvalidOperationException("The battle pass table has no constant row 1");
        var max = table.GetConstant().maxLevel;
        var character = BattlePassUtils.CharacterKey(mainCharacterData);
        for (var level = 1; level <= max; level++)
        {
            var row = table.GetLevel(level);
            if (row.NormalRewards.Count != 1) throw new InvalidOperationException("Level " + level + " reward count different 1 " + row.NormalRewards.Count);
            if (row.PremiumRewards.Count is 0 or > 2)
                throw new InvalidOperationException("Level " + level + " vip reward count require 1<=x <=2 " + row.PremiumRewards.Count);
            foreach (var entry in row.NormalRewards.Concat(row.PremiumRewards))
            {
                var reward = entry.CreateReward(configManager, false)
                    ?? throw new InvalidOperationException("Level " + level + " reward " + entry.rewardType + " builds no reward");
                reward.Generate(character, configManager);
            }
        }
    }
}
