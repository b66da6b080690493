using KV.Events;
using KV.Feature.E;

namespace KV.Account;

/// <summary>
/// Turns an amount of experience into level progress: the whole part of a level is the level, the fraction the
/// way to the next.
/// </summary>
public abstract class LevelExpFeeder
{
    public abstract int CurrentLevel();

    /// <summary>Adds a fraction of a level (values of 0 or less are ignored by the feeders).</summary>
    public abstract void AddProgress(float amount);

    public abstract int MaxLevel(out bool found);

    /// <summary>The experience needed to go from <paramref name="level"/> to the next.</summary>
    public abstract int ExpToNextLevel(int level, out bool found);

    /// <summary>
    /// Adds experience level by level. Each pass costs the whole requirement of the current level, whatever
    /// fraction of it is already filled: a full requirement adds one level, less adds its share of one. Stops
    /// once the level reaches the maximum; nothing happens without a maximum or for less than 1 experience.
    /// </summary>
    public void AddExp(int amount)
    {
        var level = CurrentLevel();
        var max = MaxLevel(out var found);
        if (!found || level >= max || amount < 1) return;
        long remaining = amount;
        do
        {
            var cost = ExpToNextLevel(level, out var known);
            if (!known) break;
            var step = 1f;
            var need = (long)Math.Ceiling(step * (double)cost);
            if (remaining < need) step = (float)remaining / cost;
            step = Math.Min(1f, step);
            AddProgress(step);
            level = CurrentLevel();
            if (level >= max) break;
            remaining -= (long)Math.Ceiling(step * (double)cost);
        }
        while (remaining > 0);
    }
}

/// <summary>
/// A hero's levels over the hero table: its group's level table (groups 1, 2 and 3) gives the number of levels and,
/// in the row of each level, the experience needed to reach it.
/// </summary>
public sealed class HeroLevelProgression : LevelExpFeeder
{
    private readonly MainCharacterData _hero;
    private readonly HeroConfig? _table;

    public HeroLevelProgression(MainCharacterData hero, ConfigManager? config)
        : this(hero, config is not null && config.TryGet<HeroConfig>(out var heroes) ? heroes : null) { }

    public HeroLevelProgression(MainCharacterData hero, HeroConfig? table)
    {
        _hero = hero;
        _table = table;
    }

    private CharacterId Id => new(_hero.GroupId, _hero.SubId);

    public override int CurrentLevel() => (int)_hero.Level;

    public override void AddProgress(float amount)
    {
        if (amount > 0) _hero.AddLevel(amount);
    }

    public override int MaxLevel(out bool found)
    {
        if (_table is null)
        {
            found = false;
            return -1;
        }
        found = _table.MaxLevel(Id, out var max);
        return max;
    }

    public override int ExpToNextLevel(int level, out bool found)
    {
        if (_table is null)
        {
            found = false;
            return -1;
        }
        found = _table.ExpToNextLevel(Id, level, out var exp);
        return exp;
    }
}

/// <summary>The rewards of each level reached.</summary>
public interface LevelRewardTable
{
    /// <summary>The rows of levels <paramref name="from"/> + 1 to <paramref name="to"/>, in level order, skipping levels without one.</summary>
    List<LevelUpRewardRow> Rows(int from, int to);
}

public sealed class ConfigLevelRewardTable(CharacterLevelUpRewardConfig config) : LevelRewardTable
{
    public List<LevelUpRewardRow> Rows(int from, int to) => config.GetLevelRewards(from, to);
}

public sealed record HeroLevelUpInfo(MainCharacterData heroData, int fromLevel, int toLevel);

public sealed class AddHeroExpSignal : Signal<int, MainCharacterData>;
public sealed class HeroLevelUpSignal : Signal<HeroLevelUpInfo>;
public sealed class SkillsUnlockedSignal : Signal<List<SkillId>>;

