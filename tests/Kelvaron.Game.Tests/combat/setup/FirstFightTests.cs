/*
 * Plays the opening of a new player's first dungeon with real key input: the hero spawns, walks
 * right, meets the first wave and hurts a monster. Both classes start through
 * WinScreen.NewPlayerInDungeon and wait for an enabled hero before they use it. Monsters are found
 * as the creatures of team B, and they only arrive while the hero walks in, so the D key has to be
 * held before any can be expected. The second class checks the dungeon run behind this, its script
 * and stage number.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Movement;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>A new player's first dungeon is a real fight: the hero at its start, the monsters of the first stage, the keys moving the hero.</summary>
[Collection(GameDriver.Collection)]
public sealed class FirstFightTests
{
    [Theory]
    [InlineData(KV.Config.HeroType.Vodire)]
    [InlineData(KV.Config.HeroType.Vezivi)]
    public void A_new_players_first_dungeon_spawns_the_hero_and_monsters_and_the_keys_move_the_hero(KV.Config.HeroType pick)
    {
        using var game = WinScreen.NewPlayerInDungeon(pick);
        var logic = game.Find<DungeonLogic>();
        Assert.NotNull(logic);
        Assert.Same(logic, CombatSystem.Current);
        // On a timeout the whole log becomes the failure text, since the reason a hero never
        // appears is found there and not in the condition.
        Assert.True(game.Until(() => logic!.Hero is { IsEnabled: true }, 600), string.Join("\n", game.Log.Entries.Select(e => e.Message)));
        var hero = logic!.Hero!;
        Assert.True(hero.GetComponent<CharacterRoleComponent>()!.IsMainCharacter);

        var movement = hero.GetComponent<CharacterMovement>()!;
        // Thirty frames let gravity act, so a missing floor would show as a falling Y.
        game.Step(30);
        Assert.InRange(movement.Position.Y, -0.05f, 0.05f); // standing on the stage's ground, not falling through it
        var start = movement.Position.X;
        // Walks for a fixed time first, so a dead keyboard fails here with its own message and not
        // later as a missing wave.
        game.Hold(Key.D);
        game.Step(60);
        game.Release(Key.D);
        Assert.True(movement.Position.X > start + 1f, $"the hero stayed at {movement.Position.X} (from {start})");
        game.Hold(Key.D);
        Assert.True(game.Until(() => Monsters(logic).Count > 0, 600), "no monster arrived"); // the first wave comes as the hero walks in
        game.Release(Key.D);
        var camera = logic.CameraObject!.GetComponent<CameraRig2D>()!;
        Assert.Contains(camera.CameraTargets, t => t.TargetTransform == movement.Transform);

        // Run at the nearest monster and attack with J until it is hurt.
        bool Hurt() => Monsters(logic).Any(m => m.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsFull: false });
        // Forty rounds of at most 12 stepped frames bound the chase to 480 frames, not counting
        // the key press itself, so a fight without hits ends in the assertion below and not in an
        // endless loop.
        for (var i = 0; i < 40 && !Hurt(); i++)
        {
            // Chosen anew each round, because monsters move and the nearest one can change.
            var nearest = Monsters(logic).MinBy(m => MathF.Abs(m.GetComponent<CharacterMovement>()!.Position.X - movement.Position.X))!;
            var dx = nearest.GetComponent<CharacterMovement>()!.Position.X - movement.Position.X;
            // Beyond 1.5 the hero walks 10 frames and measures again: a dx of 4 holds D, a dx of
            // -3 holds A. At 1.2 it stands close enough and presses J. The last short walk also
            // leaves the hero facing the monster.
            if (MathF.Abs(dx) > 1.5f)
            {
                var key = dx > 0 ? Key.D : Key.A;
                game.Hold(key);
                game.Step(10);
                game.Release(key);
                continue;
            }
            game.Press(Key.J);
            game.Step(12);
        }
        Assert.True(Hurt(), "no monster was hurt by the hero's attacks");
    }

    private static List<Entity> Monsters(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);
}

/// <summary>The node's dungeon run as the set-up starts it.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightRunStartTests
{
    [Fact]
    public void The_run_of_the_node_starts_its_first_stage_and_its_first_wave_arrives_as_the_hero_walks_in()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        // IsType takes the exact class, so a derived or different script would fail here.
        var run = Assert.IsType<KV.Combat.Dungeon.Run.DungeonRun>(logic.Script);
        Assert.True(run.IsRunning);
        Assert.Equal(1, run.CurrentStageNumber);
        Assert.NotNull(game.Object("StoneGate"));
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var hero = logic.Hero!.GetComponent<CharacterMovement>()!;
        game.Hold(Key.D);
        // The key stays down during the wait, since the wave comes only as the hero advances; the
        // message gives the position to tell a stuck hero from a missing wave.
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 600), $"hero at {hero.Position.X}");
        game.Release(Key.D);
    }
}
