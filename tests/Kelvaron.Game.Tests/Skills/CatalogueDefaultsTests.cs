/*
 * Reads settings types through reflection and checks the values their fields hold when the JSON
 * text is an empty object. A row of the theory names a settings type, a field and the expected
 * value: Parse calls the type's static ParseFromJson with "{}", Field picks the named field out of
 * the result, and the test compares the two. Vectors and nested windows cannot be written as
 * attribute arguments, so two facts call the typed parsers directly and compare there. The tests
 * share no state, so their order does not matter.
 */
using System.Globalization;
using System.Reflection;
using KV.Combat.Skills.Logics;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Each catalogue skill's settings read from an empty extras object hold the values a designer leaves out.</summary>
public sealed class CatalogueDefaultsTests
{
    /// <summary>
    /// The lookup asks for a public static ParseFromJson with exactly one string parameter, so
    /// another overload is not picked up by accident. Without FlattenHierarchy a static method
    /// inherited from a base class is not found either, and the call then fails on the null method.
    /// An exception thrown by the parser itself arrives wrapped in a TargetInvocationException;
    /// look at its inner exception.
    /// </summary>
    private static object Parse(Type record) =>
        record.GetMethod("ParseFromJson", BindingFlags.Public | BindingFlags.Static, [typeof(string)])!.Invoke(null, ["{}"])!;

    /// <summary>
    /// Finds public instance fields and not properties, and matches the name with its case. A
    /// setting that is renamed or turned into a property therefore fails with the type and setting
    /// in the message, where a null result could be confused with a field whose value is null.
    /// </summary>
    private static object? Field(object record, string name) =>
        (record.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
         ?? throw new InvalidOperationException($"{record.GetType().Name} has no setting {name}")).GetValue(record);

    /// <summary>
    /// To cover another default, add a row with the settings type, the exact field name and the
    /// expected value. Strings and booleans have to match in type as well as value, while int and
    /// float literals are interchangeable, so 15 also matches a field that holds 15f.
    /// </summary>
    [Theory]
    [InlineData(typeof(FallInfo), "eventId", -1)]
    [InlineData(typeof(AirDashInfo), "eventId", -1)]
    [InlineData(typeof(AirComboChainingInfo), "inputType", 1)]
    [InlineData(typeof(ComboChainingInfo), "inputType", "Skill")]
    [InlineData(typeof(ComboChainingInfo), "combo", 1)]
    [InlineData(typeof(ComboChargedAttackInfo), "chargeDuration", 13f)]
    [InlineData(typeof(ChargeInfo), "release", "Manual")]
    [InlineData(typeof(ChargeInfo), "inputType", "Skill")]
    [InlineData(typeof(ChargeInfo), "threshold", 10)]
    [InlineData(typeof(ChargeInfo), "startupThreshold", 10)]
    [InlineData(typeof(ChargeInfo), "extraChannelingInstant", 10)]
    [InlineData(typeof(ChargeInfo), "extraChannelingCharged", 10)]
    [InlineData(typeof(ChargeInfo), "extraLifetime", 30)]
    [InlineData(typeof(AlliesSkillInvocationInfo), "interval", 15)]
    [InlineData(typeof(AlliesSkillInvocationInfo), "radius", 5f)]
    [InlineData(typeof(ReanimateInfo), "translationDuration", 1)]
    [InlineData(typeof(AltarTranscendReanimateInfo), "translationDuration", 1)]
    [InlineData(typeof(AltarTranscendReanimateInfo), "minSpeed", 10f)]
    [InlineData(typeof(AltarTranscendReanimateInfo), "maxSpeed", 30f)]
    [InlineData(typeof(AltarTranscendReanimateInfo), "acceleration", 1f)]
    [InlineData(typeof(AltarTranscendReanimateInfo), "mass", 15f)]
    [InlineData(typeof(ApplyModifierOnHitInfo), "targetStack", 5)]
    [InlineData(typeof(BloodParticleConfig), "startAngleRandomness", 10)]
    [InlineData(typeof(BloodParticleConfig), "count", 3)]
    [InlineData(typeof(BloodParticleConfig), "angleRandomness", 10)]
    [InlineData(typeof(BloodParticleConfig), "maxSpeed", 10f)]
    [InlineData(typeof(BloodParticleConfig), "mass", 2f)]
    [InlineData(typeof(BloodParticleConfig), "maxSteeringForce", 1f)]
    [InlineData(typeof(BloodParticleConfig), "initialSpeed", 5f)]
    [InlineData(typeof(BloodParticleConfig), "initialSpeedRandomness", 1f)]
    [InlineData(typeof(BonusHitInfo), "damageScale", 1f)]
    [InlineData(typeof(BossTraitPassiveInfo), "stackCount", 4)]
    [InlineData(typeof(BossTraitPassiveInfo), "eventId1", -1)]
    [InlineData(typeof(BossTraitPassiveInfo), "eventId2", -1)]
    [InlineData(typeof(DeactivateStatsModifierUponBeHitInfo), "cooldown", 3f)]
    [InlineData(typeof(DeactivateStatsModifierUponBeHitInfo), "tag", "toBeAffected")]
    [InlineData(typeof(DeactivateStatsModifierUponBeHitInfo), "beHitEid", -1)]
    [InlineData(typeof(DeactivateStatsModifierUponBeHitInfo), "activateEdi", -1)]
    [InlineData(typeof(DieInfo), "sinkDur", 3f)]
    [InlineData(typeof(DieInfo), "dashAway", true)]
    [InlineData(typeof(DirectionMoveInfo), "duration", 1f)]
    [InlineData(typeof(Dominance2Info), "value", 5f)]
    [InlineData(typeof(DominanceInfo), "distance", 5f)]
    [InlineData(typeof(HealWhenHitEnemyInfo), "percentage", 0.5f)]
    [InlineData(typeof(HealWhenHitEnemyInfo), "cooldown", 3f)]
    [InlineData(typeof(MaxHpChangeStatsModifierAndTrackShieldInfo), "percent", 0.5f)]
    [InlineData(typeof(MaxHpChangeStatsModifierAndTrackShieldInfo), "zeroShieldEid", -1)]
    [InlineData(typeof(MaxHpChangeStatsModifierAndTrackShieldInfo), "shieldDropEid", -1)]
    [InlineData(typeof(ModifySkillResourceInfo), "category", 100)]
    [InlineData(typeof(ModifySkillResourceInfo), "minorId", -1)]
    [InlineData(typeof(ModifySkillResourceInfo), "level", -1)]
    [InlineData(typeof(ModifySkillResourceInfo), "extraMaxChargeCount", 1)]
    [InlineData(typeof(MovableInfo), "count", 1)]
    [InlineData(typeof(MovableInfo), "moveMode", true)]
    [InlineData(typeof(MoveInfo), "landingInterval", 0.1f)]
    [InlineData(typeof(ParryInfo), "blockDirection", "Front")]
    [InlineData(typeof(ParryInfo), "eventId", -1)]
    [InlineData(typeof(ParryInfo), "eventIdGuardBreak", -1)]
    [InlineData(typeof(RendererCustomizationInfo), "scale", 0.1f)]
    [InlineData(typeof(ScaleAStatsByOtherStatsInfo), "influencerStatsType", 1)]
    [InlineData(typeof(ScaleAStatsByOtherStatsInfo), "percent", 0.5f)]
    [InlineData(typeof(SpawnProjectileUponObstacleCollisionInfo), "duration", 13)]
    [InlineData(typeof(SpawnProjectileUponObstacleCollisionInfo), "eId", -1)]
    [InlineData(typeof(SpawnProjectileUponObstacleCollisionInfo), "length", 1f)]
    [InlineData(typeof(TeleportAroundTeamMateInfo), "distance", 13f)]
    [InlineData(typeof(TeleportAroundTeamMateInfo), "time", 3f)]
    [InlineData(typeof(ZOffsetSpawnInfo), "distance", 3f)]
    [InlineData(typeof(ZOffsetSpawnInfo), "heightFrom", 3f)]
    [InlineData(typeof(ZOffsetSpawnInfo), "heightTo", 5f)]
    [InlineData(typeof(ZOffsetSpawnInfo), "timeToPeak", 0.5f)]
    [InlineData(typeof(ZOffsetSpawnInfo), "timeToGround", 0.5f)]
    public void A_setting_left_out_of_the_extras_keeps_its_default(Type record, string setting, object expected)
    {
        // Both numbers are widened to double and compared to five decimals, because widening shows
        // the float's rounding: 0.1f becomes about 0.100000001, which would not equal a double 0.1
        // exactly. A null value is not IConvertible, so it goes to the plain comparison and fails
        // there instead of being converted to 0.
        var value = Field(Parse(record), setting);
        // Numbers compare by value whatever their stored width (a frame count may be kept as a float).
        if (expected is int or float && value is IConvertible number)
            Assert.Equal(Convert.ToDouble(expected, CultureInfo.InvariantCulture), Convert.ToDouble(number, CultureInfo.InvariantCulture), 5);
        else Assert.Equal(expected, value);
    }

