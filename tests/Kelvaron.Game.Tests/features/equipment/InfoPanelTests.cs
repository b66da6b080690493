/*
 * Exercises the equipment popups by dispatching the signals that open them, advancing the kit a
 * few steps, then reading the popup found in the host. The steps matter: the assertions look at
 * state after the popup has had frames to build itself. Buttons and background taps are called
 * straight on the components, without a pointer. The first class covers the information popup, its
 * panel inside the comparison, and the comparison's own memory of the worn piece; the second
 * covers the layouts of the power-up preview. Expected values come from the same utilities and
 * configuration the game uses, so retuned data rarely needs new numbers here.
 */
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The information panel of one item and its action buttons, shown through the information popup.</summary>
public sealed class InfoPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no hero, item or popup state
    /// passes from one test to the next.
    /// </summary>
    private readonly EquipmentKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The optional callback may replace the parameter before dispatch; without it, or when it
    /// returns null, the plain parameter is sent. Two steps run before the popup is looked up, and
    /// a popup that never appeared fails here with a null reference.
    /// </summary>
    private InfoContainer Show(EquipmentCollectData item, EquipmentInfoMode mode, Func<ShowEquipmentInfoPopupParameter, ShowEquipmentInfoPopupParameter>? extra = null)
    {
        var parameter = new ShowEquipmentInfoPopupParameter(item, _kit.Hero, mode);
        _kit.Get<ShowEquipmentInfoPopupSignal>().Dispatch(extra?.Invoke(parameter) ?? parameter);
        _kit.Step(2);
        return _kit.Host.FindObjectOfType<EquipmentInfoPopup>()!.GetContainer()!;
    }

    /// <summary>
    /// Reads the buttons' own active flag and sorts by type name, so a test depends on which
    /// buttons are on and not on their order in the panel: LevelUp, Lock, Equip becomes Equip,
    /// LevelUp, Lock.
    /// </summary>
    private static Type[] Offered(InfoContainer panel) => panel.buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.GetType()).Order(new ByName()).ToArray();

    /// <summary>
    /// Type has no natural order, so sorting needs a comparer; ordinal comparison keeps the result
    /// the same under any culture.
    /// </summary>
    private sealed class ByName : IComparer<Type>
    {
        public int Compare(Type? a, Type? b) => string.CompareOrdinal(a?.Name, b?.Name);
    }

    /// <summary>
    /// The columns are the mode, whether the piece is worn, and the exact set expected. In
    /// CharacterEquip the worn flag swaps Equip for Unequip. AscendButton and EvolveEquipmentButton
    /// must stay out of the rows, because the test filters them from what it compares.
    /// </summary>
    public static TheoryData<EquipmentInfoMode, bool, Type[]> Offers => new()
    {
        { EquipmentInfoMode.CharacterEquip, false, [typeof(Equip), typeof(LevelUp), typeof(KV.Feature.E.Lock)] },
        { EquipmentInfoMode.CharacterEquip, true, [typeof(LevelUp), typeof(KV.Feature.E.Lock), typeof(Unequip)] },
        { EquipmentInfoMode.Info, false, [typeof(ButtonOk)] },
        { EquipmentInfoMode.Preview, true, [typeof(ButtonOk)] },
        { EquipmentInfoMode.InfoAfterCraft, false, [typeof(Equip), typeof(KV.Feature.E.Lock)] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Each_mode_offers_the_buttons_that_apply_to_the_item(EquipmentInfoMode mode, bool worn, Type[] offered)
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Common, 1);
        // The piece is put on before the panel is shown, so the panel already sees it as worn when
        // it picks its buttons.
        if (worn) _kit.Get<EquipEquipmentSignal>().Dispatch([item]);
        var panel = Show(item, mode);
        var expected = offered.ToList();
        // Ascend shows wherever the shipped rules let this piece ascend; it is covered by the power-up tests.
        var shown = Offered(panel).Where(t => t != typeof(AscendButton) && t != typeof(EvolveEquipmentButton)).ToList();
        // Both lists are sorted by the same comparer and compared whole, so an unexpected extra
        // button fails as well as a missing one.
        Assert.Equal(expected.Order(new ByName()), shown);
    }

    [Fact]
    public void A_piece_not_owned_yet_never_shows_the_padlock()
    {
        // Constructed directly instead of handed to the hero by the kit. CharacterEquip is the
        // mode in which the table above expects the padlock, so its absence here is due to the
        // piece and not to the mode.
        var preview = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.One, 1, 0.5f, new()), -1);
        var panel = Show(preview, EquipmentInfoMode.CharacterEquip);
        Assert.False(panel.Button<KV.Feature.E.Lock>()!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_in_the_first_moment_after_showing_is_ignored_and_acts_a_moment_later()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Common, 1);
        var panel = Show(item, EquipmentInfoMode.CharacterEquip);
        var lockButton = panel.Button<KV.Feature.E.Lock>()!;
        // Show has already run two steps, so the wait is set back to its full length to make the
        // first tap fall inside it.
        lockButton.time = lockButton.clickCooldown; // as a showing leaves it
        lockButton.Tap(lockButton.GameObject);
        Assert.False(EquipmentUtilities.IsLocked(item, _kit.Hero));
        // Twelve steps for 0.2 seconds means 60 steps a second. If clickCooldown grows beyond
        // that, the second tap is swallowed too and this count has to grow with it.
        _kit.Step(12); // 0.2 seconds
        lockButton.Tap(lockButton.GameObject);
        Assert.True(EquipmentUtilities.IsLocked(item, _kit.Hero));
        Assert.Equal("icon_lock", lockButton.sp_lock!.SpriteName);
    }

    [Fact]
    public void The_rows_show_the_sub_stats_and_hide_the_rest_and_a_preview_shows_only_the_random_sub_stats_note()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 1, (StatType.AtkFlat, 0.5f), (StatType.HpFlat, 0.5f));
        var panel = Show(item, EquipmentInfoMode.Info);
        // Two sub-stats fill the first two rows. The list also fixes the row count at six, so
        // adding a row to the panel changes this expectation.
        Assert.Equal([true, true, false, false, false, false], panel.subStatRows.Select(r => r.GameObject.ActiveSelf));
        Assert.Contains(EquipmentUtilities.GetStatName(StatType.AtkFlat), panel.subStatRows[0].lb_name!.Text);

        var range = _kit.Config.Get<EquipmentUniversalConfig>().BonusStatCountRange(Rarity.Epic);
        panel = Show(item, EquipmentInfoMode.Preview);
        Assert.Equal(range[1] >= 1, panel.subStatRows[0].GameObject.ActiveSelf);
        Assert.All(panel.subStatRows.Skip(1), r => Assert.False(r.GameObject.ActiveSelf));
        if (range[1] >= 1)
        {
            // A true range reads as both ends, so 1 and 3 give "1~3", while equal ends such as 2
            // and 2 give just "2".
            var count = range[0] < range[1] ? range[0] + "~" + range[1] : range[1].ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.Resolve("RANDOM_SUB_STATS"), count),
                panel.subStatRows[0].lb_name!.Text);
        }
    }

    [Fact]
    public void The_group_of_a_ring_reads_accessory_and_an_effect_shown_twice_keeps_its_object()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Common, 1);
        var panel = Show(item, EquipmentInfoMode.Info, p => p.SetPanelEffect(EffectType.LimitBreakItem));
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("ACCESSORY"), panel.lb_group!.Text);
        var effect = panel.EffectInstance;
        Assert.NotNull(effect); // the effect's particles, made from its template
        // The returned panel is ignored on purpose: the check below reads the first reference,
        // which holds because showing again reuses the same panel.
        Show(item, EquipmentInfoMode.Info, p => p.SetPanelEffect(EffectType.LimitBreakItem));
        Assert.Same(effect, panel.EffectInstance);
        Show(item, EquipmentInfoMode.Info);
        Assert.Null(panel.EffectInstance);
        Assert.Equal(EffectType.None, panel.CurrentEffect);
    }

    [Fact]
    public void A_level_step_in_the_comparison_shows_the_new_main_stat_at_once()
    {
        var item = _kit.Give(EquipmentSlot.Weapon, Rarity.Epic, 1);
        // Gold comes first, since the level-up has to be paid for before the main stat can move.
        _kit.Hero.AddGold(100_000, RewardSource.Developer);
        _kit.Get<EquipEquipmentSignal>().Dispatch([item]);
        _kit.Get<ShowComparePopupSignal>().Dispatch(new ShowComparePopupParameter(item, null, _kit.Hero));
        _kit.Step(2);
        var compare = _kit.Host.FindObjectOfType<ComparePopup>()!;
        var panel = compare.leftSide!.Container;
        var before = panel.LastMainStatValue;
        panel.Button<LevelUp>()!.Press(false);
        _kit.Step();
        // Worked out from the item itself and not from the panel. The cast drops the fraction, so
        // 57.9 is compared as 57.
        var after = (int)EquipmentUtilities.GetMainStat(item, _kit.Character, _kit.Config);
        Assert.True(after > before);
        Assert.Equal(EquipmentInfoMode.InfoAfterLevelUp, panel.Options!.Mode);
        // The counter reports the end value as it is made: the number stands at the new value at once, and stays.
        Assert.Equal(after, panel.LastMainStatValue);
        // Sixty steps are one second, long enough to reveal a counter that would still be moving
        // the number.
        _kit.Step(60);
        Assert.Equal(after, panel.LastMainStatValue);
    }

    [Fact]
    public void The_limit_break_view_opened_from_a_comparison_panel_draws_over_the_comparison()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 2);
        // Set directly to the level at which the first limit break applies, so that the comparison
        // panel offers the button tapped below.
        item.SetLevel(EquipmentUtilities.GetLimitBreakLevel(0, _kit.Config));
        _kit.Get<ShowComparePopupSignal>().Dispatch(new ShowComparePopupParameter(null, item, _kit.Hero));
        _kit.Step(2);
        var compare = _kit.Host.FindObjectOfType<ComparePopup>()!;
        compare.rightSide!.Container.Button<ShowLimitBreakButton>()!.Tap(compare.GameObject);
        _kit.Step(3);
        var info = _kit.Host.FindObjectOfType<EquipmentInfoPopup>()!;
        Assert.Equal(EquipmentInfoMode.LimitBreak, info.Parameter!.Mode);
        // Drawn later: on a later camera, or on the same camera at a greater panel depth.
        static (int Camera, int Panel) DrawnAt(Kelvaron.Engine.Behaviour popup) =>
            (popup.GetComponentInParent<Kelvaron.Widgets.UICamera>()!.Order, popup.GetComponent<Kelvaron.Widgets.UIPanel>()!.Depth);
        // Tuples compare the camera first and the depth only on a tie: (2, 0) beats (1, 50), and
        // (1, 51) beats (1, 50). Equal places give 0 and fail.
        Assert.True(DrawnAt(info).CompareTo(DrawnAt(compare)) > 0, $"{DrawnAt(info)} under {DrawnAt(compare)}");
        // The break's materials are cells, each with the amount owned over the amount needed.
        var needed = EquipmentUtilities.GetLevelUpMaterials(item.EquipmentConfigId, item.Level + 1, _kit.Config);
        Assert.NotEmpty(needed);
        var materials = info.container!.materialContainer!;
        Assert.True(materials.GameObject.ActiveSelf);
        var cells = materials.cells.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(needed.Count, cells.Count);
        // Cells and materials are paired by index, so the order of the material list is part of
        // what is checked.
        for (var i = 0; i < cells.Count; i++)
            Assert.Equal(KV.Feature.MS.ItemView.RequirementText(EquipmentUtilities.GetOwnedMaterial(needed[i].Type, _kit.Hero), needed[i].quantity), cells[i].lb_bottomCenter!.Text);
    }

    [Fact]
    public void The_comparison_keeps_the_worn_piece_for_the_next_tap_until_the_left_half_of_the_background_is_tapped()
    {
        var worn = _kit.Give(EquipmentSlot.Helm, Rarity.Common, 1);
        var other = _kit.Give(EquipmentSlot.Helm, Rarity.Epic, 1);
        _kit.Get<EquipEquipmentSignal>().Dispatch([worn]);
        var show = _kit.Get<ShowComparePopupSignal>();
        show.Dispatch(new ShowComparePopupParameter(worn, null, _kit.Hero));
        _kit.Step(2);
        var compare = _kit.Host.FindObjectOfType<ComparePopup>()!;
        Assert.False(compare.rightSide!.Container.GameObject.ActiveSelf);
        // The worn piece is passed as null here, yet the parameter read below must hold both: the
        // popup carries it over from the previous showing.
        show.Dispatch(new ShowComparePopupParameter(null, other, _kit.Hero));
        _kit.Step(2);
        Assert.Equal((worn, other), (compare.Parameter!.Equipped, compare.Parameter.Other));
        Assert.True(compare.leftSide!.Container.GameObject.ActiveSelf && compare.rightSide.Container.GameObject.ActiveSelf);
        // The tapped piece is the first argument and the worn one the second, so the difference is
        // what changing to the tapped piece would bring.
        var expected = EquipmentUtilities.CompareStats(other, worn, _kit.Hero, _kit.Config).MainDelta;
        Assert.Equal(EquipmentUtilities.GetStatDeltaText(expected, EquipmentUtilities.GetMainStatType(other.EquipmentConfigId, _kit.Config)),
            compare.rightSide.Container.lb_mainStatDelta!.Text);

        var width = _kit.Host.Screen.Width;
        // On a 1000-wide screen this is x 800, in the right half, and the worn piece stays; the
        // next tap at 200 drops it.
        compare.OnBackgroundTap(width * 0.8f);
        Assert.True(compare.leftSide.Container.GameObject.ActiveSelf);
        compare.OnBackgroundTap(width * 0.2f);
        Assert.False(compare.leftSide.Container.GameObject.ActiveSelf);
        Assert.Null(compare.Parameter!.Equipped);
        show.Dispatch(new ShowComparePopupParameter(null, other, _kit.Hero));
        _kit.Step(2);
        Assert.False(compare.leftSide.Container.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, compare.rightSide.Container.lb_mainStatDelta.Text);

        // Unequipping the worn piece leaves the other one; equipping from a panel closes the comparison.
        show.Dispatch(new ShowComparePopupParameter(worn, null, _kit.Hero));
        _kit.Step(2);
        _kit.Get<UnequipEquipmentSignal>().Dispatch(worn);
        _kit.Step();
        Assert.Equal((null, other), (compare.Parameter!.Equipped, compare.Parameter.Other));
        _kit.Get<EquipEquipmentSignal>().Dispatch([other]);
        _kit.Step();
        Assert.False(compare.GameObject.ActiveSelf);
    }
}

