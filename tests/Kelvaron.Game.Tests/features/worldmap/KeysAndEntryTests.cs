/*
 * Checks buying adventure keys and entering a dungeon by dispatching signals in a small test
 * context instead of a booted game. The constructor binds the config, the global data and the
 * world map's commands into the kit, so a dispatched signal runs its command against the kit's
 * hero. The tests then compare the hero's diamonds, keys and purchase count, the callbacks that
 * ran and the tooltips a listener collected. xUnit builds a new instance for each case, so no
 * balance carries over.
 */
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.TT;
using KV.Feature.WM;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.WorldMap;

public sealed class KeysAndEntryTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly ConfigManager _config = WorldMapFixtures.Config();
    private readonly List<string> _tooltips = new();
    private readonly IDisposable _terms;

    public KeysAndEntryTests()
    {
        // Holds just the one format these tests read. A term missing from the table shows as its
        // own key, which the entry test relies on when it replaces that key with N.
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["NOT_ENOUGH_ITEM_FORMAT"] = "Not enough {0}." }));
        _kit.Binder.Bind<ConfigManager>().ToValue(_config).CrossContext();
        _kit.Binder.Bind<GlobalData>().ToValue(new GlobalData(_kit.Context)).CrossContext();
        _kit.Context.CommandBinder.Bind<AddRewardFromItemInfoSignal>().To<AddRewardFromItemInfoCmd>();
        new WorldMapBindingConfig().MapBindings(_kit.Binder, _kit.Context.CommandBinder, _kit.Context.MediationBinder);
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
        // Refill brings the keys up to the first limit, so a test starts with 30 unless it sets
        // another.
        _kit.Hero.SetAdventureKeyLimits(30, 360);
        _kit.Hero.AdventureKeys.Refill();
    }

    public void Dispose()
    {
        _terms.Dispose();
        _kit.Dispose();
    }

    private int Keys => (int)_kit.Hero.AdventureKeys.CurrentKeys();

    [Theory]
    [InlineData(3, 150, 0, true)]    // 3 packs of 5 keys at 50 diamonds
    [InlineData(3, 149, 0, false)]   // one diamond short
    [InlineData(3, 500, 2, true)]    // exactly today's limit of 5
    [InlineData(4, 500, 2, false)]   // past today's limit
    [InlineData(0, 500, 0, false)]
    [InlineData(-2, 500, 0, false)]  // a negative quantity never adds keys
    public void Buying_key_packs(int quantity, int diamonds, int boughtToday, bool succeeds)
    {
        // The hero starts without diamonds, so the balance is the given amount. Buying 3 packs
        // with 150 leaves 0 diamonds and 30 + 15 = 45 keys: bought keys may go above the refill
        // limit of 30.
        _kit.Hero.AddDiamond(diamonds, RewardSource.Developer);
        _kit.Hero.AdventureKeys.AddPurchaseCount(boughtToday);
        var keysBefore = Keys;
        var succeeded = 0;
        _kit.Get<BuyAdventureKeySignal>().Dispatch(quantity, () => succeeded++);

        Assert.Equal(succeeds ? 1 : 0, succeeded);
        Assert.Equal(succeeds ? diamonds - 50 * quantity : diamonds, (int)_kit.Hero.Diamond.Value);
        Assert.Equal(succeeds ? keysBefore + 5 * quantity : keysBefore, Keys);
        Assert.Equal(succeeds ? boughtToday + quantity : boughtToday, _kit.Hero.AdventureKeys.PurchaseCount);
    }

    [Fact]
    public void The_purchase_logic_shows_what_is_left_today()
    {
        _kit.Hero.AdventureKeys.AddPurchaseCount(2);
        var logic = new BuyAdventureKeyLogic(_kit.Hero, _config, _kit.Get<BuyAdventureKeySignal>());
        // Two of today's five purchases are used, which leaves 3, and a choice of 3 packs previews
        // 3 * 5 = 15 keys.
        Assert.Equal(3, logic.MaxPurchase());
        Assert.Equal(ResourceType.Diamond, logic.PricePerPurchase().Type);
        Assert.Equal("50", logic.PricePerPurchase().Amount);
        Assert.Equal(15, logic.UpdateView(3).Amount);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Entering_checks_the_keys_without_taking_them(int keys, bool enters)
    {
        // The limit doubles as the number of keys held after the refill. Node 1-5 asks for 6, so 5
        // is the largest number refused.
        _kit.Hero.SetAdventureKeyLimits(keys, 360);
        _kit.Hero.AdventureKeys.Refill();
        var ready = 0;
        _kit.Get<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(new DungeonId(1, 5, Difficulty.Normal), SelectionScreen.WorldMap, () => ready++));

        Assert.Equal(enters ? 1 : 0, ready);
        Assert.Equal(keys, Keys);
        Assert.Equal(enters ? [] : ["Not enough N."], _tooltips.Select(t => t.Replace("ADVENTURE_KEY_FULL_DESC", "N")).ToArray());
        // The last dungeon is recorded only when the entry passes, so a refusal leaves it null.
        Assert.Equal(enters ? "1_5_Normal" : null, _kit.Hero.LastDungeonPlayed?.Text);
    }

    [Fact]
    public void A_dungeon_without_a_node_row_does_not_start()
    {
        var ready = 0;
        // The hero still holds 30 keys here, so the refusal comes from the missing row and not
        // from a lack of keys.
        _kit.Get<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(new DungeonId(2, 399, Difficulty.Normal), SelectionScreen.WorldMap, () => ready++));
        Assert.Equal(0, ready);
        Assert.Null(_kit.Hero.LastDungeonPlayed);
    }
}
