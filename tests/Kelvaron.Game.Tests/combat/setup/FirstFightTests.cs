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

        // Run at the nearest monster and attack with J until it is hurt.
        bool Hurt() => Monsters(logic).Any(m => m.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsFull: false });
        for (var i = 0; i < 40 && !Hurt(); i++)
        {
            var nearest = Monsters(logic).MinBy(m => MathF.Abs(m.GetComponent<CharacterMovement>()!.Position.X - movement.Position.X))!;
            var dx = nearest.GetComponent<CharacterMovement>()!.Position.X - movement.Position.X;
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

/// <summary>The node's run without a dungeon run bound: stage by stage, its gate opening, its end reaching the result screen.</summary>
[Collection(GameDriver.Collection)]
public sealed class StageByStageRunTests
{
    [Fact]
    public void Clearing_each_stage_opens_its_gate_starts_the_next_and_the_last_clear_shows_the_win_screen()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        var run = Assert.IsType<KV.Combat.Setup.StageByStageRun>(logic.Script);
        var stages = new List<int>();
        logic.AddStageClearedListener((i, n) => stages.Add(i * 10 + n));
        Assert.True(game.Until(() => run.AliveMonsters.Count > 0, 600));
        var gate = game.Object("StoneGate");
        Assert.NotNull(gate);

        foreach (var monster in run.AliveMonsters.ToList()) monster.Delete();
        Assert.True(game.Until(() => run.StageIndex == 1 && run.AliveMonsters.Count > 0, 120));
        Assert.False(gate!.ActiveSelf);
        Assert.Equal([2], stages);

        foreach (var monster in run.AliveMonsters.ToList()) monster.Delete();
        Assert.True(game.Until(() => game.Host.FindObjectOfType<KV.Combat.End.DungeonWinPopup>() is { GameObject.ActiveInHierarchy: true }, 600));
        Assert.Equal(KV.Combat.Spawns.StageOutcome.Completed, run.Outcome);
        Assert.Equal([2, 12], stages);
    }
}
