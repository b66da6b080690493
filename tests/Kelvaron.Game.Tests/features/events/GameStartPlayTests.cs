/*
 * Boots the whole game, leaves traces of a first run in its services and global state, then
 * returns to the hero choice by signal and picks a hero again. References taken before the switch
 * are compared with what the game hands out afterwards, while the GlobalData taken at the start is
 * read again to see its fields reset.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.ES;
using KV.Config;
using KV.Events;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Events;

/// <summary>
/// Playing again from the hero choice in one run: the per-run services are new, one of each runs on the game loop, and
/// the run's state is reset (its kept positions, the screen to open, the selection screen, the skills to announce).
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GameStartPlayTests
{
    [Fact]
    public void Playing_again_from_the_hero_choice_replaces_the_per_run_services_and_resets_the_runs_state()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var global = game.Get<GlobalData>();
        var selection = game.Get<RecycleSelection>();
        var season = game.Get<global::Tower.TowerSeasonManager>();
        var item = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.One, 1, 0.5f, []), game.Get<KV.Config.ConfigManager>());
        selection.Select(item);
        // Both positions and the skill list get values that differ from their reset state, so the
        // zero and empty checks at the end cannot pass by default.
        global.SavedPosition = new System.Numerics.Vector3(4, 5, 0);
        global.BattlePassScrollPosition = new System.Numerics.Vector3(0, 300, 0);
        global.AddUnlockedSkills([new SkillId("1_Skill2_1")]);

        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<LoadCharacterSelectionSceneSignal>().Dispatch();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Main"));

        var again = game.Get<RecycleSelection>();
        Assert.NotSame(selection, again);
        Assert.Equal(0, again.Count);
        Assert.NotSame(season, game.Get<global::Tower.TowerSeasonManager>());
        var loop = game.Get<KV.ES.GameLoop>(InjectionName.GameLoop);
        // Single fails on none as well as on two, so it catches both a ticker left over from the
        // first run and one that was not added again.
        Assert.Single(loop.Updatables.OfType<PlayTimeTicker>());
        Assert.Single(loop.Updatables.OfType<KV.Events.NewDayWatcher>());

        Assert.Equal(System.Numerics.Vector3.Zero, global.SavedPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, global.BattlePassScrollPosition);
        Assert.Empty(global.UnlockedSkills);
        Assert.Equal(ScreenId.MainScene, global.TargetScreen);
        // The reset must not empty the contexts along with the rest.
        Assert.NotEmpty(global.Contexts);
    }
}
