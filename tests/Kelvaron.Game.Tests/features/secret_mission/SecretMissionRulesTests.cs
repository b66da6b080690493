/*
 * Checks the secret missions' rules in code, without booting the game. The tests share one small
 * mission table, written as JSON: some read it alone as a SecretMissionConfig, others load it
 * inside a complete set of configs when a hero, a mode logic or a rule change needs the rest. From
 * there they follow a mission's life: listing and rewards, the records and openness a hero holds,
 * the counting of reports towards the target, the stars of a win, and the systems added to the
 * fight. The last tests run real entity worlds and step them by hand. Expected values depend on
 * the table's rows, so a changed row can break several tests.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Config;
using KV.Combat.Damage;
using KV.Config;
using KV.ES;
using KV.Feature.SM;
using KV.Feature.WM;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>The secret missions' table, records, availability, task counting and rule changes.</summary>
public sealed class SecretMissionRulesTests
{
    /// <summary>
    /// Fixes map 400 and Normal difficulty, so Mission(5) has the stage text "400_5_Normal", the
    /// same key that Row writes for node 5.
    /// </summary>
    private static DungeonId Mission(int node) => new(400, node, Difficulty.Normal);

    /// <summary>
    /// Builds one entry of the "missions" object, without a trailing comma, so the caller places
    /// the commas. In this raw string double braces insert values and single braces are plain JSON.
    /// The modifications go in unquoted and must be valid JSON themselves, such as [] or null; the
    /// other text arguments land between quotes.
    /// </summary>
    private static string Row(int node, string metric = "CastSkill", string cookie1 = "NormalAttack", string cookie2 = "", int count = 3,
        string category = "Basic", string require = "NULL", int order = 1, string modifications = "[\"Immortal\"]") =>
        $$"""
        "400_{{node}}_Normal": { "mapId": 400, "nodeId": {{node}}, "difficulty": "Normal", "category": "{{category}}", "metric": "{{metric}}",
          "cookie1": "{{cookie1}}", "cookie2": "{{cookie2}}", "count": {{count}}, "modifications": {{modifications}}, "preset": "",
          "desc": "SM_DESC_{{node}}", "dungeonRequire": "{{require}}", "order": {{order}} }
        """;

    /// <summary>Node 2 and node 10 share an order; node 0 is configured but never listed; node 5 is advanced and needs 1-1.</summary>
    private static readonly string Table = $$"""
        {
          "missions": {
            {{Row(2, order: 1)}},
            {{Row(10, order: 1, metric: "CastSkillAndHit", count: 0)}},
            {{Row(0, order: 0)}},
            {{Row(5, order: 2, category: "Advance", require: "1_1_Normal", modifications: "[\"FreeCast\", \"Immortal\"]")}},
            {{Row(7, order: 3, metric: "Parry", cookie1: "", modifications: "[]")}}
          },
          "intro": { "400_2_Normal": { "mapId": 400, "nodeId": 2, "difficulty": "Normal", "title": "T2", "desc": "D2", "displaySkillId": "" } },
          "rewards": {
            "a": { "mapId": 400, "nodeId": 2, "difficulty": "Normal", "order": 2, "rewardType": "Diamond", "value": 5, "quantity": 1 },
            "b": { "mapId": 400, "nodeId": 2, "difficulty": "Normal", "order": 1, "rewardType": "Gold", "value": 100, "quantity": 2 }
          }
        }
        """;

    /// <summary>
    /// Parses the table anew on each call and loads no other config, which is enough for tests that
    /// need neither a hero nor rewards turned into goods.
    /// </summary>
    private static SecretMissionConfig Missions() => ConfigFixtures.Read<SecretMissionConfig>(Table);

    /// <summary>
    /// Swaps the test table into an otherwise complete set of config files. The swap has to come
    /// before LoadReady, which builds the manager from the loader's files.
    /// </summary>
    private static ConfigManager Config()
    {
        var loader = ConfigFixtures.Complete();
        loader.Files["SecretMissionConfig"] = Table;
        return ConfigFixtures.LoadReady(loader);
    }

    [Fact]
    public void Missions_are_listed_by_order_then_stage_text_without_node_0_and_rewards_by_order_in_one_list()
    {
        var table = Missions();
        Assert.Equal(["400_0_Normal"], new[] { table.GetMission(Mission(0))!.GetStageKey().Text }); // found, but never listed
        // Same order: the stage texts compare as text, so node 10 comes before node 2.
        Assert.Equal(["400_10_Normal", "400_2_Normal", "400_5_Normal", "400_7_Normal"], table.GetAllMissions().Select(m => m.GetStageKey().Text));
        // Node 5 is the only row whose category is Advance; the others take Row's default, Basic.
        Assert.Equal(["400_5_Normal"], table.GetMissions(SecretMissionCategory.Advance).Select(m => m.GetStageKey().Text));
        // The table writes the Diamond reward first, but its order is 2 and the Gold's is 1, so
        // Gold leads.
        Assert.Equal(["Gold", "Diamond"], table.GetRewards(Mission(2)).Select(r => r.rewardType));
        // A mission with rewards hands out the same list on repeated calls, so a caller that
        // changed it would change it for the next reader too.
        Assert.Same(table.GetRewards(Mission(2)), table.GetRewards(Mission(2)));
        Assert.Empty(table.GetRewards(Mission(5)));
        // Without rewards the result is a new empty list per call, not a shared one, so callers
        // must not rely on its identity.
        Assert.NotSame(table.GetRewards(Mission(5)), table.GetRewards(Mission(5)));
        var five = table.GetMission(Mission(5))!;
        // The flags keep the order of the row, FreeCast before Immortal, although the systems they
        // lead to are installed the other way round.
        Assert.Equal([SecretMissionFlag.FreeCast, SecretMissionFlag.Immortal], five.Modifications);
        Assert.Equal((SecretMissionCategory.Advance, SecretMissionMetricName.CastSkill), (five.Category, five.Metric));
        Assert.Equal(["", ""], table.GetMission(Mission(7))!.Cookies);
        // Value 100 times quantity 2 gives 200 gold.
        Assert.Equal(200, ((KV.Feature.E.GoldRewardLogic)table.GetRewards(Mission(2))[0].CreateReward(Config(), 1)!).Quantity());
    }

    /// <summary>
    /// Modifications are required: a JSON null stops the whole read with an exception, while an
    /// empty list, as on node 7, is accepted. The message must carry the mission's key so that the
    /// bad row can be found.
    /// </summary>
    [Fact]
    public void A_mission_without_its_modifications_fails_the_file()
    {
        var text = "{ \"missions\": { " + Row(1, modifications: "null") + " } }";
        var error = Assert.Throws<InvalidOperationException>(() => ConfigFixtures.Read<SecretMissionConfig>(text));
        Assert.Contains("400_1_Normal", error.Message);
    }

    /// <summary>
    /// The cases run against node 2, which asks for CastSkill with NormalAttack as its first
    /// cookie. A report that does not match is ignored without an error and leaves the progress at
    /// 0.
    /// </summary>
    [Theory]
    // metric, cookie 1, cookie 2, counted
    [InlineData(SecretMissionMetricName.CastSkill, "NormalAttack", "3", true)]
    [InlineData(SecretMissionMetricName.CastSkill, "normalattack", "1", true)] // letter case is ignored; an empty sub id takes any
    [InlineData(SecretMissionMetricName.CastSkill, "DashAttack", "1", false)]
    [InlineData(SecretMissionMetricName.CastSkillAndHit, "NormalAttack", "1", false)] // another metric
    [InlineData(SecretMissionMetricName.CastSkill, null, null, false)] // a required cookie that is missing
    public void A_report_counts_only_for_the_missions_metric_with_matching_cookies(SecretMissionMetricName metric, string? category, string? subId, bool counted)
    {
        var task = new SecretMissionTaskLogic(Missions());
        task.AssignNewTask(Mission(2));
        // A null category stands for a report sent with no cookies at all; the sub id is then not
        // read, so its null does no harm.
        SecretMissionCookie[]? cookies = category is null ? null :
            [new(SecretMissionCookieName.SkillCategory, category), new(SecretMissionCookieName.SkillSubId, subId!)];
        task.UpdateMetric(metric, 1, cookies);
        Assert.Equal(counted ? 1 : 0, task.GetCurrentProgress());
    }

    /// <summary>
    /// Node 2 needs 3 casts. Two reports leave it open, the third completes it and the fourth is
    /// dropped, so the progress reads 3, not 4.
    /// </summary>
    [Fact]
    public void The_task_is_done_at_its_count_stops_there_and_a_dungeon_without_a_mission_leaves_no_task()
    {
        var task = new SecretMissionTaskLogic(Missions());
        task.AssignNewTask(Mission(2));
        var hit = SecretMissionTaskLogic.SkillCookies(new SkillId(1, SkillCategory.NormalAttack, 2, 1));
        for (var i = 0; i < 2; i++) task.UpdateMetric(SecretMissionMetricName.CastSkill, 1, hit);
        Assert.False(task.IsAllTaskCompleted);
        for (var i = 0; i < 2; i++) task.UpdateMetric(SecretMissionMetricName.CastSkill, 1, hit);
        Assert.True(task.IsAllTaskCompleted);
        Assert.Equal(3, task.GetCurrentProgress()); // the blows after the target add nothing
        // A report worth 3 at once is held back as well once the task is done, so the progress
        // does not jump to 6.
        task.UpdateMetric(SecretMissionMetricName.CastSkill, 3, hit);
        Assert.Equal(3, task.GetCurrentProgress());

        // Stage 1-1 has no mission in the table. The old progress of 3 can still be read
        // afterwards, so completion must be asked from IsAllTaskCompleted and not judged by the
        // number.
        task.AssignNewTask(new DungeonId(1, 1, Difficulty.Normal));
        Assert.Equal(3, task.GetCurrentProgress()); // the count stays, the mission goes
        Assert.False(task.IsAllTaskCompleted);
        task.UpdateMetric(SecretMissionMetricName.CastSkill, 1, hit);
        Assert.Equal(3, task.GetCurrentProgress());

        task.AssignNewTask(Mission(10)); // a count of 0 is never done
        for (var i = 0; i < 5; i++) task.UpdateMetric(SecretMissionMetricName.CastSkillAndHit, 1, hit);
        Assert.False(task.IsAllTaskCompleted);
        // Restart is what clears the number here; assigning a dungeon without a mission did not.
        task.Restart();
        Assert.Equal(0, task.GetCurrentProgress());
    }

    [Fact]
    public void A_new_character_holds_an_open_record_per_listed_mission_and_reading_a_missing_one_adds_it_locked()
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 1000, config);
        // This has to be checked before the read of node 9 below, which would add a fifth key.
        // Node 0 gets no record because it is not listed.
        Assert.Equal(["400_10_Normal", "400_2_Normal", "400_5_Normal", "400_7_Normal"], hero.SecretMissionData.NodeProgresses.Keys.Order(StringComparer.Ordinal));
        Assert.All(hero.SecretMissionData.NodeProgresses.Values, p => Assert.Equal(NodeStatus.Unlocked, p.Status));
        // The question itself has a side effect: node 9 is not in the table, yet asking about it
        // stores a record with the status Lock. Without that record the lookup by key on the next
        // line would throw.
        Assert.False(hero.SecretMissionData.IsCompleted(Mission(9)));
        Assert.Equal(NodeStatus.Lock, hero.SecretMissionData.NodeProgresses["400_9_Normal"].Status);
    }

    /// <summary>
    /// Node 5 requires 1_1_Normal, so it is closed to a new hero and opens once that stage's record
    /// holds a star; node 2 requires nothing and is open from the start.
    /// </summary>
    [Fact]
    public void Missions_open_by_their_required_stage_and_the_dot_waits_for_an_open_mission_not_won()
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 1000, config);
        var missions = config.Get<SecretMissionConfig>();
        Assert.True(SecretMissionUtils.IsValidMission(missions.GetMission(Mission(2))!, hero));
        Assert.False(SecretMissionUtils.IsValidMission(missions.GetMission(Mission(5))!, hero));
        // Writes straight into the hero's own progress record, which stands in for winning the
        // stage.
        hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Normal)).Status = NodeStatus.OneStar;
        Assert.True(SecretMissionUtils.IsValidMission(missions.GetMission(Mission(5))!, hero));

        Assert.True(SecretMissionUtils.HasChallengeUnCompleted(hero, config));
        var logic = new SecretMissionModeLogic();
        // Wins all listed missions with one star, node 5 included since it is open by now, so no
        // open mission is left for the dot to point at.
        foreach (var mission in missions.GetAllMissions()) logic.UpdateNodeProgress(mission.GetStageKey(), hero, config, 1, out _);
        Assert.False(SecretMissionUtils.HasChallengeUnCompleted(hero, config));
    }

    /// <summary>
    /// Both 0 and 4 stars leave the record at Unlocked without an exception, while 2 stars turn it
    /// into TwoStar.
    /// </summary>
    [Theory]
    [InlineData(0, NodeStatus.Unlocked)] // a win without a star condition met leaves it as it was
    [InlineData(2, NodeStatus.TwoStar)]
    [InlineData(4, NodeStatus.Unlocked)]
    public void A_win_raises_the_mission_by_its_stars_and_unlocks_nothing_else(int stars, NodeStatus status)
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 1000, config);
        var logic = WorldMapUtils.GetModeLogic(Mission(2));
        Assert.IsType<SecretMissionModeLogic>(logic);
        logic.UpdateNodeProgress(Mission(2), hero, config, stars, out var next);
        Assert.Equal(status, hero.SecretMissionData.GetNodeProgress(Mission(2)).Status);
        // The out value is the mission just played and not a following one, which is how the logic
        // says that nothing new opens.
        Assert.Equal(Mission(2), next);
        Assert.Equal(-1, logic.GetMaxBattleTime(Mission(2), config));
    }

    /// <summary>
    /// A trial is on map 401, which selects another mode logic than map 400. Even after a win with
    /// 3 stars its progress still reads Unlocked, as nothing is stored.
    /// </summary>
    [Fact]
    public void The_heroes_trials_are_no_secret_missions_and_keep_no_records()
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 1000, config);
        var trial = new DungeonId(401, 101, Difficulty.Normal);
        var logic = WorldMapUtils.GetModeLogic(trial);
        Assert.IsType<CharacterTrialModeLogic>(logic);
        logic.UpdateNodeProgress(trial, hero, config, 3, out _);
        Assert.Equal(NodeStatus.Unlocked, logic.GetNodeProgress(trial, hero).Status);
        // ContainsKey looks without adding; asking through IsCompleted could create the very
        // record whose absence is checked.
        Assert.False(hero.SecretMissionData.NodeProgresses.ContainsKey(trial.Text));
        Assert.False(SecretMissionUtils.HasMission(trial, config));
    }

    /// <summary>
    /// Null is the answer for a mission and for a dungeon that has none, so a caller cannot tell
    /// the two apart by it.
    /// </summary>
    [Fact]
    public void A_mission_without_a_preset_is_played_with_the_players_own_character()
    {
        Assert.Null(SecretMissionCharacterLoader.LoadPreset(Mission(2), Config()));
        Assert.Null(SecretMissionCharacterLoader.LoadPreset(new DungeonId(1, 1, Difficulty.Normal), Config()));
    }

    /// <summary>
    /// Node 5 lists FreeCast first, yet ImmortalSystem comes first among the systems: the order
    /// does not follow the row. The world starts empty and the whole list is compared, so an extra
    /// system would fail the test too.
    /// </summary>
    [Theory]
    [InlineData(400, 5, new[] { "ImmortalSystem", "FreeCastSystem" })] // both, the immortality first
    [InlineData(400, 7, new string[0])]
    [InlineData(400, 9, new string[0])] // no such mission
    [InlineData(100, 1, new string[0])] // another mode
    public void A_missions_rule_changes_add_their_systems_to_its_fight_only(int map, int node, string[] systems)
    {
        var world = new EntityWorld();
        SecretMissionFlagSystems.Install(world.SystemManager, new DungeonId(map, node, Difficulty.Normal), Config());
        Assert.Equal(systems, world.SystemManager.Systems.Select(s => s.GetType().Name));
    }

    /// <summary>
    /// The living fighter starts at 1 of 1000 and after a single update has both its maximum and
    /// its health at ImmortalMaxHp. The dead one is enabled in the same way, so only its health of
    /// 0 sets it apart.
    /// </summary>
    [Fact]
    public void Immortal_refills_every_living_character_to_its_maximum_and_leaves_the_dead_dead()
    {
        var world = new EntityWorld();
        world.SystemManager.SetSystem(new ImmortalSystem(), GameLoopType.Update, SecretMissionFlagSystems.Layer);
        var alive = world.CreateEntity();
        var low = alive.AddComponent(new HealthComponent(Fighters.Sheet((StatType.Hp, 1000))));
        low.SetHp(1);
        alive.Enable();
        var dead = world.CreateEntity();
        var gone = dead.AddComponent(new HealthComponent(Fighters.Sheet((StatType.Hp, 1000))));
        gone.SetHp(0);
        dead.Enable();
        world.Update(1f / 60f);
        Assert.Equal((ImmortalSystem.ImmortalMaxHp, ImmortalSystem.ImmortalMaxHp), (low.MaxHp, low.Hp));
        Assert.Equal(0, gone.Hp);
    }

    /// <summary>
    /// The category alone does not decide: a ConsumableItem is freed at index 1 but not at index 2.
    /// Passives differ too, with PassiveRecovery freed and PassiveStat not.
    /// </summary>
    [Theory]
    [InlineData(SkillCategory.Skill, 1, true)]
    [InlineData(SkillCategory.PetSummon, 1, true)]
    [InlineData(SkillCategory.Weapon, 1, true)]
    [InlineData(SkillCategory.ConsumableItem, 1, true)]
    [InlineData(SkillCategory.ConsumableItem, 2, false)]
    [InlineData(SkillCategory.PassiveRecovery, 1, true)]
    [InlineData(SkillCategory.PassiveStat, 1, false)]
    [InlineData(SkillCategory.NormalAttack, 1, false)]
    public void Free_cast_frees_the_equipped_actives_and_the_recovery_passives(SkillCategory category, int index, bool freed) =>
        Assert.Equal(freed, FreeCastSystem.IsFreed(new SkillId(1, category, index, 1)));

    [Fact]
    public void A_cast_that_hits_three_foes_in_one_pass_counts_once_and_a_monsters_hits_never_count()
    {
        var fight = new DamageWorld();
        var task = new SecretMissionTaskLogic(Missions());
        // Node 10 asks for CastSkillAndHit and has a count of 0, which is never done, so no target
        // cuts the counting short.
        task.AssignNewTask(Mission(10));
        fight.World.SystemManager.SetSystem(new SecretMissionCastSkillAndHitMetricRecognitionSystem(task, Mission(10), fight.System), GameLoopType.Update, SecretMissionMetricSystems.Layer);
        // Hero and monster get the same recorded NormalAttack and differ in their group, "A" or
        // "B", so the group is what keeps the monster's hit out of the count.
        Entity Caster(string group)
        {
            var entity = fight.Fighter(1000);
            entity.Group = group;
            entity.AddComponent(new KV.Combat.Systems.CastSkillIdsComponent()).Record(new SkillId(1, SkillCategory.NormalAttack, 1, 1));
            entity.Refresh();
            return entity;
        }
        var hero = Caster("A");
        var monster = Caster("B");
        var foes = Enumerable.Range(0, 3).Select(_ => fight.Fighter(100_000)).ToList();

        // All three hits are queued before the one step, so they fall into the same pass and add
        // 1, not 3.
        foreach (var foe in foes) DamageWorld.Health(foe).AddDamage(DamageWorld.Hit(hero));
        fight.Step();
        Assert.Equal(1, task.GetCurrentProgress());
        fight.Step(); // no hit in this pass
        Assert.Equal(1, task.GetCurrentProgress());
        // The skill was recorded only once, yet a hit in a later pass counts again, so counting
        // goes by pass. The monster's hit falls into this same pass: the progress goes from 1 to
        // 2, and would be 3 if it counted.
        DamageWorld.Health(foes[0]).AddDamage(DamageWorld.Hit(hero));
        DamageWorld.Health(hero).AddDamage(DamageWorld.Hit(monster));
        fight.Step();
        Assert.Equal(2, task.GetCurrentProgress());
    }
}
