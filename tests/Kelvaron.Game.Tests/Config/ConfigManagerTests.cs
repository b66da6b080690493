/*
 * Follows a ConfigManager through LoadAll, from the listed files over the static monsters and the
 * skill files to the combined hero and monster table. Each test starts from the Complete fixture,
 * spoils or swaps a file where it needs to, loads, and checks the promise, the log and the merged
 * rows. Two kinds of failure are kept apart: a missing file or a failed build of monsters or the
 * combined table rejects, while an unreadable listed file or a failed hero merge is recorded and
 * the load still resolves.
 */
using Kelvaron.Engine;
using KV.Config;
using static Kelvaron.Game.Tests.Config.ConfigFixtures;

namespace Kelvaron.Game.Tests.Config;

public class ConfigManagerTests
{
    [Fact]
    public void Ready_only_after_the_last_hero_skill_file_merged_and_the_combined_table_has_empty_text()
    {
        // Deferral makes the stages visible, because nothing settles until CompleteNext is called.
        var loader = Complete(deferred: true);
        var manager = new ConfigManager(loader);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);

        // Every list file is requested before any completes.
        Assert.Equal(ConfigFiles.All.Count, loader.PendingCount);
        Assert.Equal(ConfigFiles.All.Select(f => "Config/General/" + f.ResourceName), loader.Requested);

