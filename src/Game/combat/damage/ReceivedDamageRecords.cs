namespace KV.Combat.Damage;

/// <summary>One skill hit a character received: who dealt it, with which skill, how much.</summary>
public readonly record struct ReceivedDamageEntry(CharacterConfigId Attacker, SkillId SkillId, int Amount);

/// <summary>The skill hits a character has received this fight, in order.</summary>
public sealed class ReceivedDamageLog
{
    private readonly ChunkedLog<ReceivedDamageEntry> entries = new();

    public IReadOnlyList<ReceivedDamageEntry> Entries => entries;

    /// <summary>The report system's waker: a hit logged wakes it to read the new entries.</summary>
    public Waker Waker { get; set; }

    public void Add(CharacterConfigId attacker, SkillId skillId, int amount)
    {
        entries.Add(new ReceivedDamageEntry(attacker, skillId, amount));
        Waker.Wake();
    }
}

/// <summary>
/// A list that only grows, kept in fixed chunks: a fight that goes on for hours logs hundreds of thousands of entries,
/// and a single array doubled to hold them would be copied whole at each doubling and leave the old copy, megabytes
/// large, on the large-object heap until a full collection. Past the first, chunks are of one small size, made once and
/// never copied.
/// </summary>
public sealed class ChunkedLog<T> : IReadOnlyList<T>
{
    private const int ChunkShift = 10;
    private const int ChunkSize = 1 << ChunkShift;

    private T[][] chunks = new T[4][];
    private int count;

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return chunks[index >> ChunkShift][index & (ChunkSize - 1)];
        }
    }

    public void Add(T item)
    {
        if (count < ChunkSize)
        {
            // The first chunk grows as a list does: most characters are hit a few times only.
            ref var first = ref chunks[0];
            if (first is null) first = new T[4];
            else if (count == first.Length) Array.Resize(ref first, first.Length * 2);
            first[count++] = item;
            return;
        }
        int chunk = count >> ChunkShift;
        if (chunk == chunks.Length) Array.Resize(ref chunks, chunks.Length * 2);
        var slots = chunks[chunk] ??= new T[ChunkSize];
        slots[count & (ChunkSize - 1)] = item;
        count++;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return chunks[i >> ChunkShift][i & (ChunkSize - 1)];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One skill's part of an attacker's damage.</summary>
public sealed class SkillRecord(SkillId skillId, int total)
{
    public SkillId skillId = skillId;
    public int total = total;
    public float share;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1}%)", skillId.Text, (share * 100f).ToString("0.#", CultureInfo.InvariantCulture));
}

/// <summary>One attacker's damage on the character, by skill.</summary>
public sealed class AttackerRecord(CharacterConfigId attacker, int total)
{
    public CharacterConfigId attacker = attacker;
    public readonly List<SkillRecord> skills = new();
    public int total = total;
    public float share;

    public SkillRecord? FindSkill(SkillId skillId)
    {
        foreach (var s in skills)
            if (s.skillId.Equals(skillId)) return s;
        return null;
    }
}

/// <summary>Who dealt how much of the damage a character has received, with which skills, largest first.</summary>
public sealed class ReceivedDamageReport
{
    public readonly List<AttackerRecord> attackers = new();

    // How far the report has read its log, and the running totals it has read so far.
    internal int consumed;
    internal int sum;
    internal readonly Dictionary<string, AttackerRecord> byAttacker = new(StringComparer.Ordinal);

    internal void Reset()
    {
        consumed = 0;
        sum = 0;
        byAttacker.Clear();
        attackers.Clear();
    }
}
