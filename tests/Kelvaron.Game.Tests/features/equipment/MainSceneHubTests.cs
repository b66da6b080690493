/*
 * Plays the game headless through clicks and key presses, and checks that what is done on the hub
 * stays on the hero across a scene change and across reboots. Both tests first go through
 * IntoFirstFight, win, return to the hub and wait until MainHubView is Registered. Each reboot
 * puts a new driver in _game, so views and items taken before it belong to the old game, and only
 * plain values such as a collectId are carried over. A forced save comes before each reboot, so
 * the reloaded hero does not depend on the lazy write.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The real game, headless: the main scene's hub and the item information act on the hero, across a restart.</summary>
[Collection(GameDriver.Collection)]
public sealed class MainSceneHubTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reboot returns the driver to use from then on, and Dispose has to
    /// release the latest one.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Resolved at each read, so after a reboot it gives the new game's hero; a hero kept in a
    /// field would still be the old one.
    /// </summary>
    private MainCharacterData Hero => _game.Get<MainCharacterData>();

    /// <summary>From the title of an account that has played its first dungeon to the main scene's hub.</summary>
    private MainHubView ToHub()
    {
        Assert.True(_game.Until(() => _game.ActiveScene == "Title"));
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("Main"));
        var hub = _game.Find<MainHubView>()!;
        // Finding the view is not enough: callers read its slots and inventory at once, so its
        // registration is awaited and one more step is run.
        Assert.True(_game.Until(() => hub.Registered));
        _game.Step();
        return hub;
    }

    /// <summary>A hub button's piece in the comparison: its panel, once shown and past the moment taps are ignored.</summary>
    private InfoContainer Compared(Kelvaron.Engine.GameObject button, EquipmentCollectData item)
    {
        _game.Click(button);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the comparison did not open");
        var compare = (ComparePopup)_game.TopmostPopup!;
        // The side depends on whether the item is worn at this moment. The same item is therefore
        // found on the right before Equip is tapped and on the left afterwards.
        var side = EquipmentUtilities.IsEquipped(item, Hero) ? compare.leftSide!.Container : compare.rightSide!.Container;
        Assert.True(_game.Until(() => side.GameObject.ActiveSelf && side.Item == item, 30));
        _game.Step(12);
        return side;
    }

    /// <summary>A new player's title tap and new hero, into the first fight.</summary>
    private void IntoFirstFight()
    {
        Assert.True(_game.Until(() => _game.ActiveScene == "Title"));
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.CreateHero(_game.Host, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
    }

    [Fact]
    public void A_trip_through_the_hero_choice_keeps_what_the_hub_changed_before_it_was_saved()
    {
        IntoFirstFight();
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => _game.Find<MainHubView>() is { Registered: true }));
        _game.Step();
        // Clears what is pending, so the countdown seen further down comes from the equip and not
        // from the fight's rewards.
        _game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

        var hub = _game.Find<MainHubView>()!;
        var item = hub.InventoryItem(0)!;
        var panel = Compared(hub.inventoryButtons[0].GameObject, item);
        _game.Click(panel.Button<Equip>()!.GameObject);
        Assert.True(_game.Get<SaveAndLoadController>().LazyCountdown > 0); // changed, not yet written
        var power = EquipmentReports.TotalPower(Hero, _game.Get<ConfigManager>());
        // Power and play time are taken after the equip but before the scene change. If coming
        // back reloaded the older save, the worn item and the power would fall back to it.
        var playTime = Hero.PlayTime;
        Assert.True(_game.Until(() => _game.TopmostPopup is not ComparePopup, 30), "equipping did not close the comparison");

        var main = _game.Find<MainPopup>()!;
        Assert.True(_game.Until(() => main.btn_characterSelection is { ActiveInHierarchy: true }), "the hero choice button is not shown");
        _game.Click(main.btn_characterSelection!);
        Assert.True(_game.Arrived("CharacterSelection"));
        // Escape leaves the hero choice without picking, so the same hero is expected back on the
        // hub.
        _game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(_game.Arrived("Main"));

        Assert.Equal(item.collectId, Hero.GetPreset(PresetMode.Pve).GetEquipped(item.EquipmentConfigId.Slot));
        Assert.Equal(power, EquipmentReports.TotalPower(Hero, _game.Get<ConfigManager>()));
        // Only a lower bound, since play time may go on counting during the trip.
        Assert.True(Hero.PlayTime >= playTime);
    }

    [Fact]
    public void The_hub_shows_the_worn_items_and_its_information_popup_equips_locks_and_levels_an_item_for_good()
    {
        IntoFirstFight();
        var gold = Hero.Gold.Value;
        var clear = Kelvaron.Game.Tests.Combat.End.WinScreen.Scaled(_game, 240, KV.Combat.Stats.StatType.GoldScale);
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.Equal(gold + clear, (int)Hero.Gold.Value); // the clear of 1-1 pays its gold (and the gear's scale) through the reward logic
        Assert.True(_game.Until(() => _game.Find<MainHubView>() is { Registered: true }));
        _game.Step();
        Assert.Contains(((int)Hero.Gold.Value).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " gold",
            _game.Find<MainHubView>()!.lb_stocks!.Text);
        _game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

        _game = _game.Reboot();
        // The id is declared outside the blocks because it outlives the reboot; the braces keep
        // one boot's hub and items from being used in the next.
        int chosen;
        {
            var hub = ToHub();
            var config = _game.Get<ConfigManager>();
            Assert.All(Enumerable.Range(0, 6), i => Assert.NotNull(hub.SlotItem(i)));
            var item = hub.InventoryItem(0)!;
            chosen = item.collectId;
            var slot = item.EquipmentConfigId.Slot;
            // Read before the equip, while it is still the worn piece, to recognise the same
            // object in the list afterwards.
            var worn = EquipmentUtilities.GetEquipped(Hero, slot)!;

            var panel = Compared(hub.inventoryButtons[0].GameObject, item);
            Assert.Contains(EquipmentUtilities.GetName(item.EquipmentConfigId, new CharacterId(1, 1), config), panel.lb_name!.Text);

            _game.Click(panel.Button<Equip>()!.GameObject);
            Assert.Equal(chosen, Hero.GetPreset(PresetMode.Pve).GetEquipped(slot));
            Assert.Same(worn, hub.InventoryItem(0)); // the piece taken off is back in the inventory list
            Assert.True(_game.Until(() => _game.TopmostPopup is not ComparePopup, 30), "equipping did not close the comparison");

            // Worn now: its slot on the hub shows it on the left, with the padlock and the level-up button.
            var slotIndex = Enumerable.Range(0, 6).Single(i => hub.SlotItem(i) == item);
            panel = Compared(hub.slotButtons[slotIndex].GameObject, item);
            _game.Click(panel.Button<KV.Feature.E.Lock>()!.GameObject);
            Assert.True(Hero.LockedEquipmentList.IsLocked(chosen));
            var level = item.Level;
            _game.Step(12);
            _game.Click(panel.Button<LevelUp>()!.GameObject);
            Assert.Equal(level + 1, item.Level);
            // The level changes at once but its label is redrawn later, so the text is awaited: a
            // piece going from 1 to 2 must come to show "2/".
            Assert.True(_game.Until(() => panel.lb_level!.Text.Contains(item.Level + "/", StringComparison.Ordinal), 30));
            Assert.True(_game.Get<SaveAndLoadController>().LazyCountdown > 0);
            _game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        }

        _game = _game.Reboot();
        {
            ToHub();
            var item = Hero.InventoryData.GetEquipment(chosen)!;
            Assert.True(EquipmentUtilities.IsEquipped(item, Hero));
            Assert.True(EquipmentUtilities.IsLocked(item, Hero));
            // Level 1 plus the single level-up bought before the reboot.
            Assert.Equal(2, item.Level);
        }
    }
}
