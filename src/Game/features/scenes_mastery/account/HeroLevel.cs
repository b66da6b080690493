using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;

namespace KV.Account;

/// <summary>A hero's levels: the whole part of its level is the level, the fraction the way to the next.</summary>
public interface ILevelProgression
{
    int CurrentLevel();
    void AddProgress(float amount);
    int MaxLevel(out bool found);
    int ExpToNextLevel(int level, out bool found);
}

public static class LevelProgressionExtensions
{
    /// <summary>Adds experience level by level, each level costing what its step to the next costs; stops at the maximum.</summary>
    public static void AddExp(this ILevelProgression progression, MainCharacterData hero, int exp)
    {
        var max = progression.MaxLevel(out var found);
        if (!found || exp <= 0) return;
        float remaining = exp;
        while (remaining > 0)
        {
            var level = progression.CurrentLevel();
            if (level >= max) break;
            var need = progression.ExpToNextLevel(level, out var known);
            if (!known || need <= 0) break;
            var fraction = hero.Level - level;
            var left = need * (1f - fraction);
            if (remaining >= left)
            {
                remaining -= left;
                hero.SetLevel(level + 1);
            }
            else
            {
                progression.AddProgress(remaining / need);
                remaining = 0;
            }
        }
    }
}

/// <summary>
/// The level table of a hero's class: one experience value per level step (entry i: from level i to i + 1,
/// the first entry unused), for classes 1, 2 and 3.
/// </summary>
public sealed class HeroLevelProgression : ILevelProgression
{
    private readonly MainCharacterData _hero;
    private readonly IReadOnlyList<int>? _table;

    public HeroLevelProgression(MainCharacterData hero, ConfigManager? config)
        : this(hero, HeroLevelTable(hero, config)) { }

    public HeroLevelProgression(MainCharacterData hero, IReadOnlyList<int>? table)
    {
        _hero = hero;
        _table = hero.GroupId is >= 1 and <= 3 ? table : null;
    }

    private static IReadOnlyList<int>? HeroLevelTable(MainCharacterData hero, ConfigManager? config)
    {
        if (config is null || !config.TryGet<CharacterLevelConfig>(out var levels)) return null;
        return levels.levels.GetValueOrDefault(hero.GroupId);
    }

    public int CurrentLevel() => (int)_hero.Level;

    public void AddProgress(float amount)
    {
        if (amount > 0) _hero.AddLevel(amount);
    }

    public int MaxLevel(out bool found)
    {
        found = _table is not null;
        return found ? _table!.Count : -1;
    }

    public int ExpToNextLevel(int level, out bool found)
    {
        found = _table is not null && level >= 0 && level < _table.Count;
        return found ? _table![level] : -1;
    }
}

/// <summary>The rewards of each level reached.</summary>
public interface ILevelRewardTable
{
    /// <summary>The rows of levels <paramref name="from"/> + 1 to <paramref name="to"/>, in level order, skipping levels without one.</summary>
    List<LevelUpRewardRow> Rows(int from, int to);
}

public sealed class ConfigLevelRewardTable(CharacterLevelUpRewardConfig config) : ILevelRewardTable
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
        var progression = InjectionBinder.TryGetInstance<ILevelProgression>(out var custom) ? custom : new HeroLevelProgression(Hero, config);
        progression.AddExp(Hero, exp);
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
        var max = (InjectionBinder.TryGetInstance<ILevelProgression>(out var custom) ? custom : new HeroLevelProgression(Info.heroData, config))
            .MaxLevel(out _);
        if (Info.fromLevel < Info.toLevel && max >= Info.toLevel)
        {
            var unlocked = new List<SkillId>();
            if (InjectionBinder.TryGetInstance<GlobalData>(out var global))
            {
                global.SetNewSkills(unlocked);
                global.LevelUpInfo.OnLevelUp(Info.fromLevel, Info.toLevel);
            }
            SkillsUnlocked.Dispatch(unlocked);
            GrantRewards(config);
        }
        for (var level = Info.fromLevel + 1; level <= Info.toLevel; level++)
        {
            try
            {
                Log.Info($"PlayerProgress_LevelUp class {current.GroupId} level {level} gold {(int)current.Gold.Value} diamond {(int)current.Diamond.Value} playTime {current.PlayTime}");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ReportStatQuests(current);
    }

    private void GrantRewards(ConfigManager? config)
    {
        ILevelRewardTable? table = InjectionBinder.TryGetInstance<ILevelRewardTable>(out var bound) ? bound
            : config is not null && config.TryGet<CharacterLevelUpRewardConfig>(out var rewards) ? new ConfigLevelRewardTable(rewards) : null;
        var rows = table?.Rows(Info.fromLevel, Info.toLevel) ?? new List<LevelUpRewardRow>();
        var list = LevelRewards.Build(rows, diamondsFirst: true);
        AddRewards.Dispatch(new AddRewardParameter(list, () => { }, false, RewardSource.CharacterLevelUp));
    }

    private void ReportStatQuests(MainCharacterData hero)
    {
        var stats = HeroStats.Of(hero);
        void Report(QuestEvent questEvent, QuestCookieName name, Func<string> value)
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
        Report(QuestEvent.REACH_ATK_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.AtkFlat));
        Report(QuestEvent.REACH_HP_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.HpFlat));
        Report(QuestEvent.REACH_DEF_LEVEL, QuestCookieName.StatValue, () => Stat(StatType.DefFlat));
        Report(QuestEvent.REACH_HERO_LEVEL, QuestCookieName.Number, () => ((int)hero.Level).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The hero's total stats; the stat calculator fills the sheet from level, items, gems and mastery.</summary>
public static class HeroStats
{
    [ThreadStatic] private static Func<MainCharacterData, StatSheet>? _calculator;

    public static Func<MainCharacterData, StatSheet> Calculator
    {
        get => _calculator ?? (static _ => new StatSheet());
        set => _calculator = value;
    }

    public static StatSheet Of(MainCharacterData hero) => Calculator(hero);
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
