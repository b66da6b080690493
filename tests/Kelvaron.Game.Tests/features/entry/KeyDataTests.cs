using KV.Core.Mathematics;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>Keys come back one per interval up to the cap, from the time of the last recovery.</summary>
public sealed class KeyDataTests
{
    private static KeyData Keys(int max, int interval, float held, long lastRecovery)
    {
        var keys = new KeyData();
        keys.Configure(max, interval);
        keys.Refill();
        keys.Spend(max - held);
        keys.LastTimeRecovery = lastRecovery;
        return keys;
    }

    [Theory]
    //          max interval held last   now    stored after  last after  current
    [InlineData(5, 600, 2f, 1000L, 2300L, 4f, 2200L, 4.16667f)] // two whole intervals, a sixth of the next
    [InlineData(5, 600, 5f, 1000L, 9000L, 5f, 9000L, 5f)]       // a full counter banks no time
    [InlineData(5, 600, 2f, 5000L, 3000L, 2f, 3000L, 2f)]       // a recovery time after now is pulled back
    [InlineData(5, 600, 1f, 0L, 60000L, 5f, 60000L, 5f)]        // long away: only up to the cap
    [InlineData(5, 600, 7f, 1000L, 9000L, 7f, 9000L, 7f)]       // above the cap (keys added): nothing more
    public void Recovery_follows_the_clock(int max, int interval, float held, long last, long now, float stored, long lastAfter, float current)
    {
        var keys = Keys(max, interval, 0, last);
        keys.AddKeys(held);
        Assert.Equal(current, keys.CurrentKeys(now, max, interval), 3);
        Assert.Equal(stored, keys.CurKey, 3);
        Assert.Equal(lastAfter, keys.LastTimeRecovery);
    }

    [Fact]
    public void The_next_key_takes_what_is_left_of_its_interval()
    {
        var start = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Local);
        TimeUtils.DeviceClock = new FixedClock(start);
        try
        {
            var now = TimeUtils.NowSeconds();
            var keys = Keys(5, 600, 2, now - 1300);
            Assert.Equal(500, keys.SecondsToNextKey());
            keys.Refill();
            Assert.Equal(0, keys.SecondsToNextKey());
        }
        finally
        {
            TimeUtils.DeviceClock = SystemDeviceClock.Instance;
        }
    }

    [Fact]
    public void A_new_counter_is_full_on_first_read_and_spending_never_goes_below_zero()
    {
        var keys = new KeyData(); // as a new character saves it: −1 held, last recovery "0"
        keys.Configure(30, 360);
        Assert.Equal(30f, keys.CurrentKeys(1_000_000, 30, 360));
        keys.Spend(50);
        Assert.Equal(0f, keys.CurKey);
    }

    [Fact]
    public void A_counter_without_a_positive_interval_keeps_its_count()
    {
        var keys = Keys(5, 0, 2, 0);
        Assert.Equal(2f, keys.CurrentKeys(10_000, 5, 0));
    }

    [Fact]
    public void The_recovery_time_is_saved_as_decimal_text_and_read_back()
    {
        var keys = Keys(5, 600, 2, 2200);
        var text = Kelvaron.Engine.Json.JsonMapper.Default.Serialize(keys);
        Assert.Contains("\"lastTimeRecovery\":\"2200\"", text.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        var back = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<KeyData>(text);
        Assert.Equal((2200L, 2f, 5, 600), (back.LastTimeRecovery, back.CurKey, back.MaxKey, back.Interval));
        Assert.Equal(0L, Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<KeyData>("""{"lastTimeRecovery":"x"}""").LastTimeRecovery);
    }

    private sealed class FixedClock(DateTime now) : IDeviceClock
    {
        public DateTime LocalNow => now;
        public DateTime UtcNow => now.ToUniversalTime();
    }
}
