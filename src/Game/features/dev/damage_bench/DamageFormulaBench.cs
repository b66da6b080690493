using System.Text;
using KV.Combat.Damage;
using KV.Combat.Stats;

namespace KV.Dev;

/// <summary>
/// The damage formula bench: an attacker's and a defender's stats, typed by hand, go through one damage computation
/// with its trace on, outside any fight. <see cref="Run"/> writes the trace to the log; <see cref="Table"/> also
/// lists every stat used and the result, as the "--damage-bench" command line prints it.
/// </summary>
public sealed class Test
{
    public SkillCategory skillCategory = SkillCategory.NormalAttack;
    public SkillDamageType damageType = SkillDamageType.Physic;
    public CharacterRole targetKind = CharacterRole.Mob;
    public float powerScale = 1f;
    public float damageScale = 1f;

    /// <summary>The attacker's stats in the order they are added, with their defaults.</summary>
    public readonly List<(StatType Type, float Value)> attacker =
    [
        (StatType.BuffCritChanceScale, 0), (StatType.BuffAtkFlat, 0), (StatType.BuffAtkScale, 0), (StatType.BuffCritDmgScale, 0), (StatType.BuffSkillScale, 0),
        (StatType.CritChanceScale, 0), (StatType.SkillCritChanceScale, 0), (StatType.SkillCritDmgScale, 0),
        (StatType.RawAtk, 100), (StatType.CritDmgScale, 1), (StatType.SkillScale, 1), (StatType.BossDmgScale, 0), (StatType.HeroDmgScale, 0),
        (StatType.DefPentFlat, 0), (StatType.DefPentScale, 0),
        (StatType.FireBuffAtkFlat, 0), (StatType.FireBuffAtkScale, 0), (StatType.FireRawAtk, 0),
        (StatType.LightningBuffAtkFlat, 0), (StatType.LightningBuffAtkScale, 0), (StatType.LightningRawAtk, 0),
        (StatType.PoisonBuffAtkFlat, 0), (StatType.PoisonBuffAtkScale, 0), (StatType.PoisonRawAtk, 0),
        (StatType.IceBuffAtkFlat, 0), (StatType.IceBuffAtkScale, 0), (StatType.IceRawAtk, 0),
    ];

    /// <summary>The defender's stats in order; <see cref="StatType.ShieldFlat"/> is a whole-number stat.</summary>
    public readonly List<(StatType Type, float Value)> defender =
    [
        (StatType.BuffDefFlat, 0), (StatType.BuffDefScale, 0), (StatType.RawDef, 100), (StatType.PhysicResScale, 0), (StatType.ShieldFlat, 0),
        (StatType.ShieldPentScale, 0), (StatType.ShieldUpScale, 0),
        (StatType.FireBuffRes, 0), (StatType.FireRawRes, 0), (StatType.LightningBuffRes, 0), (StatType.LightningRawRes, 0),
        (StatType.PoisonBuffRes, 0), (StatType.PoisonRawRes, 0), (StatType.IceBuffRes, 0), (StatType.IceRawRes, 0),
        (StatType.EleResAllScale, 0), (StatType.StatusModifier, 1), (StatType.ResAllScale, 0),
    ];

    public DamageResult? Result { get; private set; }

    /// <summary>Sets a named input: a stat of either side, or category, damageType, target, powerScale, damageScale.</summary>
    public void Set(string name, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (name)
        {
            case "category": skillCategory = ConfigParsing.ParseStrict<SkillCategory>(value); return;
            case "damageType": damageType = ConfigParsing.ParseStrict<SkillDamageType>(value); return;
            case "target": targetKind = ConfigParsing.ParseStrict<CharacterRole>(value); return;
            case "powerScale": powerScale = ParseNumber(name, value); return;
            case "damageScale": damageScale = ParseNumber(name, value); return;
        }
        if (name.Length == 0 || char.IsDigit(name[0]) || !Enum.TryParse<StatType>(name, out var type)) throw Unknown(name);
        var number = ParseNumber(name, value);
        if (Replace(attacker, type, number) || Replace(defender, type, number)) return;
        throw Unknown(name);

        static ArgumentException Unknown(string n) => new("The damage bench has no input named '" + n + "'");
        float ParseNumber(string n, string v) => float.TryParse(v, NumberStyles.Float, inv, out var f) && float.IsFinite(f)
            ? f
            : throw new ArgumentException("The damage bench input '" + n + "' needs a number, not '" + v + "'");
    }

    /// <summary>Reads "NAME=VALUE" pairs separated by commas or blanks (for example "RawAtk=500,RawDef=200").</summary>
    public static Test Parse(string inputs)
    {
        var bench = new Test();
        foreach (var pair in (inputs ?? string.Empty).Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new ArgumentException("The damage bench reads NAME=VALUE, not '" + pair + "'");
            bench.Set(pair[..eq], pair[(eq + 1)..]);
        }
        return bench;
    }

    private static bool Replace(List<(StatType Type, float Value)> side, StatType type, float value)
    {
        var i = side.FindIndex(s => s.Type == type);
        if (i < 0) return false;
        side[i] = (type, value);
        return true;
    }

    private static CharacterStats Collection(List<(StatType Type, float Value)> side)
    {
        var stats = new StatCollection();
        foreach (var (type, value) in side) stats.Add(type == StatType.ShieldFlat ? Stat.Int(type, (int)value) : Stat.Float(type, value));
        return new CharacterStats(stats, new CharacterConstantStat());
    }

    /// <summary>One damage computation with the trace on; the trace is written to the log and returned.</summary>
    public string Run()
    {
        var trace = new DamageLog();
        Result = new DamageCalculator().Calculate(skillCategory, damageType, powerScale, damageScale, Collection(attacker), Collection(defender), 1,
            targetKind, trace);
        var text = trace.ToText();
        Log.Info("Damage formula trace:\n" + text);
        return text;
    }

    /// <summary>The inputs, the trace and the result as one table of aligned rows.</summary>
    public string Table()
    {
        var trace = Run();
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(string, string)>
        {
            ("category", skillCategory.ToString()), ("damageType", damageType.ToString()), ("target", targetKind.ToString()),
            ("powerScale", powerScale.ToString(inv)), ("damageScale", damageScale.ToString(inv)),
        };
        rows.AddRange(attacker.Select(s => ("attacker " + s.Type, s.Value.ToString(inv))));
        rows.AddRange(defender.Select(s => ("defender " + s.Type, s.Value.ToString(inv))));
        foreach (var line in trace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            rows.Add(("trace " + (colon < 0 ? line : line[..colon]), colon < 0 ? "" : line[(colon + 1)..]));
        }
        if (Result is { } r)
        {
            rows.Add(("damage", r.Damage.ToString("0.###", inv)));
            rows.Add(("critical", r.IsCritical ? "yes" : "no"));
            rows.Add(("shield damage", r.ShieldDamage.ToString("0.###", inv)));
        }
        var width = rows.Max(r => r.Item1.Length);
        var text = new StringBuilder();
        foreach (var (name, value) in rows) text.Append(name.PadRight(width)).Append(" | ").Append(value).Append('\n');
        return text.ToString();
    }
}
