/*
 * Exercises the item cell and the popups that the hub's screens share: loading, mask, reward
 * information, selection, purchase and tooltips. Most tests follow one path: dispatch a show
 * signal obtained from HubKit, fetch the popup it opened, act on it by direct calls such as OnTap,
 * Buy or ExecuteBack, then read its public widgets. Rules that need no popup, such as
 * RequirementText or GetOwnedQuantity, are called directly. Where a popup acts over time, the test
 * advances it with _hub.Step or Advance before looking.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.MainScene;

public sealed class SharedHubPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so listeners added and stock
    /// changed in one case act on a kit of its own, which Dispose then releases.
    /// </summary>
    private readonly HubKit _hub = new();

    public void Dispose() => _hub.Dispose();

    /// <summary>
    /// Builds the cell from the game's own template path, so the labels, sprites and overlay that
    /// the tests read are the ones the template wires up.
    /// </summary>
    private ItemView NewCell()
    {
        var go = AssetLoader.InstantiateFromPath(UiCameras.Get(UiLayer.UI_1), UiPaths.ItemView, keepTemplateScale: true);
        return go.GetComponent<ItemView>()!;
    }

    // ---- item cell ----

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(7, 5, false)]
    public void A_requirement_shows_what_is_had_in_red_only_while_it_falls_short(int have, int need, bool red)
    {
        var text = ItemView.RequirementText(have, need);
        var def = ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text);
        var first = red ? ItemView.StyleHex(TextStyleId.TextRed, default) : def;
        // Only the owned number changes colour; the slash and the needed number keep the default
        // style. For 3 of 5 this is a red 3 followed by a default /5, while 5 of 5 already counts
        // as enough.
        Assert.Equal($"[{first}]{have}[-][{def}]/{need}", text);
        // Without this check the test would still pass if both styles resolved to the same colour
        // and the shortfall could not be seen.
        if (red) Assert.NotEqual(first, def);
    }

    [Theory]
    [InlineData(2, 2, "2")]
    [InlineData(2, 4, "2 ~ 4")]
    public void A_range_shows_one_number_when_both_ends_agree(int min, int max, string expected) =>
        Assert.Equal(expected, ItemView.RangeText(min, max));

    [Fact]
    public void A_record_without_bottom_texts_hides_both_labels_and_a_reuse_forgets_the_earlier_item()
    {
        var cell = NewCell();
        // Fills the bottom text, grade and stars first, so that the second Show has something to
        // clear; on a fresh cell the later checks could pass without any reset.
        cell.Show(new ItemVisualInfo("icon_gold", "IconAtlas", Rarity.Epic) { BottomCenterText = "12", TopLeftText = "B", Stars = 2 });
        Assert.True(cell.lb_bottomCenter!.GameObject.ActiveSelf);
        Assert.Equal("bg_rarity3", cell.sp_frame!.SpriteName);
        Assert.Equal("border_rarity3", cell.sp_border!.SpriteName);
        Assert.True(cell.lb_grade!.GameObject.ActiveSelf);

        // Leaves out each optional text and the stars. The cell has to switch those widgets off
        // itself, because it is reused for another item without being rebuilt. The border goes
        // from 3 for Epic to 1 for Common.
        cell.Show(new ItemVisualInfo("icon_dust", "IconAtlas", Rarity.Common));
        Assert.Equal("border_rarity1", cell.sp_border.SpriteName);
        Assert.False(cell.lb_bottomCenter.GameObject.ActiveSelf);
        Assert.False(cell.lb_bottomLeft!.GameObject.ActiveSelf);
        Assert.False(cell.lb_grade.GameObject.ActiveSelf);
        Assert.False(cell.stars!.GameObject.ActiveSelf);
        Assert.False(cell.overlay!.ActiveSelf);
    }

    [Fact]
    public void Slots_show_their_overlay_and_a_locked_slot_names_its_level()
    {
        var cell = NewCell();
        cell.ShowEmptySlot(bombSlot: true);
        Assert.Equal(("icon_bombSlot", "icon_plus"), (cell.sp_icon!.SpriteName, cell.sp_overlay!.SpriteName));
        Assert.True(cell.overlay!.ActiveSelf);
        // Reuses the cell that has just shown a bomb slot, so both the slot icon and the overlay
        // icon must be replaced. The 8 is the level named in the caption, and the 0 leads to the
        // potion slot's icon.
        cell.ShowLockedSlot(0, 8);
        Assert.Equal(("icon_potionSlot", "icon_lock"), (cell.sp_icon.SpriteName, cell.sp_overlay.SpriteName));
        Assert.Equal(LocalizedTerms.Resolve("LEVEL") + " 8", cell.lb_bottomCenter!.Text);
        // The level reads in the theme's disabled style, dark-edged and centred on a dark band across the cell's foot.
        var style = KV.Core.Resources.UiStyleUtils.StyleOf(KV.Core.Resources.TextStyleId.TextDisable)!;
        var label = cell.lb_bottomCenter;
        Assert.Equal((style.color.ToColor(), style.outlineColor.ToColor()), (label.Color, label.EffectColor));
        Assert.Equal((Kelvaron.Widgets.UILabelEffect.Outline, Kelvaron.Widgets.UITextAlignment.Center), (label.Effect, label.Alignment));
        var band = cell.Transform.Find("sp_lockedCaption")!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!;
        Assert.True(band.GameObject.ActiveSelf);
        // The band needs the lower depth to be drawn behind the label; with the higher one it
        // would cover the level text.
        Assert.True(band.Depth < label.Depth && band.Color.A > 0.5f && band.Color.R < 0.2f);

        // The same cell showing a potion again has neither the band nor the centred text.
        cell.Show(new ItemVisualInfo("icon_potion", "IconAtlas", Rarity.Common) { BottomCenterText = "3" });
        Assert.False(band.GameObject.ActiveSelf);
        Assert.Equal(Kelvaron.Widgets.UITextAlignment.Right, label.Alignment);
    }

    [Fact]
    public void A_collected_gem_shows_as_its_gem_at_its_level_and_a_collected_shard_as_that_shard()
    {
        var gem = new GemCollectData(4, new GemId());
        gem.SetLevel(3);
        var gemReward = Assert.IsType<global::Gem.GemRewardLogic>(ItemView.CollectedReward(gem));
        // The 4 handed to the gem data does not turn into an amount: one collected gem is a reward
        // of quantity 1.
        Assert.Equal(1, gemReward.Quantity());
        var shard = new SkillShardCollectData(2, new KV.Feature.S.SkillShardId());
        var shardReward = Assert.IsType<KV.Feature.S.SkillShardRewardLogic>(ItemView.CollectedReward(shard));
        Assert.Equal(shard.Shard, shardReward.GetSkillShardId());

        var cell = NewCell();
        cell.ShowCollected(shard, _hub.Kit.Hero, _hub.Config);
        // Compares types only, since the shard's id was already checked above on the reward that
        // CollectedReward returned.
        Assert.Same(shardReward.GetType(), cell.Reward!.GetType());
    }

    [Fact]
    public void Collected_stocks_other_than_dust_fragments_gold_gems_and_shards_leave_the_cell_as_it_was()
    {
        Assert.IsType<DustRewardLogic>(ItemView.CollectedReward(new DustStock()));
        Assert.IsType<FragmentRewardLogic>(ItemView.CollectedReward(new FragmentStock()));
        // Null is how CollectedReward says that it has no reward for a kind of stock;
        // ShowCollected must then leave the cell alone, as the steps below check.
        Assert.Null(ItemView.CollectedReward(new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Common, EquipmentGrade.One, 1, 0.5f, new()), 1)));
        var cell = NewCell();
        // Puts a known reward in the cell first, so that an unchanged cell can be told from one
        // that was cleared.
        cell.ShowReward(new GoldRewardLogic(5), _hub.Kit.Hero, _hub.Config);
        var reward = cell.Reward;
        cell.ShowCollected(new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Common, EquipmentGrade.One, 1, 0.5f, new()), 1), _hub.Kit.Hero, _hub.Config);
        Assert.Same(reward, cell.Reward);
    }

    [Fact]
    public void A_tap_opens_the_tooltip_first_then_the_information_but_never_behind_an_owners_own_handler()
    {
        var infos = new List<AbsRewardLogic>();
        var tooltips = new List<PopupParameter>();
        // Both signals are recorded from the start, so each tap below can be traced to the one it
        // raised.
        _hub.Get<ShowItemInfoSignal>().AddListener((_, r) => infos.Add(r));
        _hub.Get<ShowItemTooltipPopupSignal>().AddListener(tooltips.Add);
        var cell = NewCell();
        var gold = new GoldRewardLogic(7);
        cell.ShowReward(gold, _hub.Kit.Hero, _hub.Config);
        cell.OnTap(cell.GameObject);
        // With no tooltip parameter and no OnClick set, a tap falls through to the item
        // information.
        Assert.Same(gold, Assert.Single(infos));

        var tip = new ItemTooltipParameter(cell.GameObject, gold, _hub.Kit.Hero, _hub.Config);
        cell.SetTooltipParameter(tip);
        var before = tooltips.Count; // the information of gold is itself a tooltip
        cell.OnTap(cell.GameObject);
        Assert.Equal(before + 1, tooltips.Count);
        Assert.Same(tip, tooltips[^1]);
        // The count is still one, so the tooltip took the place of the information and did not
        // come on top of it.
        Assert.Single(infos);

        // An owner that listens to the cell itself and sets no action gets the tap alone.
        cell.ShowReward(gold, _hub.Kit.Hero, _hub.Config);
        var owner = 0;
        UIEventListener.Get(cell.GameObject).OnClick += _ => owner++;
        cell.OnTap(cell.GameObject);
        Assert.Single(infos);
        cell.OnClick = () => owner += 10;
        cell.OnTap(cell.GameObject);
        // Exactly 10 means that OnClick ran once, on the second tap, and that calling OnTap never
        // raised the listener's handler, which would have added 1.
        Assert.Equal(10, owner);
    }

    // ---- loading ----

    [Fact]
    public void Nested_loading_requests_keep_the_popup_until_the_last_release_and_their_time_outs_add_up()
    {
        var show = _hub.Get<ShowLoadingPopupSignal>();
        var release = _hub.Get<HideLoadingPopupSignal>();
        show.Dispatch(new LoadingParameter());
        show.Dispatch(new LoadingParameter());
        var popup = _hub.Popup<LoadingPopup>();
        // Each default request brings 60 s, so two of them give 120 s on a single popup.
        Assert.Equal((2, 120f), (popup.RequestCount, popup.TimeLeft));
        release.Dispatch();
        _hub.Step();
        Assert.True(popup.GameObject.ActiveSelf);
        release.Dispatch();
        release.Dispatch(); // a release without a request is ignored
        // The count stops at 0. If the extra release took it to -1, the next request would only
        // bring it back to 0 and its popup could be hidden too early.
        Assert.Equal(0, popup.RequestCount);
        _hub.Step();
        Assert.False(popup.GameObject.ActiveSelf);

        show.Dispatch(new LoadingParameter());
        show.Dispatch(new LoadingParameter());
        _hub.Kit.Host.Time.TimeScale = 0; // the time-out counts real time
        // Half a second short of the 120 s total the popup must still stand. The next 0.6 s takes
        // the sum to 120.1 s, which hides it and drops both requests together, so no later release
        // is needed.
        popup.Advance(119.5f);
        Assert.True(popup.GameObject.ActiveSelf);
        popup.Advance(0.6f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((0, 0f), (popup.RequestCount, popup.TimeLeft));
    }

    [Fact]
    public void A_fade_that_keeps_the_mask_runs_its_action_once_at_the_end()
    {
        var ran = 0;
        _hub.Get<ShowMaskPopupSignal>().Dispatch(new ShowMaskParameter(0.25f, 0f, 1f, 0, () => ran++));
        var mask = _hub.Popup<MaskPopup>();
        // Goes on stepping after the fade is over, so a count of 1 also shows that the action is
        // not repeated on the frames that follow.
        _hub.Step(30);
        Assert.Equal(1, ran);
        Assert.True(mask.GameObject.ActiveSelf);
        // The mask has to stay active and fully opaque here, as it is meant to go on covering the
        // screen after its action has run.
        Assert.Equal(1f, mask.mask!.Alpha, 3);
    }

    // ---- reward info ----

    [Fact]
    public void A_legendary_reward_glows_at_once_bursts_its_rarity_later_and_the_back_key_runs_the_close_action_once()
    {
        var closed = 0;
        var reward = new EquipmentRewardLogic(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.One, 1, 0.5f, new()));
        _hub.Get<ShowRewardInfoPopupSignal>().Dispatch(new ShowRewardInfoParameter(reward, () => closed++));
        var popup = _hub.Popup<RewardInfoPopup>();
        Assert.Equal(Rarity.Legendary, popup.ShownRarity);
        Assert.True(popup.generalEffect!.ActiveSelf);
        // The general glow is on as soon as the popup shows, while the rarity bursts wait for
        // their delay.
        Assert.All(popup.rarityEffects, e => Assert.False(e!.ActiveSelf));
        _hub.Step(10);
        // Index 3 is the burst for Legendary. It is still off after 10 steps and on after 25, so
        // the delay ends between the two; the Single check below makes sure that no other rarity's
        // burst came on with it.
        Assert.False(popup.rarityEffects[3]!.ActiveSelf);
        _hub.Step(15);
        Assert.True(popup.rarityEffects[3]!.ActiveSelf);
        Assert.Single(popup.rarityEffects, e => e!.ActiveSelf);

        popup.ExecuteBack();
        // Hides a popup that the back key has already closed. The close action must not run a
        // second time, or whatever the caller does on closing would be done twice.
        popup.Hide();
        Assert.Equal(1, closed);
    }

    // ---- selection ----

    private static List<AbsRewardLogic> Golds(int n) => Enumerable.Range(1, n).Select(i => (AbsRewardLogic)new GoldRewardLogic(i * 10)).ToList();

    /// <summary>
    /// Two options light two rows, while seven light six and the seventh is not offered.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 6)]
    public void The_selection_offers_at_most_six_options(int options, int shown)
    {
        _hub.Get<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(Golds(options), _ => { }, () => { }));
        var popup = _hub.Popup<SelectionRewardPopup>();
        Assert.Equal(shown, popup.rows.Count(r => r.GameObject.ActiveSelf));
        // Counts hidden rows too: the popup holds six of them whatever the number of options, and
        // switches off those it does not need.
        Assert.Equal(6, popup.rows.Count);
    }

    /// <summary>
    /// The sprite starts 64 high. A spec height of 0 keeps that size and only swaps the picture,
    /// while 30 replaces it.
    /// </summary>
    [Theory]
    [InlineData(0, 64)]
    [InlineData(30, 30)]
    public void An_icon_spec_sets_the_sprite_and_a_height_above_zero_only(int height, int expected)
    {
        var sprite = UiKit.Sprite(UiCameras.Get(UiLayer.UI_1), "Icon", "icon_gold", 64, 64, 1, type: UISpriteType.Simple);
        AtlasIconSpec.ApplyIcon(sprite, new AtlasIconSpec("icon_lock", "IconAtlas", height));
        Assert.Equal(("icon_lock", expected), (sprite.SpriteName, sprite.Height));
        // A null spec must be accepted and leave the sprite as it is, so the icon set just before
        // is still there.
        AtlasIconSpec.ApplyIcon(sprite, null);
        Assert.Equal("icon_lock", sprite.SpriteName);
    }

    [Fact]
    public void A_slot_or_a_group_in_a_rarity_reads_as_its_icon_in_that_frame()
    {
        // Given a slot and no concrete piece, the record falls back on the empty slot's icon and
        // takes only its frame from the rarity.
        var slot = new ItemVisualInfo(EquipmentSlot.Ring, Rarity.Epic);
        Assert.Equal((EquipmentUtilities.GetEmptySlotIconName(EquipmentSlot.Ring), "EquipmentIcon", Rarity.Epic), (slot.IconName, slot.IconAtlas, slot.Rarity));
        var group = new ItemVisualInfo(EquipmentGroup.Accessory, Rarity.Magic).SetTint(Color.Black);
        Assert.Equal((EquipmentUtilities.GetGroupIconName(EquipmentGroup.Accessory), Color.Black), (group.IconName, group.IconColor));
    }

    [Fact]
    public void A_piece_of_equipment_shows_in_the_equipment_panel_without_its_buttons_and_a_gold_reward_after_it_in_the_plain_details()
    {
        var piece = new EquipmentRewardLogic(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, 0.5f, new()));
        // Mixes an equipment reward with a plain one, so that a single information popup has to
        // switch between its two layouts.
        var options = new List<AbsRewardLogic> { piece, new GoldRewardLogic(30) };
        _hub.Get<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(options, _ => { }, () => { }));
        var popup = _hub.Popup<SelectionRewardPopup>();
        popup.rows[0].OnTap();
        _hub.Step(2);
        var info = _hub.Popup<ItemInfoPopup>();
        var panel = info.equipmentInfo!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(info.wg_plain!.ActiveSelf);
        Assert.False(panel.grid_buttons!.ActiveSelf);
        // The previewed piece carries the id -1 and the panel is in Info mode, which goes with the
        // hidden button grid checked above.
        Assert.Equal((-1, EquipmentInfoMode.Info), (panel.Item!.collectId, panel.Options!.Mode));
        Assert.Equal(ItemInfoPopup.EquipmentButtonPosition, info.button!.Transform.LocalPosition);

        // Closes only the information; the selection popup stays in use, so its second row can be
        // tapped next.
        info.Close();
        popup.rows[1].OnTap();
        _hub.Step(2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(info.wg_plain.ActiveSelf);
        // The same popup object is shown again, so the button moved for the equipment panel has to
        // leave that place when the plain details return.
        Assert.NotEqual(ItemInfoPopup.EquipmentButtonPosition, info.button.Transform.LocalPosition);
    }

    [Fact]
    public void Choosing_runs_only_the_select_action_and_closing_runs_only_the_close_action()
    {
        var picked = new List<AbsRewardLogic>();
        var closed = 0;
        var options = Golds(3);
        _hub.Get<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(options, picked.Add, () => closed++));
        var popup = _hub.Popup<SelectionRewardPopup>();
        // Tapping a row only opens its information; the choice is made by the button there.
        popup.rows[1].OnTap();
        var info = _hub.Popup<ItemInfoPopup>();
        Assert.Equal((true, LocalizedTerms.Resolve("BTN_SELECT")), (info.button!.GameObject.ActiveSelf, info.lbButton!.Text));
        info.OnClickButton();
        Assert.Same(options[1], Assert.Single(picked));
        // Choosing also closes the selection, yet that closing must not count as a cancel, so
        // closed stays at 0. A caller can rely on getting one of the two actions and not both.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, closed);

        _hub.Get<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(options, picked.Add, () => closed++));
        popup.ExecuteBack();
        // The 1 for picked is left over from the first round: backing out added nothing to it and
        // ran the close action once.
        Assert.Equal((1, 1), (picked.Count, closed));
    }

    [Fact]
    public void A_view_only_selection_shows_the_information_without_a_button()
    {
        var picked = 0;
        _hub.Get<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(Golds(2), _ => picked++, () => { }, viewOnly: true));
        _hub.Popup<SelectionRewardPopup>().rows[0].OnTap();
        // With the button hidden there is no way to choose from this popup, so the tap leads to
        // the details and nothing else.
        Assert.False(_hub.Popup<ItemInfoPopup>().button!.GameObject.ActiveSelf);
        Assert.Equal(0, picked);
    }

    [Fact]
    public void Tapping_a_selection_reward_previews_its_options_without_a_choice()
    {
        var cell = NewCell();
        // Goes through the general item information signal, which for a selection reward opens the
        // selection popup instead of the plain information.
        _hub.Get<ShowItemInfoSignal>().Dispatch(cell.GameObject, new SelectionRewardLogic(999));
        var popup = _hub.Popup<SelectionRewardPopup>();
        Assert.True(popup.Shown!.ViewOnly);
        Assert.Empty(popup.Shown.Options); // an id the table lacks holds nothing
        Assert.All(popup.rows, r => Assert.False(r.GameObject.ActiveSelf));
    }

    // ---- quantity purchase ----

    private sealed class Keys(int made, int left, Action<int>? bought = null) : PurchaseCurrencyLogic
    {
        public override string TitlePopup => "Keys";
        public override string Tip => "Buy keys";
        public override int MaxPurchase => left;
        /// <summary>
        /// Together with MaxPurchase this gives the daily limit that the popup shows: 3 made and 2
        /// left read as 3/5.
        /// </summary>
        public override int PurchaseCount => made;
        public override bool IsShowPurchaseCount => true;
        public override ResourceAmount PricePerPurchase => new(ResourceType.Diamond, "30");
        public override bool IsShowResetDaily => true;
        public override ResourceType ResourcesType => ResourceType.BossKey;
        public override int InitialQuantity => 1;
        public override int SecondsToDailyReset => 45;
        public override AbsRewardLogic RewardFor(int count) => new GoldRewardLogic(count);
        /// <summary>
        /// Reports the count first and then completes at once, so the popup's closing can be
        /// checked directly after Buy without stepping.
        /// </summary>
        public override void Purchase(int count, Action onDone)
        {
            bought?.Invoke(count);
            onDone();
        }
    }

    [Fact]
    public void The_purchase_popup_counts_todays_purchases_prices_the_count_and_closes_when_bought()
    {
        var bought = new List<int>();
        var done = new List<PurchaseCurrencyLogic>();
        _hub.Get<PurchaseDoneSignal>().AddListener(done.Add);
        var logic = new Keys(3, 2, bought.Add);
        _hub.Get<ShowPurchaseCurrencyPopupSignal>().Dispatch(new ShowPurchaseCurrencyPopupParameter(logic));
        var popup = _hub.Popup<PurchaseCurrencyPopup>();
        Assert.Equal(LocalizedTerms.Resolve("PURCHASE_COUNT") + " (3/5)", popup.lbPurchaseCount!.Text);
        // Comes from the 45 seconds that Keys returns until the reset; the minutes are written
        // even when they are 0.
        Assert.EndsWith("0m45s", popup.lbReset!.Text);
        Assert.Equal(30, popup.priceButton!.Price);
        // Sets the count to 2 and does not add 2 to the starting 1: the price becomes 2 times 30,
        // so 60, where a count of 3 would give 90.
        popup.modifier!.Change(2);
        Assert.Equal((ResourceType.Diamond, 60), (popup.priceButton.Currency, popup.priceButton.Price));
        popup.Buy();
        Assert.Equal([2], bought);
        // The signal passes on the same logic object that opened the popup, so a listener can tell
        // which purchase was completed.
        Assert.Same(logic, Assert.Single(done));
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_whose_limit_is_reached_shows_a_tooltip_instead_of_the_popup()
    {
        var tips = new List<string>();
        _hub.Get<ShowTooltipPopupSignal>().AddListener(p => tips.Add(p.Text));
        // Nothing is left to buy, so the show signal itself has to turn the request down.
        _hub.Get<ShowPurchaseCurrencyPopupSignal>().Dispatch(new ShowPurchaseCurrencyPopupParameter(new Keys(5, 0)));
        Assert.Equal([LocalizedTerms.Resolve("REACHED_LIMIT_BOSS_ENTRY_CAN_PURCHASE")], tips);
        // No binding means that the purchase popup was not even created, which is stricter than
        // finding it hidden.
        Assert.False(_hub.Kit.Binder.HasBinding<PurchaseCurrencyPopup>());
    }

    // ---- tooltips ----

    [Theory]
    [InlineData("", false)]
    [InlineData("12", true)]
    public void The_owned_line_is_empty_without_an_amount(string amount, bool shown)
    {
        var line = TextTooltip.OwnedLine(amount);
        Assert.Equal(shown, line.Length > 0);
        if (shown) Assert.EndsWith("]12[-]", line);
    }

    [Fact]
    public void The_item_tooltip_shows_the_rewards_texts_and_a_later_press_anywhere_hides_it()
    {
        var cell = NewCell();
        _hub.Get<ShowItemTooltipPopupSignal>().Dispatch(new ItemTooltipParameter(cell.GameObject, new DustRewardLogic(40), _hub.Kit.Hero, _hub.Config));
        var tooltip = _hub.Popup<TextTooltip>();
        Assert.Contains(new DustRewardLogic(40).RewardVisualInfo(_hub.Kit.Hero, _hub.Config).Name(), tooltip.lbName!.Text);
        // The tooltip is kept out of the manager's list of open popups, so code that walks that
        // list does not meet it.
        Assert.DoesNotContain(tooltip, _hub.Get<PopupManager>().OpenPopups);
        _hub.Step();
        // The press is away from any widget the test uses and is spread over two steps, one with
        // the button down and one with it up, so that the input sees a full click.
        _hub.Kit.Host.Input.SetPointer(new System.Numerics.Vector2(5, 5));
        _hub.Kit.Host.Input.SetPointerButton(0, true);
        _hub.Step();
        _hub.Kit.Host.Input.SetPointerButton(0, false);
        _hub.Step();
        Assert.False(tooltip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rewards_tooltip_tells_how_much_of_it_the_player_holds_now()
    {
        var hero = _hub.Kit.Hero;
        // Adds the difference and not a flat 1234, so the stock ends at exactly 1234 whatever the
        // hero started with. The reward's own 40 must not appear in the owned line.
        hero.InventoryData.DustStock.Data.Add(1234 - hero.InventoryData.DustStock.Amount, RewardSource.Recycle);
        var cell = NewCell();
        _hub.Get<ShowItemTooltipPopupSignal>().Dispatch(new ItemTooltipParameter(cell.GameObject, new DustRewardLogic(40), hero, _hub.Config));
        Assert.Equal(TextTooltip.OwnedLine("1,234"), _hub.Popup<TextTooltip>().lbOwned!.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_owned_count_of_a_kind_is_read_from_its_own_store(int cards)
    {
        var hero = _hub.Kit.Hero;
        var stock = hero.InventoryData.GetCardStock(CardType.Specific);
        // Only tops the stock up, so a hero who already holds more keeps it; that is why the check
        // below compares with stock.Count and not with cards.
        if (stock.Count < cards) stock.Add(cards - stock.Count, RewardSource.Recycle);
        Assert.Equal(stock.Count, KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(new CardRewardLogic(CardType.Specific, 1), hero));
        Assert.Equal(hero.Gold.Value.Value, KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(new KV.Feature.E.GoldRewardLogic(5), hero));
        Assert.Equal((int)hero.AdventureKeys.CurrentKeys(), KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(new KV.Account.AdventureKeyRewardLogic(1), hero));
        // Selection rewards and experience are not held in a store, so their owned amount is 0
        // whatever the reward's own number says.
        Assert.Equal(0, KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(new KV.ES.SelectionRewardLogic(2), hero));
        Assert.Equal(0, KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(new KV.Feature.E.ExpRewardLogic(50), hero));
    }

    [Fact]
    public void A_skill_at_level_zero_has_no_level_text()
    {
        var skill = new SkillConfigEntry { name = "Skill1", groupId = 1, level = 1 };
        // Level 0 must give an empty string, not a text ending in .0, whereas level 3 ends in .3.
        Assert.Equal(string.Empty, SkillInfoPopup.Texts(skill, 0, false).Level);
        Assert.EndsWith(".3", SkillInfoPopup.Texts(skill, 3, false).Level);
    }

    // ---- power change, thumb ----

    [Theory]
    [InlineData(1200, true, "1,200", 90f)]
    [InlineData(15, false, "15", -90f)]
    public void A_power_change_shows_its_amount_and_an_arrow_of_its_direction(int amount, bool up, string text, float angle)
    {
        _hub.Get<ShowTooltipPowerChangePopupSignal>().Dispatch(new ShowTooltipPowerChangePopupParameter(amount, up));
        var popup = _hub.Popup<TooltipPowerChangePopup>();
        Assert.Equal(text, popup.lbAmount!.Text);
        Assert.Equal(up ? TooltipPowerChangePopup.Up : TooltipPowerChangePopup.Down, popup.arrow!.Color);
        // A rotation of -90 may be read back as 270. Adding 360 and taking the remainder brings
        // both sides into the range from 0 to 360, so the two count as equal.
        Assert.Equal((angle + 360) % 360, (popup.arrow.Transform.LocalEulerAngles.Z + 360) % 360, 3);
    }

    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    public void The_thumb_moves_to_its_full_place_only_on_a_full_bar(float value, bool full)
    {
        var go = new GameObject("Bar");
        var bar = go.AddComponent<UIProgressBar>();
        var thumb = new GameObject("Thumb");
        var offset = go.AddComponent<ThumbOffset>();
        offset.ProgressBar = bar;
        offset.thumb = thumb;
        offset.offset = new System.Numerics.Vector3(1, 0, 0);
        offset.fullOffset = new System.Numerics.Vector3(9, 0, 0);
        bar.Value = value;
        offset.OnChange();
        // There is no blending towards the end: at 0.999 the thumb still sits at the normal offset
        // of 1, and only at 1 does it jump to the full offset of 9.
        Assert.Equal(full ? 9f : 1f, thumb.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The expected name follows the localization source: the resolved text when the source has the
    /// term, the bare term when it does not. The test therefore holds with either set of texts.
    /// </summary>
    [Theory]
    [InlineData("en", "LANGUAGE_EN")]
    public void A_language_without_a_translation_shows_its_upper_case_term(string code, string expected) =>
        Assert.Equal(Localization.Source.HasTerm(expected) ? LocalizedTerms.Resolve(expected) : expected, LanguageItemView.NameOf(code));
}
