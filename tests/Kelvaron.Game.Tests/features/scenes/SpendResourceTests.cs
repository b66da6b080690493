/*
 * Dispatches CheckAndConsumeResourcesSignal for the kinds of resource and checks the balance, the
 * callback, the quest reports and the shortage tooltip. Give sets up a balance, Request builds the
 * matching request and Balance reads the result, so one theory can cover gold, keys, potions,
 * tokens and cards alike. Quest reports and success callbacks can write to the same list, which
 * makes their order visible. The constructor swaps in its own texts, and Dispose has to release
 * them because they are set through a static call.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Events;
using KV.Scenes;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.Features.Scenes;

public sealed class SpendResourceTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly List<string> _events = new();
    private readonly List<string> _tooltips = new();
    private readonly IDisposable _terms;

    /// <summary>
    /// Takes the place of the real quest logic and writes each report as event:count:parameters,
    /// for example SPENT_RESOURCE:2:ResourceType:Gold.
    /// </summary>
    private sealed class Recording(List<string> log) : MainQuestLogic
    {
        public override void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters) =>
            log.Add($"{questEvent}:{count}:{string.Join(",", parameters)}");
    }

    public SpendResourceTests()
    {
        // Each name carries a second line, so the shortage test can prove that only the first line
        // reaches the tooltip. The key is built for HpLarge because a potion's key depends on its
        // type.
        var texts = Enum.GetValues<ResourceType>().Where(t => t != ResourceType.Undefined)
            .ToDictionary(t => ResourceBalances.FullDescKey(t, PotionType.HpLarge), t => "N:" + t + "\nlong description");
        texts["NOT_ENOUGH_ITEM_FORMAT"] = "Not enough {0}.";
        _terms = Localization.Use(TermTable.FromEntries(texts));
        // Bound before any request is dispatched, so that the spending command receives the
        // recorder.
        _kit.Binder.Bind<MainQuestLogic>().ToValue(new Recording(_events)).CrossContext();
        // Adds a listener beside the bound command, so the popup still opens while its text is
        // recorded.
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
    }

    public void Dispose()
    {
        _terms.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Adds to the hero's balance through the store that belongs to the type, with Developer as the
    /// source. Undefined matches no case and changes nothing.
    /// </summary>
    private void Give(ResourceType type, int amount)
    {
        var hero = _kit.Hero;
        switch (type)
        {
            case ResourceType.Gold: hero.AddGold(amount, RewardSource.Developer); break;
            case ResourceType.Diamond: hero.AddDiamond(amount, RewardSource.Developer); break;
            case ResourceType.VideoCoin: hero.VideoPointData.Add(amount, RewardSource.Developer); break;
            case ResourceType.Stamina or ResourceType.TowerKey or ResourceType.BossKey or ResourceType.AltarKey:
                var keys = ResourceBalances.KeyCounter(hero, type)!.Value.Keys;
                // Keys refill up to a maximum instead of being added, so the amount becomes the
                // maximum and Refill brings the count up to it.
                keys.Configure(amount, 600);
                keys.Refill();
                break;
            case ResourceType.Fragment: hero.InventoryData.FragmentStock.AddAmount(amount, RewardSource.Developer); break;
            case ResourceType.Dust: hero.InventoryData.DustStock.AddAmount(amount, RewardSource.Developer); break;
            case ResourceType.Potion: hero.ItemStorage.GetPotion(PotionType.HpLarge).Add(amount, KV.ES.RewardSource.Developer); break;
            case ResourceType.BossToken: hero.BossModeData.AddTokens(amount, RewardSource.Developer); break;
            case ResourceType.TowerToken: hero.TowerModeData.AddToken(amount, RewardSource.Developer); break;
            case ResourceType.AltarToken: hero.AltarOfDarknessData.CoinLedger.Add(amount, RewardSource.Developer); break;
            case ResourceType.CardAll: hero.InventoryData.GetCardStock(CardType.All).Add(amount, RewardSource.Developer); break;
            case ResourceType.CardSpecific: hero.InventoryData.GetCardStock(CardType.Specific).Add(amount, RewardSource.Developer); break;
        }
    }

    private int Balance(ResourceType type) => ResourceBalances.Balance(_kit.Hero, type, PotionType.HpLarge);

    /// <summary>
    /// Potions need their own constructor, because the request must also say which potion is spent;
    /// the type alone is not enough.
    /// </summary>
    private static SpendResourceRequest Request(ResourceType type, int amount, Action success) =>
        type == ResourceType.Potion
            ? new SpendResourceRequest(PotionType.HpLarge, amount, SpendReason.UsePotion, success)
            : new SpendResourceRequest(type, amount, SpendReason.PlayAdventure, success);

    /// <summary>
    /// Leaves out Undefined, which has no balance. A resource type added to the enum joins these
    /// theories by itself and fails them until Give handles it.
    /// </summary>
    public static TheoryData<ResourceType> Spendable()
    {
        var data = new TheoryData<ResourceType>();
        foreach (var t in Enum.GetValues<ResourceType>()) if (t != ResourceType.Undefined) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Spendable))]
    public void An_equal_balance_is_enough_and_is_spent(ResourceType type)
    {
        // Balance and price are both 5: the comparison must accept equality, and spending then
        // leaves exactly 0.
        Give(type, 5);
        var ran = 0;
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(type, 5, () => ran++));
        Assert.Equal(1, ran);
        Assert.Equal(0, Balance(type));
        Assert.Empty(_tooltips);
    }

    [Theory]
    [InlineData(SpendReason.UsePotion)]
    [InlineData(SpendReason.PlayAdventure)]
    public void Potions_spent_are_logged_under_the_reason_asked(SpendReason reason)
    {
        Give(ResourceType.Potion, 3);
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(new SpendResourceRequest(PotionType.HpLarge, 2, reason, null));
        var potion = _kit.Hero.ItemStorage.GetPotion(PotionType.HpLarge);
        Assert.Equal(1, potion.GetQuantity());
        Assert.Equal(2, potion.SpentFor(reason));
        // The sum over all reasons is also 2, so the potions were not logged under a second reason
        // as well.
        Assert.Equal(2, Enum.GetValues<SpendReason>().Sum(potion.SpentFor));
    }

    [Theory]
    [MemberData(nameof(Spendable))]
    public void Check_only_runs_the_action_and_spends_nothing(ResourceType type)
    {
        Give(type, 5);
        var ran = 0;
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(type, 5, () => ran++).CheckOnly());
        Assert.Equal(1, ran);
        Assert.Equal(5, Balance(type));
        // Only spending reports are ruled out; giving the resource may have written other events
        // to the list.
        Assert.DoesNotContain(_events, e => e.StartsWith("SPENT", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Spendable))]
    public void A_shortage_shows_the_named_tooltip_and_runs_nothing(ResourceType type)
    {
        Give(type, 4);
        var ran = 0;
        var failed = 0;
        // Four against a price of five falls one short. The tooltip answers the shortage, and the
        // OnFail callback is expected not to run.
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(type, 5, () => ran++).OnFail(() => failed++));
        Assert.Equal(0, ran);
        Assert.Equal(0, failed);
        Assert.Equal(4, Balance(type));
        // The text "N:Gold" plus its second line becomes "Not enough N:Gold.", cut at the line
        // break.
        Assert.Equal(new[] { $"Not enough N:{type}." }, _tooltips);
    }

    [Fact]
    public void The_potion_shortage_names_the_potion_by_its_upper_case_key()
    {
        Assert.Equal("HPLARGE_POTION_FULL_DESC", ResourceBalances.FullDescKey(ResourceType.Potion, PotionType.HpLarge));
    }

    [Fact]
    public void A_key_reports_the_key_then_the_resource_and_then_runs_the_action()
    {
        Give(ResourceType.Stamina, 3);
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(ResourceType.Stamina, 2, () => _events.Add("success")));
        // Spending a key makes two reports, first the key and then the resource, and the action
        // runs after both.
        Assert.Equal(new[] { "SPENT_A_KEY:2:KeyType:Adventure", "SPENT_RESOURCE:2:ResourceType:Stamina", "success" }, _events);
    }

    [Fact]
    public void A_new_characters_adventure_keys_are_payable_once_configured()
    {
        _kit.Hero.AdventureKeys.Configure(30, 360); // as the entry key configuration sets them
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(ResourceType.Stamina, 5, () => _events.Add("success")));
        Assert.Contains("success", _events);
        // Configured to 30 without a call to Refill, the new hero already holds all 30, so paying
        // 5 leaves 25.
        Assert.Equal(25, ResourceBalances.Balance(_kit.Hero, ResourceType.Stamina, PotionType.HpLarge));
    }

    /// <summary>
    /// The order differs by resource: gold runs the action first and reports after it, the reverse
    /// of keys, while cards run the action and report nothing.
    /// </summary>
    [Fact]
    public void Gold_runs_the_action_before_its_report_and_cards_never_report()
    {
        Give(ResourceType.Gold, 3);
        Give(ResourceType.CardAll, 3);
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(ResourceType.Gold, 2, () => _events.Add("gold")));
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(ResourceType.CardAll, 2, () => _events.Add("cards")));
        Assert.Equal(new[] { "gold", "SPENT_RESOURCE:2:ResourceType:Gold", "cards" }, _events);
    }

    /// <summary>
    /// An undefined resource runs no action and shows no tooltip; a countdown above zero shows that
    /// a delayed save has been scheduled.
    /// </summary>
    [Fact]
    public void Undefined_only_saves()
    {
        var ran = 0;
        _kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(Request(ResourceType.Undefined, 0, () => ran++));
        Assert.Equal(0, ran);
        Assert.Empty(_tooltips);
        Assert.True(_kit.Get<SaveAndLoadController>().LazyCountdown > 0);
    }
}
