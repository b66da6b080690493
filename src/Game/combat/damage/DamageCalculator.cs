/*
 * Computes the damage of one hit from the stats of attacker and victim. Calculate draws the
 * critical rolls, builds a physical amount and, through ElementDamage, four element amounts,
 * reduces them with CalculateDefence, DefenceToReduction and ElementResistanceFactor, then takes
 * off the shield and spreads the rest. Stats are read through StatRead, mostly by way of a
 * StatBound that clamps them, and an absent stat enters the formula as 0. A weight table decides
 * which channels count for a skill category and damage type. The calculator changes no stats:
 * lowering hit points and shield is left to the caller.
 */
using KV.Combat.Stats;
using CharacterKind = KV.Config.CharacterRole;

namespace KV.Combat.Damage;

public enum Element
{
    Fire = 0,
    Lightning = 1,
    Poison = 2,
    Ice = 3,
}

/// <summary>
/// The calculator reads the three attack roles from the attacker and the resistances and
/// ExposeScale from the victim, so one row per element serves both sides of a hit.
/// </summary>
public enum ElementStatRole
{
    BuffAtkFlat = 0,
    BuffAtkScale = 1,
    RawAtk = 2,
    BuffRes = 3,
    RawRes = 4,
    ExposeScale = 5,
}

/// <summary>A stat read by the damage formula and the range it is clamped to before use.</summary>
public readonly record struct StatBound(StatType Type, float Min, float Max)
{
    public float Read(CharacterStats stats) => Math.Clamp(StatRead.Value(stats, Type), Min, Max);
}

/// <summary>One hit's outcome: hit-point damage before rounding, whether it was critical, and the shield points it consumes.</summary>
public readonly record struct DamageResult(float Damage, bool IsCritical, float ShieldDamage);

/// <summary>The clamped defence inputs and the clamped total.</summary>
public readonly record struct DefenceBreakdown(float Total, float RawDef, float BuffDefFlat, float BuffDefScale, float DefPentFlat, float DefPentScale);

/// <summary>Named values a debugging harness collects from one calculation and prints.</summary>
public sealed class DamageLog
{
    private readonly List<(string Name, object? Value)> entries = new();

    public IReadOnlyList<(string Name, object? Value)> Entries => entries;

    public void Add(string name, object? value) => entries.Add((name, value));

    public string ToText()
    {
        var text = new System.Text.StringBuilder();
        foreach (var (name, value) in entries) text.Append(name).Append(':').Append(value).Append('\n');
        return text.ToString();
    }
}

/// <summary>Reads a stat's value as the damage formula uses it, whatever kind it is kept in; an absent stat reads 0.</summary>
public static class StatRead
{
    public static float Value(CharacterStats stats, StatType type) => stats.TryGetStat(type, out var stat) ? Value(stat) : 0f;

    /// <summary>
    /// A kind other than Float and Int is read as a flag, 1 when on and 0 when off.
    /// </summary>
    public static float Value(Stat stat) => stat.Kind switch
    {
        StatValueKind.Float => stat.FloatValue,
        StatValueKind.Int => stat.IntValue,
        _ => stat.BoolValue ? 1f : 0f,
    };

    /// <summary>
    /// The cast drops the fraction towards 0, so a Float stat of 1.9 reads 1 and 0.9 reads 0. A
    /// caller testing for 1 or more therefore treats 0.9 as off.
    /// </summary>
    public static int IntValue(CharacterStats stats, StatType type)
    {
        if (!stats.TryGetStat(type, out var stat)) return 0;
        return stat.Kind switch
        {
            StatValueKind.Int => stat.IntValue,
            StatValueKind.Float => (int)stat.FloatValue,
            _ => stat.BoolValue ? 1 : 0,
        };
    }
}

/// <summary>
/// Turns one hit into a damage number: a physical channel and four element channels, each with its own attack and
/// resistances, critical hits, the boss bonus, defence, the victim's shield and a ±5 % spread.
/// </summary>
public sealed class DamageCalculator
{
    public const float DefenceA = 1f;
    public const float DefenceK = 5000f;
    public const float DefenceB = 1f;
    /// <summary>
    /// Evaluates to about -3333.3. At that value DefenceToReduction gives -3333.3 / 1666.7 = -2, so
    /// negative defence can add at most twice the physical damage. It also keeps the divisor
    /// DefenceK + defence away from 0, which it would reach at -5000.
    /// </summary>
    public const float LowestDefence = DefenceK * 2f / -3f;
    public const float Bound = 999999f;

