/*
 * Boots the game, enters node 1-1 through TwoPlayerDungeonEntry with two characters, and checks
 * that the second character is what the fight spawns as its opponent. The steps depend on each
 * other: the Title scene must be active before the configuration is fetched, and the combat
 * context and spawner are read only after the PVP scene has arrived and the hero is enabled. The
 * spawner is then checked twice, through a rival met in play and through a direct call that fills
 * build parameters.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The two-player combat scene: node 1-1 entered with a second player, whose character takes every monster's place.</summary>
[Collection(GameDriver.Collection)]
public sealed class TwoPlayerFightTests
{
    [Fact]
    public void The_two_player_context_binds_player_2s_spawner_and_every_monster_of_the_node_comes_as_player_2_with_its_own_stats()
    {
        using var game = GameDriver.Boot(developer: true);
        Assert.True(game.Until(() => game.ActiveScene == "Title"));
        var config = game.Get<ConfigManager>();
        var first = new MainCharacterData(1, 1, 0, config);
        // The levels differ, 10 against 14, so the level read from the build parameters can only
        // have come from the second character.
        first.SetLevel(10);
        var second = new MainCharacterData(2, 1, 0, config);
        second.SetLevel(14);
        new KV.Feature.DS.TwoPlayerDungeonEntry(second).Enter(1, 1, Difficulty.Normal, first, SelectionScreen.PvpCharacterSelection);

        Assert.True(game.Arrived(SceneNames.PVP));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 900));
        var context = game.Get<GlobalData>().TopContext;
        Assert.IsType<PvpCombatContext>(context);
        var factory = Assert.IsType<Player2SpawnerFactory>(context.InjectionBinder.GetInstance<IEntitySpawnerFactory>(CombatBindingName.EntitySpawnerFactory));
        Assert.Same(second, factory.Player2);
        Assert.IsType<Player2Spawner>(logic.Spawner);
        Assert.Equal(new CharacterId(1, 1), logic.Hero!.GetComponent<KV.Skills.SkillComponent>()!.CharacterId());

        // The node's first monster comes as player 2's hero, whatever the node asked for.
        Kelvaron.Ecs.Entity? rival = null;
        game.Hold(Kelvaron.Engine.Key.D);
        var met = game.Until(() => (rival = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(e => e.IsEnabled)) is not null, 1800);
        // The key is released before the assertion, so it is not left held when no rival came
        // within the limit of 1800.
        game.Release(Kelvaron.Engine.Key.D);
        Assert.True(met, "no rival came");
        Assert.Equal(new CharacterId(2, 1), rival!.GetComponent<KV.Skills.SkillComponent>()!.CharacterId());

        // What the spawner writes for every spawn: player 2's id, level and the stats player 2's data gives.
        var written = new BuildParameters();
        // The call asks for character 101_1 and a skill level pool of [2], yet 2_1 and [1] are
        // read back, so the spawner overrides the request.
        logic.Spawner!.FillExtraParams(written, new CharacterId(101, 1), 3, 0, 0, 0, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), KV.Skills.Direction.Left, [2], TeamGroups.B);
        Assert.Equal(new CharacterId(2, 1), written.Get<CharacterId>(BuildKey.CharacterId));
        Assert.Equal(14, written.Get<int>(BuildKey.Level));
        Assert.Equal([1], written.Get<int[]>(BuildKey.SpawnSkillLevelPool));
        Assert.Same(second, written.Get<MainCharacterData>(BuildKey.MainCharacterData));
        var sheet = written.Get<KV.Events.StatSheet>(BuildKey.Stats);
        // The expected totals are computed straight from the second character with the same
        // configuration.
        foreach (var type in new[] { KV.Events.StatType.AtkFlat, KV.Events.StatType.HpFlat, KV.Events.StatType.DefFlat })
            Assert.Equal(StatCalculator.ComputeStats(second, config, null).Total(type), sheet.Total(type));
    }
}
