/*
 * Tests the parts of a skill button that need no running game: each case builds a small object or
 * calls a static function and compares the result. The Theory rows serve as the tables for charge
 * fill, sprite names, cooldown text and icon names, so a change to one of those formats must
 * change its rows as well.
 */
using KV.Combat.Hud;
using KV.Config;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The small pieces of a skill button: state conditions, the charge fill, the cooldown text, the aether gauge, icon names.</summary>
public sealed class SkillButtonPieceTests
{
    /// <summary>
    /// Minimal behaviour that counts how often the base class calls its two handlers; the base
    /// class decides when a request is a real change of state.
    /// </summary>
    private sealed class Counting() : SkillButtonBehaviour(new SkillId(1, SkillCategory.Skill, 1, 1), null, null)
    {
        public int Enabled, Disabled;
        public override bool IsActive() => true;
        protected override void HandleEnabled() => Enabled++;
        protected override void HandleDisabled() => Disabled++;
    }

    [Fact]
    public void A_condition_turns_repeated_requests_into_single_transitions()
    {
        var c = new Counting();
        // A new condition starts out disabled, so this first Disable is no transition and must not
        // reach the handler.
        c.Disable();
        Assert.Equal((0, 0), (c.Enabled, c.Disabled));
        c.Enable();
        c.Enable();
        Assert.Equal((1, 0), (c.Enabled, c.Disabled));
        c.Disable();
        c.Disable();
        Assert.Equal((1, 1), (c.Enabled, c.Disabled));
        Assert.Null(c.CooldownOverride());
        Assert.Null(c.ChargeOverride());
    }

    /// <summary>
    /// The fill is the charges plus the recovered part of the next one, over the maximum: (1 +
    /// 0.75) / 3 = 0.5833. A remaining share of 0 means nothing is recovering and adds nothing, so
    /// one charge of three gives 0.3333, not 0.6667.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 3, 0.5833f)]
    [InlineData(1, 0f, 3, 0.3333f)]
    [InlineData(3, 0f, 3, 1f)]
    [InlineData(0, 0.5f, 2, 0.25f)]
    public void The_charge_fill_counts_the_charges_left_and_the_one_recovering(int charges, float remaining, int maximum, float fill) =>
        Assert.Equal(fill, Math.Min(1f, ChargeView.Fill(charges, remaining, maximum)), 3);

    /// <summary>
    /// Counts below one fall back to the single-segment sprite, so the name never asks for cd_0 or
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, "cd_1")]
    [InlineData(-1, "cd_1")]
    [InlineData(1, "cd_1")]
    [InlineData(4, "cd_4")]
    public void Segment_sprites_are_named_by_their_count(int segments, string name) => Assert.Equal(name, ChargeView.SegmentSpriteName(segments));

    /// <summary>
    /// The format is picked from the unrounded time: 0.96 is below a second, keeps its decimal and
    /// reads 1.0, while exactly 1 reads 1.
    /// </summary>
    [Theory]
    [InlineData(0.44f, "[b]0.4")]
    [InlineData(3.6f, "[b]4")]
    [InlineData(1f, "[b]1")]
    [InlineData(0.96f, "[b]1.0")]
    public void The_cooldown_shows_tenths_below_a_second_and_whole_seconds_above(float remaining, string text) =>
        Assert.Equal(text, BtnSkillView.CooldownText(remaining));

    /// <summary>
    /// Categories use different parts of the id: a skill's name holds both number and level, a
    /// passive's only the number, and a consumable's leaves out the leading 1 of the id. The slot
    /// kind is checked per row because it does not follow from the name; the stat passive expects
    /// the active kind.
    /// </summary>
    [Theory]
    [InlineData(SkillCategory.Skill, 2, 1, "icon_1_skill2_1", SkillSlotKind.EquipmentSkillActive)]
    [InlineData(SkillCategory.AirAttack, 1, 1, "icon_1_airAttack", SkillSlotKind.EquipmentSkillActive)]
    [InlineData(SkillCategory.ChargedAttack, 1, 1, "icon_1_chargeAttack", SkillSlotKind.EquipmentSkillActive)]
    [InlineData(SkillCategory.ConsumableItem, 3, 2, "icon_itemSkill_3_2", SkillSlotKind.EquipmentSkillUniversal)]
    [InlineData(SkillCategory.PassiveRecovery, 2, 1, "icon_1_passiveRecovery2", SkillSlotKind.EquipmentSkillPassive)]
    [InlineData(SkillCategory.PassiveStat, 4, 1, "icon_1_passiveStat4", SkillSlotKind.EquipmentSkillActive)]
    [InlineData(SkillCategory.Weapon, 1, 1, "icon_skill1_weapon1_1", SkillSlotKind.EquipmentSkillActive)]
    public void A_skill_names_its_icon_by_category(SkillCategory category, int number, int level, string sprite, SkillSlotKind kind)
    {
        var source = new SkillIdIconSource(new SkillId(1, category, number, level));
        Assert.Equal(sprite, source.SpriteName());
        Assert.Equal(kind, source.SlotKind());
        Assert.Equal("SkillIcon", source.AtlasName());
    }

    [Fact]
    public void The_attack_icon_is_named_after_the_character() => Assert.Equal("icon_2_attack", Attack.SpriteNameOf(2));
}
