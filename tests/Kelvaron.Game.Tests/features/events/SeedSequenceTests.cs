/*
 * Checks how seeds are handed out for each key from a base number and the draw's index. A key's
 * first use creates a list of pending seeds; NextSeed gives the first of them, and only a
 * consuming call moves the list on. The map can also be supplied from saved data and is then
 * changed in place.
 */
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Events;

public class SeedSequenceTests
{
    /// <summary>
    /// Base 1000 and index 5 give 1005, with 1006 queued behind it. Consuming drops 1005 and
    /// appends 1007, so the next call gives 1006; without consuming, the same seed comes again.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1005, 1006 }, 1005)]
    [InlineData(true, new[] { 1006, 1007 }, 1006)]
    public void First_seed_is_base_plus_index_and_consuming_moves_the_key_on(bool consume, int[] listAfter, int nextSeed)
    {
        var sequence = new ShopCardSeedSequence();
        sequence.SetBase(1000);
        var draw = new SeedDraw("card_7", 5);

        Assert.Equal(1005, sequence.NextSeed(draw, consume));
        Assert.Equal(listAfter, sequence.Pending["card_7"]);
        Assert.Equal(nextSeed, sequence.NextSeed(draw, false));
    }

    [Fact]
    public void Keys_are_independent()
    {
        var sequence = new BattlePassSeedSequence();
        sequence.SetBase(10);
        var a = new SeedDraw("a", 0);
        var b = new SeedDraw("b", 3);

        Assert.Equal(10, sequence.NextSeed(a, true));
        Assert.Equal(11, sequence.NextSeed(a, true));
        // b starts from its own index, 10 + 3 = 13, untouched by the two seeds already consumed
        // for a.
        Assert.Equal(13, sequence.NextSeed(b, false));
        Assert.Equal(12, sequence.NextSeed(a, false));
    }

    [Fact]
    public void Works_over_the_saved_map_in_place()
    {
        var saved = new Dictionary<string, List<int>> { ["k"] = new() { 40, 41 } };
        var sequence = new SeedSequence<SeedDraw>(saved);
        // The key already has a list, so index 99 plays no part: 40 is taken and 41 + 1 is
        // appended.
        Assert.Equal(40, sequence.NextSeed(new SeedDraw("k", 99), true));
        Assert.Equal(new[] { 41, 42 }, saved["k"]);
    }

    private sealed class BrokenDraw : ISeedDraw
    {
        /// <summary>
        /// Index answers normally, so the failure comes from the key alone.
        /// </summary>
        public string Key() => throw new InvalidOperationException("no key");
        public int Index() => 0;
    }

    [Fact]
    public void A_failing_draw_gives_the_clock_and_changes_nothing()
    {
        var sequence = new SeedSequence<BrokenDraw>();
        using var capture = Kelvaron.Engine.Log.Capture();
        var before = KV.ES.EntryClock.NowSeconds;
        var seed = sequence.NextSeed(new BrokenDraw(), true);
        // The clock may tick during the call, so the fallback seed is held between a reading
        // before and one after.
        Assert.InRange(seed, before, KV.ES.EntryClock.NowSeconds);
        Assert.Empty(sequence.Pending);
    }
}
