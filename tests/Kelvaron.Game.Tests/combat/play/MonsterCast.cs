using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A developer test fight of a chapter-1 node with the hero playing itself, up to a living monster of a group that can cast a skill.</summary>
internal static class MonsterCast
{
    /// <summary>The fight of chapter-1 node <paramref name="node"/>; with a hero level, the hero holds what a player of that level holds.</summary>
    public static GameDriver Fight(int node, int? heroLevel = 1, int seed = GameDriver.DefaultSeed)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, node, Difficulty.Normal), heroLevel);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }

    /// <summary>Steps until a living monster of <paramref name="groupId"/> is in the fight and may cast <paramref name="skill"/>.</summary>
    public static Entity Await(GameDriver game, int groupId, SkillId skill)
    {
        var logic = game.Find<DungeonLogic>()!;
        Entity? found = null;
        Assert.True(game.Until(() =>
        {
            found = logic.WorldUpdatesOn
                ? logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
                    m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == groupId && m.GetComponent<HealthComponent>() is { IsAlive: true })
                : null;
            return found is not null && found.CharacterOfOrNull()!.IsCastable(skill);
        }, 60 * 90), $"no monster of group {groupId} that could cast {skill} came into the fight");
        return found!;
    }
}
