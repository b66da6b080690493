/*
 * Checks the configuration validators, along with the key names, level rules and RepeatTimer that
 * share this namespace. A validator does its work in its constructor: it throws on a bad config
 * and returns quietly on a good one, while ConfigValidation.RunAll gathers the failures as text.
 * Config and Heroes build a ConfigManager holding complete, valid tables, and each failing test
 * spoils one entry, so the error can only come from that entry. Nothing is read from disk, because
 * the NoFiles loader rejects each load.
 */
using KV.Config;
using KV.Core.Prefs;
using KV.ES;

namespace Kelvaron.Game.Tests.Core.Prefs;

public class ConfigValidatorTests
{
    /// <summary>
    /// The defaults are valid, so a test passes only the value it wants to spoil. Judging by the
    /// checks below, nodes starting with 100 belong to boss mode, while 1_5 and 2_3 are adventure
    /// nodes.
    /// </summary>
    private static ConfigManager Config(string adventure = "1_5_Normal", string boss = "100_3_Hard", KeyConfig? keys = null, HeroConfig? levels = null)
    {
        var manager = new ConfigManager(new NoFiles());
        var constants = new GameConfigConstant();
        constants.constant.highestAdventureMapPlayable = adventure;
        constants.constant.highestBossMapPlayable = boss;
        manager.Register(constants, "");
        manager.Register(keys ?? AllKeys(), "");
        manager.Register(levels ?? new HeroConfig(), "");
        return manager;
    }

    /// <summary>
    /// Gives each KeyType a key entry, and a purchase entry unless it is listed in withoutPurchase.
    /// Walking the enum keeps the tables complete when a type is added.
    /// </summary>
    private static KeyConfig AllKeys(params KeyType[] withoutPurchase)
    {
        var keys = new KeyConfig();
        foreach (var type in Enum.GetValues<KeyType>())
        {
            keys.keys[type.ToString()] = new KeyInfo { keyType = type.ToString(), max = 5, intervalInSeconds = 60 };
            if (!withoutPurchase.Contains(type)) keys.purchaseInfos[type.ToString()] = new KeyPurchaseInfo { keyType = type.ToString() };
        }
        return keys;
    }

    [Fact]
    public void Consistent_constants_pass()
    {
        // Construction is the check, so the object is discarded; passing means that nothing was
        // thrown.
        _ = new ValidateGameConfigConstant(new MainCharacterData(), Config());
        _ = new ValidateKeyConfigLogic(new MainCharacterData(), Config());
    }

