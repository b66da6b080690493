/*
 * Loads the real shipped configuration and checks that its tables agree with one another: rewards
 * point at existing catalogue rows, nodes at monsters with stats, heroes at skills and levels.
 * xUnit builds a new instance for each test case, so each gets its own engine host over its own
 * temporary directory. A test opens a log capture, calls LoadShipped for a filled ConfigManager,
 * and then queries the typed tables. Loads are promises that are driven by stepping the host by
 * hand, so helpers step it a bounded number of frames and then assert that the promise resolved.
 */
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

/// <summary>The configuration shipped with the game loads and makes the first adventure playable.</summary>
public sealed class DefaultDataSetTests : IDisposable
{
    // The monsters of a node and their levels are those its shipped spawn configuration names.
    private Dictionary<string, SortedSet<int>> NodeMonsters(DungeonConfig.Node node)
    {
        // The load is asynchronous, so the host is stepped for up to ten frames of a sixtieth of a
        // second. A load that is rejected or still pending after that fails the assertion below.
        var load = KV.Combat.CC.DungeonMapLoader.LoadSpawnConfig(node.mapId, node.spawner, -1);
        for (var i = 0; i < 10 && load.State == PromiseState.Pending; i++) _host.Step(1f / 60f);
        Assert.Equal(PromiseState.Resolved, load.State);
        KV.Combat.Spawns.DungeonSpawnConfig? config = null;
        // The value is handed over only through the callback. The promise is already resolved, and
        // the next line relies on the callback having run at once; otherwise config would still be
        // null there.
        load.Then(c => { config = c; });
        return config!.Data!.MonsterLevels();
    }

    /// <summary>
    /// The random name keeps test cases, which may run side by side with other classes, from
    /// sharing saved data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public DefaultDataSetTests()
    {
        // The directory exists before the host is given its path, and the templates are installed
        // before a test body can start a load.
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        KV.Content.Templates.GameTemplates.Install(_host);
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before the delete. A
        // failed delete with an IOException only leaves a temporary directory behind and must not
        // fail the test.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The capture must be opened by the caller before this runs, so that it holds the errors of
    /// the load itself; here it only supplies the failure message. The manager works on this
    /// instance's host and should not outlive the test.
    /// </summary>
    private ConfigManager LoadShipped(LogCapture log)
    {
        var manager = new ConfigManager(_host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        for (var i = 0; i < 10 && ready.State == PromiseState.Pending; i++) _host.Step(1f / 60f);
        Assert.True(ready.State == PromiseState.Resolved, string.Join("\n", log.Errors.Select(e => e.Message)));
        return manager;
    }

    [Fact]
    public void The_shipped_set_loads_without_a_single_error()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);

        Assert.Empty(log.Errors);
        foreach (var file in ConfigFiles.All) Assert.NotNull(manager.Get(file.ModelType));
        Assert.NotNull(manager.Get<HeroAndMonsterConfig>());
        // A load without errors proves only that the files could be read. RunAll applies the
        // validation rules across the loaded tables and returns one text per failure, which the
        // message prints.
        var failures = KV.Core.Prefs.ConfigValidation.RunAll(manager);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_shipped_heroes_have_forty_levels_each_costing_its_row()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        foreach (var group in new[] { 1, 2 })
        {
            var hero = new KV.ES.MainCharacterData(group, 1, 0, null);
            Assert.Equal(40, KV.Core.Prefs.LevelUtils.MaxLevel(manager, new CharacterId(group, 1)));
            var progression = new KV.Account.HeroLevelProgression(hero, manager);
            var need = progression.ExpToNextLevel(1, out var found);
            Assert.True(found && need > 0);
            // Paying exactly the cost of level one must land on level two. Level is a float, hence
            // the comparison to three decimals.
            progression.AddExp(need);
            Assert.Equal(2f, hero.Level, 3);
        }
    }

