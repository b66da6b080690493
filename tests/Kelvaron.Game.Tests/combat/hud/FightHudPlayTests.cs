using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.World;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The real game, headless, in its first fight: the fight's screen loads, and hits pop numbers over the hit monsters.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightHudPlayTests
{
    [Fact]
    public void The_first_fight_shows_its_screen_and_the_heros_hits_pop_numbers_over_the_monsters()
    {
        using var game = GameDriver.Boot();
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.SelectableHero.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));

        var bar = game.Find<BUView>()!;
        Assert.StartsWith("STAGE: 1/", bar.lbStage!.Text);
        Assert.NotNull(bar.AetherBar);
        Assert.Same(logic.Hero, game.Find<KV.C.M.MainView>()!.Hero);
        Assert.NotNull(logic.Hero!.GetComponent<CharacterHud>());

        var monsters = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);
        Assert.NotEmpty(monsters);
        Assert.All(monsters, m => Assert.NotNull(m.GetComponent<MonsterNavigator>()));
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Any(m => m.GetComponent<CharacterHud>()?.Layout is { isVisible: true } l && l.normalView!.Live.Count + l.criticalView!.Live.Count > 0), 1800),
            "no number popped over a hit monster");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
