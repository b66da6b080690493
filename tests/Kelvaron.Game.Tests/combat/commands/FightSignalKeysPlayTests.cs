using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Commands;

/// <summary>
/// The developer keys that reach the fight through its signal set, in the test fight of node 1-2: F5 asks for one more
/// monster of the first living monster's behaviour, F6 stops the stage's script.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightSignalKeysPlayTests
{
    private static readonly DungeonId Node = new(1, 2, Difficulty.Normal);

    private static List<Entity> Living(DungeonLogic logic) =>
        logic.World.World.GetEntitiesByGroup(TeamGroups.B).Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true }).ToList();

    private static string AiOf(Entity monster)
    {
        var made = monster.GetComponent<BuildParametersComponent>()!.Parameters;
        var config = made.Get<ConfigManager>(BuildKey.ConfigManager);
        return config.Get<HeroAndMonsterConfig>().GetLevelStat(made.Get<DungeonId>(BuildKey.DungeonId), made.Get<CharacterId>(BuildKey.CharacterId),
            made.Get<int>(BuildKey.Level)).ai;
    }

    [Fact]
    public void F5_brings_one_more_monster_of_the_first_monsters_behaviour_at_x_10_and_F6_halts_the_stages_waves()
    {
        using var game = GloamFight.Start(Node);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => Living(logic).Count > 0, 60 * 30), "no monster came");
        // The player takes the hero over (the development keys act on a hero the player plays) and stands still.
        var automatic = logic.Hero!.GetComponent<KV.AI.AiAgent>()!;
        automatic.SetActive(false);

        var before = Living(logic);
        var behaviour = AiOf(before[0]);
        game.Press(Key.F5);
        Entity? dropped = null;
        Assert.True(game.Until(() => (dropped = Living(logic).FirstOrDefault(m => !before.Contains(m))) is not null, 60), "F5 brought no monster");
        Assert.Equal(behaviour, AiOf(dropped!));
        Assert.InRange(dropped!.CharacterOfOrNull()!.Position().X, 9.5f, 10.5f);
        Assert.Contains("AI spawns", KindsMet.Paths);

        game.Press(Key.F6);
        game.Step(2);
        var run = logic.Script!;
        Assert.False(run.IsRunning);
        Assert.Contains("stage stops", KindsMet.Paths);
        // The hero plays on through the first stage, where the wave's later monsters would come, and none does.
        automatic.SetActive(true);
        var known = Living(logic).Select(m => m.UniqueId).ToHashSet();
        var came = new List<string>();
        game.Until(() =>
        {
            foreach (var m in Living(logic))
                if (known.Add(m.UniqueId)) came.Add(m.CharacterOfOrNull()?.CharacterId().ToString() ?? "?");
            return false;
        }, 60 * 10);
        Assert.True(came.Count == 0, "monsters came with the stage stopped: " + string.Join(", ", came));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
