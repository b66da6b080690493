namespace KV.Feature.S;

/// <summary>The outcome of one shard upgrade.</summary>
public enum SkillShardUpgradeKind
{
    Default = 0,
    IncreaseLevel = 1,
    UnlockNewSlot = 2,
}

/// <summary>One skill entry of a shard: which of the hero's skills it acts on, and how strongly.</summary>
public readonly record struct SkillShardSkill(SkillType Slot, int Level)
{
    /// <summary>(slot + 1) × 1000 + level.</summary>
    public int Code => ((int)Slot + 1) * 1000 + Level;

    /// <summary>The entry of a code; 0 gives slot −1 and level 0.</summary>
    public static SkillShardSkill FromCode(int code)
    {
        var q = code / 1000;
        return new SkillShardSkill((SkillType)(q - 1), code - q * 1000);
    }

    public static List<int> ToCodes(IEnumerable<SkillShardSkill> skills) => skills.Select(s => s.Code).ToList();

    public static List<SkillShardSkill> FromCodes(IEnumerable<int> codes) => codes.Select(FromCode).ToList();
}

/// <summary>What a shard is: its packed main skill, its sub skills in the order gained, its rarity and how often each sub skill was raised.</summary>
public sealed class SkillShardId
{
    [JsonMember] private int main;
    [JsonMember] private List<int> subs = new();
    [JsonMember, JsonEnumAsNumber] private Rarity rarity = Rarity.Common;
    [JsonMember] private Dictionary<string, int> subUpgradeCounts = new(StringComparer.Ordinal);

    public SkillShardId() { }

    public SkillShardId(Rarity rarity, SkillShardSkill main, IEnumerable<SkillShardSkill> subs)
    {
        this.rarity = rarity;
        this.main = main.Code;
        this.subs = SkillShardSkill.ToCodes(subs);
    }

    [JsonIgnoreMember] public int MainCode => main;
    [JsonIgnoreMember] public IReadOnlyList<int> SubCodes => subs;
    [JsonIgnoreMember] public SkillShardSkill MainSkill => SkillShardSkill.FromCode(main);
    [JsonIgnoreMember] public List<SkillShardSkill> SubSkills => SkillShardSkill.FromCodes(subs);
    [JsonIgnoreMember] public Rarity Rarity => rarity;
    [JsonIgnoreMember] public IReadOnlyDictionary<string, int> UpgradeCounts => subUpgradeCounts;

    public void RaiseMainLevel()
    {
        var skill = MainSkill;
        main = (skill with { Level = skill.Level + 1 }).Code;
    }

    public void AddSubSkill(SkillShardSkill skill) => subs.Add(skill.Code);

    /// <summary>Raises the sub skill at <paramref name="position"/> by <paramref name="amount"/> and counts the raise; a bad position is logged and changes nothing.</summary>
    public void RaiseSubSkill(int position, int amount)
    {
        if (position < 0 || position >= subs.Count)
        {
            Log.Error("No sub skill at position " + position.ToString(CultureInfo.InvariantCulture) + " of a shard with " + subs.Count + " sub skills");
            return;
        }
        var skill = SkillShardSkill.FromCode(subs[position]);
        subs[position] = (skill with { Level = skill.Level + amount }).Code;
        var key = Key(position);
        subUpgradeCounts.TryAdd(key, 0);
        subUpgradeCounts[key]++;
    }

    /// <summary>How often the sub skill was raised (the count entry is made when missing).</summary>
    public int SubUpgradeCount(int position)
    {
        var key = Key(position);
        subUpgradeCounts.TryAdd(key, 0);
        return subUpgradeCounts[key];
    }

    /// <summary>A separate copy with the same content.</summary>
    public SkillShardId Copy()
    {
        var copy = new SkillShardId { main = main, rarity = rarity, subs = subs.ToList() };
        foreach (var (k, v) in subUpgradeCounts) copy.subUpgradeCounts[k] = v;
        return copy;
    }

    private static string Key(int position) => position.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One entry of a shard with the shard's rarity, for the reward views.</summary>
public sealed record SkillShardSkillInfo(SkillShardSkill Skill, Rarity Rarity);

/// <summary>The seed key of one upgrade step of one shard.</summary>
public readonly record struct SkillShardSeed(int CollectId, int Level) : KV.Events.ISeedDraw
{
    public string Key() => CollectId.ToString(CultureInfo.InvariantCulture) + "_" + Level.ToString(CultureInfo.InvariantCulture);
    public int Index() => CollectId * 100 + Level;
}

/// <summary>
/// Shards for lists: higher rarity, then higher effective main level, then higher main slot, then the newest first.
/// </summary>
public sealed class SkillShardComparer(ConfigManager? config) : IComparer<KV.Feature.E.SkillShardCollectData>
{
    public int Compare(KV.Feature.E.SkillShardCollectData? x, KV.Feature.E.SkillShardCollectData? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return 1;
        if (y is null) return -1;
        var a = x.Shard;
        var b = y.Shard;
        var c = b.Rarity.CompareTo(a.Rarity);
        if (c != 0) return c;
        c = SkillShardUtils.GetEffectiveMainLevel(b, config).CompareTo(SkillShardUtils.GetEffectiveMainLevel(a, config));
        if (c != 0) return c;
        c = b.MainSkill.Slot.CompareTo(a.MainSkill.Slot);
        return c != 0 ? c : y.CollectId.CompareTo(x.CollectId);
    }
}

/// <summary>The exact reverse order of <see cref="SkillShardComparer"/>: weakest and oldest first.</summary>
public sealed class SkillShardReverseComparer(ConfigManager? config) : IComparer<KV.Feature.E.SkillShardCollectData>
{
    private readonly SkillShardComparer _forward = new(config);

    public int Compare(KV.Feature.E.SkillShardCollectData? x, KV.Feature.E.SkillShardCollectData? y) => _forward.Compare(y, x);
}
