/*
 * Runs the card shop's screen pieces inside a test scene and checks what they show as time passes.
 * Popups are opened by dispatching their signal, given two steps to appear, and then looked up in
 * the kit's host; the card layout is built by hand under the context's view. Time moves only when
 * the kit is stepped, so each test decides how far an animation has come before it looks.
 * Callbacks are counted in local variables, which shows both that they run and that they don't run
 * twice. The layout positions and drop rates are plain calculations and need no stepping.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.ES;
using KV.Feature.CV;
using KV.Feature.E;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The pieces of the card shop's screens in the shop's own context: card dealing, the presentation's pace, drop rates, the chest.</summary>
public sealed class ShopScreenPartsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's popups or cards,
    /// and Dispose ends the kit after each one.
    /// </summary>
    private readonly EquipmentKit _kit = ShopKit.Create();

    public void Dispose() => _kit.Dispose();

    private sealed class Host : Behaviour;

    /// <summary>
    /// Counts each step as a sixtieth of a second, so 0.3 seconds is about 18 steps. Rounding of
    /// the float sum can add one, so checks should keep clear of exact moments.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _kit.Step();
    }

    private static AbsRewardLogic Item(Rarity rarity, EquipmentSlot slot = EquipmentSlot.Helm) =>
        new EquipmentRewardLogic(new EquipmentConfigId(slot, rarity, EquipmentGrade.One, 1, 0.5f, new List<EquipmentSubStat>()));

    private sealed class Card(AbsRewardLogic reward) : ICardItem
    {
        public AbsRewardLogic Reward() => reward;
    }

    /// <summary>
    /// Builds a layout under the context's view with its report callback already set, since a
    /// one-card deal reports during Deal itself. The count comes back as a function because a plain
    /// int in the tuple would stay at 0.
    /// </summary>
    private (BoughtCardsLayout Layout, Func<int> Reports) NewLayout()
    {
        var holder = new GameObject("Cards");
        holder.Transform.SetParent(_kit.Context.ContextView!.GameObject.Transform, false);
        var layout = new BoughtCardsLayout(holder.AddComponent<Host>(), holder);
        var reports = 0;
        layout.SetOnAllRevealed(() => reports++);
        _kit.Step(2);
        return (layout, () => reports);
    }

    /// <summary>
    /// A card sits at center + (i - (n - 1) / 2) * spacing. For card 0 of 10 that is -4.5 * 100 =
    /// -450, for card 1 of 2 it is 0.5 * 100 = 50, and a lone card lies on the center.
    /// </summary>
    [Theory]
    [InlineData(0, 10, -450f)]
    [InlineData(9, 10, 450f)]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 2, 50f)]
    public void Cards_are_centred_on_the_middle_one_spacing_apart(int i, int n, float x)
    {
        var layout = new CardBoughtLayout { center = [0, 20, 0], spacing = [100, 0, 0] };
        Assert.Equal(new Vector3(x, 20, 0), layout.Position(i, n));
    }

    [Fact]
    public void A_one_card_deal_turns_its_card_at_once_and_reports_once_even_when_tapped_again()
    {
        var (layout, reports) = NewLayout();
        layout.Deal([new Card(Item(Rarity.Epic))]);
        Assert.True(layout.Cards[0].IsRevealed());
        Assert.Equal(1, reports());
        layout.Turn(0);
        // Index 3 lies outside this one-card deal. Turning it, like turning card 0 again, must
        // neither throw nor report.
        layout.Turn(3);
        Assert.Equal(1, reports());
        Assert.Single(layout.Cards, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ten_card_deal_reports_after_the_first_card_and_deals_the_rest_one_by_one()
    {
        var (layout, reports) = NewLayout();
        layout.Deal(Enumerable.Range(0, 10).Select(_ => (ICardItem)new Card(Item(Rarity.Common))).ToList());
        Assert.Single(layout.Cards, c => c.GameObject.ActiveSelf);
        Assert.Equal(1, reports()); // the cards not dealt yet are hidden, and hidden cards count as turned
        Seconds(0.3f);
        var dealt = layout.Cards.Count(c => c.GameObject.ActiveSelf);
        // The range shows that cards come out over time: more than the first is out after 0.3
        // seconds, but not yet all ten.
        Assert.InRange(dealt, 3, 9);
        Seconds(1f);
        Assert.All(layout.Cards, c => Assert.True(c.GameObject.ActiveSelf && c.IsRevealed()));
        Assert.Equal(1, reports());
        // The layout places every card of the deal apart from the others.
        Assert.Equal(10, layout.Cards.Select(c => c.Transform.LocalPosition.X).Distinct().Count());

        layout.Reset();
        Assert.All(layout.Cards, c => Assert.False(c.GameObject.ActiveSelf));
        layout.Deal([new Card(Item(Rarity.Magic))]);
        Assert.Equal(2, reports()); // a new deal reports again
    }

    [Fact]
    public void The_bought_popup_presents_in_draw_order_then_deals_the_highest_rarity_first_without_asking_before_packs()
    {
        List<AbsRewardLogic> rewards = [Item(Rarity.Common), Item(Rarity.Legendary), Item(Rarity.Magic), Item(Rarity.Epic)];
        // Copied before the dispatch, so the draw order is still known if the popup sorts the list
        // it was given.
        var inOrder = rewards.ToList();
        _kit.Get<ShowBoughtPopupSignal>().Dispatch(new BoughtPopupParameter(rewards, new DrawCardRequest(BannerCategory.All, 4), _kit.Character));
        _kit.Step(2);
        var fx = _kit.Host.FindObjectOfType<FxDrawResultPopup>()!;
        Assert.True(fx.GameObject.ActiveInHierarchy);
        Assert.Equal(inOrder, fx.Shown!.Rewards);
        var bought = _kit.Host.FindObjectOfType<BoughtPopup>()!;
        Assert.False(bought.Buttons!.GameObject.ActiveSelf);

        // Closing the presentation is what starts the deal behind it; until then the buttons stay
        // hidden.
        fx.Close();
        Seconds(1f);
        Assert.Equal([Rarity.Legendary, Rarity.Epic, Rarity.Magic, Rarity.Common], bought.Layout!.Cards.Take(4).Select(c => c.Rarity));
        Assert.True(bought.Buttons.GameObject.ActiveSelf);
        Assert.False(bought.Buttons.confirmShortage);
        Assert.False(bought.Buttons.showGuarantee);
    }

    [Fact]
    public void An_empty_presentation_closes_half_a_second_after_it_opens_and_runs_its_close_action_once()
    {
        var closed = 0;
        _kit.Get<ShowFxDrawResultPopupSignal>().Dispatch(new FxDrawResultParameter([], _kit.Character, () => closed++));
        _kit.Step(2);
        var fx = _kit.Host.FindObjectOfType<FxDrawResultPopup>()!;
        // With the two opening steps this is about 0.43 seconds, just short of the half second.
        // The next 0.2 seconds pass it, and the popup closes by itself.
        Seconds(0.4f);
        Assert.True(fx.GameObject.ActiveSelf);
        Seconds(0.2f);
        Assert.False(fx.GameObject.ActiveSelf);
        // The popup has already closed and run its action, so this extra call must not run it
        // again.
        fx.Close();
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(Rarity.Epic, false)]
    [InlineData(Rarity.Legendary, true)]
    [InlineData(Rarity.Mythic, true)]
    public void Only_rewards_above_epic_fade_in_and_a_tap_waits_until_the_reward_has_settled(Rarity rarity, bool fades)
    {
        var closed = 0;
        _kit.Get<ShowFxDrawResultPopupSignal>().Dispatch(new FxDrawResultParameter([Item(rarity), Item(Rarity.Common)], _kit.Character, () => closed++));
        _kit.Step(2);
        var fx = _kit.Host.FindObjectOfType<FxDrawResultPopup>()!;
        var faded = false;
        for (var i = 0; i < 180 && fx.Busy; i++)
        {
            _kit.Step();
            // Collected on each step because the fade is over again by the time the popup stops
            // being busy.
            faded |= fx.FadeRemaining > 0;
            if (i == 40)
            {
                fx.Next(); // too early: still on the first reward
                Assert.Equal(0, fx.Index);
            }
        }
        Assert.False(fx.Busy);
        Assert.Equal(fades, faded);
        Assert.Equal(rarity, fx.Rarity);
        fx.Next();
        Assert.Equal(1, fx.Index);
        fx.Close();
        fx.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Drop_rates_split_a_tier_evenly_between_its_usable_pools_down_to_each_item()
    {
        var config = _kit.Config;
        var table = config.Get<ShopCardConfig>();
        foreach (var category in new[] { BannerCategory.All, BannerCategory.Weapon, BannerCategory.Armor })
        {
            var banner = table.GetBanner(category)!;
            foreach (var rarity in BannerInfoRateContainer.ShownRarities)
            {
                var entries = BannerInfoRateContainer.Entries(banner, rarity, config);
                Assert.NotEmpty(entries);
                // The shares are floats, so their sum is compared to two decimals.
                Assert.Equal(100f, entries.Sum(e => e.Percentage), 2);
                Assert.All(entries, e => Assert.Equal(rarity, e.Id.Rarity));
            }
        }
        var weapon = table.GetBanner(BannerCategory.Weapon)!;
        Assert.Contains(BannerInfoRateContainer.Entries(weapon, Rarity.Legendary, config), e => e.Featured);

        // A pool the table does not know is left out: the other pool's items keep their whole share.
        var all = table.GetBanner(BannerCategory.All)!;
        var single = BannerInfoRateContainer.Entries(all, Rarity.Legendary, config);
        var withUnknown = new BannerInfo { legendaryRate = 1, epicRate = 1, magicRate = 1, commonRate = 1, legendaryPools = [.. all.legendaryPools, "NoSuchPool"] };
        Assert.Equal(single.Select(e => e.Percentage), BannerInfoRateContainer.Entries(withUnknown, Rarity.Legendary, config).Select(e => e.Percentage));
        // Each of the four tiers has rate 1, so one tier gets 1 / 4, or 25 percent.
        Assert.Equal(25f, BannerInfoRateContainer.TierPercentage(withUnknown, Rarity.Epic));
    }

    /// <summary>
    /// In the first two rows the chest plays out after 1 second, before the loop's limit of 2, and
    /// finishes by itself. In the last it would play for 3 seconds but is closed by hand after 1.
    /// The close button shows only when its delay is shorter than the play time, so the second row
    /// never sees it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2f, true, false)]
    [InlineData(1f, 2f, 2f, true, false)]
    [InlineData(3f, 0.5f, 1f, false, true)]
    public void The_chest_reports_finished_when_it_plays_out_and_closed_when_closed_first(float playTime, float closeDelay, float closeAt,
        bool finished, bool closed)
    {
        int finishes = 0, closes = 0;
        var shown = false;
        _kit.Get<ShowFxOpenChestPopupSignal>().Dispatch(new FxOpenChestParameter(() => finishes++, () => closes++));
        _kit.Step(2);
        var chest = _kit.Host.FindObjectOfType<FxOpenChestPopup>()!;
        chest.playTime = playTime;
        chest.closeDelay = closeDelay;
        // The popup has to exist before its times can be set, so it is opened by signal first and
        // shown again with the new times. Both showings share the counters, so a callback from the
        // first would spoil the totals.
        chest.Show(new FxOpenChestParameter(() => finishes++, () => closes++));
        for (var t = 0f; t < closeAt && chest.GameObject.ActiveSelf; t += 1f / 60f)
        {
            _kit.Step();
            shown |= chest.btn_close!.ActiveSelf;
        }
        if (chest.GameObject.ActiveSelf) chest.Close();
        Assert.Equal((finished ? 1 : 0, closed ? 1 : 0), (finishes, closes));
        Assert.Equal(closeDelay < playTime, shown);
    }
}