    private static readonly Element[] Elements = [Element.Fire, Element.Lightning, Element.Poison, Element.Ice];

    /// <summary>
    /// The low floor lets a negative buff cancel the attacker's own CritChanceScale when Calculate
    /// adds the two.
    /// </summary>
    private static readonly StatBound BuffCritChanceScale = new(StatType.BuffCritChanceScale, -999, Bound);
    private static readonly StatBound BuffAtkScale = new(StatType.BuffAtkScale, -999, Bound);
    private static readonly StatBound BuffAtkFlat = new(StatType.BuffAtkFlat, 0, Bound);
    private static readonly StatBound BuffCritDmgScale = new(StatType.BuffCritDmgScale, 0, Bound);
    private static readonly StatBound BuffSkillScale = new(StatType.BuffSkillScale, 0, Bound);
    private static readonly StatBound CritChanceScale = new(StatType.CritChanceScale, 0, Bound);
    private static readonly StatBound RawAtk = new(StatType.RawAtk, 0, Bound);
    private static readonly StatBound CritDmgScale = new(StatType.CritDmgScale, 0, Bound);
    private static readonly StatBound SkillScale = new(StatType.SkillScale, 0, Bound);
    private static readonly StatBound BossDmgScale = new(StatType.BossDmgScale, 0, Bound);
    private static readonly StatBound HeroDmgScale = new(StatType.HeroDmgScale, 0, Bound);
    private static readonly StatBound SkillCritChanceScale = new(StatType.SkillCritChanceScale, -1, Bound);
    private static readonly StatBound SkillCritDmgScale = new(StatType.SkillCritDmgScale, -1, Bound);
    /// <summary>
    /// Used as 1 + value, so the floor of -1 takes normal attacks down to 0 and no further.
    /// </summary>
    private static readonly StatBound NormalAtkUpScale = new(StatType.NormalAtkUpScale, -1, Bound);
    private static readonly StatBound DefPentFlat = new(StatType.DefPentFlat, 0, Bound);
    private static readonly StatBound DefPentScale = new(StatType.DefPentScale, 0, Bound);
    private static readonly StatBound RawDef = new(StatType.RawDef, 0, Bound);
    private static readonly StatBound BuffDefFlat = new(StatType.BuffDefFlat, 0, Bound);
    private static readonly StatBound PhysicResScale = new(StatType.PhysicResScale, 0, Bound);
    private static readonly StatBound BuffDefScale = new(StatType.BuffDefScale, -Bound, Bound);
    private static readonly StatBound EleResAllScale = new(StatType.EleResAllScale, -1, Bound);
    private static readonly StatBound ResAllScale = new(StatType.ResAllScale, -1, Bound);

    /// <summary>Per element, the bounded stat of each role.</summary>
    private static readonly Dictionary<Element, Dictionary<ElementStatRole, StatBound>> ElementStats = new()
    {
        [Element.Fire] = ElementRow(StatType.FireBuffAtkFlat, StatType.FireBuffAtkScale, StatType.FireRawAtk, StatType.FireBuffRes,
            StatType.FireRawRes, StatType.FireExposeScale),
        [Element.Lightning] = ElementRow(StatType.LightningBuffAtkFlat, StatType.LightningBuffAtkScale, StatType.LightningRawAtk,
            StatType.LightningBuffRes, StatType.LightningRawRes, StatType.LightningExposeScale),
        [Element.Poison] = ElementRow(StatType.PoisonBuffAtkFlat, StatType.PoisonBuffAtkScale, StatType.PoisonRawAtk, StatType.PoisonBuffRes,
            StatType.PoisonRawRes, StatType.PoisonExposeScale),
        [Element.Ice] = ElementRow(StatType.IceBuffAtkFlat, StatType.IceBuffAtkScale, StatType.IceRawAtk, StatType.IceBuffRes,
            StatType.IceRawRes, StatType.IceExposeScale),
    };

    private static readonly TwoKeyTable<SkillCategory, SkillDamageType, (float Physical, float Element)> Weights = BuildWeights();

