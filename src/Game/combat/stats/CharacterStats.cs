/*
 * Converts a character's stat sheet and configuration record into the collection of live stats
 * that combat reads and modifies. The sheet constructor runs Build once, which copies totals out
 * of the sheet into new Stat objects; from then on values change through those objects and not
 * through the sheet. Another constructor takes a ready collection instead. The lookups pass
 * straight to that collection, and ElementalAttack searches it for the element a character attacks
 * with.
 */
using KV.Combat.Skills.Modifiers;
using KV.Events;
using Field = KV.Events.StatType;

namespace KV.Combat.Stats;

/// <summary>
/// The entity component that gives a fighting character its stats: built once from the character's stat sheet
/// (the damage-formula values of level, equipment and gems) and its configuration record; skills and buffs then
/// change them through modifiers.
/// </summary>
public sealed class CharacterStats
{
    /// <summary>The elemental attack stats, in the order <see cref="ElementalAttack"/> tries them.</summary>
    public static readonly IReadOnlyList<StatType> ElementalAttackStats =
        [StatType.FireRawAtk, StatType.LightningRawAtk, StatType.PoisonRawAtk, StatType.IceRawAtk];

    /// <summary>
    /// Each element's stats in the order they are built: its buff flat and scale, and its raw attack from the sheet's
    /// flat attack and its share of the raw attack.
    /// </summary>
    private static readonly (StatType BuffFlat, StatType BuffScale, StatType Raw, Field Flat, Field Link)[] ElementStats =
    [
        (StatType.FireBuffAtkFlat, StatType.FireBuffAtkScale, StatType.FireRawAtk, Field.FireAtkFlat, Field.FireAtkLinkScale),
        (StatType.LightningBuffAtkFlat, StatType.LightningBuffAtkScale, StatType.LightningRawAtk, Field.LightningAtkFlat, Field.LightningAtkLinkScale),
        (StatType.PoisonBuffAtkFlat, StatType.PoisonBuffAtkScale, StatType.PoisonRawAtk, Field.PoisonAtkFlat, Field.PoisonAtkLinkScale),
        (StatType.IceBuffAtkFlat, StatType.IceBuffAtkScale, StatType.IceRawAtk, Field.IceAtkFlat, Field.IceAtkLinkScale),
    ];

