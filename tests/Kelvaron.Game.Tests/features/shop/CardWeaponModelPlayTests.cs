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
            .SelectMany(e => e.baseEffects.Concat(e.extraEffects)).Where(e => e is not null).Select(e => e.ActiveSelf).ToList();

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
    /// <summary>The live particles below <paramref name="effect"/>.</summary>
    private static int Live(GameObject? effect) =>
        effect is { ActiveInHierarchy: true } ? effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) : 0;

    [Fact]
    public void The_reveal_bursts_in_the_rewards_rarity_and_lays_the_background_of_its_band_behind_the_card()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        binder.GetInstance<ShowBoughtPopupSignal>().Dispatch(new BoughtPopupParameter(
            [Piece(EquipmentSlot.Weapon, Rarity.Legendary), Piece(EquipmentSlot.Chest, Rarity.Epic), Piece(EquipmentSlot.Helm, Rarity.Common)],
            new DrawCardRequest(BannerCategory.All, 3), EquipmentUtilities.CharacterOf(hero)));
        Assert.True(_game.Until(() => _game.Find<FxDrawResultPopup>() is { GameObject.ActiveInHierarchy: true }, 60), "the draw was not presented");
        var fx = _game.Find<FxDrawResultPopup>()!;

        // Rarity by rarity: the burst of that rarity flies (and no other), then the background of its band settles behind.
        foreach (var (index, rarity, band) in new[] { (0, Rarity.Legendary, 2), (1, Rarity.Epic, 1), (2, Rarity.Common, 0) })
        {
            Assert.True(_game.Until(() => fx.Index == index && fx.Rarity == rarity && Live(fx.rarityEffects[(int)rarity - 1]) > 0, 120),
                $"the {rarity} burst did not fly");
            Assert.All(Enumerable.Range(0, 5).Where(i => i != (int)rarity - 1), i => Assert.False(fx.rarityEffects[i]!.ActiveSelf));
            Assert.True(_game.Until(() => !fx.Busy, 300), "the reward never settled");
            Assert.True(fx.backgroundPanel!.ActiveInHierarchy);
            for (var i = 0; i < 3; i++) Assert.Equal(i == band, fx.backgrounds[i]!.ActiveSelf);
            var background = fx.backgrounds[band]!;
            Assert.True(background.Transform.Find(KV.Content.Templates.DrawRevealEffectTemplates.RaysName)!.ChildCount >= 8, "the background has no crown of rays");
            Assert.True(_game.Until(() => Live(background) > 0, 60), "the background's light did not come up");
            fx.Next();
        }
        Assert.True(_game.Until(() => _game.Find<FxDrawResultPopup>() is not { GameObject.ActiveInHierarchy: true }, 60), "the presentation did not close after its last reward");
    }
}
