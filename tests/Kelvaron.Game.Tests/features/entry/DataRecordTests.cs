/*
 * Pins down the save-data records and the analytics layer through their public results. Guarded
 * numbers are written as marked text and must read back from it, and the player records built on
 * them derive balances, slots, selection and day spans from what was recorded. The analytics tests
 * follow an event from MetricsTracker through its sinks to a recording or local SDK, covering the
 * wait for readiness, the queue and the revenue filter. Each test builds its own objects, so the
 * tests share no instance state.
 */
using System.Globalization;
using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

public class GuardedValueTests
{
    /// <summary>
    /// Each row is checked in both directions: the number gives the stored text, and a JSON object
    /// holding that text under "ciu" gives the number back. For -15 the sign comes after the
    /// marker, as "encrypt_-15".
    /// </summary>
    [Theory]
    [InlineData(0, "encrypt_0")]
    [InlineData(-15, "encrypt_-15")]
    [InlineData(int.MaxValue, "encrypt_2147483647")]
    public void GuardedIntStoresTheMarkedTextAndReadsBack(int value, string stored)
    {
        var guarded = new GuardedInt(value);
        Assert.Equal(stored, guarded.StoredText);
        Assert.Equal(value, (int)guarded);
        Assert.Equal("{\"ciu\":\"" + stored + "\"}", JsonMapper.Default.Serialize(guarded));
        Assert.Equal(value, JsonMapper.Default.Deserialize<GuardedInt>("{\"ciu\":\"" + stored + "\"}").Value);
    }

    [Fact]
    public void ReadingWithoutTheMarkerFailsWithInvalid()
    {
        // Deserialising and reading both sit inside the lambda, so the test holds whichever of the
        // two raises the error for the unmarked "15".
        var error = Assert.Throws<GuardedValueException>(() => JsonMapper.Default.Deserialize<GuardedInt>("{\"ciu\":\"15\"}").Value);
        Assert.Equal("Invalid", error.Message);
        // A default struct never ran the constructor that writes the marked text, so reading it
        // throws instead of giving 0.
        Assert.Throws<GuardedValueException>(() => default(GuardedInt).Value);
        // With the marker present, a bad number surfaces as the ordinary parsing error, not as
        // GuardedValueException.
        Assert.Throws<FormatException>(() => GuardedText.ReadInt("encrypt_abc"));
        // 5,000,000,000 is above int.MaxValue (2,147,483,647), and Parse refuses it rather than
        // cutting it down.
        Assert.Throws<OverflowException>(() => GuardedInt.Parse(5_000_000_000L));
    }

    [Fact]
    public void ArithmeticEqualityAndTexts()
    {
        Assert.Equal(7, GuardedInt.Add(new GuardedInt(3), new GuardedInt(4)).Value);
        // Add wraps where Parse throws: int.MaxValue + 1 becomes int.MinValue without an error.
        Assert.Equal(int.MinValue, GuardedInt.Add(new GuardedInt(int.MaxValue), new GuardedInt(1)).Value);
        Assert.Equal(new GuardedInt(5), new GuardedInt(5));
        // The hash is 1 for 5 and for 9 alike. Equal values still hash equally, as dictionaries
        // require, but such keys share one bucket and are told apart by Equals alone.
        Assert.Equal(1, new GuardedInt(5).GetHashCode());
        Assert.Equal(new GuardedInt(5).GetHashCode(), new GuardedInt(9).GetHashCode());
        // ToString gives the stored text with its marker, so it is not fit for display;
        // ReadShortText is what strips the marker.
        Assert.Equal("encrypt_2.5", new GuardedDouble(2.5).ToString());
        Assert.Equal("999", GuardedText.ReadShortText("encrypt_999"));
        // From 1000 the digits are grouped with the current culture's separator, so the expected
        // text is formatted here instead of being written out as "1,000".
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0:#,#}", 1000), GuardedText.ReadShortText("encrypt_1000"));
        Assert.True(new GuardedBool(true));
        Assert.Equal("{\"fakeValue\":{\"ciu\":\"encrypt_4\"}}", JsonMapper.Default.Serialize(new GuardedCounter(4)));
    }
}

public class PlayerRecordTests
{
    [Fact]
    public void ANewCharacterStartsEmpty()
    {
        var character = new MainCharacterData();
        Assert.Equal(0, character.Gold.Value.Value);
        Assert.Equal(0, character.Diamond.Value.Value);
        Assert.Equal(1f, character.Level);
        Assert.Equal("Guest", character.DisplayName);
        // -1 stands for an empty choice in a preset, since a fresh one has nothing picked.
        Assert.Equal(-1, character.GetPreset(PresetMode.Pve).SkillShard);
        Assert.Equal(1, character.CreateId);
    }

