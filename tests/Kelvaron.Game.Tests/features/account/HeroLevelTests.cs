/*
 * Tests how experience turns into hero levels, and what a level-up sets off: summed rewards, one
 * pending record for the popup, and quest reports. Most tests send the experience signal through a
 * scene kit whose level table and reward rows are fixed here, then read the hero, the collected
 * signals and the shared level-up record. The others call the progression, the reward builder or
 * the popup entry directly. A level is a fraction: 3.5 means level 3 with half of the next step
 * filled.
 */
using KV.Account;
using KV.Config;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Scenes;

public sealed class HeroLevelTests : IDisposable
{
    // Level steps: 1→2 costs 100, 2→3 costs 200, 3→4 costs 300; four levels in all (hero group 1).
    private static readonly HeroConfig Table = LevelTable(0, 100, 200, 300);

    /// <summary>A hero table whose group-1 level table asks <paramref name="expToLevel"/>[i] to reach level i + 1.</summary>
    public static HeroConfig LevelTable(params int[] expToLevel)
    {
        var heroes = new HeroConfig();
        // Index 0 is level 1, so LevelTable(0, 100) makes level 1 free and asks 100 for level 2.
        // The number of arguments is therefore the maximum level.
        for (int i = 0; i < expToLevel.Length; i++)
            heroes.levelBasedStat_1_1["1_1_" + (i + 1)] = new CharacterLevelStat { groupId = 1, subId = 1, level = i + 1, expToNextLevel = expToLevel[i] };
        // Called once the rows are filled in, so that anything it works out from them sees the
        // complete table.
        heroes.OnLoaded("");
        return heroes;
    }

    private sealed class FixedRows : LevelRewardTable
    {
        /// <summary>
        /// The start level is left out and the end level included: going from 1 to 3 returns the
        /// rows of levels 2 and 3.
        /// </summary>
        public List<LevelUpRewardRow> Rows(int from, int to) =>
            new[]
            {
                new LevelUpRewardRow { level = 2, gold = 10, diamond = 1, adventureKey = 0 },
                new LevelUpRewardRow { level = 3, gold = 20, diamond = 0, adventureKey = 2 },
                new LevelUpRewardRow { level = 4, gold = 0, diamond = 5, adventureKey = 0 },
            }.Where(r => r.level > from && r.level <= to).ToList();
    }

    private readonly ScenesKit _kit = new();
    private readonly List<AddRewardParameter> _grants = new();
    private readonly List<HeroLevelUpInfo> _levelUps = new();
    private readonly GlobalData _global;