    /// <summary>
    /// A kind missing here, such as Undefined, counts as an ordinary target, for which HeroDmgScale
    /// applies instead of BossDmgScale.
    /// </summary>
    private static readonly Dictionary<CharacterKind, int> BossLike = new()
    {
        [CharacterKind.Mob] = 0,
        [CharacterKind.Hero] = 0,
        [CharacterKind.Elite] = 1,
        [CharacterKind.Boss] = 1,
    };

    private static Dictionary<ElementStatRole, StatBound> ElementRow(StatType buffAtkFlat, StatType buffAtkScale, StatType rawAtk, StatType buffRes,
        StatType rawRes, StatType expose) => new()
    {
        [ElementStatRole.BuffAtkFlat] = new(buffAtkFlat, 0, Bound),
        [ElementStatRole.BuffAtkScale] = new(buffAtkScale, 0, Bound),
        [ElementStatRole.RawAtk] = new(rawAtk, 0, Bound),
        [ElementStatRole.BuffRes] = new(buffRes, -1, Bound),
        [ElementStatRole.RawRes] = new(rawRes, -1, Bound),
        [ElementStatRole.ExposeScale] = new(expose, float.MinValue, float.MaxValue),
    };

    private static TwoKeyTable<SkillCategory, SkillDamageType, (float, float)> BuildWeights()
    {
        var table = new TwoKeyTable<SkillCategory, SkillDamageType, (float, float)>((1f, 1f));
        SkillDamageType[] elements = [SkillDamageType.Fire, SkillDamageType.Ice, SkillDamageType.Lightning, SkillDamageType.Poison];
        foreach (var category in new[] { SkillCategory.Skill, SkillCategory.ConsumableItem })
        {
            // A skill or consumable counts in one channel: a Physic type keeps only the physical
            // one and an element type only the element one, so a Fire skill has the weights 0 and
            // 1.
            table.Set(category, SkillDamageType.Physic, (1f, 0f));
            foreach (var e in elements) table.Set(category, e, (0f, 1f));
        }
        // A normal attack keeps both channels whatever its type, so the attacker's element attacks
        // add to the physical blow.
        table.Set(SkillCategory.NormalAttack, SkillDamageType.Physic, (1f, 1f));
        foreach (var e in elements) table.Set(SkillCategory.NormalAttack, e, (1f, 1f));
        return table;
    }

    /// <summary>The number an element's damage type is divisible by: Fire 3, Lightning 5, Poison 7, Ice 11.</summary>
    public static int PrimeOf(Element element) => element switch
    {
        Element.Fire => (int)SkillDamageType.Fire,
        Element.Lightning => (int)SkillDamageType.Lightning,
        Element.Poison => (int)SkillDamageType.Poison,
        Element.Ice => (int)SkillDamageType.Ice,
        _ => 1,
    };

    public static (float Physical, float Element) WeightOf(SkillCategory category, SkillDamageType type) => Weights.Select(category, type);