    [Fact]
    public void CurrencyIsDerivedFromItsLogsAndNeverNegative()
    {
        var character = new MainCharacterData();
        // Zero and negative amounts must return before the log is touched; otherwise LogAdd would
        // gain an entry for the source and the empty check below would fail.
        character.AddGold(0, RewardSource.DailyLogin);
        character.AddGold(-5, RewardSource.DailyLogin);
        Assert.Empty(character.Gold.LogAdd);
        character.AddGold(5, RewardSource.DailyLogin);
        character.AddGold(5, RewardSource.DailyLogin);
        // Additions from one source collect under one key, the enum name, so 5 + 5 is a single
        // entry of 10 and not two entries.
        Assert.Equal(10, (int)character.Gold.LogAdd["DailyLogin"]);
        Assert.Equal(10, character.Gold.Value.Value);
        // An overdraft or a negative spending is refused and leaves the logs as they were.
        Assert.False(character.Gold.Spend(15, SpendReason.PlayAdventure));
        Assert.False(character.Gold.Spend(-3, SpendReason.PlayAdventure));
        Assert.Equal(10, character.Gold.Value.Value);
        Assert.Empty(character.Gold.LogConsume);
        // Spending the whole balance is allowed: 10 - 10 leaves 0, whereas 15 was refused above.
        Assert.True(character.Gold.Spend(10, SpendReason.PlayAdventure));
        Assert.Equal(0, character.Gold.Value.Value);
        // A reward kind with no currency of its own gives null, so callers of GetCurrency have to
        // check before using the result.
        Assert.Null(character.GetCurrency(RewardKind.Exp));
        Assert.Same(character.Gold, character.GetCurrency(RewardKind.Gold));
    }

    [Fact]
    public void AnAdditionThatWrapsIsSkippedInTheBalance()
    {
        // int.MaxValue + 10 and int.MaxValue + 3 both pass the int range, so the sum leaves those
        // entries out. The balance stays at 2,147,483,647 instead of turning negative.
        var currency = new CurrencyData();
        currency.Add(int.MaxValue, RewardSource.Developer);
        currency.Add(10, RewardSource.GiftCode);
        currency.Add(3, RewardSource.DailyLogin);
        Assert.Equal(int.MaxValue, currency.Value.Value);
    }

    [Fact]
    public void PresetEquipAndSkillSlots()
    {
        var preset = new PresetData();
        // The result does not mean success. Putting 42 into the empty slot returns false although
        // it is stored, and true comes back when 43 replaces it.
        Assert.False(preset.Equip(EquipmentType.Ring, 42));
        Assert.Equal(42, preset.GetEquipped(EquipmentType.Ring));
        Assert.True(preset.Equip(EquipmentType.Ring, 43));
        Assert.Equal(-1, preset.GetEquipped(EquipmentType.Helm));
        var skill = new SkillId(1, SkillCategory.Skill, 3, 1);
        preset.SetActiveSkill(SkillSlot.Slot1, skill);
        preset.SetActiveSkill(SkillSlot.Slot3, skill);
        // The same skill was set in Slot1 and then in Slot3, and the lookup must answer with the
        // later slot.
        Assert.Equal(SkillSlot.Slot3, preset.FindActiveSkillSlot(skill));
        Assert.Equal(skill, preset.GetCharm(3));
    }

    [Fact]
    public void AccountAddsAndSelectsCharacters()
    {
        var account = new UserData();
        Assert.True(account.FirstTimeEnterGame);
        Assert.Equal(1, account.CurrentSelectId);
        account.AddCharacter(new MainCharacterData());
        account.AddCharacter(new MainCharacterData());
        var third = new MainCharacterData();
        account.AddCharacter(third);
        // AddCharacter numbers characters in the order they are added, replacing the CreateId of 1
        // that a new record starts with, and it also makes the added one current.
        Assert.Equal(3, third.CreateId);
        Assert.Same(third, account.CurrentCharacter);
        // No character has id 9, so the selection stays on the third instead of becoming null.
        account.SelectCharacter(9);
        Assert.Same(third, account.CurrentCharacter);
        account.SelectCharacter(1);
        Assert.Equal(1, account.CurrentCharacter!.CreateId);
    }

    [Fact]
    public void SeedsAreReKeyedToTheirOwner()
    {
        // The owner id 777 goes in through the constructor, and the seeds must carry it straight
        // away, with no further call.
        var character = new MainCharacterData(1, 1, 777, null);
        Assert.All(character.GetRandomSeedData().All, seed => Assert.Equal(777, seed.Owner));
    }

