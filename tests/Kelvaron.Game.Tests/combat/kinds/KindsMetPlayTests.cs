using System.Text.RegularExpressions;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The closing line of a developer's test fight lists what the fight met: the skill classes cast, the action kinds
/// their events produced and the modifier kinds put on characters, each list in name order.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class KindsMetPlayTests
{
    [Fact]
    public void A_fight_notes_the_classes_actions_and_modifiers_it_met_in_one_sorted_line()
    {
        using var game = FirstNodeFight();
        var logic = game.Find<DungeonLogic>()!;
        // The hero playing itself swings at the first monsters: its attacks cast projectiles that stagger or lock frames.
        Assert.True(game.Until(() => KindsMet.Actions.Contains(ActionType.CastProjectile) && KindsMet.Modifiers.Contains(ModifierKind.LockFrame), 60 * 40));

        var line = KindsMet.Line();
        var match = Regex.Match(line, "^Kinds met: skills=([A-Za-z0-9,]*); actions=([A-Za-z0-9,]*); modifiers=([A-Za-z0-9,]*)$");
        Assert.True(match.Success, line);
        var skills = match.Groups[1].Value.Split(',');
        Assert.Contains("DefaultKvSkill", skills);
        Assert.Contains("MoveKvSkill", skills);
        Assert.Equal(skills.Order(StringComparer.Ordinal), skills);
        var actions = match.Groups[2].Value.Split(',');
        Assert.Contains(nameof(ActionType.CastProjectile), actions);
        Assert.Equal(actions.Order(StringComparer.Ordinal), actions);
        Assert.Contains(nameof(ModifierKind.LockFrame), match.Groups[3].Value.Split(','));
        Assert.NotNull(logic.Hero);
    }

    [Fact]
    public void A_fight_notes_the_tree_nodes_trajectories_and_stage_goals_that_ticked_in_one_sorted_line()
    {
        using var game = FirstNodeFight();
        Assert.Empty(KindsMet.Trajectories);
        // The monsters' trees tick from their first frame; the hero's swings fly projectiles.
        Assert.True(game.Until(() => KindsMet.Trajectories.Count > 0 && KindsMet.Goals.Count > 0 && KindsMet.AiNodes.Contains(nameof(KV.AI.Sequence)), 60 * 40));

        var line = KindsMet.ReachLine();
        var match = Regex.Match(line, "^AI nodes met: ([A-Za-z0-9,]*); trajectories met: ([A-Za-z0-9,]*); goals met: ([A-Za-z0-9,]*)$");
        Assert.True(match.Success, line);
        var nodes = match.Groups[1].Value.Split(',');
        Assert.Equal(nodes.Order(StringComparer.Ordinal), nodes);
        Assert.Contains(nameof(KV.AI.Root), nodes);
        // Every name is a tree node or service class of the game.
        var aiTypes = typeof(KV.AI.AiNode).Assembly.GetTypes()
            .Where(t => typeof(KV.AI.AiNode).IsAssignableFrom(t) || typeof(KV.AI.AiService).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet();
        Assert.All(nodes, n => Assert.Contains(n, aiTypes));

        var trajectories = match.Groups[2].Value.Split(',');
        Assert.Equal(trajectories.Order(StringComparer.Ordinal), trajectories);
        Assert.Contains(nameof(KV.Combat.Skills.Events.Actions.CastProjectileAction.TrajectoryType.Stationary), trajectories);
        // The stage of a plain node clears when its monsters are gone and fails when the hero falls.
        var goals = match.Groups[3].Value.Split(',');
        Assert.Equal(new[] { nameof(KV.Combat.Dungeon.Run.HeroDeadCheck), nameof(KV.Combat.Dungeon.Run.StageClearedCheck) }, goals);
    }

    // A developer's test fight of 1-1 with the hero playing itself at level 5.
    private static GameDriver FirstNodeFight()
    {
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 5);
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }
}
