/*
 * Fills the store tables by hand in memory and compares what their reader methods return. The shop
 * and login tables get rows under string keys, then the OnLoaded call that follows loading, and
 * only then are they read. The workshop table is read straight from its constant section without
 * that call, and the bonus rules are tried on a single pack.
 */
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

/// <summary>The daily login, direct shop, video shop and workshop tables as their readers see them.</summary>
public sealed class StoreTablesTests
{
    /// <summary>
    /// The count indexes the bonus list and stops at its end: with 100 and 50, count 0 gives 1.0,
    /// count 1 gives 0.5, and count 5 still gives 0.5. A zero bonus and an empty list both give 0
    /// with state -1, so an empty list must not be indexed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 50 }, 0, 1.0f, 1)]
    [InlineData(new[] { 100, 50 }, 1, 0.5f, 0)]
    [InlineData(new[] { 100, 50 }, 5, 0.5f, 0)]
    [InlineData(new[] { 0 }, 0, 0f, -1)]
    [InlineData(new[] { 0 }, 3, 0f, -1)]
    [InlineData(new int[0], 0, 0f, -1)]
    public void A_packs_bonus_follows_its_purchase_number_and_stays_on_the_last_entry(int[] bonus, int count, float percent, int state)
    {
        var pack = new DiamondPackProduct { diamondValue = 200, bonus = bonus.ToList() };
        Assert.Equal(percent, pack.GetBonusPercent(count));
        Assert.Equal(state, pack.GetBonusState(count));
    }

    [Fact]
    public void Loaded_tables_list_their_rows_by_number_and_the_day_list_is_a_copy()
    {
        var direct = new DirectShopConfig();
        // Rows go in with the higher number first, here and in the two tables below, so the
        // ascending order expected afterwards cannot come from insertion order.
        direct.diamonds["a"] = new DiamondPackProduct { id = 3 };
        direct.diamonds["b"] = new DiamondPackProduct { id = 1 };
        direct.OnLoaded(string.Empty);
        Assert.Equal([1, 3], direct.GetPacks().Select(p => p.id));

        var video = new VideoShopConfig();
        video.diamonds["x"] = new VideoShopDiamondInfo { id = 2, videoCoinPrice = 3 };
        video.diamonds["y"] = new VideoShopDiamondInfo { id = 1, videoCoinPrice = 1 };
        video.OnLoaded(string.Empty);
        Assert.Equal([1, 2], video.GetDiamondPacks().Select(p => p.Id));

        var login = new DailyLoginConfig();
        login.days["2"] = new DailyLoginDay { day = 2, rewardType = "Gold" };
        login.days["1"] = new DailyLoginDay { day = 1, rewardType = "Diamond" };
        login.OnLoaded(string.Empty);
        var days = login.GetDays();
        Assert.Equal([1, 2], days.Select(d => d.GetDay()));
        Assert.Equal(RewardKind.Diamond, days[0].GetRewardKind());
        // Emptying the returned list must not reach the table: if GetDays handed out its own list,
        // the next call would count 0 instead of 2.
        days.Clear();
        Assert.Equal(2, login.GetDays().Count);
    }

    [Fact]
    public void A_workshop_without_its_constant_row_is_an_error_and_its_sections_are_the_two_named()
    {
        var workshop = new WorkshopConfig();
        Assert.Throws<KeyNotFoundException>(() => workshop.GetConstant());
        workshop.constant["1"] = new WorkshopConstant { discountValue = [0.1, 0.5], numOfItemDiscountMin = 1, numOfItemDiscountMax = 3, refreshPrice = 20 };
        Assert.Equal((2, 1, 3, 20), (workshop.GetConstant().DiscountValues.Count, workshop.GetConstant().MinDiscountedItems, workshop.GetConstant().MaxDiscountedItems, workshop.GetConstant().RefreshPrice));
        // The comparison is ordered, so the constant section has to come before the unlock
        // section.
        Assert.Equal(["constant", "itemUnlockInfos"], workshop.SectionKeys());
    }
}
