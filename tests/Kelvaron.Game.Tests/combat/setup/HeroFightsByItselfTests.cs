/*
 * Covers both settings of the preference that hands the hero to its behaviour tree. With it on, no
 * key is pressed after the hero is picked, so movement and hits can only come from the tree. With
 * it off, the tree must stay stopped, even after a cinematic has been switched on and off again.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Movement;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>With the preference "characterAIConfig" above 0 the hero fights by itself: its tree, not the keyboard, drives it.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroFightsByItselfTests
{
    [Fact]
    public void The_hero_runs_its_tree_walks_to_the_monsters_and_hits_them_without_a_key()
    {
        using var game = GameDriver.Boot();
        // Set before the title and the hero choice, so it is already in place when the fight
        // creates its hero.
        KV.Core.Prefs.GamePrefs.SetInt(HeroTemplate.AiConfigPreference, 1);
        KV.Combat.Setup.RunSeed.Set(11); // the trees draw their waits and ranges from the run's seed
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var hero = logic.Hero!;
        Assert.True(hero.GetComponent<AiAgent>()!.IsRunning);
        var start = hero.GetComponent<CharacterMovement>()!.Position.X;

        // The long limit of 2400 leaves time for the walk, the wave's arrival and the waits the
        // tree draws. The message reports position, state and monster count, which separates a
        // hero that never moved from one that found nobody.
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Any(m => m.GetComponent<HealthComponent>() is { IsFull: false }), 2400),
            $"no monster was hit; the hero is at {hero.GetComponent<CharacterMovement>()!.Position.X} in {hero.GetComponent<KV.Combat.Hero.HeroController>()?.HeroStateMachine?.CurrentStateName()}, "
            + $"{logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count} monsters");
        Assert.NotEqual(start, hero.GetComponent<CharacterMovement>()!.Position.X);
    }

    [Fact]
    public void Without_the_preference_the_keys_drive_the_hero_and_a_cinematic_leaves_its_tree_off()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var brain = logic.Hero!.GetComponent<AiAgent>()!;
        Assert.False(brain.IsRunning);
        // Entering and leaving the cinematic is the risky pair: if leaving simply started the
        // tree, the hero would begin to fight against the player's keys.
        KV.Combat.Hud.SetCinematicModeCmd.Apply(logic.World.World, logic.Hero.UniqueId, true);
        KV.Combat.Hud.SetCinematicModeCmd.Apply(logic.World.World, logic.Hero.UniqueId, false);
        Assert.False(brain.IsRunning);
    }
}