    public DamageResult Calculate(SkillCategory category, SkillDamageType damageType, float powerScale, float damageScale, CharacterStats attacker,
        CharacterStats victim, float targetScale, CharacterKind victimKind, DamageLog? log = null)
    {
        var active = SkillCategoryTable.GetGroup(category) == SkillGroup.Active;
        // Both rolls are drawn for every hit, but only one has an effect: skillCrit for the Active
        // group and crit for the others.
        var crit = GameRandom.Chance(BuffCritChanceScale.Read(attacker) + CritChanceScale.Read(attacker));
        var skillCrit = GameRandom.Chance(SkillCritChanceScale.Read(attacker));
        var bossTarget = BossLike.TryGetValue(victimKind, out var boss) && boss == 1;

        var critDmg = CritDmgScale.Read(attacker);
        var buffCritDmg = BuffCritDmgScale.Read(attacker);
        var skillScale = SkillScale.Read(attacker);
        var buffSkillScale = BuffSkillScale.Read(attacker);
        var bossDmg = BossDmgScale.Read(attacker);
        var heroDmg = HeroDmgScale.Read(attacker);
        var normalUp = NormalAtkUpScale.Read(attacker);
        var skillCritDmg = SkillCritDmgScale.Read(attacker);

        var atk = (RawAtk.Read(attacker) + BuffAtkFlat.Read(attacker)) * (1 + BuffAtkScale.Read(attacker)) * powerScale * damageScale;
        var skillAtk = atk * (buffSkillScale + skillScale + 1);
        var (wPhys, _) = WeightOf(category, damageType);
        // 1 when the numeric value of the damage type is 0, and 0 when it is 1 or more. It
        // switches off the skill part and the boss or hero bonus for element types.
        var physicalHit = Math.Max(0, 1 - (int)damageType);
        var activeF = active ? 1f : 0f;

        // Sums the elements with their resistances already applied, which is why ResAllScale and
        // defence below touch the physical part alone.
        var elementTotal = 0f;
        foreach (var element in Elements)
        {
            var e = ElementDamage(element, category, damageType, powerScale, damageScale, attacker, critDmg, buffCritDmg, skillScale, buffSkillScale,
                crit, skillCrit, active, bossDmg, bossTarget, heroDmg, skillAtk, normalUp, skillCritDmg, log);
            elementTotal += e * ElementResistanceFactor(element, victim, log);
        }

        // The activeF factors pick one of the two summands. Critical scales are whole multipliers,
        // not additions to 1: atk 100 with CritDmgScale 1.5 and BuffCritDmgScale 0.5 gives 100 * 2
        // = 200 for a critical normal attack.
        var phys = wPhys * (activeF * physicalHit * skillAtk * (skillCrit ? skillCritDmg : 1f)
                            + (1 - activeF) * (1 + normalUp) * atk * (crit ? buffCritDmg + critDmg : 1f));
        phys += phys * (bossTarget ? bossDmg : heroDmg) * physicalHit;

        var defence = CalculateDefence(attacker, victim).Total;
        var reduction = DefenceToReduction(defence);
        var expose = StatRead.Value(victim, StatType.ExposeScale);
        var resAll = ResAllScale.Read(victim);
        // A physical resistance at or above full (with the defence reduction) blocks the channel; it never turns it negative.
        var physicalFactor = Math.Max(0f, 1 - (PhysicResScale.Read(victim) + reduction));
        // StatusModifier multiplies the total directly, without adding 1, so a victim lacking that
        // stat takes 0 from this formula.
        var total = (phys * (expose + 1) * (1 - resAll) * physicalFactor + elementTotal) * targetScale * StatRead.Value(victim, StatType.StatusModifier);

        var pent = StatRead.Value(attacker, StatType.ShieldPentScale);
        var shieldUp = StatRead.Value(victim, StatType.ShieldUpScale);
        var shield = StatRead.IntValue(victim, StatType.ShieldFlat);
        // With a shield of 100, ShieldPentScale 0.5 and no ShieldUpScale, the shield absorbs 0.5 *
        // 100 * 1 = 50, so a total of 80 leaves 30 for the hit points.
        var shieldLeft = 1 - pent;
        var shieldGain = shieldUp + 1;
        var afterShield = Math.Max(0f, total - shieldLeft * shield * shieldGain);
        // The spread acts on what passed the shield, so 30 becomes 28.5 to 31.5 and a fully
        // absorbed hit stays at 0.
        var damage = GameRandom.Range(afterShield * 0.95f, afterShield * 1.05f);
        var isCritical = (crit && !active) || (active && skillCrit);
        if (log is not null)
        {
            log.Add("crit", crit);
            log.Add("skillCrit", skillCrit);
            log.Add("atk", atk);
            log.Add("skillAtk", skillAtk);
            log.Add("physical", phys);
            log.Add("elements", elementTotal);
            log.Add("defence", defence);
            log.Add("defenceReduction", reduction);
            log.Add("physicalFactor", physicalFactor);
            log.Add("total", total);
            log.Add("afterShield", afterShield);
        }
        // A shield that is fully pierced (or scaled to nothing) absorbs nothing, so it consumes no shield points.
        var shieldDamage = shieldLeft > 0 && shieldGain > 0 ? total / shieldLeft / shieldGain : 0f;
        // The shield cost undoes the two shield factors on the whole total: 80 / 0.5 / 1 = 160
        // points, which may exceed the shield left. The caller has to cap it, as
        // DamageSystem.LowerShield does.
        return new DamageResult(damage, isCritical, shieldDamage);
    }

