/*
 * Plays the dungeon test screen in a booted game, from choices typed into its inputs to the fight
 * they start, and from stored preferences back to the inputs. Both tests boot the scene in
 * developer mode and go through Ready, which waits for a usable view. The first then fills the
 * inputs, clicks start and compares the fight, the hero and the stored preferences. The second
 * stores its preferences ahead of that wait and checks how far the restore got.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Prefs;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>The plain dungeon test screen, played through the real game booted into it.</summary>
[Collection(GameDriver.Collection)]
public sealed class DungeonTestTests
{
    private static DungeonTest Ready(GameDriver game)
    {
        DungeonTest? view = null;
        // The condition assigns the captured view on each try, so the instance returned is the one
        // that passed. A registered view whose node list is still empty does not count as ready.
        Assert.True(game.Until(() => (view = game.Find<DungeonTest>()) is { Registered: true } && view.nodeList!.Items.Count > 0));
        game.Step(2);
        return view!;
    }

    [Fact]
    public void Start_enters_the_chosen_node_with_a_new_character_at_the_typed_level_and_keeps_the_choices()
    {
        using var game = GameDriver.Boot(startScene: DungeonTestScene.SceneName, developer: true);
        var view = Ready(game);
        view.nodeList!.Set("3");
        // The character is kept as its id, not as the text typed.
        view.groupInput!.Value = "02";
        view.levelInput!.Value = "20";

        game.Click(view.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(game.Until(() => logic.dungeonId is not null, 600));
        Assert.Equal(new DungeonId(1, 3, Difficulty.Normal), logic.dungeonId);
        var hero = game.Get<MainCharacterData>();
        Assert.Equal((2, 1, 20f), (hero.GroupId, hero.SubId, hero.Level));
        Assert.Equal(("1", "3", "2_1", "20"), (GamePrefs.GetString(DungeonTest.MapKey), GamePrefs.GetString(DungeonTest.NodeKey),
            GamePrefs.GetString(DungeonTest.CharacterKey), GamePrefs.GetString(DungeonTest.LevelKey)));
    }

    [Fact]
    public void A_remembered_character_that_is_no_id_stops_the_restore_after_the_map_and_node()
    {
        using var game = GameDriver.Boot(startScene: DungeonTestScene.SceneName, developer: true);
        GamePrefs.SetString(DungeonTest.NodeKey, "4");
        GamePrefs.SetString(DungeonTest.CharacterKey, "12");
        GamePrefs.SetString(DungeonTest.LevelKey, "9");
        var view = Ready(game);
        Assert.Equal("4", view.nodeList!.Value);
        Assert.True(game.Log.Contains("Invalid character config id: '12'"));
        // The remembered level 9 is not applied: the restore stops at the character "12", which
        // comes before the level.
        Assert.Equal("1", view.levelInput!.Value);
    }
}