    /// <summary>
    /// Config, reward table and global data are bound before any signal is fetched, so that
    /// commands created later find them. The listeners then collect grants and level-ups for the
    /// tests to inspect. The test framework builds a new instance for each test, so the lists start
    /// empty.
    /// </summary>
    public HeroLevelTests()
    {
        // The table is registered by hand, and the loader rejects each request, so no config file
        // is read.
        var config = new ConfigManager(new NoFiles());
        config.Register(Table, "");
        _kit.Binder.Bind<ConfigManager>().ToValue(config).ToInject(false);
        _kit.Binder.Bind<LevelRewardTable>().ToValue(new FixedRows()).ToInject(false);
        _global = new GlobalData(_kit.Context);
        _kit.Binder.Bind<GlobalData>().ToValue(_global).ToInject(false);
        _kit.Context.CommandBinder.Bind<AddRewardFromItemInfoSignal>();
        _kit.Get<AddRewardFromItemInfoSignal>().AddListener(_grants.Add);
        _kit.Get<HeroLevelUpSignal>().AddListener(_levelUps.Add);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Goes through the signal rather than the progression class, so rewards and records are
    /// triggered as well.
    /// </summary>
    private void AddExp(int exp) => _kit.Get<AddHeroExpSignal>().Dispatch(exp, _kit.Hero);

    [Fact]
    public void Experience_over_several_levels_sends_one_level_up_with_the_summed_rewards()
    {
        AddExp(450); // 100 + 200 and half of the 300 step
        Assert.Equal(3.5f, _kit.Hero.Level, 3);
        var levelUp = Assert.Single(_levelUps);
        Assert.Equal((1, 3), (levelUp.fromLevel, levelUp.toLevel));

        var grant = Assert.Single(_grants);
        Assert.Equal(RewardSource.CharacterLevelUp, grant.Source);
        Assert.False(grant.ShowPopup);
        // Levels 2 and 3 add up per kind: gold 10 + 20, diamond 1 + 0, adventure key 0 + 2. The
        // order is checked too, with diamonds before gold.
        Assert.Equal(new[] { "DiamondRewardLogic:1", "GoldRewardLogic:30", "AdventureKeyRewardLogic:2" },
            grant.Rewards.Select(r => r.GetType().Name + ":" + r.Quantity()));
        Assert.True(_global.LevelUpInfo.IsPending);
    }

    [Fact]
    public void Experience_short_of_a_level_only_raises_the_fraction()
    {
        AddExp(50);
        Assert.Equal(1.5f, _kit.Hero.Level, 3);
        Assert.Empty(_levelUps);
        Assert.Empty(_grants);
    }

    [Fact]
    public void Experience_stops_at_the_maximum_level()
    {
        // All steps together cost 600, so the rest is dropped and the level stops at exactly 4.
        AddExp(10_000);
        Assert.Equal(4f, _kit.Hero.Level);
        Assert.Equal(4, Assert.Single(_levelUps).toLevel);
    }

    [Fact]
    public void Two_level_ups_before_the_popup_merge_into_one_record()
    {
        AddExp(100);
        // The first level-up, 1 to 2, is still pending when 2 to 3 arrives. The record keeps the
        // earlier start and takes the later end.
        AddExp(200);
        Assert.Equal((1, 3), (_global.LevelUpInfo.FromLevel, _global.LevelUpInfo.ToLevel));
    }

    [Fact]
    public void A_level_up_past_the_maximum_is_neither_rewarded_nor_recorded_but_still_reported()
    {
        var log = new List<string>();
        _kit.Binder.Bind<MainQuestLogic>().ToValue(new Recording(log)).CrossContext();
        // Sent directly, because experience could never produce a target of 9 with a table of four
        // levels.
        _kit.Get<HeroLevelUpSignal>().Dispatch(new HeroLevelUpInfo(_kit.Hero, 3, 9));
        Assert.Empty(_grants);
        Assert.False(_global.LevelUpInfo.IsPending);
        Assert.Equal(new[] { QuestEventType.REACH_ATK_LEVEL, QuestEventType.REACH_HP_LEVEL, QuestEventType.REACH_DEF_LEVEL, QuestEventType.REACH_HERO_LEVEL },
            log.Select(Enum.Parse<QuestEventType>));
    }

    [Fact]
    public void A_class_without_a_table_gains_no_level()
    {
        var other = new MainCharacterData(7, 1, 0, null);
        var progression = new HeroLevelProgression(other, Table);
        // The table has rows for group 1 only, so this hero of group 7 has no requirement to
        // charge against and stays at level 1.
        progression.AddExp(500);
        Assert.Equal(1f, other.Level);
        Assert.Equal(-1, progression.MaxLevel(out var found));
        Assert.False(found);
    }

    [Fact]
    public void A_zero_gold_row_gives_no_gold_entry_and_the_popup_lists_gold_first()
    {
        var rows = new[] { new LevelUpRewardRow { level = 2, gold = 0, diamond = 3, adventureKey = 1 } };
        // With true the diamond entry leads, with false the gold entry does. Amounts of zero, such
        // as the unset adventure key below, give no entry in either order.
        Assert.Equal(new[] { "DiamondRewardLogic", "AdventureKeyRewardLogic" }, LevelRewards.Build(rows, true).Select(r => r.GetType().Name));
        var both = new[] { new LevelUpRewardRow { level = 2, gold = 4, diamond = 3 } };
        Assert.Equal(new[] { "GoldRewardLogic", "DiamondRewardLogic" }, LevelRewards.Build(both, false).Select(r => r.GetType().Name));
    }

    [Theory]
    [InlineData(1.5f, 100, 2.5f)]     // a full step costs the whole requirement, whatever was filled
    [InlineData(2.5f, 450, 4.3333f)]  // 200 for a whole level, then 250 of the 300 step
    [InlineData(1.25f, 50, 1.75f)]    // short of a step: its share of one level
    [InlineData(6f, 100, 6f)]         // at the maximum nothing happens
    public void Each_step_charges_the_whole_requirement_of_its_level(float start, int exp, float expected)
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        hero.SetLevel(start);
        // For 2.5 with 450: 200 buys one whole level and gives 3.5, then 250 / 300 adds 0.8333,
        // making 4.3333. The last part is charged at the step from 3 to 4 even though the result
        // passes 4.
        new HeroLevelProgression(hero, LevelTable(0, 100, 200, 300, 400, 500)).AddExp(exp);
        Assert.Equal(expected, hero.Level, 3);
    }

    [Fact]
    public void The_level_up_notice_shows_while_pending_but_after_rewards_only_in_the_main_scene()
    {
        var entry = new LevelUpAutoShowPopup();
        Assert.False(entry.IsNotify(_kit.Context, MainBackgroundKind.Main));
        AddExp(100);
        Assert.True(entry.IsNotify(_kit.Context, MainBackgroundKind.DungeonWin));
        // The same pending record is refused for this kind, so pending alone is not enough here.
        Assert.False(entry.IsNotify(_kit.Context, MainBackgroundKind.AfterObtainReward)); // no main scene here
        Assert.DoesNotContain(MainBackgroundKind.BossMode, entry.SceneActive());

        var closed = 0;
        // The first callback must run when the popup closes, and only once; it is still uncalled
        // while the popup is open.
        entry.Process(_kit.Context, () => closed++, () => { });
        entry.OnShow(_kit.Context);
        Assert.False(_global.LevelUpInfo.IsPending);
        var popup = _kit.Popup<KV.Feature.LU.Popup>();
        Assert.Equal("2", popup.NewLevelText);
        popup.Close();
        Assert.Equal(1, closed);
    }

    private sealed class NoFiles : IConfigTextLoader
    {
        public Kelvaron.Engine.IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
            Kelvaron.Engine.Promise.Rejected<string>(new FileNotFoundException(path));
    }

    /// <summary>
    /// Keeps only the event names, in the order reported; counts and parameters are dropped.
    /// </summary>
    private sealed class Recording(List<string> log) : MainQuestLogic
    {
        public override void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters) => log.Add(questEvent.ToString());
    }
}