    /// <summary>
    /// Returns one element's amount before the victim's resistances. The rolls and skillAtk must
    /// come from the same hit, so that all channels share one critical outcome.
    /// </summary>
    public float ElementDamage(Element element, SkillCategory category, SkillDamageType damageType, float powerScale, float damageScale,
        CharacterStats attacker, float critDmgScale, float buffCritDmgScale, float skillScale, float buffSkillScale, bool crit, bool skillCrit,
        bool active, float bossDmgScale, bool bossTarget, float heroDmgScale, float skillAtk, float normalAtkUp, float skillCritDmgScale,
        DamageLog? log = null)
    {
        var row = ElementStats[element];
        var (_, wElem) = WeightOf(category, damageType);
        var physicalHit = Math.Max(0, 1 - (int)damageType);
        var activeF = active ? 1f : 0f;
        var eAtk = (row[ElementStatRole.RawAtk].Read(attacker) + row[ElementStatRole.BuffAtkFlat].Read(attacker))
                   * (1 + row[ElementStatRole.BuffAtkScale].Read(attacker)) * powerScale * damageScale;
        // Tests by divisibility, so a product of primes matches several elements: 15 % 3 and 15 %
        // 5 are both 0, hence Fire and Lightning. The inner Max turns 0 into 1, since 0 is
        // divisible by every prime and would match all four.
        var matches = Math.Max(0, 1 - Math.Max((int)damageType, 1) % PrimeOf(element));
        var eSkillAtk = eAtk * (skillScale + 1 + buffSkillScale);
        // A matching element skill carries the physical skill attack over into that element:
        // skillAtk 100 and eSkillAtk 40 give 140 for Fire on a Fire skill, and 0 for the other
        // three.
        var eBase = (eSkillAtk + skillAtk) * matches + eSkillAtk * physicalHit;
        // An attack outside the Active group ignores matches: each element adds its own eAtk,
        // whatever the damage type, as far as wElem allows.
        var e = wElem * (activeF * eBase * (skillCrit ? skillCritDmgScale : 1f)
                         + (1 - activeF) * (1 + normalAtkUp) * eAtk * (crit ? critDmgScale + buffCritDmgScale : 1f));
        return e + e * (bossTarget ? bossDmgScale : heroDmgScale) * physicalHit;
    }

    public DefenceBreakdown CalculateDefence(CharacterStats attacker, CharacterStats victim)
    {
        var rawDef = RawDef.Read(victim);
        var buffDefFlat = BuffDefFlat.Read(victim);
        var buffDefScale = BuffDefScale.Read(victim);
        var pentFlat = DefPentFlat.Read(attacker);
        var pentScale = DefPentScale.Read(attacker);
        // Flat penetration comes off before scaling and scale penetration comes off the
        // multiplier: (1000 + 200 - 300) * (0 + 1 - 0.5) = 450. DefenceToReduction relies on the
        // lower end of this clamp.
        var total = Math.Clamp((rawDef + buffDefFlat - pentFlat) * (buffDefScale + 1 - pentScale), LowestDefence, Bound);
        return new DefenceBreakdown(total, rawDef, buffDefFlat, buffDefScale, pentFlat, pentScale);
    }

    /// <summary>
    /// Grows ever more slowly with defence: 0 gives 0, 5000 gives 0.5 and 15000 gives 0.75. The
    /// argument must lie above -5000, where the divisor is 0.
    /// </summary>
    public static float DefenceToReduction(float defence) => DefenceA * defence / (DefenceK + DefenceB * defence);

    /// <summary>The defence that gives a reduction; a reduction of 1 or more (no damage at all) shows as the highest defence.</summary>
    public static float ReductionToDefence(float reduction) =>
        reduction >= 1f ? Bound : Math.Min(Bound, DefenceK * reduction / (1 - DefenceB * reduction));

    public float ElementResistanceFactor(Element element, CharacterStats victim, DamageLog? log = null)
    {
        var row = ElementStats[element];
        // The element resistances add up, then ResAllScale and ExposeScale multiply separately:
        // resistances of 0.1, 0.2 and 0.1 with ResAllScale 0.1 and ExposeScale 0.5 give 0.6 * 0.9
        // * 1.5 = 0.81.
        return (1 - (row[ElementStatRole.BuffRes].Read(victim) + (row[ElementStatRole.RawRes].Read(victim) + EleResAllScale.Read(victim))))
               * (1 - ResAllScale.Read(victim)) * (row[ElementStatRole.ExposeScale].Read(victim) + 1);
    }
}
