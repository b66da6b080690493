using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>
/// Each fight reads its configuration through a manager of its own, made over the models the game loaded at
/// start-up: no file is read again, and what a fight registers stays in that fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightConfigurationPlayTests
{
    private static ConfigManager Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<ConfigManager>();

    [Fact]
    public void A_fight_reads_its_own_manager_and_what_it_registers_reaches_neither_the_hub_nor_the_next_fight()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var shared = game.Get<ConfigManager>();
        var dungeons = shared.Get<DungeonConfig>();
        var first = Top(game);
        var context = game.Get<GlobalData>().TopContext;

        Assert.IsAssignableFrom<CombatContext>(context);
        Assert.NotSame(shared, first);
        Assert.Same(shared, first.Shared);
        Assert.True(first.IsReady);
        // The fight's set-up read through it: the spawner it made holds it. The models are the ones loaded at start-up.
        Assert.Same(first, context.InjectionBinder.GetInstance<EntitySpawner>().ConfigManager);
        Assert.Same(dungeons, first.Get<DungeonConfig>());
        Assert.Same(shared.Get<HeroAndMonsterConfig>(), first.Get<HeroAndMonsterConfig>());

        var replaced = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<DungeonConfig>(shared.GetEntry(typeof(DungeonConfig))!.Text);
        replaced.OnLoaded(shared.GetEntry(typeof(DungeonConfig))!.Text);
        first.Register(replaced, "");
        Assert.Same(replaced, first.Get<DungeonConfig>());
        Assert.Same(dungeons, shared.Get<DungeonConfig>());

        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.AdventureWinPopup popup && popup.NextDungeon() is not null, 1800));
        game.Find<KV.Combat.End.AdventureWinPopup>()!.OnNextClicked();
        Assert.True(game.Until(() => game.Loading, 120), "NEXT started no load");
        Assert.True(game.Arrived("Dungeon"));
        var second = Top(game);
        Assert.NotSame(first, second);
        Assert.Same(shared, second.Shared);
        Assert.Same(dungeons, second.Get<DungeonConfig>());

        game.WinFight();
        Assert.True(WinScreen.Back(game.Host, condition => game.Until(condition, 1800)));
        Assert.True(game.Arrived("Main"));
        Assert.Same(shared, Top(game));
        Assert.Same(dungeons, Top(game).Get<DungeonConfig>());
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == Kelvaron.Engine.LogLevel.Exception || e.Message.Contains("is not existed", StringComparison.Ordinal));
    }
}
