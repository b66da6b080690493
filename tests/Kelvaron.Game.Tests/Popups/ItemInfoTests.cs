/*
 * Checks what the item info command opens for a tapped reward, and how the inventory expansion
 * dialog shows capacity, prices the choice and asks for slots. CommandWorld binds
 * ShowItemInfoSignal to its command and records what reaches the three outgoing popup signals in a
 * Seen; Tap dispatches into it. ExpansionWorld loads the gallery's constants and binds the command
 * that shows the dialog, which OpenExpansion dispatches before stepping two frames and finding the
 * popup. Each test builds its own world and disposes it at the end.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Account;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Dev.PopupGallery;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Popups;

public class ItemInfoTests
{
    /// <summary>A reward whose visual info says it showed its own tooltip, or that has no visual info at all.</summary>
    private sealed class OddReward(bool custom, bool noInfo) : AbsRewardLogic
    {
        public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
        public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => null;
        public override int Quantity() => 1;
        public override void IncreaseQuantity(int amount) { }
        public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;
        /// <summary>
        /// Returns null in spite of the non-nullable return type, to drive the command down its
        /// failing path.
        /// </summary>
        public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => noInfo ? null! : new Visual(custom);

        private sealed class Visual(bool custom) : AbsVisualInfo
        {
            public override string IconName() => "icon_x";
            public override string IconAtlasName() => "IconAtlas";
            public override Rarity Rarity() => KV.Config.Rarity.Common;
            public override string Name() => "odd";
            public override string ItemType() => string.Empty;
            public override string Desc() => string.Empty;
            /// <summary>
            /// The answer decides whether the command still opens the item tooltip: true means the
            /// reward has shown its own.
            /// </summary>
            public override bool CustomTooltipInfo(IInjectionBinder binder) => custom;
        }
    }

    /// <summary>
    /// One list for each outgoing signal, so a test can check both the popup that was asked for and
    /// the two that were not.
    /// </summary>
    private sealed class Seen
    {
        public readonly List<PopupParameter> Equipment = new(), Shards = new(), Tooltips = new();
    }

    private static (PopupWorld World, Seen Seen) CommandWorld()
    {
        var seen = new Seen();
        var w = new PopupWorld(c =>
        {
            // Bound as a value, so the command receives this very instance; the equipment test
            // compares it by reference.
            c.InjectionBinder.Bind<MainCharacterData>().ToValue(new MainCharacterData()).CrossContext();
            // ConfigManager needs a current EngineHost, so it is created inside this callback,
            // where RequireCurrent can find the world's host.
            c.InjectionBinder.Bind<ConfigManager>().ToValue(new ConfigManager(EngineHost.RequireCurrent())).CrossContext();
            c.InjectionBinder.Bind<ShowEquipmentInfoPopupSignal>().ToSingleton();
            c.InjectionBinder.Bind<ShowSkillShardInfoPopupSignal>().ToSingleton();
            c.InjectionBinder.Bind<ShowItemTooltipPopupSignal>().ToSingleton();
            c.CommandBinder.Bind<ShowItemInfoSignal>().To<ShowItemInfoCmd>();
        });
        var b = w.Context.InjectionBinder;
        // The signals are singletons, so these listeners sit on the same instances the command
        // dispatches. With a new instance per request the lists would stay empty.
        b.GetInstance<ShowEquipmentInfoPopupSignal>().AddListener(seen.Equipment.Add);
        b.GetInstance<ShowSkillShardInfoPopupSignal>().AddListener(seen.Shards.Add);
        b.GetInstance<ShowItemTooltipPopupSignal>().AddListener(seen.Tooltips.Add);
        return (w, seen);
    }

    /// <summary>
    /// The dispatch runs the command before it returns, so callers can assert straight away without
    /// stepping a frame. A null tapped object is allowed through for the rewards whose info popup
    /// does not use it.
    /// </summary>
    private static void Tap(PopupWorld w, GameObject? tapped, AbsRewardLogic reward) =>
        w.Context.InjectionBinder.GetInstance<ShowItemInfoSignal>().Dispatch(tapped!, reward);

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 1)]
    public void An_equipment_reward_opens_the_equipment_info_as_not_owned_with_its_collected_level(bool withCollect, int level)
    {
        var (w, seen) = CommandWorld();
        // The world came out of a tuple, so this declaration is what disposes it at the end of the
        // test.
        using var _ = w;
        var definition = new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, 0f, new List<EquipmentSubStat>());
        var collect = new EquipmentCollectData(definition, 5);
        collect.SetLevel(12);
        Tap(w, null, withCollect ? new EquipmentRewardLogic(collect) : new EquipmentRewardLogic(definition));

        var p = Assert.IsType<ShowEquipmentInfoPopupParameter>(Assert.Single(seen.Equipment));
        // The item is marked as not owned even when the reward was built from collect data.
        Assert.Equal(-1, p.Item.collectId);
        Assert.Same(definition, p.Item.EquipmentConfigId);
        // A reward with collect data keeps the level set above, 12; one built from the bare
        // definition comes through with level 0.
        Assert.Equal(withCollect ? level : 0, p.Item.Level);
        Assert.Equal(EquipmentInfoMode.Info, p.Mode);
        Assert.Same(w.Context.InjectionBinder.GetInstance<MainCharacterData>(), p.CharacterData);
        Assert.Empty(seen.Shards);
        Assert.Empty(seen.Tooltips);
    }

    [Fact]
    public void A_skill_shard_reward_opens_the_shard_info_in_pve_mode()
    {
        var (w, seen) = CommandWorld();
        using var _ = w;
        var shard = new SkillShardId(KV.Config.Rarity.Epic, new SkillShardSkill(KV.Config.SkillType.Skill3, 2), []);
        Tap(w, null, new SkillShardRewardLogic(shard));
        var p = Assert.IsType<SkillShardInfoParameter>(Assert.Single(seen.Shards));
        // Skill3 together with 2 yields main code 3002, and -1 again marks the shard as not owned.
        Assert.Equal((-1, 3002), (p.Shard.CollectId, p.Shard.Shard.MainCode));
        Assert.Equal(KV.ES.PresetMode.Pve, p.Mode);
        Assert.False(p.ShowActions);
        Assert.Empty(seen.Equipment);
    }

    [Fact]
    public void Other_rewards_open_the_item_tooltip_unless_they_show_their_own()
    {
        var (w, seen) = CommandWorld();
        using var _ = w;
        var icon = new GameObject("icon");
        var gold = new GoldRewardLogic(300);
        Tap(w, icon, gold);
        var p = Assert.IsType<ItemTooltipParameter>(Assert.Single(seen.Tooltips));
        // The command hands on the tapped object and the reward themselves, not copies.
        Assert.Same(icon, p.Tapped);
        Assert.Same(gold, p.Reward);

        Tap(w, icon, new OddReward(custom: true, noInfo: false));
        // The list still holds just the entry for the gold, so the second tap added nothing.
        Assert.Single(seen.Tooltips);
    }

    [Fact]
    public void A_reward_without_visual_info_fails_the_command()
    {
        var (w, seen) = CommandWorld();
        using var _ = w;
        // The exception leaves through Dispatch to the caller, so a reward with null visual info
        // is neither skipped nor shown as an empty tooltip.
        Assert.Throws<NullReferenceException>(() => Tap(w, null, new OddReward(custom: false, noInfo: true)));
        Assert.Empty(seen.Tooltips);
    }

    // The expansion dialog as the gallery opens it: constants of the shipped configuration (price 50, 60 slots,
    // 10 expansions of 10 slots).
    private static PopupWorld ExpansionWorld(int bought) => new(c =>
    {
        var data = new MainCharacterData();
        // The purchase count is the input the dialog works from: 60 + 10 x bought is the current
        // capacity, and 10 - bought is what can still be chosen.
        data.AddInventorySlotPurchases(bought);
        var host = EngineHost.RequireCurrent();
        var config = new ConfigManager(host);
        config.Register(GalleryPieces.LoadConstants(host), string.Empty);
        c.InjectionBinder.Bind<MainCharacterData>().ToValue(data).CrossContext();
        c.InjectionBinder.Bind<ConfigManager>().ToValue(config).CrossContext();
        c.InjectionBinder.Bind<ShowMainPopupSignal>().ToSingleton();
        // No command is bound to this signal here, so confirming reaches the test's listener but
        // buys nothing.
        c.InjectionBinder.Bind<ExpanseInventorySignal>().ToSingleton();
        c.CommandBinder.Bind<ShowExpanseInventoryPopupSignal>().To<ShowExpanseInventoryPopupCmd>();
    });

    private static ExpanseInventoryPopup OpenExpansion(PopupWorld w)
    {
        w.Dispatch<ShowExpanseInventoryPopupSignal>();
        w.Step(2);
        // Null when the command declined to open the dialog, so the sold-out test dispatches the
        // signal itself instead of calling this helper.
        return w.Host.FindObjectOfType<ExpanseInventoryPopup>()!;
    }

    [Fact]
    public void The_expansion_dialog_shows_capacity_before_and_after_and_the_price_of_the_chosen_number()
    {
        using var w = ExpansionWorld(bought: 3);
        var popup = OpenExpansion(w);
        var picker = popup.currencyModifierContainer!;
        // The picker starts at 1, allows 10 - 3 = 7, and counts 10 slots for each unit.
        Assert.Equal((1, 7, 10), (picker.Count, picker.MaxCount, picker.UnitValue));
        Assert.Equal(7, popup.MaxValue());
        // 60 + 3 x 10 = 90 slots now, 100 after one more expansion, at the price of one, 50.
        Assert.Equal("90", popup.lb_current!.Text);
        Assert.Equal("100", popup.lb_nextValue!.Text);
        Assert.Equal(50, popup.btn_confirm!.Price);
        Assert.Equal(KV.Core.Text.LocalizedTerms.EXPANSE, popup.btn_confirm.lb_title!.Text);

        // Two clicks take the count from 1 to 3. The price becomes 3 x 50 = 150 and the next
        // capacity 90 + 30 = 120, while the current capacity stays.
        ButtonDetector.GetOrAdd(picker.btn_plus!).Click(picker.btn_plus!);
        ButtonDetector.GetOrAdd(picker.btn_plus!).Click(picker.btn_plus!);
        Assert.Equal(3, popup.currentValue);
        Assert.Equal(150, popup.btn_confirm.Price);
        Assert.Equal("90", popup.lb_current.Text);
        Assert.Equal("120", popup.lb_nextValue.Text);
        // The slider stands at the chosen count over the maximum, 3 of 7 or about 0.429, compared
        // to three decimals.
        Assert.Equal(0.3f / 0.7f, picker.slider!.Value, 3);
    }

    [Fact]
    public void With_every_expansion_bought_the_dialog_stays_shut_and_says_so()
    {
        using var w = ExpansionWorld(bought: 10);
        // ExpansionWorld does not bind the tooltip signal, so it is added here, before the
        // dispatch that makes the command use it.
        w.Context.InjectionBinder.Bind<KV.Feature.TT.ShowTooltipPopupSignal>().ToSingleton();
        var said = new List<string>();
        w.Context.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => said.Add(p.Text));
        w.Dispatch<ShowExpanseInventoryPopupSignal>();
        w.Step(2);
        Assert.Null(w.Host.FindObjectOfType<ExpanseInventoryPopup>());
        // Exactly one message is expected, compared with the resolved term so that rewording the
        // text does not break the test.
        Assert.Equal([KV.Core.Text.LocalizedTerms.Resolve("REACH_MAX_TIME_CAN_PURCHASE_SLOT")], said);
    }

    [Fact]
    public void Confirming_asks_for_the_chosen_number_and_keeps_the_dialog_open()
    {
        using var w = ExpansionWorld(bought: 0);
        var popup = OpenExpansion(w);
        var asked = new List<int>();
        w.Context.InjectionBinder.GetInstance<ExpanseInventorySignal>().AddListener(asked.Add);
        // Change takes the new count, not a step: the picker stands at 1 and Change(4) leads to a
        // request for 4.
        popup.currencyModifierContainer!.Change(4);
        var confirm = popup.btn_confirm!.GameObject;
        ButtonDetector.GetOrAdd(confirm).Click(confirm);
        Assert.Equal([4], asked);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Close_and_mask_hide_with_the_closing_sound_and_the_back_key_closes_through_the_manager()
    {
        using var w = ExpansionWorld(bought: 0);
        // Both ways of closing run through the same steps, each on a freshly opened dialog.
        foreach (var pick in new Func<ExpanseInventoryPopup, GameObject>[] { p => p.btn_close!, p => p.btn_mask! })
        {
            var popup = OpenExpansion(w);
            // Drops the opening sound, so the list compared below holds just what the click
            // played.
            w.Sound.Played.Clear();
            var button = pick(popup);
            ButtonDetector.GetOrAdd(button).Click(button);
            Assert.False(popup.GameObject.ActiveSelf);
            Assert.Equal([SoundId.ClosePopup], w.Sound.Played);
            w.Step();
        }

        var again = OpenExpansion(w);
        Assert.Contains(again, w.Manager.OpenPopups);
        w.PressBack();
        Assert.False(again.GameObject.ActiveSelf);
        Assert.DoesNotContain(again, w.Manager.OpenPopups);
        // Three openings left a single instance, hidden ones included, so the dialog is reused and
        // not built again.
        Assert.Single(w.Host.FindObjectsOfType<ExpanseInventoryPopup>(includeInactive: true));
    }
}
