namespace KV.Combat.Damage;

/// <summary>One skill hit a character received: who dealt it, with which skill, how much.</summary>
public readonly record struct ReceivedDamageEntry(CharacterConfigId Attacker, SkillId SkillId, int Amount);

/// <summary>The skill hits a character has received this fight, in order.</summary>
/// <remarks>
/// A fight that goes on for hours logs hundreds of thousands of hits from a handful of attackers and skills, so each
/// hit is kept as the index of its (attacker, skill) pair and its amount, 8 bytes, and the pairs once each in the order
/// they were first met; <see cref="Entries"/> reads them back as whole entries, in the order they were logged.
/// </remarks>
public sealed class ReceivedDamageLog
{
    private readonly List<(CharacterConfigId Attacker, SkillId SkillId)> sources = new();
    private readonly ChunkedLog<Hit> hits = new();
    private readonly EntryList entries;
    private int lastSource = -1;

    public ReceivedDamageLog() => entries = new EntryList(this);

    public IReadOnlyList<ReceivedDamageEntry> Entries => entries;

    /// <summary>The report system's waker: a hit logged wakes it to read the new entries.</summary>
    public Waker Waker { get; set; }

    public void Add(CharacterConfigId attacker, SkillId skillId, int amount)
    {
        hits.Add(new Hit(SourceOf(attacker, skillId), amount));
        Waker.Wake();
    }

    private int SourceOf(CharacterConfigId attacker, SkillId skillId)
    {
        // Hits come in runs from one attacker's skill: the last pair is tried first.
        if (lastSource >= 0 && Same(sources[lastSource], attacker, skillId)) return lastSource;
        for (var i = 0; i < sources.Count; i++)
        {
            if (Same(sources[i], attacker, skillId)) return lastSource = i;
        }
        sources.Add((attacker, skillId));
        return lastSource = sources.Count - 1;
    }

    private static bool Same((CharacterConfigId Attacker, SkillId SkillId) source, CharacterConfigId attacker, SkillId skillId) =>
        Equals(source.Attacker, attacker) && Equals(source.SkillId, skillId);

    private readonly record struct Hit(int Source, int Amount);

    private sealed class EntryList(ReceivedDamageLog log) : IReadOnlyList<ReceivedDamageEntry>
    {
        public int Count => log.hits.Count;

        public ReceivedDamageEntry this[int index]
        {
            get
            {
                var hit = log.hits[index];
                var (attacker, skillId) = log.sources[hit.Source];
                return new ReceivedDamageEntry(attacker, skillId, hit.Amount);
            }
        }

        public IEnumerator<ReceivedDamageEntry> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
