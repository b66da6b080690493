using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.ES;
using KV.Config;
using KV.Events;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Events;

/// <summary>
/// Playing again from the hero choice in one run: the per-run services are new, one of each runs on the game loop,
/// and nothing the last start of play left waiting is carried into the new one.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GameStartPlayTests
{
    [Fact]
    public void Playing_again_from_the_hero_choice_replaces_the_per_run_services_and_forgets_what_was_left_waiting()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var global = game.Get<GlobalData>();
        var selection = game.Get<RecycleSelection>();
        var season = game.Get<global::Tower.TowerSeasonManager>();
        var item = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.One, 1, 0.5f, []), game.Get<KV.Config.ConfigManager>());
        selection.Select(item);
        global.AddRecentItem(item);
        global.AddNewGem(3);
        global.LevelUpInfo.Record(2, 3);
        global.QuestChanged = true;
        global.SavedPosition = new System.Numerics.Vector3(4, 5, 0);

        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<LoadCharacterSelectionSceneSignal>().Dispatch();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterSelectionSteps.Pick(game, KV.Config.SelectableHero.Vodire);
        Assert.True(game.Arrived("Main"));

        var again = game.Get<RecycleSelection>();
        Assert.NotSame(selection, again);
        Assert.Equal(0, again.Count);
        Assert.NotSame(season, game.Get<global::Tower.TowerSeasonManager>());
        var loop = game.Get<KV.ES.GameLoop>(InjectionName.GameLoop);
        Assert.Single(loop.Updatables.OfType<PlayTimeTicker>());
        Assert.Single(loop.Updatables.OfType<KV.Events.NewDayWatcher>());

        Assert.Empty(global.RecentItems);
        Assert.Empty(global.NewGems);
        Assert.False(global.LevelUpInfo.IsPending);
        Assert.False(global.QuestChanged);
        Assert.Equal(System.Numerics.Vector3.Zero, global.SavedPosition);
        Assert.NotEmpty(global.Contexts);
    }
}