/// <summary>Adds experience to a hero and announces a rise of its whole level.</summary>
public sealed class AddHeroExpCmd : Command
{
    [Inject] public int exp { get; set; }
    [Inject] public MainCharacterData Hero { get; set; } = null!;
    [Inject] public HeroLevelUpSignal HeroLevelUp { get; set; } = null!;

    public override void Execute()
    {
        var old = Hero.Level;
        InjectionBinder.TryGetInstance<ConfigManager>(out var config);
        new HeroLevelProgression(Hero, config).AddExp(exp);
        var from = (int)old;
        var to = (int)Hero.Level;
        if (old < to) HeroLevelUp.Dispatch(new HeroLevelUpInfo(Hero, from, to));
    }
}

/// <summary>
/// Rewards a level-up: the summed rewards of every level gained, the skills that unlock in the range, the pending
/// popup record; then reports the level-up and the stat quests whatever the range was.
/// </summary>
public sealed class HeroLevelUpCmd : Command
{
    [Inject] public HeroLevelUpInfo Info { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewards { get; set; } = null!;
    [Inject] public SkillsUnlockedSignal SkillsUnlocked { get; set; } = null!;

    public override void Execute()
    {
        InjectionBinder.TryGetInstance<ConfigManager>(out var config);
        var current = InjectionBinder.TryGetInstance<MainCharacterData>(out var main) ? main : Info.heroData;
        var max = new HeroLevelProgression(Info.heroData, config).MaxLevel(out _);
        if (Info.fromLevel < Info.toLevel && max >= Info.toLevel)
        {
            var unlocked = SkillUnlocks.Between(config, current, Info.fromLevel, Info.toLevel);
            if (InjectionBinder.TryGetInstance<GlobalData>(out var global))
            {
                global.AddUnlockedSkills(unlocked);
                global.LevelUpInfo.Record(Info.fromLevel, Info.toLevel);
            }
            SkillsUnlocked.Dispatch(unlocked);
            GrantRewards(config);
        }
        SendLevelUps(current, config);
        ReportStatQuests(current, config);
    }

    /// <summary>One kept analytics event per level gained; a failing one is logged and the others still go.</summary>
    private void SendLevelUps(MainCharacterData hero, ConfigManager? config)
    {
        if (Info.toLevel <= Info.fromLevel) return;
        InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
        var played = InjectionBinder.TryGetInstance<DungeonId>(out var bound) ? bound : new DungeonId(1, 1, Difficulty.Normal);
        for (var level = Info.fromLevel + 1; level <= Info.toLevel; level++)
        {
            try
            {
                if (metrics is null) throw new InvalidOperationException("No analytics tracker to report level " + level);
                metrics.PlayerProgress.LevelUp(played, AdventureProgress.FurthestNode(hero, config), hero.GroupId, level,
                    hero.Gold.Value, hero.Diamond.Value, hero.PlayTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void GrantRewards(ConfigManager? config)
    {
        LevelRewardTable? table = InjectionBinder.TryGetInstance<LevelRewardTable>(out var bound) ? bound
            : config is not null && config.TryGet<CharacterLevelUpRewardConfig>(out var rewards) ? new ConfigLevelRewardTable(rewards) : null;
        var rows = table?.Rows(Info.fromLevel, Info.toLevel) ?? new List<LevelUpRewardRow>();
        var list = LevelRewards.Build(rows, diamondsFirst: true);
        AddRewards.Dispatch(new AddRewardParameter(list, () => { }, false, RewardSource.CharacterLevelUp));
    }

    private void ReportStatQuests(MainCharacterData hero, ConfigManager? config)
    {
        StatSheet stats;
        try
        {
            stats = config is not null ? KV.Core.Gameplay.StatCalculator.ComputeStats(hero, config, null) : new StatSheet();
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning("The stat quests cannot read the hero's stats: " + e.Message);
            stats = new StatSheet();
        }
        void Report(QuestEventType questEvent, QuestCookieName name, Func<string> value)
        {
            try
            {
                var parameter = new QuestParam(name, value());
                foreach (var logic in QuestReports.Trackers(InjectionBinder)) logic.ReportQuestEvent(questEvent, 1, parameter);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        string Stat(StatType type) => ((int)stats.Total(type)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Report(QuestEventType.REACH_ATK_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.AtkFlat));
        Report(QuestEventType.REACH_HP_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.HpFlat));
        Report(QuestEventType.REACH_DEF_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.DefFlat));
        Report(QuestEventType.REACH_HERO_LEVEL, QuestCookieName.Number, () => ((int)hero.Level).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The reward list of a range of level rows: one entry per kind whose sum is above zero.</summary>
public static class LevelRewards
{
    public static List<AbsRewardLogic> Build(IEnumerable<LevelUpRewardRow> rows, bool diamondsFirst)
    {
        int gold = 0, diamond = 0, keys = 0;
        foreach (var row in rows)
        {
            gold += row.gold;
            diamond += row.diamond;
            keys += row.adventureKey;
        }
        var list = new List<AbsRewardLogic>();
        if (diamondsFirst && diamond > 0) list.Add(new DiamondRewardLogic(diamond));
        if (gold > 0) list.Add(new GoldRewardLogic(gold));
        if (!diamondsFirst && diamond > 0) list.Add(new DiamondRewardLogic(diamond));
        if (keys > 0) list.Add(new AdventureKeyRewardLogic(keys));
        return list;
    }
}

/// <summary>
/// The hero's adventure progress: the highest unlocked adventure node of its records, or, without records, the node
/// every hero starts on (the game constants' start node).
/// </summary>
public static class AdventureProgress
{
    public static DungeonId FurthestNode(MainCharacterData hero, ConfigManager? config) =>
        hero.AdventureModeData.HighestUnlockedNode() is { } highest ? highest.DungeonId
        : config is not null && config.TryGet<GameConfigConstant>(out var constants) && constants.constant.mapUnlockWhenInit is { Length: > 0 }
            ? constants.constant.StartStage
            : new DungeonId(1, 1, Difficulty.Normal);
}

/// <summary>The skills a hero's class unlocks as its level rises.</summary>
public static class SkillUnlocks
{
    /// <summary>
    /// The skills whose unlock level lies above <paramref name="from"/> and at or below <paramref name="to"/>: the
    /// class's skill groups in group order, then its other skills that unlock with a level (passives, finishing
    /// moves; each once, at its first level), sorted by unlock level, then by the skill's number and level.
    /// </summary>
    public static List<SkillId> Between(ConfigManager? config, MainCharacterData hero, int from, int to)
    {
        var result = new List<SkillId>();
        if (config is null || !config.TryGet<HeroAndMonsterConfig>(out var table)) return result;
        var entries = new List<SkillConfigEntry>();
        var character = new CharacterId(hero.GroupId, hero.SubId);
        foreach (var (_, skills) in table.SkillGroups(character)) entries.AddRange(skills);
        // A passive's rows are its levels: it unlocks once, with its first level.
        var seen = new HashSet<(SkillCategory, int)>();
        foreach (var skill in table.SortedOwnSkills(character).OrderBy(e => e.GetSkillId().Level))
        {
            if (skill.GetCategory() == SkillCategory.Skill || skill.unlockLevel <= 0) continue;
            if (seen.Add((skill.GetCategory(), skill.GetSkillId().Index))) entries.Add(skill);
        }
        var sorted = entries.OrderBy(e => e.unlockLevel).ThenBy(e => e.GetSkillId().Index).ThenBy(e => e.GetSkillId().Level);
        foreach (var entry in sorted)
        {
            if (entry.unlockLevel > from && entry.unlockLevel <= to) result.Add(entry.GetSkillId());
        }
        return result;
    }
}
