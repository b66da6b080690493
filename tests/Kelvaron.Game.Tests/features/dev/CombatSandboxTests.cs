using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Dev.Sandbox;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The combat sandbox, opened as a developer does: its panel over the fight spawns the chosen monster.</summary>
[Collection(GameDriver.Collection)]
public sealed class CombatSandboxTests
{
    private static (GameDriver Game, DungeonLogic Logic, CombatSandbox Sandbox) Open()
    {
        var game = GameDriver.Boot(startScene: CombatSandboxScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        CombatSandbox? sandbox = null;
        Assert.True(game.Until(() => (sandbox = game.Find<CombatSandbox>()) is { monsterList.Items.Count: > 0 } && logic.WorldUpdatesOn, 900));
        game.Step(2);
        return (game, logic, sandbox!);
    }

    [Fact]
    public void The_chosen_monster_is_spawned_in_front_of_the_hero_on_the_monsters_side()
    {
        var (game, logic, sandbox) = Open();
        using var _ = game;
        var config = logic.heroAndMonsterConfig!;
        var ai = sandbox.monsterList!.Items.Last();
        var row = config.FindMonsterLevelStatByAi(ai)!;
        sandbox.monsterList.Set(ai);
        int Count() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Count(m => m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == row.groupId && c.CharacterId().SubId == row.subId);
        var before = Count();

        game.Click(sandbox.spawnButton!);
        Assert.True(game.Until(() => Count() == before + 1, 120), "the chosen monster did not come into the fight");
        Assert.True(game.Log.Contains("Combat sandbox: spawned " + ai));
    }

    [Fact]
    public void The_debug_lines_follow_the_hero_and_restart_rebuilds_the_fight()
    {
        var (game, logic, sandbox) = Open();
        using var _ = game;
        Assert.True(game.Until(() => sandbox.time!.Text.Length > 0, 60), "time");
        Assert.True(game.Until(() => sandbox.stateMachine!.Text.Length > 0, 120), "state " + sandbox.animations!.Text);
        Assert.StartsWith("vx ", sandbox.velocityX!.Text);
        Assert.Equal("0", sandbox.hitCount!.Text);

        var hits = new CombatSandbox.HitCount(null);
        hits.Hit();
        hits.Advance(1f);
        hits.Hit();
        Assert.Equal(2, hits.Count);
        hits.Advance(1.5f);
        Assert.Equal(0, hits.Count);

        game.Click(sandbox.restartButton!);
        Assert.True(game.Until(() => logic.WorldUpdatesOn && logic.Hero is not null && sandbox.Observed is not null, 900));
    }
}
