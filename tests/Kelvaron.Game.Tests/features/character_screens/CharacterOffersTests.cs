/*
 * Boots the headless game and checks which buttons and prices the selection screen gives the
 * second hero for different availability rows, then checks the skill order on plain data. A screen
 * test opens the selection, rewrites the hero's row in the live config table through Second, and
 * only then clicks the tab, so that what the screen shows comes from the changed row. Second keeps
 * shipped values in _kept, and Dispose writes them back before the driver goes. The skill order
 * tests boot nothing and call Popup.SortSkills directly.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.CS;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>The real game, headless: what the selection screen offers for a hero the store sells.</summary>
[Collection(GameDriver.Collection)]
public sealed class CharacterOffersTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();
    private CharacterAvailableInfo? _row;
    /// <summary>
    /// Filled together with _row by Second; while _row is null it holds nothing worth restoring,
    /// which is why Dispose checks _row first.
    /// </summary>
    private (string? Status, string? Preorder, string? Production, string? Map, float Price) _kept;

    public void Dispose()
    {
        // The table may be shared with later boots: it is left as shipped.
        if (_row is not null) (_row.status, _row.preorderSku, _row.productionSku, _row.mapRequire, _row.preorderPrice) = _kept;
        _game.Dispose();
    }

    private Popup OpenSelection()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        // Arriving in the scene does not prove the popup is up, so this also waits until it is
        // active; clicks on its tabs need that.
        Assert.True(_game.Until(() => _game.Find<Popup>() is { GameObject.ActiveInHierarchy: true }));
        return _game.Find<Popup>()!;
    }

    /// <summary>The second hero's availability in the running game's table, set as the test needs.</summary>
    private CharacterAvailableInfo Second(string status, string preorderSku = "NULL", string productionSku = "NULL", string mapRequire = "NULL")
    {
        _row = _game.Get<ConfigManager>().Get<CharacterInitConfig>().FindInfo(2)!;
        // Must run before the row is overwritten. Call Second once per test: another call would
        // keep the already changed values as if they were the shipped ones.
        _kept = (_row.status, _row.preorderSku, _row.productionSku, _row.mapRequire, _row.preorderPrice);
        (_row.status, _row.preorderSku, _row.productionSku, _row.mapRequire) = (status, preorderSku, productionSku, mapRequire);
        // Two different prices, so a label tells which one it took: $4.99 on the pre-order, $9.99
        // on the purchase.
        _row.preorderPrice = 4.99f;
        _row.productionPrice = 9.99f;
        return _row;
    }

    /// <summary>
    /// A widget that is null counts as not shown, so a False check also passes when the screen has
    /// no such widget.
    /// </summary>
    private static bool Shown(Kelvaron.Widgets.UIWidget? widget) => widget is not null && widget.GameObject.ActiveInHierarchy;

    private void Pick(Popup selection, HeroType hero)
    {
        // Single also fails the test if the hero has no tab or more than one.
        _game.Click(selection.tabs.Single(t => t.Hero == hero).Tab.GameObject);
        _game.Step(3);
    }

    [Fact]
    public void A_hero_on_pre_order_offers_the_pre_order_at_its_price_and_once_bought_shows_it_pre_ordered()
    {
        var selection = OpenSelection();
        Second("Preorder", preorderSku: "hero_2_preorder");
        Pick(selection, HeroType.Vezivi);
        Assert.Equal(HeroOffer.PreorderOffer, selection.OfferOf(HeroType.Vezivi));
        Assert.True(Shown(selection.btn_preorder));
        Assert.True(selection.wg_preorderInfo!.ActiveInHierarchy);
        Assert.Equal("$4.99", selection.lb_preorderPrice!.Text);
        Assert.False(Shown(selection.btn_create));
        Assert.True(Shown(selection.btn_try));

        // The offline store asks before it completes; yes pre-orders the hero and the screen follows.
        _game.Click(selection.btn_preorder!);
        // Assigned inside the polled condition, so once Until succeeds it holds the very popup
        // that passed the check.
        KV.Scenes.TwoButtonPopup? ask = null;
        Assert.True(_game.Until(() => (ask = _game.Find<KV.Scenes.TwoButtonPopup>()) is { GameObject.ActiveInHierarchy: true }));
        _game.Click(ask!.btnConfirm!);
        Assert.True(_game.Until(() => selection.wg_preordered!.ActiveInHierarchy));
        // The purchase unlocks hero 2 in the account but creates no record, so neither Create nor
        // Play appears and only the trial stays open.
        Assert.Contains(2, _game.Get<UserData>().UnlockedCharacters);
        Assert.False(Shown(selection.btn_preorder));
        Assert.False(Shown(selection.btn_create));
        Assert.False(Shown(selection.btn_play));
        Assert.True(Shown(selection.btn_try));
    }

    /// <summary>
    /// The rows differ in one thing at a time: a pre-order without a SKU is only coming soon, a
    /// required map locks the hero, and a production SKU on top of that map puts the locked hero up
    /// for sale.
    /// </summary>
    [Theory]
    [InlineData("Preorder", "NULL", "NULL", "NULL", HeroOffer.ComingSoon)]
    [InlineData("Available", "NULL", "hero_2_full", "1_6_Normal", HeroOffer.LockedForSale)]
    [InlineData("Available", "NULL", "NULL", "1_6_Normal", HeroOffer.Locked)]
    [InlineData("Available", "NULL", "NULL", "NULL", HeroOffer.Unlocked)]
    public void A_hero_without_a_record_offers_what_its_availability_allows(string status, string preorder, string production, string map, HeroOffer offer)
    {
        var selection = OpenSelection();
        Second(status, preorder, production, map);
        Pick(selection, HeroType.Vezivi);
        Assert.Equal(offer, selection.OfferOf(HeroType.Vezivi));
        // Each button is checked both ways. LockedForSale expects buy and locked but no create;
        // ComingSoon expects none of the three.
        Assert.Equal(offer == HeroOffer.LockedForSale, Shown(selection.btn_buy));
        Assert.Equal(offer is HeroOffer.Locked or HeroOffer.LockedForSale, Shown(selection.btn_locked));
        Assert.Equal(offer == HeroOffer.Unlocked, Shown(selection.btn_create));
        Assert.False(Shown(selection.btn_preorder));
        Assert.True(Shown(selection.btn_try));
        if (offer == HeroOffer.LockedForSale) Assert.Equal("$9.99", selection.lb_buyPrice!.Text);
    }
}

/// <summary>The order the selection screen shows a hero's first three skills in.</summary>
public sealed class SelectionSkillOrderTests
{
    /// <summary>
    /// The index enters the entry only through the name, and GetSkillId reads it back from there:
    /// "Skill3" gives index 3.
    /// </summary>
    private static SkillConfigEntry Skill(int index, int unlockLevel) =>
        new() { groupId = 1, name = "Skill" + index, level = 1, unlockLevel = unlockLevel };

    private static int[] Order(IEnumerable<SkillConfigEntry> skills, MainCharacterData? record) =>
        Popup.SortSkills(skills, record).Select(s => s.GetSkillId().Index).ToArray();

    [Fact]
    public void Without_a_record_the_skills_go_by_number_and_the_table_keeps_its_own_order()
    {
        // Skill 1 has the highest unlock level, so it would come last if levels counted here;
        // without a record it still comes first.
        var table = new List<SkillConfigEntry> { Skill(3, 1), Skill(1, 20), Skill(2, 1) };
        Assert.Equal([1, 2, 3], Order(table, null));
        // The sort must return a new sequence; sorting the shared table in place would turn this
        // into 1, 2, 3.
        Assert.Equal([3, 1, 2], table.Select(s => s.GetSkillId().Index));
    }

    [Fact]
    public void With_a_record_reached_skills_come_first_then_unworn_ahead_of_worn_by_slot_then_by_number()
    {
        var record = new MainCharacterData();
        record.SetLevel(5);
        var worn2 = Skill(2, 1);
        var worn4 = Skill(4, 1);
        // The slots run against the numbers, 4 in the first and 2 in the second, so ordering worn
        // skills by number would give 2 before 4 and fail.
        record.GetPreset(PresetMode.Pve).SetActiveSkill(SkillSlot.Slot1, worn4.GetSkillId());
        record.GetPreset(PresetMode.Pve).SetActiveSkill(SkillSlot.Slot2, worn2.GetSkillId());
        var table = new List<SkillConfigEntry> { Skill(1, 10), worn2, Skill(3, 1), worn4, Skill(5, 1) };

        // 1 needs level 10: last. 3 and 5 are not worn; 4 is in the first slot, 2 in the second.
        Assert.Equal([3, 5, 4, 2, 1], Order(table, record));
    }
}