    [Fact]
    public void SmallRecords()
    {
        var iap = new IapData();
        iap.AddTransaction("");
        Assert.False(iap.HasTransaction(""));
        Assert.Equal(string.Empty, new PurchasedProduct("sku", "").Receipt);
        var key = new CardDrawKey(CardDrawType.Weapon, 10);
        Assert.Equal("Weapon_10", key.Name);
        Assert.Equal(151, key.Code);
    }

    [Fact]
    public void RecordedDaysOnlyGrow()
    {
        var metrics = new CharacterMetricData();
        // The result is true only when the day is later than the last one recorded: 5 is new, 5
        // again and 4 are refused, 7 is taken.
        Assert.True(metrics.RecordLocalDay(5));
        Assert.False(metrics.RecordLocalDay(5));
        Assert.False(metrics.RecordLocalDay(4));
        Assert.True(metrics.RecordLocalDay(7));
        // The span is held back until the days are marked as calculated. After that it is the last
        // recorded day minus the first, 7 - 5 = 2.
        Assert.False(metrics.TryGetLocalDaySpan(out _));
        metrics.SetLocalDayCalculated(true);
        Assert.True(metrics.TryGetLocalDaySpan(out var span));
        Assert.Equal(2, span);
    }

    /// <summary>
    /// The rows fix the splitting rules: only the first "=" parts name from value, a repeated name
    /// joins its values with a comma, ";" separates pairs as "&amp;" does, and a name with nothing
    /// after "=" maps to empty text.
    /// </summary>
    [Theory]
    [InlineData("?utm_source=store&utm_medium=ads", "utm_source", "store")]
    [InlineData("?a=b=c", "a", "b=c")]
    [InlineData("?a=1&a=2", "a", "1,2")]
    [InlineData("?x;y=", "y", "")]
    public void QueryStringParsing(string query, string key, string value)
    {
        // Parse takes a whole Uri, so the query is attached to a dummy host that plays no part in
        // the result.
        var map = QueryStringParser.Parse(new Uri("http://h.invalid/" + query));
        Assert.Equal(value, map[key]);
    }

    [Fact]
    public void ReferrerLookup()
    {
        var metrics = new AccountMetricData();
        Assert.False(metrics.TryGetReferrerValue(InstallReferrerKey.utm_source, out _));
        // The referrer text arrives without a leading "?", and the lookup has to cope with that
        // form. A key missing from the text gives false, just as a referrer that was never set
        // does.
        metrics.SetInstallReferrer("utm_source=store&utm_medium=ads", "1.0");
        Assert.True(metrics.TryGetReferrerValue(InstallReferrerKey.utm_source, out var source));
        Assert.Equal("store", source);
        Assert.False(metrics.TryGetReferrerValue(InstallReferrerKey.utm_term, out _));
    }

    [Theory]
    [InlineData("1.2.3.4", "9.2.3.4", false)]
    [InlineData("1.2.3.4", "1.2.4.0", true)]
    [InlineData("1.2.3.4", "1.2.3.5", true)]
    [InlineData("1.2.3.4", "1.2.2.9", false)]
    [InlineData("1.2.3.4", "1.1.9.9", false)]
    [InlineData("1.2.3.4", "1.2.3.4", false)]
    [InlineData("1.2.3.4", "1.3.0.0", true)]
    [InlineData("", "1.3.0.0", false)]
    [InlineData("1.2.3", "1.3.0.0", false)]
    public void VersionComparison(string last, string running, bool newer)
    {
        Assert.Equal(newer, GameVersion.IsRunningNewer(last, running));
    }
}

public class AnalyticsTests
{
    /// <summary>
    /// The code is difficulty, map, node, padded to 2, 4 and 4 digits. Padding sets a minimum width
    /// only, so map 12345 keeps its five digits.
    /// </summary>
    [Theory]
    [InlineData(1, 5, Difficulty.Normal, "00_0001_0005")]
    [InlineData(12, 104, Difficulty.Hell, "02_0012_0104")]
    [InlineData(12345, 1, Difficulty.Hard, "01_12345_0001")]
    public void NodeCodes(int map, int node, Difficulty difficulty, string code) =>
        Assert.Equal(code, MetricParameters.NodeCode(map, node, difficulty));

    [Fact]
    public void ValueFormats()
    {
        Assert.Equal("R_00", MetricParameters.RetentionCode(0));
        Assert.Equal("R_120", MetricParameters.RetentionCode(120));
        Assert.Equal("012_03_045", MetricParameters.EquippedItemCode(12, 3, 45));
        // Unlike the codes above, the node value uses plain numbers and the difficulty's name,
        // with no padding.
        Assert.Equal("node_1_5_Hard", new MetricNodeValue(1, 5, Difficulty.Hard).ToString());
    }

