namespace KV.Combat.Damage;

/// <summary>
/// Keeps, every frame, each logging character's report of received damage up to date with its whole log. Only the
/// entries logged since the last frame are added, so a frame without new hits changes (and allocates) nothing.
/// </summary>
public sealed class ReceivedDamageReportSystem : WokenEntitySystem
{
    public ReceivedDamageReportSystem() : base(Aspect.All(typeof(ReceivedDamageLog), typeof(ReceivedDamageReport))) { }

    // Only the characters hit since the last frame are visited: most are hit by nothing in most frames.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<ReceivedDamageLog>() is { } log) log.Waker = waker;
    }

    protected override bool HasWork(Entity entity) =>
        entity.GetComponent<ReceivedDamageLog>() is { } log && entity.GetComponent<ReceivedDamageReport>() is { } report
        && log.Entries.Count != report.consumed;

    public override void Process(Entity entity)
    {
        var log = entity.GetComponent<ReceivedDamageLog>();
        var report = entity.GetComponent<ReceivedDamageReport>();
        if (log is null || report is null) return;
        Build(log, report);
    }

    /// <summary>Brings the report up to the log: totals per attacker and skill, shares, largest first.</summary>
    public static void Build(ReceivedDamageLog log, ReceivedDamageReport report)
    {
        var entries = log.Entries;
        if (entries.Count < report.consumed) report.Reset(); // another log: start over
        if (entries.Count == report.consumed) return;
        for (var i = report.consumed; i < entries.Count; i++)
        {
            var (attacker, skill, amount) = entries[i];
            report.sum += amount;
            if (report.byAttacker.TryGetValue(attacker.Text, out var record))
            {
                record.total += amount;
                var skillRecord = record.FindSkill(skill);
                if (skillRecord is not null) skillRecord.total += amount;
                else record.skills.Add(new SkillRecord(skill, amount));
                continue;
            }
            record = new AttackerRecord(attacker, amount);
            record.skills.Add(new SkillRecord(skill, amount));
            report.byAttacker[attacker.Text] = record;
            report.attackers.Add(record);
        }
        report.consumed = entries.Count;
        foreach (var record in report.attackers)
        {
            // A log of nothing but zero amounts has no shares to give.
            record.share = report.sum == 0 ? 0f : (float)record.total / report.sum;
            foreach (var s in record.skills) s.share = record.total == 0 ? 0f : (float)s.total / record.total;
        }
        report.attackers.Sort(LargestAttackerFirst.Instance);
        foreach (var record in report.attackers) record.skills.Sort(LargestSkillFirst.Instance);
    }

    private sealed class LargestAttackerFirst : IComparer<AttackerRecord>
    {
        public static readonly LargestAttackerFirst Instance = new();
        public int Compare(AttackerRecord? a, AttackerRecord? b) => (b?.total ?? 0).CompareTo(a?.total ?? 0);
    }

    private sealed class LargestSkillFirst : IComparer<SkillRecord>
    {
        public static readonly LargestSkillFirst Instance = new();
        public int Compare(SkillRecord? a, SkillRecord? b) => (b?.total ?? 0).CompareTo(a?.total ?? 0);
    }
}