    /// <summary>
    /// The start level is excluded and the end level included. For group 1, Skill2 appears for 2 to
    /// 3 but not for 3 to 5, so it belongs to level 3; Skill3 appears for 1 to 6 but not for 3 to 5
    /// or 6 to 9, so it belongs to level 6. The expected text also fixes the order, and an empty
    /// text means that nothing unlocks.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "1_Skill2_1 1_Skill2_2 1_Skill2_3")]
    [InlineData(1, 1, 6, "1_PassiveStat1_1 1_Skill2_1 1_Skill2_2 1_Skill2_3 1_PassiveRecovery1_1 1_PassiveRecovery3_1 1_PassiveEvent1_1 1_Skill3_1 1_Skill3_2 1_Skill3_3")]
    [InlineData(1, 3, 5, "1_PassiveRecovery1_1 1_PassiveRecovery3_1 1_PassiveEvent1_1")]
    [InlineData(1, 6, 9, "")]
    [InlineData(1, 9, 10, "1_Skill4_1 1_Skill4_2 1_Skill4_3 1_FinishMove107_1 1_FinishMove110_1 1_FinishMove111_1")]
    [InlineData(3, 3, 5, "3_PassiveRecovery1_1 3_PassiveRecovery3_1 3_PassiveEvent1_1")]
    [InlineData(3, 11, 13, "")]
    public void A_level_up_unlocks_the_skills_of_the_levels_gained(int group, int from, int to, string skills)
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var hero = new KV.ES.MainCharacterData(group, 1, 0, null);
        Assert.Equal(skills, string.Join(" ", KV.Account.SkillUnlocks.Between(manager, hero, from, to).Select(s => s.Text)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_clear_of_the_second_and_third_stages_gives_random_gems(int node)
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var obscure = manager.Get<DungeonRewardConfig>().GetFirstTimeRewards(new DungeonId(1, node, Difficulty.Normal))
            .Where(r => r.RewardTypeName == nameof(RewardKind.Obscure)).ToList();
        // Without this check the loop below would pass on a stage that has no obscure reward at
        // all.
        Assert.NotEmpty(obscure);
        // An obscure id is looked up in the equipment, potion and gem tables in that order: a gem id no other table holds.
        foreach (var reward in obscure)
            Assert.IsType<Gem.RandomGemRewardLogic>(new KV.Feature.E.ObscureRewardLogic(reward.Value, reward.Quantity, true, 0).Generate("1_1", manager));
    }

    [Fact]
    public void Every_feature_has_a_record_and_the_switched_on_ones_unlock_at_stages_the_dungeons_have()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var features = manager.Get<FeatureUnlockConfig>();
        var dungeons = manager.Get<DungeonConfig>();
        foreach (var feature in Enum.GetValues<KV.Flow.FeatureId>())
        {
            var info = features.FindFeature(feature);
            Assert.NotNull(info);
            // A feature that is switched off, or that requires no stage, has nothing to look up.
            // For the others the required stage text must be a key of the dungeon table.
            if (!info!.enable || info.dungeonRequire == DungeonId.NULL) continue;
            Assert.True(dungeons.dungeons.ContainsKey(info.dungeonRequire!), feature + " unlocks at " + info.dungeonRequire);
        }
        // The loop skips disabled features without complaint, so these three are checked to be on
        // by name.
        Assert.True(features.FindFeature(KV.Flow.FeatureId.HardHellMode)!.enable);
        Assert.True(features.FindFeature(KV.Flow.FeatureId.Character1)!.enable);
        Assert.True(features.FindFeature(KV.Flow.FeatureId.Character2)!.enable);
    }