    public CharacterStats(StatSheet sheet, CharacterConstantStat config)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        ArgumentNullException.ThrowIfNull(config);
        CharacterConfig = config;
        // Build makes new Stat objects for each character, so a modifier on one character does not
        // reach another built from the same sheet or record.
        Stats = Build(sheet, config);
    }

    /// <summary>Stats given one by one (the damage formula bench), for a character of <paramref name="config"/>.</summary>
    public CharacterStats(StatCollection stats, CharacterConstantStat config)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(config);
        CharacterConfig = config;
        // Kept as given, without a copy: changes the caller makes to this collection show here.
        // Nothing is filled in from the record, so types the caller left out stay absent.
        Stats = stats;
    }

    public StatCollection Stats { get; }

    /// <summary>The character configuration record of this character's kind.</summary>
    public CharacterConstantStat CharacterConfig { get; }

    /// <summary>
    /// For callers that can do without the stat; RequireStat throws on a missing type and
    /// TryGetStat returns false.
    /// </summary>
    public Stat? Get(StatType type) => Stats.Get(type);

    /// <summary>The stat of a type; fails with "Cannot find stats of type " and the type's name when absent.</summary>
    public Stat RequireStat(StatType type) => Stats.Require(type);

    public bool TryGetStat(StatType type, out Stat stat) => Stats.Find(type, out stat);

    /// <summary>The first elemental raw attack above 0, with true; <see cref="StatType.RawAtk"/> and false when none is.</summary>
    public (StatType type, bool found) ElementalAttack()
    {
        // Order decides, not size: with lightning at 20 and ice at 50 the result is lightning.
        // Missing elements are skipped, and the values are current ones, so modifiers count.
        foreach (var type in ElementalAttackStats)
            if (Stats.Find(type, out var s) && s.FloatValue > 0) return (type, true);
        return (StatType.RawAtk, false);
    }

    private static StatCollection Build(StatSheet sheet, CharacterConstantStat config)
    {
        var c = new StatCollection();
        float S(Field f) => sheet.Total(f);
        void F(StatType t, float v) => c.Add(Stat.Float(t, v));
        void I(StatType t, int v) => c.Add(Stat.Int(t, v));
        void B(StatType t, bool v) => c.Add(Stat.Bool(t, v));
        // A record that names no weight (movement-only kinds) gets the lightest; a wrong name is an error.
        float W(string? name) => WeightLevels.FloatValueOf(string.IsNullOrEmpty(name) ? WeightLevels.Lightest : WeightLevels.Parse(name));

        // Has to be added before the element loop below, which requires this stat and would fail
        // without it.
        F(StatType.RawAtk, S(Field.AtkFlat));
        F(StatType.CritDmgScale, S(Field.CritDmgScale));
        F(StatType.CritChanceScale, S(Field.CritChanceScale));
        F(StatType.SkillCritDmgScale, S(Field.SkillCritDmgScale));
        F(StatType.SkillCritChanceScale, S(Field.SkillCritChanceScale));
        F(StatType.SkillScale, S(Field.SkillScale));
        F(StatType.BossDmgScale, S(Field.BossDmgScale));
        F(StatType.HeroDmgScale, S(Field.HeroDmgScale));
        // Buff stats start at 0, and a Percentage modifier multiplies the base, so it adds nothing
        // here. An Addition of 0.2 gives 0.2, a Percentage of 0.2 gives 0.
        F(StatType.BuffCritChanceScale, 0);
        F(StatType.BuffAtkFlat, 0);
        F(StatType.BuffAtkScale, 0);
        F(StatType.BuffCritDmgScale, 0);
        F(StatType.BuffSkillScale, 0);
        F(StatType.DefPentFlat, S(Field.Invalid));
        F(StatType.DefPentScale, S(Field.DefPenScale));
        // Taken as a number, so a later modifier on RawAtk does not by itself change the elemental
        // attacks computed from it.
        var rawAtk = c.Require(StatType.RawAtk).FloatValue;
        foreach (var (buffFlat, buffScale, raw, flat, link) in ElementStats)
        {
            F(buffFlat, 0);
            F(buffScale, 0);
            // Flat attack plus a share of the raw attack: flat 10, link 0.25 and raw attack 200
            // give 10 + 0.25 * 200 = 60. With both at 0 the element stays at 0 and ElementalAttack
            // passes over it.
            F(raw, S(flat) + S(link) * rawAtk);
        }
        F(StatType.CDReductionScale, 0);
        // Starts at 1 as a factor, so a Percentage modifier of 0.2 gives 1 + 0.2 * 1 = 1.2.
        F(StatType.AtkSpeed, 1);
        I(StatType.Aether, 100);
        F(StatType.ForceLevel, 0);
        F(StatType.BurnDurationUpScale, S(Field.BurnDurationUpScale));
        F(StatType.FreezeDurationUpScale, S(Field.FreezeDurationUpScale));
        F(StatType.ShockDmgUpScale, S(Field.ShockDmgUpScale));
        F(StatType.WakeDmgUpScale, S(Field.WakeDmgUpScale));
        F(StatType.NormalAtkUpScale, S(Field.NormalAtkUpScale));
        F(StatType.RawDef, S(Field.DefFlat));
        F(StatType.BuffDefFlat, 0);
        F(StatType.BuffDefScale, 0);
        F(StatType.PhysicResScale, S(Field.PhysicResScale));
        F(StatType.FireBuffRes, 0);
        F(StatType.FireRawRes, S(Field.FireResScale));
        F(StatType.LightningBuffRes, 0);
        F(StatType.LightningRawRes, S(Field.LightningResScale));
        F(StatType.PoisonBuffRes, 0);
        F(StatType.PoisonRawRes, S(Field.PoisonResScale));
        F(StatType.IceBuffRes, 0);
        F(StatType.IceRawRes, S(Field.IceResScale));
        F(StatType.EleResAllScale, S(Field.EleResAllScale));
        // A consumable stat, so modifiers act as signed drains and gains on a whole-number pool.
        // The cast cuts the fraction: a sheet total of 120.9 starts the pool at 120, and a drain
        // of 50 then leaves 70.
        c.Add(new ConsumableStat(StatType.ShieldFlat, (int)S(Field.ShieldFlat), 0));
        F(StatType.ShieldPentScale, S(Field.ShieldPentScale));
        F(StatType.ShieldUpScale, S(Field.ShieldUpScale));
        // These five weights come from the kind's record and not from the sheet, so a misspelt
        // weight name in the record stops the character's stats from being built.
        F(StatType.ShackleWeight, W(config.shackleWeight));
        F(StatType.KnockbackWeight, W(config.knockbackWeight));
        F(StatType.KnockdownWeight, W(config.knockdownWeight));
        F(StatType.ParalysisWeight, W(config.paralysisWeight));
        F(StatType.SleepWeight, W(config.sleepWeight));
        F(StatType.BurnDurationDownScale, S(Field.BurnDurationDownScale));
        F(StatType.FreezeDurationDownScale, S(Field.FreezeDurationDownScale));
        F(StatType.ShockDmgDownScale, S(Field.ShockDmgDownScale));
        F(StatType.WakeDmgDownScale, S(Field.WakeDmgDownScale));
        F(StatType.CcReductionScale, S(Field.CcReductionScale));
        F(StatType.ResAllScale, S(Field.ResAllScale));
        F(StatType.CooldownAndRechargeReductionScale, 1);
        I(StatType.BuffStackCountFlat, 0);
        // The status weights start at the number of WeightLevel.Light for each character; neither
        // the sheet nor the record has a say.
        F(StatType.BurnWeight, (int)WeightLevel.Light);
        F(StatType.PoisonWeight, (int)WeightLevel.Light);
        F(StatType.StaticWeight, (int)WeightLevel.Light);
        F(StatType.ChillWeight, (int)WeightLevel.Light);
        F(StatType.ExposeScale, 0);
        F(StatType.FireExposeScale, 0);
        F(StatType.LightningExposeScale, 0);
        F(StatType.PoisonExposeScale, 0);
        F(StatType.IceExposeScale, 0);
        // The floor is a share of the record's speed, cut to a whole number: speed 4 with a scale
        // of 0.6 gives 2.4, so the stat never reads below 2.
        var moveSpeed = Stat.FloatWithLowerBound(StatType.MoveSpeed, config.moveSpeed, config.moveSpeed * config.minMoveSpeedScale);
        // Added as a modifier so that the base stays the record's speed and percentages ignore
        // this bonus. With speed 4 and a sheet value of 50 the stat reads 4.5; a Percentage of
        // -0.5 then takes 2 off, leaving 2.5.
        moveSpeed.AddModifier(StatOperator.Addition, S(Field.MoveSpeedFlat) / 100f);
        c.Add(moveSpeed);
        F(StatType.HpScale, 0);
        F(StatType.Hp, S(Field.HpFlat));
        F(StatType.HealingUpScale, S(Field.HealingUpScale));
        F(StatType.ResurrectionHpScale, S(Field.ResurrectionHpScale));
        F(StatType.HpPerHitFlat, S(Field.HpPerHitFlat));
        F(StatType.HpPerKillFlat, S(Field.HpPerKillFlat));
        // Bool stats accept no Addition or Percentage; Toggle modifiers are summed and an odd sum
        // flips the base. A true base reads false under one Toggle of value 1 and true again under
        // two.
        B(StatType.Fallable, config.IsFallable);
        B(StatType.Vanish, false);
        F(StatType.ExtraLyingDuration, 0);
        F(StatType.AtkBonus, 0);
        I(StatType.ResurrectionCharge, 1);
        I(StatType.InputDirectionFlipFactor, 1);
        B(StatType.Immovable, config.immovable);
        B(StatType.Invisible, false);
        // The cast drops any fraction, so a sheet total of 2.9 gives 2 bars.
        I(StatType.HealthBarCount, (int)S(Field.HealthBarCount));
        // Int stats cut each Addition to a whole number before summing, so two modifiers of 0.6
        // add 0 and not 1. Give them whole values.
        I(StatType.ShieldBlock, 0);
        I(StatType.Immune, 0);
        F(StatType.ExtraStunDuration, 0);
        F(StatType.AetherGainUpScale, 0);
        I(StatType.VfxProfile, 0);
        F(StatType.PowerUpDropRate, 0);
        F(StatType.ItemDropRate, S(Field.EquipmentDropUpScale));
        I(StatType.IgnoreDamage, 0);
        F(StatType.StatusModifier, 1);
        F(StatType.ExpPerKillFlat, S(Field.ExpPerKillFlat));
        F(StatType.ExpScale, S(Field.ExpScale));
        F(StatType.GoldPerKillFlat, S(Field.GoldPerKillFlat));
        F(StatType.GoldScale, S(Field.GoldScale));
        return c;
    }
}
