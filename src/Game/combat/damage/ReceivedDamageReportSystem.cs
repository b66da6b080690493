using Kelvaron.Ecs;

namespace KV.Combat.Damage;

/// <summary>
/// Rebuilds, every frame, each logging character's report of received damage from its whole log. A developer aid:
/// it allocates its table and records anew each frame.
/// </summary>
public sealed class ReceivedDamageReportSystem : EntityProcessingSystem
{
    public ReceivedDamageReportSystem() : base(Aspect.All(typeof(ReceivedDamageLog), typeof(ReceivedDamageReport))) { }

    public override void Process(Entity entity)
    {
        var log = entity.GetComponent<ReceivedDamageLog>();
        var report = entity.GetComponent<ReceivedDamageReport>();
        if (log is null || report is null) return;
        Build(log, report);
    }

    public static void Build(ReceivedDamageLog log, ReceivedDamageReport report)
    {
        var table = new Dictionary<string, AttackerRecord>();
        var order = new List<AttackerRecord>();
        var sum = 0;
        foreach (var (attacker, skill, amount) in log.Entries)
        {
            sum += amount;
            if (table.TryGetValue(attacker.Text, out var record))
            {
                record.total += amount;
                var skillRecord = record.FindSkill(skill);
                if (skillRecord is not null) skillRecord.total += amount;
                else record.skills.Add(new SkillRecord(skill, amount));
                continue;
            }
            record = new AttackerRecord(attacker, amount);
            record.skills.Add(new SkillRecord(skill, amount));
            table[attacker.Text] = record;
            order.Add(record);
        }
        foreach (var record in order)
        {
            // A log of nothing but zero amounts has no shares to give.
            record.share = sum == 0 ? 0f : (float)record.total / sum;
            foreach (var s in record.skills) s.share = record.total == 0 ? 0f : (float)s.total / record.total;
        }
        report.attackers.Clear();
        report.attackers.AddRange(order);
        report.attackers.Sort((a, b) => b.total.CompareTo(a.total));
        foreach (var record in report.attackers) record.skills.Sort((a, b) => b.total.CompareTo(a.total));
    }
}
