/*
 * Plays the potion path in a booted game: a reward goes into the hero's store, the hub's popup
 * fills or clears a slot, and the fight uses up that slot on a key press. Apart from the first
 * loading tip test, the tests begin with OnTheHub, directly or through EmptySlotChoiceOnTheHub,
 * and then alternate input with bounded waits. Three records have to agree along the way: the
 * quantity in the store, the equipped slot and the fight's own count of uses.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Input;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.PO;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>Potions from a reward, picked in the hub's slot popup, carried into a fight and drunk with G.</summary>
[Collection(GameDriver.Collection)]
public sealed class PotionPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Finding the object is not enough: a popup counts as shown only while it is active in the
    /// hierarchy, and a hidden one gives null just like a missing one.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>Steps until the hero has landed from its entrance and stands idle, taking skill presses.</summary>
    public static bool UntilHeroTakesSkills(GameDriver game, Kelvaron.Ecs.Entity hero) =>
        game.Until(() => hero.GetComponent<KV.Combat.Hero.HeroController>()?.HeroStateMachine?.CurrentStateName() == KV.Combat.Hero.HeroStateNames.Idle, 600);

    private MainCharacterData OnTheHub() => Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);

    /// <summary>
    /// Looked up from the hub's view at each use, so it works only while the hub is loaded; call
    /// OnTheHub first.
    /// </summary>
    private Kelvaron.Mvcs.IInjectionBinder Scene => _game.Find<MainHubView>()!.Context!.InjectionBinder;

    [Fact]
    public void The_loading_tip_before_a_hero_is_chosen_shows_the_first_heros_effect_value()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        // Waits for text and not just for the view, since a view whose tip is still empty would
        // fail the checks below.
        Assert.True(_game.Until(() => _game.Find<KV.Feature.LS.SceneView>() is { TipDescription.Length: > 0 }, 300), "no loading tip");
        var tip = _game.Find<KV.Feature.LS.SceneView>()!.TipDescription;
        Assert.DoesNotContain("{0}", tip, StringComparison.Ordinal);
        Assert.Matches(@"\d+%", tip);
    }

    /// <summary>A new player on the hub opens the first potion slot's choice, which has nothing to list.</summary>
    private SelectConsumableItemPopup EmptySlotChoiceOnTheHub()
    {
        OnTheHub();
        _game.Click(_game.Object("btn_potionSlot0")!);
        Assert.True(_game.Until(() => Shown<SelectConsumableItemPopup>() is not null));
        _game.Step(2);
        return Shown<SelectConsumableItemPopup>()!;
    }

    [Fact]
    public void The_choice_of_a_slot_with_nothing_to_choose_is_a_small_notice_not_an_empty_full_screen()
    {
        var popup = EmptySlotChoiceOnTheHub();
        Assert.True(popup.emptyMarker!.ActiveInHierarchy);
        var frame = popup.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        Assert.Equal((SelectConsumableItemPopup.EmptyWidth, SelectConsumableItemPopup.EmptyHeight), (frame.Width, frame.Height));
        // Its close button sits on the small frame's corner and closes it.
        var close = popup.Transform.Find("btn_close")!.GameObject;
        // Corner 2 holds the largest X, so this keeps the button from reaching past the frame's
        // right edge.
        Assert.True(close.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners[2].X <= frame.WorldCorners[2].X);
        _game.Click(close);
        Assert.True(_game.Until(() => Shown<SelectConsumableItemPopup>() is null, 60));
    }

    [Fact]
    public void A_tap_beside_the_choice_closes_it_and_a_tap_on_its_frame_does_not()
    {
        var popup = EmptySlotChoiceOnTheHub();
        var frame = popup.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        // On the frame, over its notice: the choice stays.
        _game.Click(frame.GameObject);
        _game.Step(2);
        Assert.Same(popup, Shown<SelectConsumableItemPopup>());
        // Eight units in from the screen's corner lies outside the small centred notice, so this
        // tap lands beside the frame.
        _game.ClickAt(new System.Numerics.Vector2(8, _game.Host.Screen.Height - 8));
        Assert.True(_game.Until(() => Shown<SelectConsumableItemPopup>() is null, 60), "a tap beside the choice left it open");
    }

    [Fact]
    public void A_potion_picked_on_the_hub_sits_in_the_fights_slot_and_G_drinks_it_and_heals()
    {
        var hero = OnTheHub();
        var granted = new PotionRewardLogic(PotionType.Hp, 5).AddRewardToInventory(hero, RewardSource.Developer, Scene);
        Assert.NotNull(granted);
        Assert.Equal(5, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.True(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out var auto) && auto == PotionType.Hp); // an empty slot takes a new kind

        // Button 0 belongs to PotionSlot.Slot1: the buttons count from zero, the slot names from
        // one.
        _game.Click(_game.Object("btn_potionSlot0")!);
        Assert.True(_game.Until(() => Shown<SelectConsumableItemPopup>() is not null));
        var popup = Shown<SelectConsumableItemPopup>()!;
        Assert.Equal(PotionType.Hp, popup.Selected!.GetPotionType());
        Assert.StartsWith("Gives back 30% of the most health.", popup.lbDesc!.Text, StringComparison.Ordinal); // the hero's effect value
        Assert.True(popup.btnUnequip!.GameObject.ActiveSelf);
        _game.Click(popup.btnUnequip);
        Assert.False(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out _));
        Assert.Same(popup, Shown<SelectConsumableItemPopup>()); // unequipping keeps it open, with Equip offered
        Assert.True(popup.btnEquip!.GameObject.ActiveSelf);
        _game.Click(popup.btnEquip);
        Assert.Null(Shown<SelectConsumableItemPopup>()); // equipping closes it
        Assert.True(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out var picked) && picked == PotionType.Hp);

        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(_game);
        // The loading screen's potion tip tells the hero's own effect value.
        Assert.True(_game.Until(() => _game.Find<KV.Feature.LS.SceneView>() is { TipDescription.Length: > 0 }, 120), "no loading tip");
        var tip = _game.Find<KV.Feature.LS.SceneView>()!.TipDescription;
        Assert.DoesNotContain("{0}", tip, StringComparison.Ordinal);
        Assert.Matches(@"\d+%", tip);
        Assert.True(_game.Arrived("Dungeon"));
        var logic = _game.Find<DungeonLogic>()!;
        // Arriving in the scene is not enough: the hero must be enabled and world updates running,
        // and after that the hero must stand idle, or the key press could fall into its entrance.
        Assert.True(_game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var input = _game.Find<KV.Combat.Input.Input>()!;
        Assert.False(input.UniversalSlotButtons[0].IsEmpty); // the slot shows the potion
        Assert.True(UntilHeroTakesSkills(_game, logic.Hero!));
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        // A negative heal takes half the most health away. At full health a drink could not raise
        // Hp and the wait below would run out. With 100 of 100, the hero drops to 50 and a 30%
        // potion brings it to 80.
        health.Heal(-health.MaxHp / 2, false);
        var before = health.Hp;

        _game.Press(Key.G);
        Assert.True(_game.Until(() => health.Hp > before, 60), "G did not heal");
        // The store and the fight count apart: the store falls from 5 to 4 here, while the fight's
        // slot goes from 3 to 2.
        Assert.Equal(4, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.True(KV.Core.Service.Get<KV.Combat.Record.DungeonDataManager>()!.TryGetUniversalSlot(PotionSlot.Slot1, out _, out var left));
        Assert.Equal(2, left); // three uses a fight, one taken
        // A drink that heals could still have thrown on the way, which only the log would show.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Drinking_the_last_potion_heals_and_then_empties_its_slot_and_a_bomb_fills_the_other_slot_by_itself_and_is_thrown()
    {
        var hero = OnTheHub();
        // The order of these two rewards matters: the first new kind takes the first slot and the
        // bomb goes to the second, as the list below confirms.
        Assert.NotNull(new PotionRewardLogic(PotionType.HpLarge, 1).AddRewardToInventory(hero, RewardSource.Developer, Scene));
        Assert.NotNull(new PotionRewardLogic(PotionType.FireBomb, 2).AddRewardToInventory(hero, RewardSource.Developer, Scene));
        Assert.Equal([PotionType.HpLarge, PotionType.FireBomb], hero.PotionEquippedData.GetEquippedTypes());

        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"));
        var logic = _game.Find<DungeonLogic>()!;
        Assert.True(_game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(UntilHeroTakesSkills(_game, logic.Hero!));
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        health.Heal(-health.MaxHp / 2, false);
        var before = health.Hp;
        _game.Press(Key.G);
        Assert.True(_game.Until(() => health.Hp > before, 60));
        Assert.Equal(0, hero.ItemStorage.GetPotion(PotionType.HpLarge).GetQuantity());
        Assert.False(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out _)); // used up: it left its slot
        // Gives the first drink time to end, so that an unchanged quantity after the second press
        // speaks for the spent slot.
        _game.Step(60);
        _game.Press(Key.G);
        _game.Step(30);
        Assert.Equal(0, hero.ItemStorage.GetPotion(PotionType.HpLarge).GetQuantity()); // the fight's slot has nothing left to give

        _game.Press(Key.H); // the bomb slot throws its bomb
        // Reads the store and not a hit on an enemy: 2 bombs become 1 once the throw is made.
        Assert.True(_game.Until(() => hero.ItemStorage.GetPotion(PotionType.FireBomb).GetQuantity() == 1, 60));
    }

    [Fact]
    public void A_reward_of_potions_at_full_store_is_refused_and_not_reported()
    {
        var hero = OnTheHub();
        var capacity = PotionUtils.Capacity(_game.Get<ConfigManager>());
        // The bound is compared with what is held before the reward, not with the sum. With one
        // place left, 3 potions still go in whole and the total ends at capacity - 1 + 3 =
        // capacity + 2. The next reward finds the store full, returns null and adds nothing.
        // FireBomb and Hp count together towards the bound.
        hero.ItemStorage.GetPotion(PotionType.FireBomb).Add(capacity - 1, RewardSource.Developer);
        Assert.NotNull(new PotionRewardLogic(PotionType.Hp, 3).AddRewardToInventory(hero, RewardSource.Developer, Scene)); // one below: it goes in
        Assert.Equal(capacity + 2, PotionUtils.GetTotalQuantity(hero));
        Assert.Null(new PotionRewardLogic(PotionType.Hp, 3).AddRewardToInventory(hero, RewardSource.Developer, Scene));
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
    }

    [Fact]
    public void Escape_closes_the_slot_popup_and_a_slot_without_fitting_potions_shows_its_empty_text()
    {
        var hero = OnTheHub();
        // The bomb slot opens at its level.
        hero.AddLevel(KV.Feature.MS.PotionSlotUtils.GetPotionSlotRequiredLevel(PotionSlot.Slot2, _game.Get<ConfigManager>()) - (int)hero.Level);
        _game.Click(_game.Object("btn_potionSlot1")!);
        Assert.True(_game.Until(() => Shown<SelectConsumableItemPopup>() is not null));
        var popup = Shown<SelectConsumableItemPopup>()!;
        // A new player holds no potions, so there is nothing to list; the empty text then stands
        // in place of the info panel.
        Assert.Empty(popup.Listed);
        Assert.True(popup.emptyMarker!.ActiveSelf);
        Assert.False(popup.infoPanel!.ActiveSelf);
        _game.Press(Key.Escape);
        _game.Step(2);
        Assert.Null(Shown<SelectConsumableItemPopup>());
    }
}
