using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core;
using KV.ES;
using KV.Feature.CV;
using KV.Feature.E;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>
/// The drawn cards over the hub: a weapon turns over as its model, held for the current hero, its effects lit only
/// above Epic; any other piece turns over as its item cell.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CardWeaponModelPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    // Design 4 is a weapon whose look carries effects of both kinds.
    private static EquipmentRewardLogic Piece(EquipmentSlot slot, Rarity rarity) =>
        new(new EquipmentConfigId(slot, rarity, EquipmentGrade.One, 4, 0.05f, new()));

    private static List<bool> EffectStates(GameObject model) =>
        model.GetComponentsInChildren<EquipmentEffectConfig>(includeInactive: true)
            .SelectMany(e => e.mainEffects.Concat(e.extraEffects)).Where(e => e is not null).Select(e => e.ActiveSelf).ToList();

    [Fact]
    public void A_legendary_weapon_shows_its_model_with_effects_an_epic_one_without_and_armour_its_cell()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var legendary = Piece(EquipmentSlot.Weapon, Rarity.Legendary);
        var epic = Piece(EquipmentSlot.Weapon, Rarity.Epic);
        var chest = Piece(EquipmentSlot.Chest, Rarity.Legendary);
        using var log = Log.Capture();

        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        binder.GetInstance<ShowBoughtPopupSignal>().Dispatch(new BoughtPopupParameter([legendary, epic, chest],
            new DrawCardRequest(BannerCategory.All, 3), EquipmentUtilities.CharacterOf(hero)));
        Assert.True(_game.Until(() => _game.Find<FxDrawResultPopup>() is { GameObject.ActiveInHierarchy: true }, 60), "the draw was not presented");
        _game.Find<FxDrawResultPopup>()!.Close();
        // The cards are dealt one after another, each face up at once.
        Assert.True(_game.Until(() => _game.Find<BoughtPopup>() is { Layout: { } dealt } && dealt.Cards.Count(c => c.GameObject.ActiveSelf && c.IsRevealed()) == 3, 240),
            "the three cards were not dealt");
        var cards = _game.Find<BoughtPopup>()!.Layout!.Cards.Where(c => c.GameObject.ActiveSelf).ToList();
        // A card deals its entry's reward: the same piece, by its slot and rarity here.
        CardView Of(EquipmentRewardLogic reward) => cards.Single(c => c.Reward is EquipmentRewardLogic shown
            && shown.EquipmentConfigId.Slot == reward.EquipmentConfigId.Slot && shown.EquipmentConfigId.Rarity == reward.EquipmentConfigId.Rarity);

        foreach (var (reward, lit) in new[] { (legendary, true), (epic, false) })
        {
            var card = Of(reward);
            Assert.False(card.itemHolder!.ActiveSelf);
            Assert.True(card.modelStage!.GameObject.ActiveSelf);
            var model = Assert.IsType<GameObject>(card.Model);
            // Held for the current hero: in the holder of its group.
            Assert.Same(card.modelStage.Holders[hero.GroupId - 1], model.Transform.Parent!.GameObject);
            Assert.NotEmpty(EffectStates(model));
            Assert.All(EffectStates(model), on => Assert.Equal(lit, on));
        }
        // Each weapon card holds its own model.
        Assert.NotSame(Of(legendary).Model, Of(epic).Model);

        var armour = Of(chest);
        Assert.True(armour.itemHolder!.ActiveSelf);
        Assert.False(armour.modelStage!.GameObject.ActiveSelf);
        Assert.Null(armour.Model);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Not found equipment visual", StringComparison.Ordinal));
    }
}