    /// <summary>
    /// Each row moves one node to the other mode and leaves its partner valid. The message is
    /// compared exactly, leading space included.
    /// </summary>
    [Theory]
    [InlineData("100_2_Normal", "100_3_Hard", " Highest adventure map playable is wrong 100_2_Normal is BossMode")]
    [InlineData("1_5_Normal", "2_3_Hard", " Highest adventure map playable is wrong 2_3_Hard is Adventure")]
    public void A_node_on_the_wrong_mode_fails_construction(string adventure, string boss, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(() => new ValidateGameConfigConstant(new MainCharacterData(), Config(adventure, boss)));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Missing_key_entries_fail_with_the_first_type_found()
    {
        var noTower = AllKeys(KeyType.Tower);
        var error = Assert.Throws<InvalidOperationException>(() => new ValidateKeyConfigLogic(new MainCharacterData(), Config(keys: noTower)));
        Assert.Equal("Not found key purchase info Tower", error.Message);

        var noBoss = AllKeys();
        // The purchase entry for Boss is still there, so this reaches the other check, the one for
        // the key entry itself.
        noBoss.keys.Remove("Boss");
        error = Assert.Throws<InvalidOperationException>(() => new ValidateKeyConfigLogic(new MainCharacterData(), Config(keys: noBoss)));
        Assert.Equal("Not found key config for Boss", error.Message);
    }

    /// <summary>
    /// Builds selection, start and availability rows for each hero, then lets the caller remove or
    /// alter some before the tables are registered.
    /// </summary>
    private static ConfigManager Heroes(Action<CharacterSelectionConfig, CharacterInitConfig> change)
    {
        var manager = Config();
        var selection = new CharacterSelectionConfig();
        var init = new CharacterInitConfig();
        foreach (var hero in Enum.GetValues<HeroType>())
        {
            var group = SelectableHeroes.GroupIdOf(hero);
            selection.infos[hero.ToString()] = new CharacterSelectionInfo { groupId = group, subId = 1 };
            init.config[hero.ToString()] = new CharacterStartRow { groupId = group };
            init.infos[hero.ToString()] = new CharacterAvailableInfo { groupId = group, status = "Available", mapRequire = DungeonId.NULL };
        }
        // Must come before OnLoaded, so that whatever it prepares from the rows already reflects
        // the change.
        change(selection, init);
        init.OnLoaded("");
        manager.Register(selection, "");
        manager.Register(init, "");
        return manager;
    }

    /// <summary>
    /// The empty gap is the control case that must pass. For "require" the message only marks the
    /// row as failing; its text is not compared.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("selection", "Not found character info in CharacterSelectionConfig Vezivi")]
    [InlineData("init", "Not found character init for Vezivi")]
    [InlineData("available", "Not found character available info for Vezivi")]
    [InlineData("require", "map")]
    public void The_hero_selection_needs_every_heros_entries_and_a_readable_unlocking_node(string gap, string? message)
    {
        var config = Heroes((selection, init) =>
        {
            if (gap == "selection") selection.infos.Remove(nameof(HeroType.Vezivi));
            if (gap == "init") init.config.Remove(nameof(HeroType.Vezivi));
            if (gap == "available") init.infos.Remove(nameof(HeroType.Vezivi));
            // The row stays, but its middle part is no number, so the node cannot be read.
            if (gap == "require") init.infos[nameof(HeroType.Vodire)].mapRequire = "1_x_Normal";
        });
        if (message is null)
        {
            _ = new CharacterSelectionConfigValidator(new MainCharacterData(), config);
            return;
        }
        // ThrowsAny accepts any exception type, since an unreadable node may fail differently from
        // a missing row.
        var error = Assert.ThrowsAny<Exception>(() => new CharacterSelectionConfigValidator(new MainCharacterData(), config));
        if (gap != "require") Assert.Equal(message, error.Message);
        // The same fault must also show in the collected run, where it is reported under the
        // validator's name instead of being thrown.
        Assert.Contains(nameof(CharacterSelectionConfigValidator), string.Join(" ", ConfigValidation.RunAll(config)));
    }

    [Fact]
    public void An_event_date_not_in_month_day_year_form_fails_its_check()
    {
        var config = Config();
        var events = new EventConfig();
        // Only the end date is wrong: it is in year-month-day order, while the start is in the
        // accepted form.
        events.events["1"] = new EventInfo { eventType = "BattlePass", startTime = "03/01/2024", endTime = "2024-03-15" };
        config.Register(events, "");
        Assert.Throws<FormatException>(() => new ValidateGameEventConfigLogic(new MainCharacterData(), config));
        // A failure line starts with the validator's name and a colon, so the part before the
        // first colon tells which check failed.
        var failures = ConfigValidation.RunAll(config).Select(f => f.Split(':')[0]).ToList();
        Assert.Contains("ValidateGameEventConfigLogic", failures);
        // The valid constants must not be reported: one failing check does not mark the others.
        Assert.DoesNotContain("ValidateGameConfigConstant", failures);
    }

    [Fact]
    public void Key_types_come_from_their_names_in_order()
    {
        Assert.Equal([KeyType.Boss, KeyType.Adventure], KeyTypes.KeyTypesFromNames(["Boss", "Adventure"]));
        Assert.Throws<ArgumentException>(() => KeyTypes.KeyTypesFromNames(["Gold"]));
        // Enum.Parse would take "1" as an underlying value; here only names count, so digits are
        // refused.
        Assert.Throws<ArgumentException>(() => KeyTypes.KeyTypesFromNames(["1"]));
    }

    /// <summary>
    /// Ten points make a level, counted from 1: 15 gives 1 + 1.5 = 2.5. The result stops at 3 from
    /// 20 points on. A negative count gives just the tenth, -0.3, without the added 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1.5f)]
    [InlineData(15, 2.5f)]
    [InlineData(20, 3f)]
    [InlineData(25, 3f)]
    [InlineData(-3, -0.3f)]
    public void Level_from_points(int points, float level)
    {
        Assert.Equal(level, LevelUtils.LevelFromPoints(points), 5);
    }

    [Fact]
    public void Max_level_is_the_groups_table_length_or_one()
    {
        // Three entries in the level table make 3 the highest level for group 1. Group 4 has no
        // table and falls back to 1, so its heroes are at the maximum from the start.
        var levels = Kelvaron.Game.Tests.Features.Scenes.HeroLevelTests.LevelTable(0, 200, 300);
        var config = Config(levels: levels);
        Assert.Equal(3, LevelUtils.MaxLevel(config, new CharacterId(1, 1)));
        Assert.True(LevelUtils.IsMaxLevel(config, new CharacterId(1, 1), 3));
        Assert.Equal(1, LevelUtils.MaxLevel(config, new CharacterId(4, 1)));
        Assert.True(LevelUtils.IsMaxLevel(config, new CharacterId(4, 1), 1));

        // No HeroConfig is registered at all here, and the answer is still 1, not an exception.
        var withoutTable = new ConfigManager(new NoFiles());
        Assert.Equal(1, LevelUtils.MaxLevel(withoutTable, new CharacterId(1, 1)));
    }

    [Fact]
    public void A_repeat_timer_fires_at_once_then_every_interval()
    {
        int fired = 0;
        // With true the first update fires. After that three steps of 0.4 are needed to pass 1, so
        // it fires on updates 4 and 7. The extra 0.2 is not carried over.
        var timer = new RepeatTimer(1f, true, () => fired++);
        var firedAt = new List<int>();
        for (int i = 1; i <= 7; i++)
        {
            int before = fired;
            timer.Update(0.4f);
            if (fired > before) firedAt.Add(i);
        }
        Assert.Equal([1, 4, 7], firedAt);
    }

    [Fact]
    public void A_long_frame_fires_once_and_drops_the_overshoot()
    {
        int fired = 0;
        var timer = new RepeatTimer(1f, false, () => fired++);
        // Five intervals pass in one update, but there is a single call and the timer restarts
        // with its full interval, with no catching up.
        timer.Update(5f);
        Assert.Equal(1, fired);
        Assert.Equal(1f, timer.Remaining);
    }

    /// <summary>
    /// Rejects each load, so a config that a test did not register is missing rather than read from
    /// somewhere.
    /// </summary>
    private sealed class NoFiles : IConfigTextLoader
    {
        public Kelvaron.Engine.IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
            Kelvaron.Engine.Promise.Rejected<string>(new FileNotFoundException(path));
    }
}
