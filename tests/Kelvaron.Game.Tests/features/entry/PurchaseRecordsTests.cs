/*
 * Checks that PurchaseRecords.Record files a purchase with the account's store record, the
 * account's list and the current character's list, and that the transaction id guards against a
 * second entry.
 */
using KV.ES;
using UserData = KV.ES.UserData;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>A completed purchase is kept in the account's store record and in the purchase lists, once per transaction.</summary>
public sealed class PurchaseRecordsTests
{
    [Fact]
    public void A_purchase_is_recorded_once_in_the_store_record_the_character_and_the_account()
    {
        var account = new UserData();
        var first = new MainCharacterData(1, 1, 100, null);
        var second = new MainCharacterData(2, 1, 100, null);
        account.AddCharacter(first);
        account.AddCharacter(second);
        var purchase = new RealMoneyPurchase("pack.small", 0.99, "t1", true);

        Assert.True(PurchaseRecords.Record(account, purchase, 500));
        // The same transaction comes again with a later time. It is refused, and the kept entry
        // below still has time 500, not 600.
        Assert.False(PurchaseRecords.Record(account, purchase, 600));

        Assert.True(account.IapData.HasTransaction("t1"));
        Assert.Equal(1, account.IapData.ProductCount);
        var kept = Assert.Single(account.PurchaseInfos);
        Assert.Equal(("pack.small", "t1", 0.99, 500), (kept.ProductId, kept.TransactionId, kept.Price, kept.Time));
        // The character added last is the current one, so the first must stay without the
        // purchase.
        Assert.Same(kept, Assert.Single(second.PurchaseInfos)); // the current character
        Assert.Empty(first.PurchaseInfos);
    }

    [Fact]
    public void With_no_current_character_only_the_account_keeps_the_purchase()
    {
        // The entry goes in directly through AddPurchaseInfo with no character added, so the
        // account's list does not depend on one.
        var account = new UserData();
        account.AddPurchaseInfo(new PurchaseInfo("hero.3", "t2", 4.99, 10));
        Assert.Single(account.PurchaseInfos);
    }
}
