using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Core.Gameplay;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The automatic mode 3 ("characterAIConfig") plays the first hero as a person does: its own tree, which stands idle
/// now and then in the middle of a fight, where the automatic hero (mode 1) keeps on.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class PlayerLikeHeroTests
{
    /// <summary>A seeded fight of 1-1 with the hero in automatic <paramref name="mode"/>, started and the hero up.</summary>
    private static GameDriver Fight(int mode, out DungeonLogic logic)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(1);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, mode);
        Assert.True(game.Arrived("Dungeon"));
        var found = logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero?.GetComponent<AiAgent>()?.Context is not null
                                     && found.Hero.GetComponent<HeroController>()?.HeroStateMachine?.CurrentStateName() is { } s
                                     && s != HeroStateNames.Spawn, 900));
        return game;
    }

    [Theory]
    [InlineData(1, "CHARACTER_1")]
    [InlineData(2, "CHARACTER_1")]
    [InlineData(3, "CHARACTER_1_PLAYER")]
    public void Each_automatic_mode_plays_the_hero_by_its_tree(int mode, string tree)
    {
        using var game = Fight(mode, out var logic);
        var agent = logic.Hero!.GetComponent<AiAgent>()!;
        Assert.Equal(tree, agent.Tag);
        Assert.True(agent.IsRunning);
    }

    /// <summary>
    /// How long (in frames) the hero stood idle with a living monster within <paramref name="reach"/> metres, in the
    /// first <paramref name="frames"/> of the fight: in all and the longest stretch.
    /// </summary>
    private static (int Total, int Longest) IdleBesideAMonster(int mode, int frames, float reach = 4f)
    {
        using var game = Fight(mode, out var logic);
        var hero = logic.Hero!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        int longest = 0, run = 0, total = 0;
        for (var i = 0; i < frames && FightEndLog.EndedCount == 0; i++)
        {
            game.Step();
            var at = CombatQuery.PositionOf(hero);
            var near = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
                .Any(m => m.IsEnabled && m.GetComponent<HealthComponent>() is { IsAlive: true } && Vector2.Distance(CombatQuery.PositionOf(m), at) <= reach);
            run = near && machine.CurrentStateName() == HeroStateNames.Idle ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (run > 0) total++;
        }
        return (total, longest);
    }

    [Fact]
    public void The_player_like_hero_stands_idle_for_moments_the_automatic_hero_fights_through()
    {
        // 40 s of the first node: the player-like hero looks away for 0.6-1.4 s now and then (and reacts late besides);
        // both stand between blows, but the player-like one seconds longer in all.
        var person = IdleBesideAMonster(3, 60 * 40);
        var automatic = IdleBesideAMonster(1, 60 * 40);
        Assert.True(person.Longest >= 36, $"the player-like hero stood idle beside a monster for {person.Longest} frames at most");
        Assert.True(person.Total >= automatic.Total + 120,
            $"the player-like hero stood idle beside a monster {person.Total} frames, the automatic one {automatic.Total}");
    }
}
