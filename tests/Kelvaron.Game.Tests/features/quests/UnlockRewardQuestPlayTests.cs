using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>
/// The shipped main quests that grant more than currencies: clearing map 1 grants the season's premium battle pass,
/// the next quest of the chain, clearing map 2, unlocks the third hero and shows it by name; granting either again
/// changes nothing.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class UnlockRewardQuestPlayTests : IDisposable
{
    private const int PremiumQuest = 3005, HeroQuest = 3006;

    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private QuestPopup OpenMainQuests()
    {
        if (_game.Find<KV.Feature.WM.WMPopup>() is { GameObject.ActiveInHierarchy: true } map)
        {
            _game.Click(map.resources!.btn_back!);
            _game.Step(10);
        }
        Assert.True(_game.Until(() => !_game.InputSwallowed && _game.Object("btn_quest") is { ActiveInHierarchy: true }, 120));
        _game.Click(_game.Object("btn_quest")!);
        Assert.True(_game.Until(() => _game.Find<QuestPopup>() is { GameObject.ActiveInHierarchy: true }, 120), "the quest screen did not open");
        var popup = _game.Find<QuestPopup>()!;
        _game.Click(popup.tabBar!.Tabs[1]);
        _game.Step(2);
        return popup;
    }

    private static QuestRowView? RowOf(QuestPopup popup, int id) =>
        popup.Rows.FirstOrDefault(r => r is { GameObject.ActiveSelf: true } && ((QuestEntry)r.Quest!).Id == id);

    private void Close()
    {
        _game.Press(Key.Escape);
        _game.Step(3);
    }

    [Fact]
    public void Clearing_map_one_grants_the_premium_pass_once_and_the_next_quest_unlocks_the_third_hero_once()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        var account = _game.Get<UserData>();
        var season = KV.Feature.BP.BattlePassUtils.GetSeasonData(hero, config);
        Assert.False(season.PremiumUnlocked);
        Assert.DoesNotContain(3, account.UnlockedCharacters);

        // Before map 1 is cleared its quest stands open, with nothing to claim yet.
        var popup = OpenMainQuests();
        var row = RowOf(popup, PremiumQuest)!;
        Assert.NotNull(row);
        Assert.False(row.btnClaim!.GameObject.ActiveSelf);
        Assert.Null(RowOf(popup, HeroQuest)); // the group's next quest waits
        Close();

        // The quest's reward, granted as its claim grants it, unlocks the season's premium pass.
        var binder = popup.Context!.InjectionBinder;
        foreach (var granted in ((QuestEntry)row.Quest!).GetRewards()) granted.AddRewardToInventory(hero, RewardSource.ClaimQuest, binder);
        Assert.True(season.PremiumUnlocked);
        ((QuestEntry)row.Quest!).MarkClaimed(binder);
        popup = OpenMainQuests();

        // The next quest of the group shows the hero it brings, by name, and waits for map 2.
        var next = RowOf(popup, HeroQuest)!;
        Assert.NotNull(next);
        Assert.False(next.btnClaim!.GameObject.ActiveSelf);
        var reward = Assert.IsType<UnlockCharacterLogic>(Assert.Single(next.Quest!.GetRewards()));
        var look = reward.RewardVisualInfo(hero, config);
        Assert.Equal(("Ilsara", "icon_role_lancer", Rarity.Legendary), (look.Name(), look.IconName(), look.Rarity()));
        Assert.False(next.Quest!.CanClaim());

        // Its reward, granted as the claim grants it, adds the hero to the account's unlocked heroes once.
        reward.AddRewardToInventory(hero, RewardSource.ClaimQuest, binder);
        Assert.Single(account.UnlockedCharacters, c => c == 3);

        // Granted again, neither changes anything.
        new UnlockCharacterLogic(3).AddRewardToInventory(hero, RewardSource.ClaimQuest, binder);
        new UnlockPremiumBattlePassLogic().AddRewardToInventory(hero, RewardSource.ClaimQuest, binder);
        Assert.Single(account.UnlockedCharacters, c => c == 3);
        Assert.True(season.PremiumUnlocked);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level >= LogLevel.Exception);
    }
}