    private sealed class RecordingAnalytics : KV.Platform.IAnalyticsSdk
    {
        public List<(string Name, List<KeyValuePair<string, object>> Parameters)> Events { get; } = new();
        /// <summary>
        /// The parameters are copied on arrival, so a list changed or reused by the sink afterwards
        /// cannot alter what was recorded.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Events.Add((name, parameters.ToList()));
    }

    [Fact]
    public void TheAnalyticsSinkKeepsEventsUntilReadyThenSendsThemFirst()
    {
        var sdk = new RecordingAnalytics();
        var sink = new AnalyticsMetricSink(sdk);
        var tracker = new MetricsTracker();
        tracker.AddSink(sink);
        // The key "id" is added twice on purpose. Both entries must reach the SDK, which is why
        // the parameter count below is 2.
        tracker.Track("first", new MetricParameters().AddText("id", 1).AddText("id", 2));
        tracker.Track("second", new MetricParameters());
        Assert.Empty(sdk.Events);
        sink.MarkReady();
        // The first argument is sent as text ("7") and the second as a long (2L); the SDK has to
        // receive those exact types, not just equal-looking values.
        tracker.Track("third", new MetricParameters(7, 2, 100, 5, 60));
        Assert.Equal(new[] { "first", "second", "third" }, sdk.Events.Select(e => e.Name));
        Assert.Equal(2, sdk.Events[0].Parameters.Count);
        Assert.Equal("7", sdk.Events[2].Parameters[0].Value);
        Assert.Equal(2L, sdk.Events[2].Parameters[1].Value);
    }

    [Fact]
    public void FlushQueuedGoesOnPastAFailingEvent()
    {
        var tracker = new MetricsTracker();
        var sent = new List<string>();
        // This sink throws from inside LogEvent, so the exception travels into the tracker's flush
        // loop, which must catch it for each event.
        tracker.AddSink(new DelegateSink(name =>
        {
            if (name == "bad") throw new InvalidOperationException("sink failed");
            sent.Add(name);
        }));
        tracker.Enqueue("a", new MetricParameters());
        tracker.Enqueue("bad", new MetricParameters());
        tracker.Enqueue("b", new MetricParameters());
        // The failure is only visible in the log, because FlushQueued does not pass it on to the
        // caller.
        using var log = Kelvaron.Engine.Log.Capture();
        tracker.FlushQueued();
        Assert.Equal(new[] { "a", "b" }, sent);
        // The failed event is dropped, not kept for another try: after the flush nothing remains
        // in the queue.
        Assert.Equal(0, tracker.KeptCount);
        Assert.True(log.Contains("sink failed"));
    }

    [Theory]
    [InlineData(0.99, "1")]
    [InlineData(4.99, "5")]
    [InlineData(10.0, "10")]
    public void AttributionSendsTheRevenueRoundedUp(double money, string revenue)
    {
        var attribution = new KV.Platform.LocalAttributionSdk();
        var sink = NewAttributionSink(attribution);
        sink.LogEvent("ShopAndIap_SpentValueIap", new MetricParameters().AddMoney(money));
        // Two of the three events must be filtered out: this one for its name, and the next
        // because its "money" was added as text instead of through AddMoney.
        sink.LogEvent("Other", new MetricParameters().AddMoney(money));
        sink.LogEvent("ShopAndIap_SpentValueIap", new MetricParameters().AddText("money", money));
        var sent = Assert.Single(attribution.Sent);
        Assert.Equal(revenue, sent.Values["revenue"]);
        Assert.Equal("USD", sent.Values["currency"]);
    }

    /// <summary>
    /// The sink's constructor needs an analytics startup service, which is assembled here from
    /// stand-alone parts. No start call is made on it, and the sink sends all the same.
    /// </summary>
    private static AttributionMetricSink NewAttributionSink(KV.Platform.IAttributionSdk sdk)
    {
        var binder = new Kelvaron.Mvcs.InjectionBinder();
        var cloud = new CloudDependencyService();
        var social = new SocialLoginService(binder, new KV.Platform.UnavailableSocialSdk());
        var analytics = new AnalyticsStartupService(binder, cloud, social, new RecordingAnalytics());
        return new AttributionMetricSink(analytics, sdk, "key");
    }

    private sealed class DelegateSink(Action<string> onEvent) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters) => onEvent(name);
    }
}
