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
    [InlineData(KV.Config.SelectableHero.Vodire)]
    [InlineData(KV.Config.SelectableHero.Vezivi)]
    public void A_new_players_first_dungeon_spawns_the_hero_and_monsters_and_the_keys_move_the_hero(KV.Config.SelectableHero pick)
    {
        using var game = WinScreen.NewPlayerInDungeon(pick);
        var logic = game.Find<DungeonLogic>();
        Assert.NotNull(logic);
        Assert.Same(logic, CombatSystem.Current);
        Assert.True(game.Until(() => logic!.Hero is { IsEnabled: true }, 600), string.Join("\n", game.Log.Entries.Select(e => e.Message)));
        var hero = logic!.Hero!;
        Assert.True(hero.GetComponent<CharacterRoleComponent>()!.IsMainCharacter);
        Assert.True(game.Until(() => Monsters(logic).Count > 0, 300));

        var movement = hero.GetComponent<CharacterMovement>()!;
        game.Step(30);
        Assert.InRange(movement.Position.Y, -0.05f, 0.05f); // standing on the stage's ground, not falling through it
        var start = movement.Position.X;
        game.Hold(Key.D);
        game.Step(60);
        game.Release(Key.D);
        Assert.True(movement.Position.X > start + 1f, $"the hero stayed at {movement.Position.X} (from {start})");
        var camera = logic.CameraObject!.GetComponent<CameraRig2D>()!;
        Assert.Contains(camera.CameraTargets, t => t.TargetTransform == movement.Transform);
    }

    private static List<Entity> Monsters(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);
}