    [Fact]
    public void A_harder_difficulty_pays_at_least_as_well_and_drops_its_own_gear()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var rewards = manager.Get<DungeonRewardConfig>();
        // Equipment reward rows rank by their rarity (Common, Magic, Epic: ids 1, 2, 3).
        static int Best(IEnumerable<DungeonRewardEntry> rows, string type) =>
            rows.Where(r => r.RewardTypeName == type).Select(r => r.Value).DefaultIfEmpty(0).Max();
        for (var node = 1; node <= 20; node++)
        {
            var byDifficulty = new[] { Difficulty.Normal, Difficulty.Hard, Difficulty.Hell }.Select(d => new DungeonId(1, node, d)).ToList();
            // Only neighbours are compared, Normal with Hard and Hard with Hell; Normal against
            // Hell follows from the two. Best gives 0 when a stage has no row of the type, so a
            // harder stage may not lack a type that the easier one pays.
            for (var i = 1; i < byDifficulty.Count; i++)
            {
                DungeonId easier = byDifficulty[i - 1], harder = byDifficulty[i];
                foreach (var type in new[] { "Diamond", "RandomEquipment" })
                    Assert.True(Best(rewards.GetFirstTimeRewards(harder), type) >= Best(rewards.GetFirstTimeRewards(easier), type), $"first clear {type} of {harder.Text}");
                foreach (var type in new[] { "Gold", "RandomEquipment", "SkillShard" })
                    Assert.True(Best(rewards.GetObtainableRewards(harder), type) >= Best(rewards.GetObtainableRewards(easier), type), $"drop {type} of {harder.Text}");
                Assert.True(rewards.GetCompletionReward(harder)!.exp >= rewards.GetCompletionReward(easier)!.exp);
                Assert.True(rewards.GetCompletionReward(harder)!.gold >= rewards.GetCompletionReward(easier)!.gold);
                Assert.True(rewards.GetObtainableRewardLevel(harder)!.minLevel >= rewards.GetObtainableRewardLevel(easier)!.minLevel);
            }
            // The comparisons above allow ties. Three distinct values on top of them force a
            // strict rise: 1, 2, 3 passes, while 1, 2, 2 has only two distinct values and fails.
            Assert.Equal(3, byDifficulty.Select(d => Best(rewards.GetObtainableRewards(d), "RandomEquipment")).Distinct().Count());
        }
    }

    [Fact]
    public void The_default_characters_are_characters_the_data_has()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var heroes = manager.Get<HeroConfig>();
        var defaults = manager.Get<CharacterInitConfig>().GetDefaultCharacters();
        // Assert.All passes on an empty list, so this line is also what guarantees that there is a
        // default character to check.
        Assert.Single(defaults);
        Assert.All(defaults, id => Assert.True(heroes.TryGetConstantStat(id, out _), id.Text));
    }

    [Fact]
    public void Every_node_of_the_three_maps_has_its_monsters_scaling_and_rewards_and_each_map_its_own_boss()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var dungeons = manager.Get<DungeonConfig>();
        var characters = manager.Get<HeroAndMonsterConfig>();
        var monsters = manager.Get<MonsterConfig>();
        var rewards = manager.Get<DungeonRewardConfig>();

        // These sets gather over all maps and difficulties and are judged only after the loop.
        var kinds = new HashSet<string>();
        var bosses = new HashSet<string>();
        var terrains = new HashSet<string>();
        foreach (var (map, difficulty) in new[] { 1, 2, 3 }.SelectMany(m => Enum.GetValues<Difficulty>().Select(d => (m, d))))
        {
            // The road's twenty nodes, and besides them the bonus nodes hanging off it, each with all a node needs.
            var all = dungeons.GetMapNodes(map, difficulty);
            // Bonus nodes come back in the same list and would break the count. The exact sequence
            // 1 to 20 also matters further down, where the last entry is taken as the boss node.
            var nodes = all.Where(n => !KV.Feature.WM.WorldMapUtils.IsSideNodeId(n.nodeId)).ToList();
            Assert.Equal(Enumerable.Range(1, 20), nodes.Select(n => n.nodeId));
            terrains.Add(nodes[0].terrain);
            foreach (var node in all)
            {
                var stage = node.Id;
                Assert.NotNull(monsters.GetNodeStats(stage));
                Assert.NotNull(rewards.GetCompletionReward(stage));
                Assert.NotEmpty(rewards.GetFirstTimeRewards(stage));
                Assert.NotEmpty(rewards.GetObtainableRewards(stage));
                Assert.NotNull(rewards.GetObtainableRewardLevel(stage));
                Assert.False(string.IsNullOrEmpty(node.spawner));

                foreach (var (text, levels) in NodeMonsters(node))
                {
                    kinds.Add(text);
                    var monster = new CharacterId(text);
                    var constant = characters.GetConstantStat(monster);
                    // Stats depend on stage, monster and level together. The highest level the
                    // node spawns is the one tried, as a level table that is too short would show
                    // there.
                    var level = characters.GetLevelStat(stage, monster, levels.Max);
                    Assert.True(level.atk > 0 && level.hp > 0, $"{monster} on {stage}");
                    Assert.NotEmpty(characters.OwnSkills(monster));
                    // A die skill is optional, but once a monster names one it must be found under
                    // the monster's SubId.
                    if (constant.HasDieSkill) Assert.True(characters.TryGetSkill(monster.SubId, new SkillId(constant.dieSkillId), out _));
                }
            }
            // The map ends in its boss, which no earlier node of the map shows.
            var last = nodes[^1];
            // Other monsters may stand beside the boss, but exactly one kind on the last node may
            // have the Boss role.
            var boss = Assert.Single(NodeMonsters(last).Keys, t => characters.GetConstantStat(new CharacterId(t)).GetRole() == CharacterRole.Boss);
            bosses.Add(boss);
            Assert.All(nodes.SkipLast(1), n => Assert.DoesNotContain(boss, NodeMonsters(n).Keys));
        }

        Assert.True(kinds.Count >= 8);
        // The difficulties of a map add to the same set, so a map that brought in a further boss
        // just for Hell would make four, and two maps sharing one boss throughout would make two.
        // Terrains are counted the same way, from the first node of each map and difficulty.
        Assert.Equal(3, bosses.Count);
        Assert.Equal(3, terrains.Count);
        var keys = manager.Get<KeyConfig>();
        foreach (var type in Enum.GetValues<KeyType>())
        {
            Assert.NotNull(keys.GetKeyInfo(type));
            Assert.NotNull(keys.GetPurchaseInfo(type));
        }
        var constants = manager.Get<GameConfigConstant>().constant;
        // The mode follows from the map number alone, so the constant must name a map in the boss
        // range. The two stages below must exist as nodes, since FindNode gives null for an
        // unknown one.
        Assert.Equal(DungeonMode.BossMode, DungeonModes.Of(constants.HighestBossStage.Map));
        Assert.NotNull(dungeons.FindNode(constants.StartStage));
        Assert.NotNull(dungeons.FindNode(constants.HighestAdventureStage));
    }

    [Fact]
    public void The_altar_fights_its_own_monsters_on_every_node_and_not_the_towers()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var dungeons = manager.Get<DungeonConfig>();
        var previous = 0;
        for (var node = 1; node <= 40; node++)
        {
            var altar = dungeons.FindNode(new DungeonId(301, node, Difficulty.Normal))!;
            var monsters = NodeMonsters(altar);
            // Its monsters grow stronger along the forty nodes.
            var level = monsters.Values.Max(l => l.Max);
            // Equal levels pass; only a drop in the highest monster level from one node to the
            // next fails.
            Assert.True(level >= previous, $"301_{node} is weaker than the node before it");
            previous = level;
            // Where map 200 has no node of this number there is nothing to compare with.
            if (dungeons.FindNode(new DungeonId(200, node, Difficulty.Normal)) is not { } tower) continue;
            var towers = NodeMonsters(tower);
            // Two nodes count as the same fight only when they have the same monsters and each has
            // the same set of levels. Sharing some monsters, or all of them at other levels, is
            // allowed.
            Assert.False(monsters.Count == towers.Count && monsters.All(m => towers.TryGetValue(m.Key, out var l) && l.SetEquals(m.Value)),
                $"301_{node} fights what 200_{node} fights");
        }
    }

    [Fact]
    public void Both_heroes_have_stats_skills_and_levels_up_to_their_maximum()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var heroes = manager.Get<HeroConfig>();
        var characters = manager.Get<HeroAndMonsterConfig>();
        var init = manager.Get<CharacterInitConfig>();
        var selection = manager.Get<CharacterSelectionConfig>();

        foreach (var hero in Enum.GetValues<HeroType>())
        {
            var id = new CharacterId(SelectableHeroes.GroupIdOf(hero), 1);
            Assert.Equal(CharacterRole.Hero, characters.GetConstantStat(id).GetRole());
            var hardest = manager.Get<DungeonConfig>().GetMapNodes(1, Difficulty.Hell)[^1];
            // A hero must be able to reach at least the highest monster level of the last node
            // listed for map one on Hell.
            Assert.True(heroes.MaxLevel(id, out var max) && max >= NodeMonsters(hardest).Values.Max(l => l.Max));
            for (var level = 1; level <= max; level++) Assert.True(heroes.TryGetLevelStat(id, level, out _), $"{id} level {level}");
            // This loop stops one short of the maximum, unlike the one above, because the top
            // level has no next level to pay for.
            for (var level = 1; level < max; level++) Assert.True(heroes.ExpToNextLevel(id, level, out var exp) && exp > 0);

            Assert.Contains(characters.SortedOwnSkills(id), s => s.GetCategory() == SkillCategory.NormalAttack);
            Assert.NotEmpty(characters.SkillGroups(id));
            Assert.True(heroes.TryGetSkill(new SkillId(id.GroupId, SkillCategory.Dash, 1, 1), out _));
            foreach (var passive in characters.PassivePreferences(id)) Assert.True(heroes.TryGetSkill(passive, out _), passive.Text);
            // Resources are looked up by skill key, so a resource entry without a skill of the
            // same key is an orphan.
            foreach (var resource in heroes.resources.Keys) Assert.Contains(resource, heroes.skills.Keys);

            Assert.NotNull(init.GetStartRow(id.GroupId));
            Assert.NotNull(init.FindInfo(id.GroupId));
            Assert.NotNull(selection.FindSelection(hero));
        }
    }

    [Fact]
    public void Every_reward_names_an_item_kind_that_exists()
    {
        using var log = Log.Capture();
        var manager = LoadShipped(log);
        var catalogue = manager.Get<RewardConfig>();

        // For the kinds in the switch, value is an id that must have a row in the catalogue. Kinds
        // outside it, such as Gold, need no row and pass once the first assertion holds;
        // Undefined, which a misspelt name turns into, and Equipment are refused outright.
        void CheckReward(RewardKind type, int value, string where)
        {
            Assert.True(type is not RewardKind.Undefined and not RewardKind.Equipment, where);
            switch (type)
            {
                case RewardKind.RandomEquipment:
                    Assert.True(catalogue.GetEquipmentReward(value) is not null, where);
                    break;
                case RewardKind.Obscure:
                    // The kind does not say which table the id belongs to, so a hit in one of the
                    // four is enough.
                    Assert.True(catalogue.GetEquipmentReward(value) is not null || catalogue.GetPotionReward(value) is not null
                        || catalogue.GetGemReward(value) is not null || catalogue.GetCardReward(value) is not null, where);
                    break;
                case RewardKind.SkillShard:
                    Assert.True(catalogue.GetSkillShardReward(value) is not null, where);
                    break;
                case RewardKind.Selection:
                    Assert.True(catalogue.GetSelectionOptions(value).Count > 0, where);
                    break;
            }
        }

        foreach (var reward in manager.Get<DungeonRewardConfig>().GetAllRewards())
        {
            CheckReward(reward.GetRewardType(), reward.value, $"{reward.KindName} {reward.StageText}");
        }
        // Checking every option here means that the Selection case above only has to see that the
        // group is not empty.
        foreach (var option in catalogue.selectionInfos.Values) CheckReward(option.ParsedRewardType(), option.value, $"selection {option.id}");
        foreach (var row in manager.Get<CharacterInitConfig>().config.Values)
        {
            // A start row needs a catalogue reward for every EquipmentType, so adding a slot to
            // the enum also calls for data in each row.
            foreach (var slot in Enum.GetValues<EquipmentType>()) Assert.NotNull(catalogue.GetEquipmentReward(row.GetSlotRewardId(slot)));
            foreach (var item in row.GetEquipments()) Assert.NotNull(catalogue.GetEquipmentReward(item.RewardId));
        }
        foreach (var info in catalogue.AllEquipmentRewards())
        {
            Assert.NotEmpty(info.TypeRates());
            Assert.NotEmpty(info.RarityRates());
            // Parsing drops entries with an unknown name or a zero weight. Equal counts therefore
            // show that no shipped type rate is lost.
            Assert.Equal(info.typeRates.Count, info.TypeRates().Length);
        }
    }
}
