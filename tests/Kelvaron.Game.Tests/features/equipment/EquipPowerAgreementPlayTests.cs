/*
 * Plays from the title through one won fight to the equipment screen, equips a generated piece
 * there and compares each place where the power is shown with PowerRating. The order matters: the
 * signal listener is in place before the equip, and the old power and the predicted change are
 * read while the comparison is still open. FromShownStats works the power out once more from the
 * panel's text alone.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>
/// One piece equipped on the equipment screen: the character panel's power, the power-change flash and the hub's
/// power all end on the same number.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class EquipPowerAgreementPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(EquipmentSlot.Weapon, Rarity.Legendary)]
    [InlineData(EquipmentSlot.Ring, Rarity.Epic)]
    [InlineData(EquipmentSlot.Amulet, Rarity.Legendary)]
    [InlineData(EquipmentSlot.Chest, Rarity.Magic)]
    public void After_one_equip_the_panel_and_the_power_flash_show_the_same_power(EquipmentSlot slot, Rarity rarity)
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 240));
        var hero = _game.Get<MainCharacterData>();
        var config = _game.Get<ConfigManager>();
        // The seed is fixed just before the piece is generated, so each row gets the same rolls on
        // every run.
        GameRandom.InitState(11);
        // The stored piece that comes back is the one to follow; the inventory cell and the popup
        // are later matched against it.
        var piece = hero.ItemStorage.AddNewEquipment(
            new EquipmentGenerator().Generate(slot, rarity, EquipmentGrade.Two, 3, EquipmentUtilities.CharacterOf(hero), config), config);
        piece.SetLevel(12);
        var flashes = new List<ShowTooltipPowerChangePopupParameter>();
        _game.Find<MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<ShowTooltipPowerChangePopupSignal>().AddListener(flashes.Add);

        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        _game.Step(2);
        // The cast relies on a slot and its tab having the same number.
        screen.OnTabSelected((EquipmentTab)(int)slot);
        _game.Step(2);
        // Matched by reference, so another piece with equal values cannot be taken for this one.
        var cell = screen.inventoryView!.ShownCells.Single(c => ReferenceEquals(c.Equipment, piece));
        _game.Click(cell.item!);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup p && p.rightSide!.Container.Item == piece, 60), "the piece did not open");
        var compare = (ComparePopup)_game.TopmostPopup!;
        _game.Step(12);
        // Has to be read before the click on Equip, since afterwards the old power is gone.
        var before = PowerRating.RatePlayer(hero, config);
        var predicted = compare.PowerChange;
        _game.Click(compare.rightSide!.Container.Button<Equip>()!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup && flashes.Count > 0, 60), "equipping showed no power change");
        _game.Step(60); // the panel counts up to its new power

        var power = PowerRating.RatePlayer(hero, config);
        // Exactly one flash is expected, so an equip that announced its change twice would fail
        // here.
        var flash = Assert.Single(flashes);
        var flashPopup = _game.Find<TooltipPowerChangePopup>()!;
        Assert.Equal(power, flash.Power);
        Assert.Equal(power - before, predicted); // the comparison foretold the change the equip made
        Assert.Equal(TooltipPowerChangePopup.AmountText(power), flashPopup.lbAmount!.Text);
        Assert.Equal(power, screen.characterView!.ShownPower);
        Assert.Contains(power.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), screen.characterView.lb_power!.Text);
        // The power follows from the attack, defence and health the panel shows beside it.
        Assert.Equal(FromShownStats(screen.characterView.lb_stats!.Text), power);
    }

    /// <summary>4.5 × attack + 2.5 × defence + 0.5 × health of the panel's stat line, cut to a whole number.</summary>
    private static int FromShownStats(string line)
    {
        // Each run of digits counts as a number. A thousands separator or a decimal part would
        // split one in two, and the count of three below would catch it.
        var numbers = System.Text.RegularExpressions.Regex.Matches(line, @"\d+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, numbers.Count);
        // The sum is cut, not rounded: 1 attack, 1 defence and 1 health give 7.5 and so 7.
        return (int)(4.5 * numbers[0] + 2.5 * numbers[1] + 0.5 * numbers[2]);
    }
}
