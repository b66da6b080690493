namespace KV.Events;

/// <summary>What a seeded draw is: which draw (its key) and its index.</summary>
public interface ISeedDraw
{
    string Key();
    int Index();
}

/// <summary>
/// The seeds of one kind of repeatable draw, per draw key, kept in the character's save so a reload gives the
/// same result. A preview asks without consuming; the real draw consumes and moves the key on.
/// </summary>
public class SeedSequence<TDraw> where TDraw : ISeedDraw
{
    private readonly Dictionary<string, List<int>> _pending;
    private int _base;

    public SeedSequence() : this(new Dictionary<string, List<int>>(StringComparer.Ordinal)) { }

    /// <summary>Over a saved map of pending seeds, which it changes in place.</summary>
    public SeedSequence(Dictionary<string, List<int>> pending) => _pending = pending ?? throw new ArgumentNullException(nameof(pending));

    public int Base => _base;

    public IReadOnlyDictionary<string, List<int>> Pending => _pending;

    public void SetBase(int value) => _base = value;

    public int NextSeed(TDraw draw, bool consume)
    {
        try
        {
            var key = draw.Key();
            if (!_pending.TryGetValue(key, out var seeds))
            {
                var index = draw.Index();
                seeds = new List<int> { unchecked(_base + index), unchecked(_base + index + 1) };
                _pending[key] = seeds;
            }
            var seed = seeds[0];
            if (consume)
            {
                seeds.Add(unchecked(seeds[^1] + 1));
                seeds.RemoveAt(0);
            }
            return seed;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return EntryClock.NowSeconds;
        }
    }
}

/// <summary>A draw named by a key and an index.</summary>
public readonly record struct SeedDraw(string DrawKey, int DrawIndex) : ISeedDraw
{
    public string Key() => DrawKey;
    public int Index() => DrawIndex;
}

public sealed class ShopCardSeedSequence : SeedSequence<SeedDraw>;
public sealed class RecycleSeedSequence : SeedSequence<SeedDraw>;
public sealed class LevelUpSeedSequence : SeedSequence<SeedDraw>
{
    public LevelUpSeedSequence() { }

    public LevelUpSeedSequence(Dictionary<string, List<int>> pending) : base(pending) { }
}
public sealed class ShopItemSeedSequence : SeedSequence<SeedDraw>;
public sealed class SkillShardLevelUpSeedSequence : SeedSequence<SeedDraw>;
public sealed class BattlePassSeedSequence : SeedSequence<SeedDraw>
{
    public BattlePassSeedSequence() { }

    public BattlePassSeedSequence(Dictionary<string, List<int>> pending) : base(pending) { }
}
