using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.Config;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The characters every fight keeps ready are real characters of the shipped tables, loaded and pooled before the fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class FixedPreloadPlayTests
{
    [Fact]
    public void A_fight_preloads_and_pools_every_fixed_character_and_logs_none_as_missing()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));

        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("not preloaded"));
        var pool = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<Pool2>(CombatBindingName.CharacterGameObjectPool);
        var characters = game.Get<ConfigManager>().Get<HeroAndMonsterConfig>();
        foreach (var id in PreloadedCharacters.Ids)
        {
            Assert.True(pool.Definitions.ContainsKey(id.Text), $"{id.Text} is not in the fight's character pool");
            Assert.False(string.IsNullOrEmpty(characters.GetConstantStat(id).name), id.Text);
        }
        // The fight's preload table: after the node's own characters, the hero, then the pickup carrier and the seven
        // ids every fight keeps ready, in that order, one of each.
        var spawn = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Spawns.DungeonSpawnConfig>();
        var hero = logic.Hero!.GetComponent<KV.Skills.SkillComponent>()!.CharacterId();
        var table = KV.Combat.Setup.SetupCombatCmd.PreloadTable(spawn, hero, characters);
        var keys = table.Select(e => e.Key).ToList();
        string[] fixedOrder = [hero.Text, "100_1", "1501_1", "1501_2", "1501_3", "1502_1", "1502_2", "1502_3", "1502_4"];
        Assert.Equal(fixedOrder, keys.Where(fixedOrder.Contains));
        for (var i = 1; i < fixedOrder.Length; i++) Assert.True(keys.IndexOf(fixedOrder[i - 1]) < keys.IndexOf(fixedOrder[i]), string.Join(",", keys));
        Assert.All(table.Where(e => fixedOrder.Contains(e.Key)), e => Assert.Equal(1, e.Count));
        // The behaviour-tree pool keeps one "NULL" entry, which holds no tree.
        var trees = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.AI.AiTreePool>();
        Assert.Equal(1, trees.CountOf("NULL"));
        Assert.Null(trees.Take("NULL").Tree);
    }

    /// <summary>
    /// The warden's imp comes by summons in every fight and also stands in secret mission 1's waves: that node keeps
    /// the summon's trees on top of the waves' own, so a summoned imp never takes the last tree a listed one needs.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(400, 1, true)]
    public void A_summoned_kinds_trees_come_on_top_of_those_its_listed_spawns_need(int map, int node, bool listed)
    {
        var dungeon = new DungeonId(map, node, Difficulty.Normal);
        using var game = Kelvaron.Game.Tests.Combat.Kinds.GloamFight.Start(dungeon, heroLevel: 30);
        var imp = game.Get<ConfigManager>().Get<HeroAndMonsterConfig>().GetLevelStat(dungeon, new CharacterId(109, 1), 1).ai;
        var binder = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder;
        var trees = binder.GetInstance<KV.AI.AiTreePool>();
        var inWaves = binder.GetInstance<KV.Combat.Spawns.DungeonSpawnConfig>().Data!.PeakChallengesPerMonster().GetValueOrDefault("109_1");
        Assert.Equal(listed, inWaves > 0);
        Assert.True(trees.CountOf(imp) >= inWaves + KV.Combat.Setup.SetupCombatCmd.SummonTreeCount,
            $"{trees.CountOf(imp)} trees of '{imp}' for {inWaves} listed imps and the summoned ones");
    }

    [Fact]
    public void A_fighter_carries_one_hit_zone_weight_on_its_body()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));

        var body = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.SceneObject!;
        var weight = Assert.Single(body.GetComponents<KV.C.MS.Weight>());
        var zone = Assert.Single(weight.Entries());
        Assert.Same(body.GetComponent<KV.Combat.Collider>()!.ownCollider1, zone.collider);
        Assert.Equal((1f, 0), (zone.factor, zone.priority));
    }
}