        var steps = 0;
        // The promise is checked before each step, so it must still be pending ahead of the last
        // file and resolved right after it. Completing a file can queue further ones, which is why
        // the loop reads the count anew.
        while (loader.PendingCount > 0)
        {
            Assert.Equal(PromiseState.Pending, ready.State);
            loader.CompleteNext();
            steps++;
        }
        // 39 files, the shared skill file, three monster files (static one included), two hero files.
        Assert.Equal(39 + 1 + 3 + 2, steps);
        Assert.Equal(PromiseState.Resolved, ready.State);
        Assert.True(manager.IsReady);
        // The combined table is built from two other tables and has no file, so its entry holds
        // empty text where HeroConfig keeps its JSON.
        Assert.Equal("", manager.GetEntry(typeof(HeroAndMonsterConfig))!.Text);
        Assert.NotNull(manager.Get<HeroAndMonsterConfig>());
        Assert.Equal(Hero, manager.GetEntry(typeof(HeroConfig))!.Text);
        Assert.Equal(CommonSkills, manager.HeroCommonSkillText);
    }

    [Fact]
    public void Missing_list_file_logs_both_lines_and_rejects_naming_the_file()
    {
        var loader = Complete();
        loader.Files.Remove("DungeonConfig");
        using var log = Log.Capture();

        var (manager, ready) = Load(loader);

        var error = Assert.IsType<ConfigLoadException>(RejectionOf(ready));
        Assert.Equal("DungeonConfig", error.FileName);
        Assert.Contains("DungeonConfig DungeonConfig", error.Message);
        Assert.Equal(
            ["Error processing config file of name 'DungeonConfig DungeonConfig'", "Resource with path 'Config/General/DungeonConfig' does not exist"],
            log.Errors.Select(e => e.Message));
        // The suffix checked next matches the shared skill file as well as the numbered ones, so
        // it proves that neither stage began.
        Assert.Equal(ConfigManagerState.Failed, manager.State);
        // Nothing after the list files ran.
        Assert.DoesNotContain(loader.Requested, p => p.EndsWith("SkillConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void Malformed_file_logs_both_lines_its_model_is_not_registered_and_the_manager_is_ready()
    {
        var loader = Complete();
        // The text breaks off inside an object, so the file exists but can't be parsed. That
        // resolves with a damaged entry, unlike the missing file in the test before.
        loader.Files["DungeonConfig"] = "{ \"dungeons\": { ";
        using var log = Log.Capture();

        var (manager, ready) = Load(loader);

        Assert.Equal(PromiseState.Resolved, ready.State);
        var error = Assert.Single(manager.Damaged);
        Assert.Equal("DungeonConfig", error.FileName);
        Assert.False(error.Missing);
        Assert.Equal([error], manager.DamagedTables);
        // The messages are copied to a list here because the failed Get further down logs another
        // error, which would spoil the count of two.
        var errors = log.Errors.Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal("Error processing config file of name 'DungeonConfig DungeonConfig'", errors[0]);
        Assert.StartsWith("Malformed JSON", errors[1]);

        Assert.Throws<KeyNotFoundException>(() => manager.Get<DungeonConfig>());
        Assert.Equal("Config of type 'KV.Config.DungeonConfig' is not existed", log.Errors.Last().Message);
        // The other files were read all the same, so their faults show in the same run.
        Assert.NotNull(manager.Get<HeroConfig>());
    }

    [Fact]
    public void A_row_of_the_wrong_kind_fails_its_file()
    {
        var loader = Complete();
        // The JSON itself is well formed; the fault is a text where mapId needs a number. The
        // logged path leads to the exact field.
        loader.Files["DungeonConfig"] = """{ "dungeons": { "1_1_Normal": { "mapId": "one" } } }""";
        using var log = Log.Capture();

        var (manager, ready) = Load(loader);

        Assert.Equal(PromiseState.Resolved, ready.State);
        Assert.Equal("DungeonConfig", Assert.Single(manager.Damaged).FileName);
        Assert.False(manager.TryGet<DungeonConfig>(out _));
        Assert.Contains(log.Errors, e => e.Message.Contains("$.dungeons.1_1_Normal.mapId", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_monster_skill_file_logs_its_name_and_rejects()
    {
        var loader = Complete();
        // Replaces the whole monster table with a row of group 7, for which the fixture has no
        // skill file.
        loader.Files["MonsterConfig"] = """{ "constantStat": { "7_1": { "groupId": 7, "subId": 1 } } }""";
        using var log = Log.Capture();

        var (_, ready) = Load(loader);

        Assert.Equal("7_SkillConfig", Assert.IsType<ConfigLoadException>(RejectionOf(ready)).FileName);
        Assert.Equal("ConfigManager: error while processing config of name '7_SkillConfig'", log.Errors.First().Message);
        // The cause is logged as a separate entry of level Exception, so it is looked for by
        // level, apart from the error line that names the file.
        var exception = log.Entries.Single(e => e.Level == LogLevel.Exception);
        Assert.StartsWith("Resource with path 'Config/General/7_SkillConfig' does not exist", exception.Message);
    }

    [Fact]
    public void Missing_shared_hero_skill_file_rejects_naming_it()
    {
        var loader = Complete();
        // Heroes can't be completed without the shared file, so its absence rejects the load,
        // where a hero file that fails to merge is just recorded.
        loader.Files.Remove(ConfigManager.HeroCommonSkillConfigName);

        var (manager, ready) = Load(loader);

        Assert.Equal("HeroCommonSkillConfig", Assert.IsType<ConfigLoadException>(RejectionOf(ready)).FileName);
        Assert.False(manager.IsReady);
    }

    [Fact]
    public void Failed_hero_merge_logs_stops_that_hero_and_the_manager_is_ready()
    {
        var loader = Complete();
        // Passive-preference keys must be decimal numbers.
        loader.Files["1_SkillConfig"] = HeroSkills(1).Replace("\"1\": {", "\"first\": {", StringComparison.Ordinal);
        using var log = Log.Capture();

        var (manager, ready) = Load(loader);

        Assert.Equal(PromiseState.Resolved, ready.State);
        Assert.Equal("1_SkillConfig", Assert.Single(manager.Damaged).FileName);
        // The broken skill file is listed in Damaged but not in DamagedTables, since HeroConfig
        // itself was read and stays available.
        Assert.Empty(manager.DamagedTables);
        Assert.Equal("ConfigManager: error while processing config of name '1_SkillConfig'", log.Errors.First().Message);
        // Hero 2 merged all the same, and the combined table was built.
        Assert.Contains("2_Skill1_1", manager.Get<HeroConfig>().skills.Keys);
        Assert.True(manager.TryGet<HeroAndMonsterConfig>(out _));
    }

    [Fact]
    public void Static_monster_row_repeating_a_monster_key_rejects()
    {
        var loader = Complete();
        // The key 101_1 is also in the monster fixture. The merge refuses a second row for a key
        // and doesn't overwrite the first, which surfaces as an ArgumentException inside the load
        // error.
        loader.Files["StaticMonsterConfig"] = """{ "constantStat": { "101_1": { "groupId": 101, "subId": 1 } } }""";

        var (_, ready) = Load(loader);

        var error = Assert.IsType<ConfigLoadException>(RejectionOf(ready));
        Assert.Equal("StaticMonsterConfig", error.FileName);
        Assert.IsType<ArgumentException>(error.InnerException);
    }

    [Fact]
    public void Bad_skill_row_fails_the_combined_table_and_rejects()
    {
        var loader = Complete();
        // The row can be read, and it fails when the combined table is built. The error therefore
        // names HeroAndMonsterConfig and not the skill file, and the cause is in the inner
        // exception.
        loader.Files["101_SkillConfig"] = """{ "skills": { "101_Undefined1_1": { "groupId": 101, "name": "Undefined1", "level": 1 } } }""";

        var (_, ready) = Load(loader);

        var error = Assert.IsType<ConfigLoadException>(RejectionOf(ready));
        Assert.Equal("HeroAndMonsterConfig", error.FileName);
        Assert.Equal("Incorrect skill name or cannot parse skill category", error.InnerException!.Message);
    }

    [Fact]
    public void Unknown_enumeration_names_are_logged_with_file_key_and_text_and_the_load_goes_on()
    {
        var loader = Complete();
        // Enumeration names are case-sensitive, so "hard" isn't accepted as Hard. The row is kept
        // with value 0, which is Normal, and so it is found under 1_1_Normal at the end of the
        // test.
        loader.Files["DungeonRewardConfig"] = """
            { "firstTimeRewards": { "7": { "mapId": 1, "nodeId": 1, "difficulty": "hard", "rewardType": "Gold", "value": 1, "quantity": 1 } } }
            """;
        // Spoils a name in a skill file too, to show that merged files are checked like the listed
        // ones and reported under their own file name.
        loader.Files["2_SkillConfig"] = HeroSkills(2).Replace("PassiveOffense", "Offence", StringComparison.Ordinal);
        using var log = Log.Capture();

        var manager = LoadReady(loader);

        var errors = log.Errors.Select(e => e.Message).ToList();
        Assert.Contains("Config file 'DungeonRewardConfig': 'hard' is no Difficulty name, at key 'firstTimeRewards.7.difficulty'", errors);
        Assert.Contains("Config file '2_SkillConfig': 'Offence' is no PassiveGroup name, at key 'descriptions.2_Skill1_1.passiveGroup'", errors);
        // Read as value 0, as everywhere else.
        Assert.Single(manager.Get<DungeonRewardConfig>().GetFirstTimeRewards(new DungeonId(1, 1, Difficulty.Normal)));
    }

    [Fact]
    public void Get_of_a_type_registered_under_another_class_logs_and_throws()
    {
        var manager = LoadReady(Complete());
        using var log = Log.Capture();

        Assert.Throws<KeyNotFoundException>(() => manager.Get(typeof(StubConfig)));
        Assert.Equal("Config of type 'Kelvaron.Game.Tests.Config.ConfigManagerTests+StubConfig' is not existed", log.Errors.Single().Message);
    }

    /// <summary>
    /// Exists to be a valid IConfig type that no manager has registered. The plus sign in the
    /// expected message comes from its being a nested class.
    /// </summary>
    private sealed class StubConfig : IConfig
    {
        public void OnLoaded(string text)
        {
        }
    }

    [Fact]
    public void Static_monsters_are_merged_before_the_monster_skill_files_load()
    {
        var loader = Complete();
        var manager = LoadReady(loader);

        var monsters = manager.Get<MonsterConfig>();
        // 901 comes from the static table. Its skill file is requested because the groups are
        // taken from the table after the merge.
        Assert.Equal([101, 102, 901], monsters.GroupIds());
        Assert.Contains("Config/General/901_SkillConfig", loader.Requested);
        // The static row got its defence from its resist like any monster row (0.9 in single precision).
        Assert.Equal(44999, monsters.levelBasedStats["901_1_1"].def);
        Assert.Contains("901_NormalAttack1_1", monsters.skills.Keys);
        Assert.Equal([new SkillId("101_PassiveStat1_1")], monsters.GetPassivePreferences(new CharacterId(101, 1)));
    }

    [Fact]
    public void Shared_hero_skills_are_stored_once_per_hero_under_the_hero_group()
    {
        var heroes = LoadReady(Complete()).Get<HeroConfig>();

        // The shared row Dash1_1 becomes one row per hero, with the hero's group written into key
        // and groupId. The rows must be separate objects, or setting the group for hero 2 would
        // also change hero 1.
        Assert.Equal(1, heroes.skills["1_Dash1_1"].groupId);
        Assert.Equal(2, heroes.skills["2_Dash1_1"].groupId);
        Assert.NotSame(heroes.skills["1_Dash1_1"], heroes.skills["2_Dash1_1"]);
        Assert.Equal(2, heroes.resources["1_Dash1_1"].chargeCount);
        Assert.Equal(2, heroes.resources["2_Dash1_1"].groupId);
        // Only the heroes' own descriptions are kept.
        Assert.DoesNotContain(heroes.descriptions.Values, d => d.featureDesc == "COMMON_ONLY");
        Assert.Contains("1_Skill1_1", heroes.descriptions.Keys);
    }

    [Fact]
    public void Shared_passive_preferences_follow_the_largest_own_key()
    {
        var loader = Complete();
        // With 12 own rows the two shared ones must come after key 12, making 14. Comparing keys
        // as text would take "9" as the largest and put the shared rows on keys already in use.
        // They keep their own order, 9 before 8.
        loader.Files["1_SkillConfig"] = HeroSkills(1, passiveCount: 12);
        var heroes = LoadReady(loader).Get<HeroConfig>();

        var prefs = heroes.PassivePreferences(new CharacterId(1, 1)).Select(s => s.Text).ToList();
        Assert.Equal(14, prefs.Count);
        Assert.Equal(["1_PassiveStat9_1", "1_PassiveStat8_1"], prefs[12..]);
    }

    [Fact]
    public void A_hero_without_own_passive_preferences_gets_none_of_the_shared_ones()
    {
        var loader = Complete();
        // The count of 0 gives hero 2 an empty section, and the shared rows aren't added to it.
        // Hero 1 still gets its own row plus the two shared ones, which makes 3.
        loader.Files["2_SkillConfig"] = HeroSkills(2, passiveCount: 0);
        var heroes = LoadReady(loader).Get<HeroConfig>();

        Assert.Empty(heroes.PassivePreferences(new CharacterId(2, 1)));
        Assert.Equal(3, heroes.PassivePreferences(new CharacterId(1, 1)).Count);
    }

    [Fact]
    public void Two_rows_of_one_group_load_its_skill_file_twice_and_both_merges_run()
    {
        var loader = Complete();
        // Skill files are requested per character row, not per group, so 101_1 and 101_2 ask for
        // the same file. The second merge meets keys that are already there and must not fail on
        // them, unlike the static monster merge.
        loader.Files["MonsterConfig"] = """
            { "constantStat": { "101_1": { "groupId": 101, "subId": 1 }, "101_2": { "groupId": 101, "subId": 2 } } }
            """;
        var manager = LoadReady(loader);

        Assert.Equal(2, loader.Requested.Count(p => p == "Config/General/101_SkillConfig"));
        Assert.Contains("101_NormalAttack1_1", manager.Get<MonsterConfig>().skills.Keys);
    }

    [Fact]
    public void LoadAll_a_second_time_returns_the_same_promise()
    {
        var loader = Complete();
        var manager = new ConfigManager(loader);
        var first = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        // The loader isn't deferred, so the first call has already finished the load, and the
        // second must hand back its promise without starting again.
        Assert.Same(first, manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async));
        // The 6 are the shared skill file, three monster files and two hero files. A repeated load
        // would raise the count.
        Assert.Equal(ConfigFiles.All.Count + 6, loader.Requested.Count);
    }
}
