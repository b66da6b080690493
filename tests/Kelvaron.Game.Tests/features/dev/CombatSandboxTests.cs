using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Dev.Sandbox;
using KV.Skills;
using Kelvaron.Ecs;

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

    [Fact]
    public void The_sandbox_fights_the_test_maps_spawner_with_its_own_systems_in_their_order()
    {
        var (game, logic, _) = Open();
        using var _g = game;
        // The first stage of map 4's "map4_1.spawner" sends 102_1 and then 104_1; node 1_1's own spawner has neither.
        bool Fights(string id) => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Any(m => m.CharacterOfOrNull() is { } c && c.CharacterId().Text == id);
        Assert.True(game.Until(() => Fights("102_1") && Fights("104_1"), 600), "map 4's first stage did not come into the fight");
        Assert.Equal(2, logic.StageCount);

        var systems = logic.World.World.SystemManager.Systems.Take(7)
            .Select(s => (s.GetType().Name, s.Loop, s.Layer)).ToArray();
        (string, GameLoopType, int)[] expected =
        [
            ("FightClockSystem", GameLoopType.Update, 1),
            ("AiUpdateSystem", GameLoopType.Update, 6),
            ("MovementRequestSystem", GameLoopType.Update, 7),
            ("SkillCharacterUpdateSystem", GameLoopType.Update, 6),
            ("HeroStateMachineSystem", GameLoopType.Update, 6),
            ("AnimationUpdateSystem", GameLoopType.Update, 6),
            ("SkillCharacterLateUpdateSystem", GameLoopType.LateUpdate, 6),
        ];
        Assert.Equal(expected, systems);
    }

    [Fact]
    public void A_fallen_hero_loses_the_sandbox_run_and_the_log_says_Lose_and_nothing_more()
    {
        var (game, logic, _) = Open();
        using var _g = game;
        var hero = logic.Hero!;
        var at = System.Numerics.Vector2.Zero;
        hero.GetComponent<HealthComponent>()!.AddDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), 1f, true, 1f, 1f, -1,
            at, at, hero.GetComponent<KV.Combat.Stats.CharacterStats>(), false, KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral,
            false, false));
        Assert.True(game.Until(() => game.Log.Entries.Any(e => e.Message == CombatSandboxFight.LoseLine), 600), "the lost run wrote no Lose");
        game.Step(30);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == CombatSandboxFight.WinLine);
        Assert.IsNotType<KV.Combat.End.DungeonLosePopup>(game.TopmostPopup);
    }
}
