using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>
/// The developer's two-player flow: the hub's two-player button, the selection's two characters and its START, into
/// the two-player combat scene, where player 2's character comes in every monster's place and the two fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TwoPlayerSelectionPlayTests
{
    [Fact]
    public void From_the_hub_the_selection_starts_a_fight_of_the_first_character_against_the_second_in_the_two_player_context()
    {
        using var game = GameDriver.Boot(startScene: "Hub", developer: true);
        game.Host.Preferences.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 1);
        game.Step(3);
        game.Click(game.Object("btn_pvp")!);
        PvpCharacterSelectionUI? screen = null;
        Assert.True(game.Until(() => (screen = game.Find<PvpCharacterSelectionUI>()) is { ready: true }, 1200), "the two-player selection did not open: " + game.ActiveScene);

        // The first character is the first hero at level 20, the second the second hero at level 12, on node 1-1.
        screen!.state.Loadout(0).level = 20;
        screen.state.Loadout(1).groupId = 2;
        screen.state.Loadout(1).level = 12;
        screen.chapterList!.Set("1");
        screen.nodeList!.Set("1");
        game.Click(game.Object("btn_start")!);

        Assert.True(game.Arrived(KV.Core.Resources.SceneNames.PVP), "the two-player scene did not open: " + game.ActiveScene);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var context = game.Get<KV.ES.GlobalData>().TopContext;
        Assert.IsType<PvpCombatContext>(context);
        Assert.IsType<Player2Spawner>(logic.Spawner);
        Assert.Equal(new CharacterId(1, 1), logic.Hero!.GetComponent<SkillComponent>()!.CharacterId());
        Assert.Equal(KV.ES.SelectionScreen.PvpCharacterSelection, game.Get<KV.ES.GlobalData>().Selection);
        // Player 2's character is loaded and pooled before the fight, for every monster's place on the node.
        var pool = context.InjectionBinder.GetInstance<KV.CO.P.Pool2>(CombatBindingName.CharacterGameObjectPool);
        Assert.True(pool.Definitions.ContainsKey("2_1"), "player 2's character is not in the fight's pool");

        // Player 2's character comes where the node's first monster would, and the two trade blows.
        Entity? rival = null;
        Assert.True(game.Until(() => (rival = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(e => e.IsEnabled)) is not null, 60 * 30),
            "player 2 never came");
        Assert.Equal(new CharacterId(2, 1), rival!.GetComponent<SkillComponent>()!.CharacterId());
        Assert.Equal(12, rival.GetComponent<BuildParametersComponent>()!.Parameters.Get<int>(BuildKey.Level));
        Assert.Contains("two-player fights", KindsMet.Paths);
        var heroHealth = logic.Hero.GetComponent<HealthComponent>()!;
        var rivalHealth = rival.GetComponent<HealthComponent>()!;
        var (heroStart, rivalStart) = (heroHealth.Hp, rivalHealth.Hp);
        Assert.True(game.Until(() => rivalHealth.Hp < rivalStart, 60 * 30), "the hero never struck player 2");
        // Player 2 plays on the second player's keys: the arrows walk it at the hero, keypad 0 attacks.
        game.Hold(Key.LeftArrow);
        game.Hold(Key.Keypad0);
        var struck = game.Until(() => heroHealth.Hp < heroStart, 60 * 60);
        game.Release(Key.LeftArrow);
        game.Release(Key.Keypad0);
        Assert.True(struck, "player 2 never struck the hero");
        // The fight plays to its end, and its way out leads back to the two-player selection.
        Assert.True(game.Until(() => KV.Combat.Record.FightEndLog.EndedCount > 0, 60 * 60 * 4), "the two-player fight did not end");
        logic.Exit();
        Assert.True(game.Until(() => game.Find<PvpCharacterSelectionUI>() is { ready: true }, 1200), "the way out did not lead back: " + game.ActiveScene);
        Assert.Equal(PvpCharacterSelectionScene.SceneName, game.ActiveScene);
        Assert.DoesNotContain(game.Log.Entries, e => GameDriver.IsFault(e) && e.Message is not ("init" or "init quest" or "reset quest" or "Get time True" or "Get time False"));
    }
}