    /// <summary>
    /// These defaults are read from typed results, since a vector, a list element and a method
    /// result are out of reach of the rows above.
    /// </summary>
    [Fact]
    public void Nested_settings_start_with_their_own_defaults()
    {
        // The axis left out of the JSON is a unit vector along Z, not the zero vector that an
        // unset Vector3 would hold.
        var bomb = SpawnProjectileUponObstacleCollisionInfo.ParseFromJson("{}");
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 1f), bomb.axis);
        // The list needs one empty object in it, because a window's defaults show up once an
        // element is parsed. Assert.Single fails on zero or several windows and otherwise returns
        // the one it found.
        var window = Assert.Single(SyncMultipleWindowsWithPhaseInfo.ParseFromJson("{\"phaseWindows\": [{}]}").phaseWindows);
        Assert.Equal((2, 30, 30), (window.phase, window.acceptTo, window.atkStateTo));
        // ShowOffset is a method, so Field could not read it; with nothing given in the JSON it
        // must return zero.
        Assert.Equal(System.Numerics.Vector2.Zero, AltarTranscendReanimateInfo.ParseFromJson("{}").ShowOffset());
    }

    [Fact]
    public void A_vector_setting_reads_its_lowercase_components()
    {
        // The given axis differs from the default (0, 0, 1) in both Y and Z, so the assertion
        // cannot pass if the keys are ignored and the default stays in place.
        Assert.Equal(new System.Numerics.Vector3(0f, 1f, 0f), SpawnProjectileUponObstacleCollisionInfo.ParseFromJson("{\"axis\": {\"x\": 0, \"y\": 1, \"z\": 0}}").axis);
        Assert.Equal(new System.Numerics.Vector2(-1f, 0.5f), DirectionMoveInfo.ParseFromJson("{\"direction\": {\"x\": -1, \"y\": 0.5}}").direction);
    }
}
