using Kelvaron.Game.Tests.Driver;
using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>
/// A tower win whose stars hand out a piece of equipment offers it for wearing once the win's notices are over,
/// when it beats what the hero wears in its slot.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TowerWinOfferTests
{
    [Fact]
    public void A_piece_the_first_floors_star_gives_is_offered_for_an_empty_slot()
    {
        using var game = WonFirstFloor(game =>
        {
            var hero = game.Get<MainCharacterData>();
            foreach (var slot in EquipmentUtilities.GetSlots())
                if (EquipmentUtilities.GetEquipped(hero, slot) is { } worn) Fight(game).GetInstance<UnequipEquipmentSignal>().Dispatch(worn);
        });
        Assert.True(game.Until(() => CloseWinNotices(game) && Offer(game) is not null, 600), "no offer of the won piece");
        var offer = Offer(game)!;
        Assert.IsType<global::Tower.TowerWinPopup>(game.Host.FindObjectOfType<global::Tower.TowerWinPopup>());
        var won = Assert.Single(offer.Parameter!.Items);
        Assert.False(EquipmentUtilities.IsEquipped(won, game.Get<MainCharacterData>()));
        // Taking it wears it, and the win screen stays for its buttons.
        game.Click(offer.btn_equip!);
        Assert.True(game.Until(() => Offer(game) is null, 120));
        Assert.True(EquipmentUtilities.IsEquipped(won, game.Get<MainCharacterData>()));
        Assert.IsType<global::Tower.TowerWinPopup>(game.TopmostPopup);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_hero_in_legendary_gear_is_offered_nothing()
    {
        using var game = WonFirstFloor(game =>
        {
            var hero = game.Get<MainCharacterData>();
            var worn = new List<EquipmentCollectData>();
            foreach (var slot in EquipmentUtilities.GetSlots())
            {
                var piece = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(slot, Rarity.Legendary, EquipmentGrade.One, 1, 0.05f, []), null);
                piece.SetLevel(30);
                worn.Add(piece);
            }
            Fight(game).GetInstance<EquipEquipmentSignal>().Dispatch(worn);
            Assert.All(worn, piece => Assert.True(EquipmentUtilities.IsEquipped(piece, hero)));
        });
        var quiet = 0;
        game.Until(() => (quiet = CloseWinNotices(game) ? quiet + 1 : 0) > 120 || Offer(game) is not null, 600);
        Assert.Null(Offer(game));
        Assert.IsType<global::Tower.TowerWinPopup>(game.TopmostPopup);
        // The floor's star still gave its piece: it went to the bag.
        var result = ((global::Tower.TowerWinPopup)game.TopmostPopup!).Result!;
        Assert.Contains(KV.Feature.BM.BossModeWinPopup.StarRewards(result), r => r is EquipmentRewardLogic { EquipmentCollectData: not null });
    }

    private static Kelvaron.Mvcs.IInjectionBinder Fight(GameDriver game) => game.Find<KV.Combat.CC.DContextView>()!.Context!.InjectionBinder;

    /// <summary>Taps away the notices a win shows first (a level-up, a feature unlocked); true when none was up.</summary>
    private static bool CloseWinNotices(GameDriver game)
    {
        var none = true;
        if (game.Find<KV.Feature.LU.Popup>() is { GameObject.ActiveInHierarchy: true } levelUp) { levelUp.ExecuteBack(); none = false; }
        if (game.Find<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock) { unlock.ExecuteBack(); none = false; }
        return none;
    }

    private static AutoPopup? Offer(GameDriver game) => game.Host.FindObjectOfType<AutoPopup>() is { GameObject.ActiveInHierarchy: true } p ? p : null;

    /// <summary>A developer's fight of the tower's first floor, dressed as given before the win, won.</summary>
    private static GameDriver WonFirstFloor(Action<GameDriver> dress)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(200, 1, Difficulty.Normal), heroLevel: 1);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        try
        {
            Assert.True(game.Arrived("Dungeon"));
            var logic = game.Find<DungeonLogic>()!;
            Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
            dress(game);
            game.WinFight();
            Assert.True(game.Until(() => game.Host.FindObjectOfType<global::Tower.TowerWinPopup>() is { GameObject.ActiveInHierarchy: true }, 900), "no win screen");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
