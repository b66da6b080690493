using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The automatic hero that has lost sight of the stage's last monsters (a kiting archer ran off the other way) goes
/// after them rather than running on into the map's end, so the fight still ends.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class AutoHeroSeekPlayTests
{
    [Fact]
    public void The_automatic_hero_turns_back_for_monsters_out_of_its_sight()
    {
        using var game = GloamFight.Start(new DungeonId(301, 3, Difficulty.Normal), heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        List<Entity> Living() => logic.World.World.GetEntitiesByGroup(TeamGroups.B)
            .Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true } && m.CharacterOfOrNull() is not null).ToList();
        Assert.True(game.Until(() => logic.Script!.CurrentStageNumber == 2 && Living().Count > 0, 60 * 120), "the second stage never filled");
        // The monsters stand still where they are, and the hero is set down well past the farthest of them.
        foreach (var monster in Living()) monster.GetComponent<KV.AI.AiAgent>()!.SetActive(false);
        var farthest = Living().Max(m => m.CharacterOfOrNull()!.Position().X);
        var hero = logic.Hero!;
        var at = hero.CharacterOfOrNull()!.Position();
        hero.GetComponent<KV.Movement.CharacterMovement>()!.Teleport(new System.Numerics.Vector3(farthest + 30f, at.Y, 0f));
        game.Step(2);
        float Gap() => Living().Select(m => MathF.Abs(m.CharacterOfOrNull()!.Position().X - hero.CharacterOfOrNull()!.Position().X)).DefaultIfEmpty(0f).Min();
        Assert.True(Gap() > 25f, $"the hero stood {Gap()} m from the nearest monster");
        Assert.True(game.Until(() => Gap() < 5f, 60 * 15), $"the hero stayed {Gap()} m away from the monsters it could not see");
    }
}
