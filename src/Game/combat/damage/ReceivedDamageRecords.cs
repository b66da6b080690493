namespace KV.Combat.Damage;

/// <summary>One skill hit a character received: who dealt it, with which skill, how much.</summary>
public readonly record struct ReceivedDamageEntry(CharacterConfigId Attacker, SkillId SkillId, int Amount);

/// <summary>The skill hits a character has received this fight, in order.</summary>
public sealed class ReceivedDamageLog
{
    private readonly List<ReceivedDamageEntry> entries = new();

    public IReadOnlyList<ReceivedDamageEntry> Entries => entries;

    public void Add(CharacterConfigId attacker, SkillId skillId, int amount) => entries.Add(new ReceivedDamageEntry(attacker, skillId, amount));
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
