/*
 * Runs the ascend and evolve commands by dispatching their signals on an EquipmentKit, and taps
 * the limit-break buttons of the item information directly on their panel. In the first class,
 * Listen records the tooltips, questions and results that the commands ask for, and a test answers
 * a question by calling Confirm or Cancel on the recorded parameter. Each refusal is checked by
 * comparing gold or dust, grade and inventory with what they were before the dispatch. Restart
 * saves and builds a new kit on the same data directory, after which items must be looked up again
 * by collectId.
 */
using KV.Core.Resources;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>Ascending, evolving and recycling through their commands, over the shipped tables, and what survives a restart.</summary>
public sealed class PowerUpCommandTests : IDisposable
{
    /// <summary>
    /// Replaced by Restart, so signals and hero must be reached through this field and not through
    /// references kept from an earlier kit.
    /// </summary>
    private EquipmentKit _kit = new();
    private readonly List<string> _tooltips = new();
    private readonly List<ShowConfirmPopupParameter> _questions = new();
    private readonly List<ShowPowerUpResultPopupParameter> _results = new();

    public PowerUpCommandTests() => Listen();

    /// <summary>
    /// Subscribes to the signals of the current kit only. A kit made by Restart has no listeners
    /// until this is called again, so the lists keep what was recorded before.
    /// </summary>
    private void Listen()
    {
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
        _kit.Get<ShowConfirmPopupSignal>().AddListener(_questions.Add);
        _kit.Get<ShowPowerUpResultPopupSignal>().AddListener(_results.Add);
    }

    public void Dispose()
    {
        // The kit is closed before its directory is deleted, and the data goes only here, because
        // Restart needs it to survive a Dispose.
        _kit.Dispose();
        _kit.DeleteData();
    }

    private void Restart()
    {
        // The forced save must come before Dispose, or the new kit would load an older state from
        // the shared directory.
        _kit.Save.Save(SaveLevel.Force);
        _kit.Dispose();
        _kit = new EquipmentKit(_kit.DataDirectory);
    }

    /// <summary>
    /// With the default id, two calls for the same slot and rarity give two pieces of one design,
    /// which is what makes them fit as item and material; another id gives another design.
    /// </summary>
    private EquipmentCollectData Give(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade = EquipmentGrade.One, int id = 2)
    {
        var item = _kit.Give(slot, rarity, id);
        // The kit's own Give takes no grade, so it is set on the item once it is in the inventory.
        item.EquipmentConfigId.SetGrade(grade);
        return item;
    }

    private static string Text(string key) => KV.Core.Text.LocalizedTerms.Resolve(key);

    /// <summary>
    /// Each value other than None breaks one condition of an ascend that would otherwise go
    /// through.
    /// </summary>
    public enum Fault { None, NoMaterial, Locked, Equipped, Itself, OtherDesign, OtherGrade, NoGold }

