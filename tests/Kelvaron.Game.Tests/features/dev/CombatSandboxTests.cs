/*
 * Runs the combat sandbox scene in the real game with developer mode on and checks its panel, its
 * fight and the hero it prepares. Most tests begin with Open, which boots the scene and waits
 * until the fight is running, then act through the sandbox's buttons or on the fight's world and
 * poll for the result. Two differ: the default hero is built without a game, and the test of the
 * loading object boots by itself because it must save the selector's state before the fight is
 * prepared.
 */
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
    /// <summary>
    /// Hands the running game over to the caller, who has to dispose it; each test does so with a
    /// using declaration right after the call.
    /// </summary>
    private static (GameDriver Game, DungeonLogic Logic, CombatSandbox Sandbox) Open()
    {
        var game = GameDriver.Boot(startScene: CombatSandboxScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        CombatSandbox? sandbox = null;
        // Arriving in the scene is not enough: the panel fills its monster list and the world
        // starts updating later, and the tests need both.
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
        // The list holds AI names, while creatures in the world carry character ids. This row
        // links the two through its group and sub id.
        var row = config.FindMonsterLevelStatByAi(ai)!;
        sandbox.monsterList.Set(ai);
        int Count() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Count(m => m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == row.groupId && c.CharacterId().SubId == row.subId);
        // The fight sends monsters of its own, possibly of the same kind, so the click is judged
        // by the increase and not by the total.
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
        // The lines are kept up hidden; the debug toggle shows them and hides them again.
        Assert.False(sandbox.debugRoot!.ActiveSelf);
        game.Click(sandbox.debugToggle!);
        Assert.True(sandbox.debugRoot.ActiveSelf);
        game.Click(sandbox.debugToggle!);
        Assert.False(sandbox.debugRoot.ActiveSelf);

        // The counter is tried on its own, with time passed in by hand. A hit one second after
        // another adds up to 2, and a further 1.5 seconds without a hit clears the count.
        var hits = new CombatSandbox.HitCount(null);
        hits.Hit();
        hits.Advance(1f);
        hits.Hit();
        Assert.Equal(2, hits.Count);
        hits.Advance(1.5f);
        Assert.Equal(0, hits.Count);

        game.Click(sandbox.restartButton!);
        // The restart counts as finished when the world updates, the fight has a hero and the
        // sandbox has something to observe, all in the same poll.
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
        // Both monsters must be present in the same poll, which shows that the first does not have
        // to fall before the second comes.
        Assert.True(game.Until(() => Fights("102_1") && Fights("104_1"), 600), "map 4's first stage did not come into the fight");
        Assert.Equal(2, logic.StageCount);

        // Only the first seven systems are compared, so others may follow them freely. Their order
        // is part of the check and does not follow the layers: MovementRequestSystem on layer 7
        // stands before three Update systems on layer 6.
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
        // The hero falls to damage whose source is the die system, so the test does not have to
        // wait for monsters to beat him.
        hero.GetComponent<HealthComponent>()!.AddDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), 1f, true, 1f, 1f, -1,
            at, at, hero.GetComponent<KV.Combat.Stats.CharacterStats>(), false, KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral,
            false, false));
        Assert.True(game.Until(() => game.Log.Entries.Any(e => e.Message == CombatSandboxFight.LoseLine), 600), "the lost run wrote no Lose");
        // Gives a win line or the ordinary lose popup thirty more frames to turn up before their
        // absence is checked.
        game.Step(30);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == CombatSandboxFight.WinLine);
        Assert.IsNotType<KV.Combat.End.DungeonLosePopup>(game.TopmostPopup);
    }

    [Fact]
    public void The_default_hero_is_its_groups_first_character_at_its_place_and_level_with_skill_level_one()
    {
        var set = Loading.BuildDefaultHero(5, 1, 1);
        var hero = new CharacterId(1, 1);
        Assert.Equal([hero], set.IdsToSpawn);
        Assert.Equal((hero, new CharacterId(40010, 1)), (set.HeroId, set.BossId));
        var data = set.SpawnData[hero];
        Assert.Equal((new System.Numerics.Vector3(5, 0, 0), 1), (data.Position, data.Level));
        Assert.Equal([1], data.SpawnSkillLevelPool);
        // Records compare a collection member by reference, so the expected value borrows the pool
        // from the data; its content was checked just above.
        Assert.Equal(new KV.Combat.Setup.VariantHeroSpawn(hero, 5, 1, [1]) with { SkillLevelPool = data.SpawnSkillLevelPool }, set.HeroSpawn());
        // With no spawn data for the hero there is nothing to start him from, and the result is
        // null.
        Assert.Null((set with { SpawnData = new Dictionary<CharacterId, SandboxEntityData>() }).HeroSpawn());
    }

    [Fact]
    public void The_loading_object_carries_the_selectors_test_character_into_the_fight_at_its_place_and_level()
    {
        // The selector remembers a level-7 test character; the sandbox's loading prepares it and the fight starts it at x 5.
        using var game = GameDriver.Boot(startScene: CombatSandboxScene.SceneName, developer: true);
        var state = KV.Feature.DS.DungeonSelectorState.Load();
        // The 7 is the value to follow: it must come back in the loading object's spawn data and
        // in the log line.
        state.Loadout(0).level = 7;
        Assert.True(state.Save());
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is not null, 900), "no hero came into the sandbox's fight");
        // Read as soon as the hero exists, before the checks below, so that it is still close to
        // his starting place.
        var start = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.Position.X;

        var loading = game.Host.Find(Loading.ObjectName)!.GetComponent<Loading>()!;
        Assert.True(loading.Prepared);
        var hero = Assert.Single(loading.idsToSpawn);
        Assert.Equal(hero, loading.heroId);
        Assert.Equal(logic.Hero.CharacterOfOrNull()!.CharacterId().Text, hero.Text);
        Assert.Equal(7, loading.spawnData[hero].Level);
        // The tolerance of 0.5 allows a little movement in the first frames, yet stays well short
        // of the 3 units between the two starting places.
        Assert.Equal(Loading.HeroX, start, 0.5f); // the test map's own start is x 2
        Assert.True(game.Log.Contains("Combat sandbox: prepared hero " + hero.Text + " at level 7"));
        // It lives across the scene loads, as the sandbox's panel does.
        Assert.Same(game.Host.Find(CombatSandbox.ObjectName)!.Scene, loading.GameObject.Scene);
        // This message would mean that the hero prepared by the loading object and the one in the
        // fight are different characters.
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("is not the fighting character", StringComparison.Ordinal));
    }
}
