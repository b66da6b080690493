using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>
/// The game-wide bindings every scene context runs: the sign-in popup and the bulletin board open by their signals in
/// the title, the fight and the hub; the hub's backdrop dresses its hero again the moment a weapon is put on.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GameBindingTablePlayTests
{
    private static void AssertFeatureRows(GameDriver game, string scene)
    {
        var context = game.Get<GlobalData>().TopContext;
        Assert.True(context.CommandBinder.GetBinding<KV.Feature.LI.ShowLoginPopupSignal>() is not null, "no sign-in popup in " + scene);
        Assert.True(context.CommandBinder.GetBinding<KV.Feature.BU.ShowBulletinPopupSignal>() is not null, "no bulletins in " + scene);
        Assert.True(context.CommandBinder.GetBinding<LoadMainSceneSignal>() is not null, "no way to the hub from " + scene);
    }

    [Fact]
    public void The_sign_in_popup_and_the_bulletins_open_by_signal_in_the_title_the_fight_and_the_hub()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        AssertFeatureRows(game, "Title");
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        AssertFeatureRows(game, "Dungeon");
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        AssertFeatureRows(game, "Main");

        // The bulletin board opens from the hub by its signal.
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Event);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.BU.BulletinPopup, 120), "on top: " + game.TopmostPopup?.GetType().Name);
    }

    [Fact]
    public void A_weapon_put_on_dresses_the_backdrops_hero_at_once_and_a_helm_leaves_the_model_as_it_is()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        var backdrop = game.Find<Background>()!;
        Assert.True(game.Until(() => backdrop.hero?.stage?.Model is not null, 120), "the backdrop shows no hero");
        var preview = backdrop.hero!;
        var model = preview.stage!.Model;
        // The backdrop's hero is the character's template, loaded over frames.
        Assert.NotNull(model!.GetComponent<KV.Core.Effects.JointHierarchyAdjustment>());

        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var helm = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.One, 1, 0.5f, []), config);
        binder.GetInstance<EquipEquipmentSignal>().Dispatch([helm]);
        Assert.Same(model, preview.stage.Model);

        var weapon = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.One, 2, 0.5f, []), config);
        var before = preview.Worn;
        binder.GetInstance<EquipEquipmentSignal>().Dispatch([weapon]);
        // No frame has run: the backdrop was dressed by the equip's signal, not by its next look round.
        Assert.Equal(KV.Core.EquipmentLook.LookOfSlot(hero, EquipmentSlot.Weapon), preview.Worn);
        Assert.NotEqual(before, preview.Worn);
    }
}