/// <summary>The power-up preview's two layouts.</summary>
public sealed class PowerUpLayoutTests : IDisposable
{
    private readonly EquipmentKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Returns the left container after three steps. A second call yields the popup's current
    /// state, so layout settings must be changed before calling it.
    /// </summary>
    private PowerUpLeftContainer Preview(PowerUpLogic logic)
    {
        _kit.Get<ShowPowerUpPopupSignal>().Dispatch(new ShowPowerUpPopupParameter(logic));
        _kit.Step(3);
        return _kit.Host.FindObjectOfType<PowerUpPopup>()!.left!;
    }

    [Fact]
    public void An_ascension_uses_the_same_rarity_layout_and_an_evolution_the_rarity_change_layout_and_a_layout_may_hide_the_stat_rows()
    {
        var item = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 1, (StatType.AtkFlat, 0.5f));
        var left = Preview(new AscendLogic(item));
        Assert.Same(left.sameRarityLayout, left.Layout);
        Assert.Equal(left.sameRarityLayout!.newItemPosition, left.newItem!.Transform.LocalPosition);
        Assert.True(left.statRows[0]!.GameObject.ActiveSelf);

        item.EquipmentConfigId.SetGrade(EquipmentGrade.Two);
        // Set through the container from the first preview, and before the second showing, because
        // the rows are switched when the preview is shown.
        left.rarityChangeLayout!.showStatRows = false;
        left = Preview(new EvolveLogic(item));
        Assert.Same(left.rarityChangeLayout, left.Layout);
        Assert.Equal((left.rarityChangeLayout!.background, left.rarityChangeLayout.currentItemPosition),
            (left.sp_background!.SpriteName, left.currentItem!.Transform.LocalPosition));
        Assert.All(left.statRows, r => Assert.False(r!.GameObject.ActiveSelf));
    }
}