    [Theory]
    [InlineData(Fault.None)]
    [InlineData(Fault.NoMaterial)]
    [InlineData(Fault.Locked)]
    [InlineData(Fault.Equipped)]
    [InlineData(Fault.Itself)]
    [InlineData(Fault.OtherDesign)]
    [InlineData(Fault.OtherGrade)]
    [InlineData(Fault.NoGold)]
    public void Ascending_takes_one_piece_of_the_same_design_and_the_gold_or_changes_nothing(Fault fault)
    {
        var item = Give(EquipmentSlot.Ring, Rarity.Magic);
        // NoMaterial, Locked, Equipped and NoGold all get a fitting twin here; what spoils them is
        // done further down. Itself passes the item as its own material.
        var material = fault switch
        {
            Fault.OtherDesign => Give(EquipmentSlot.Ring, Rarity.Magic, id: 3),
            Fault.OtherGrade => Give(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.Two),
            Fault.Itself => item,
            _ => Give(EquipmentSlot.Ring, Rarity.Magic),
        };
        if (fault == Fault.Locked) _kit.Hero.LockedEquipmentList.Lock(material.collectId);
        if (fault == Fault.Equipped) _kit.Get<EquipEquipmentSignal>().Dispatch([material]);
        var price = _kit.Config.Get<EquipmentAscendConfig>().GetAscendInfo(Rarity.Magic)!.goldPrice;
        // The purse is emptied first so that the amount is exact. For a price of 500 the hero
        // holds 499 in the NoGold case and 600 in the others.
        _kit.Hero.Gold.Spend(_kit.Hero.Gold.Value, SpendReason.PlayAdventure);
        _kit.Hero.AddGold(fault == Fault.NoGold ? price - 1 : price + 100, RewardSource.Developer);
        var gold = _kit.Hero.Gold.Value;
        // Gold and count are taken after the pieces are given and the material locked or equipped,
        // so later differences come from the ascend alone.
        var count = _kit.Hero.InventoryData.Equipments.Count;
        var done = 0;
        _kit.Get<AscendDoneSignal>().AddListener(() => done++);

        _kit.Get<AscendEquipmentSignal>().Dispatch(item, fault == Fault.NoMaterial ? [] : [material]);
        var asked = _questions.Count == 1;
        // The change waits for this answer. With no question there is nothing to confirm, and the
        // checks below then see the state the refusal left.
        if (asked) _questions[0].Confirm();

        // A wrong or missing material, and a gold short, are refused before any question.
        Assert.Equal(fault == Fault.None, asked);
        if (fault == Fault.None)
        {
            Assert.Equal(EquipmentGrade.Two, item.EquipmentConfigId.Grade);
            Assert.Equal(gold - price, _kit.Hero.Gold.Value);
            Assert.Null(_kit.Hero.InventoryData.GetEquipment(material.collectId));
            Assert.Equal(count - 1, _kit.Hero.InventoryData.Equipments.Count);
            Assert.Equal(1, done);
            var result = Assert.Single(_results);
            // Before must still tell grade One although the item itself is now Two, so the result
            // has to hold a state from before the change.
            Assert.Equal((false, EquipmentGrade.One, EquipmentGrade.Two), (result.IsEvolution, result.Before.EquipmentConfigId.Grade, result.After.EquipmentConfigId.Grade));
            Assert.Same(material, result.Material);
            Assert.Contains("Coreloop_AscendEquipment:Ring", _kit.Events);
            Restart();
            Assert.Equal(EquipmentGrade.Two, _kit.Hero.InventoryData.GetEquipment(item.collectId)!.EquipmentConfigId.Grade);
            Assert.Equal(count - 1, _kit.Hero.InventoryData.Equipments.Count);
            return;
        }
        Assert.Equal(EquipmentGrade.One, item.EquipmentConfigId.Grade);
        Assert.Equal(gold, _kit.Hero.Gold.Value);
        Assert.Equal(count, _kit.Hero.InventoryData.Equipments.Count);
        Assert.Equal(0, done);
        Assert.Empty(_results);
        // The gold text is a format with a placeholder, so only the part before the first brace
        // can be compared: "Need {0} more" would be matched by "Need ". That is also why the check
        // uses StartsWith.
        var expected = fault switch
        {
            Fault.NoMaterial => Text("NOT_ENOUGH_MATERIAL_TO_ASCEND"),
            Fault.NoGold => Text("NOT_ENOUGH_ITEM_FORMAT").Split('{')[0], // the spending command names what is short
            _ => Text("ASCEND_MATERIAL_INVALID"), // its own text, not the evolve one
        };
        Assert.Contains(_tooltips, t => t.StartsWith(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Evolving_pays_its_dust_raises_the_rarity_and_goes_back_to_grade_one_or_changes_nothing(bool enoughDust)
    {
        // Both pieces are at grade Two, the grade from which this evolve is expected to raise Epic
        // to Legendary and return to One.
        var item = Give(EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.Two);
        var material = Give(EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.Two);
        var price = EquipmentUtilities.GetEvolveCost(item, _kit.Config)!;
        // Checked first, because the price's amount is next put into the dust stock and would mean
        // nothing in another currency.
        Assert.Equal(CurrencyType.Dust, price.Currency);
        _kit.Hero.InventoryData.DustStock.AddAmount(enoughDust ? price.AmountInt + 7 : price.AmountInt - 1, RewardSource.Developer);
        var dust = _kit.Hero.InventoryData.DustStock.Amount;

        _kit.Get<EvolveEquipmentSignal>().Dispatch(item, [material]);

        if (!enoughDust)
        {
            Assert.Empty(_questions); // the dust short is told before any question
            Assert.Equal((Rarity.Epic, EquipmentGrade.Two), (item.EquipmentConfigId.Rarity, item.EquipmentConfigId.Grade));
            Assert.Equal(dust, _kit.Hero.InventoryData.DustStock.Amount);
            Assert.NotNull(_kit.Hero.InventoryData.GetEquipment(material.collectId));
            return;
        }
        Assert.Single(_questions).Confirm();
        Assert.Equal((Rarity.Legendary, EquipmentGrade.One), (item.EquipmentConfigId.Rarity, item.EquipmentConfigId.Grade));
        // The 7 added on top of the price is what is left, which also relies on the stock being
        // empty at the start.
        Assert.Equal(7, _kit.Hero.InventoryData.DustStock.Amount);
        Assert.Null(_kit.Hero.InventoryData.GetEquipment(material.collectId));
        var result = Assert.Single(_results);
        Assert.True(result.IsEvolution);
        // An evolve highlights each sub stat the item has: with three of them the indexes are 0, 1
        // and 2.
        Assert.Equal(Enumerable.Range(0, item.EquipmentConfigId.SubStats.Count), result.Info.HighlightedSubStats);
        Restart();
        Assert.Equal(Rarity.Legendary, _kit.Hero.InventoryData.GetEquipment(item.collectId)!.EquipmentConfigId.Rarity);
    }

    [Fact]
    public void A_rarity_without_an_evolve_row_asks_for_more_pieces_than_anyone_has_and_a_no_changes_nothing()
    {
        var mythic = Give(EquipmentSlot.Amulet, Rarity.Mythic, EquipmentGrade.Two);
        // A matching Mythic piece is handed over, yet the refusal is still about material, because
        // no number of pieces is enough for this rarity.
        _kit.Get<EvolveEquipmentSignal>().Dispatch(mythic, [Give(EquipmentSlot.Amulet, Rarity.Mythic, EquipmentGrade.Two)]);
        Assert.Empty(_questions);
        Assert.Contains(Text("NOT_ENOUGH_MATERIAL_TO_EVOLVE"), _tooltips);

        var item = Give(EquipmentSlot.Pant, Rarity.Common);
        var material = Give(EquipmentSlot.Pant, Rarity.Common);
        // Enough gold to get as far as the question, so it is the Cancel that leaves the item, the
        // gold and the material as they were.
        _kit.Hero.AddGold(10_000, RewardSource.Developer);
        var gold = _kit.Hero.Gold.Value;
        _kit.Get<AscendEquipmentSignal>().Dispatch(item, [material]);
        Assert.Single(_questions).Cancel!();
        Assert.Equal((EquipmentGrade.One, gold), (item.EquipmentConfigId.Grade, _kit.Hero.Gold.Value));
        Assert.NotNull(_kit.Hero.InventoryData.GetEquipment(material.collectId));
    }

    [Fact]
    public void The_result_shows_the_power_change_only_when_it_is_done()
    {
        var worn = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Weapon)!;
        // The copy gives the material its own config id object. Sharing the worn weapon's would
        // make a grade raised on one show on the other.
        var material = _kit.Hero.ItemStorage.AddNewEquipment(Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(worn.EquipmentConfigId), null);
        _kit.Hero.AddGold(10_000, RewardSource.Developer);
        var tips = new List<KV.Feature.MS.ShowTooltipPowerChangePopupParameter>();
        _kit.Get<KV.Feature.MS.ShowTooltipPowerChangePopupSignal>().AddListener(tips.Add);
        _kit.Get<AscendEquipmentSignal>().Dispatch(worn, [material]);
        _questions.Single().Confirm();
        Assert.Empty(tips);
        // Confirm has already changed the item, but the power tooltip waits for the result's
        // Completion callback, which is called by hand here because no result popup is driven in
        // this test.
        _results.Single().Completion();
        Assert.True(Assert.Single(tips).Rose);
    }
}

/// <summary>The level-up button of an owned item's information at a limit-break level.</summary>
public sealed class LimitBreakButtonTests : IDisposable
{
    private readonly EquipmentKit _kit = new();

    public void Dispose()
    {
        _kit.Dispose();
        _kit.DeleteData();
    }

    [Fact]
    public void At_the_limit_break_the_panel_leads_through_the_limit_break_view_and_shows_the_item_again_after_the_break()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 2);
        var breakLevel = EquipmentUtilities.GetLimitBreakLevel(0, _kit.Config);
        // Puts the item exactly on the break level, where the panel swaps its level-up button for
        // the one leading to the limit break.
        item.SetLevel(breakLevel);
        // Kept from before the break: it is both the index of the row after the existing sub stats
        // and the line between old and gained ones.
        var subsBefore = item.EquipmentConfigId.SubStats.Count;
        _kit.Hero.AddGold(100_000, RewardSource.Developer);
        _kit.Hero.InventoryData.DustStock.AddAmount(10_000, RewardSource.Developer);
        _kit.Get<ShowEquipmentInfoPopupSignal>().Dispatch(new ShowEquipmentInfoPopupParameter(item, _kit.Hero, EquipmentInfoMode.CharacterEquip));
        _kit.Step(2);
        var popup = _kit.Host.FindObjectOfType<EquipmentInfoPopup>()!;
        var panel = popup.GetContainer()!;
        Assert.False(panel.Button<LevelUp>()!.GameObject.ActiveSelf);
        Assert.True(panel.Button<ShowLimitBreakButton>()!.GameObject.ActiveSelf);

        // This tap only switches the same popup to its LimitBreak mode; the item's level must not
        // move until LimitBreakButton is tapped.
        panel.Button<ShowLimitBreakButton>()!.Tap(panel.GameObject);
        _kit.Step(2);
        Assert.Equal((breakLevel, EquipmentInfoMode.LimitBreak), (item.Level, popup.Parameter!.Mode));
        Assert.Equal([typeof(LimitBreakButton)], panel.buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.GetType()));
        Assert.False(panel.setView!.GameObject.ActiveSelf);
        // The row after the sub stats tells what the break brings.
        Assert.Contains(KV.Core.Text.LocalizedTerms.Resolve(subsBefore >= EquipmentUtilities.GetMaxSubStatCount() ? "INCREASE_SUB_STAT_VALUE" : "GAIN_ADDITIONAL_SUB_STAT"),
            panel.subStatRows[subsBefore].lb_name!.Text);

        panel.Button<LimitBreakButton>()!.Tap(panel.GameObject);
        _kit.Step(2);
        // The break itself adds one level, and the popup stays the same object with a new
        // Parameter, which is why it is read again.
        Assert.Equal((breakLevel + 1, EquipmentInfoMode.InfoAfterBreak), (item.Level, popup.Parameter!.Mode));
        Assert.True(popup.Parameter.HighlightMainFlag);
        Assert.Equal(EffectType.LimitBreakBg, popup.Parameter.PopupEffect);
        Assert.True(panel.Button<ButtonOk>()!.GameObject.ActiveSelf);
        // A sub stat gained or raised by the break is the one highlighted.
        var subs = item.EquipmentConfigId.SubStats;
        Assert.NotEmpty(popup.Parameter.HighlightedSubStats);
        // With three sub stats before the break, index 3 is a gained one and passes at once; index
        // 1 passes only if its level is above zero.
        Assert.All(popup.Parameter.HighlightedSubStats, i => Assert.True(i >= subsBefore || subs[i].Level > 0));
    }
}
