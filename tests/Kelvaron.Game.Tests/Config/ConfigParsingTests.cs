/*
 * Pins down how config text becomes values: text split at letter and digit borders, enum names,
 * the underscore keys of stages, skills and characters, and JSON bound to tables through the
 * imported Read helper. The tests share no state; those that look at logged problems open a log
 * capture first, act, and then inspect the captured errors. Two ways of failing are kept apart: a
 * bad enum name in a table field is logged and counts as the zero value, while a bad key text
 * throws.
 */
using Kelvaron.Engine;
using KV.Config;
using static Kelvaron.Game.Tests.Config.ConfigFixtures;

namespace Kelvaron.Game.Tests.Config;

public class ConfigParsingTests
{
    [Theory]
    [InlineData("NormalAttack1", new[] { "NormalAttack", "1" })]
    [InlineData("Skill12", new[] { "Skill", "12" })]
    [InlineData("Skill1a", new[] { "Skill", "1", "a" })]
    [InlineData("A B1", new[] { "A", "B", "1" })]
    [InlineData("", new string[0])]
    public void SplitLettersAndDigits_breaks_between_letters_and_digits_and_at_spaces(string text, string[] pieces) =>
        Assert.Equal(pieces, ConfigParsing.SplitLettersAndDigits(text));

    /// <summary>
    /// The match is exact: no trimming, no case folding, and no numbers, though Enum.Parse would
    /// accept "2". Normal doubles as the fallback, so only the logged flag tells a real Normal from
    /// a failed read.
    /// </summary>
    [Theory]
    [InlineData("Hard", Difficulty.Hard, false)]
    [InlineData("Hell", Difficulty.Hell, false)]
    [InlineData("2", Difficulty.Normal, true)]
    [InlineData("7", Difficulty.Normal, true)]
    [InlineData("hard", Difficulty.Normal, true)]
    [InlineData(" Hard", Difficulty.Normal, true)]
    [InlineData(null, Difficulty.Normal, true)]
    public void ParseEnum_reads_names_only_and_logs_anything_else_as_zero(string? text, Difficulty expected, bool logged)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, ConfigParsing.ParseEnum<Difficulty>(text));
        Assert.Equal(logged, log.Errors.Any());
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a derived type would fail here. Unlike a
    /// table field, a key never falls back to Normal.
    /// </summary>
    [Theory]
    [InlineData("1_2_7")]
    [InlineData("1_2_1")]
    [InlineData("1_2_hard")]
    public void A_stage_text_names_its_difficulty(string text) => Assert.Throws<ArgumentException>(() => new DungeonId(text));

    [Fact]
    public void A_number_where_a_table_writes_a_name_is_logged_with_its_key()
    {
        using var log = Log.Capture();
        // The row is built in code and not read from JSON, so the logged error can only come from
        // Check, which returns the number of bad values it met.
        var row = new ObtainableRewardLevel { difficulty = "7", mapId = 1, nodeId = 1 };
        var table = new Dictionary<string, ObtainableRewardLevel> { ["1_1_Normal"] = row };
        Assert.Equal(1, ConfigEnumCheck.Check(table, "DungeonRewardConfig"));
        Assert.Contains(log.Errors, e => e.Message.Contains("'7' is no Difficulty name, at key '1_1_Normal.difficulty'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_logged_key_runs_through_lists_and_maps_and_flat_collections_beside_it_change_nothing()
    {
        using var log = Log.Capture();
        var good = new ObtainableRewardLevel { difficulty = "Hard", mapId = 1, nodeId = 1 };
        var bad = new ObtainableRewardLevel { difficulty = "hard", mapId = 1, nodeId = 2 };
        // Only the difficulty field of a row is checked, so the plain string and the map key
        // "hard" add nothing. The one bad row is reachable by two paths and counts twice, which
        // gives the 2 below.
        var table = new Dictionary<int, object>
        {
            [3] = new List<ObtainableRewardLevel> { good, bad },
            [4] = new List<string> { "hard" },
            [5] = new Dictionary<string, int> { ["hard"] = 1 },
            [6] = new List<object> { new List<ObtainableRewardLevel> { bad } },
        };
        Assert.Equal(2, ConfigEnumCheck.Check(table, "DungeonRewardConfig"));
        Assert.Equal(
            ["Config file 'DungeonRewardConfig': 'hard' is no Difficulty name, at key '3[1].difficulty'",
             "Config file 'DungeonRewardConfig': 'hard' is no Difficulty name, at key '6[0][0].difficulty'"],
            log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Zero still takes one digit, and the last case has as many digits as an int can hold.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(1_000_000_000, 10)]
    public void DigitCount_counts_decimal_digits(int n, int digits) => Assert.Equal(digits, ConfigParsing.DigitCount(n));

    [Fact]
    public void Key_types_keep_their_text_and_compare_by_it()
    {
        var skill = new SkillId("1001_Skill3_2");
        Assert.Equal((1001, SkillCategory.Skill, 3, 2), (skill.CharacterId, skill.Category, skill.Index, skill.Level));
        Assert.Equal(new SkillId(1001, SkillCategory.Skill, 3, 2), skill);

        Assert.Equal(new CharacterId(2, 7), new CharacterId("2_7"));
        // "02_7" parses to the same numbers as "2_7", yet equality goes by the text, so the two
        // would be different dictionary keys.
        var padded = new CharacterId("02_7");
        Assert.Equal((2, 7), (padded.GroupId, padded.SubId));
        Assert.NotEqual(new CharacterId(2, 7), padded);
        Assert.Equal("2_7_3", new CharacterId(2, 7).LevelKey(3));

        var stage = new DungeonId("3_12_Hard");
        Assert.Equal(new DungeonId(3, 12, Difficulty.Hard), stage);
        // Difficulty weighs a million, map a thousand and node one, on top of a fixed offset:
        // 1,003,012 + 1,001,001 = 2,004,013.
        Assert.Equal(1 * 1_000_000 + 3 * 1_000 + 12 + 1_001_001, stage.Ordinal);
    }

    [Theory]
    [InlineData("2_7_1")]
    [InlineData("27")]
    public void Bad_character_id_texts_fail_with_the_id_message(string text) =>
        Assert.Equal($"Invalid character config id: '{text}'", Assert.Throws<FormatException>(() => new CharacterId(text)).Message);

    /// <summary>
    /// In turn: no index after the category, no level part, and a character id that is no number.
    /// </summary>
    [Theory]
    [InlineData("1_Skill_1")]
    [InlineData("1_Skill1")]
    [InlineData("x_Skill1_1")]
    public void Bad_skill_id_texts_fail_with_the_id_message(string text) =>
        Assert.Equal($"Invalid skill config id: '{text}'", Assert.Throws<FormatException>(() => new SkillId(text)).Message);

    /// <summary>
    /// With the ordinal weights above, 1_1_Hard is 2,002,002 and 999_999_Normal only 2,001,000,
    /// while 1_2_Hard is one step further at 2,002,003.
    /// </summary>
    [Fact]
    public void A_hard_stage_on_map_one_has_reached_every_normal_stage_below_map_one_thousand()
    {
        var progress = new DungeonId(1, 1, Difficulty.Hard);
        Assert.True(DungeonId.HasReached(progress, new DungeonId(999, 999, Difficulty.Normal)));
        Assert.False(DungeonId.HasReached(progress, new DungeonId(1, 2, Difficulty.Hard)));
    }

    [Fact]
    public void Maps_keep_file_order_and_absent_keys_keep_initial_values()
    {
        var dungeons = Read<DungeonConfig>("""
            { "dungeons": { "3_1_Normal": { "mapId": 3 }, "1_1_Normal": { "mapId": 1 }, "2_1_Normal": { "mapId": 2, "unknownKey": [1, 2] } } }
            """);

        Assert.Equal(["3_1_Normal", "1_1_Normal", "2_1_Normal"], dungeons.dungeons.Keys);
        var node = dungeons.dungeons["1_1_Normal"];
        Assert.Equal(120, node.timeThreshold);
        // This is the float 0.3 widened to double, so comparing with a plain 0.3 would fail.
        Assert.Equal(0.30000001192092896, node.hpThreshold);
        Assert.Equal("", node.camera);
    }

    [Fact]
    public void A_constants_object_without_a_key_reads_it_as_zero_and_stage_texts_parse()
    {
        var constants = Read<GameConfigConstant>("""{ "constant": { "mapUnlockWhenInit": "1_1_Normal", "highestAdventureMapPlayable": "4_10_Hard" } }""").constant;

        Assert.Equal(0, constants.maxSkillShardPerPage);
        Assert.Equal(new DungeonId(1, 1, Difficulty.Normal), constants.StartStage);
        Assert.Equal(new DungeonId(4, 10, Difficulty.Hard), constants.HighestAdventureStage);
        // The JSON leaves this stage out; loading still succeeds, and the failure comes only when
        // the property is read.
        Assert.Throws<ArgumentNullException>(() => constants.HighestBossStage);
    }
}
