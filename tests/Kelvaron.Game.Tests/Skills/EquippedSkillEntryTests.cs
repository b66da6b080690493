/*
 * Checks how a loadout entry turns a skill's frame numbers into input windows in seconds, and
 * which value a wall-hit setting keeps when its text omits it.
 */
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A loadout entry's input windows come from its frames; the wall-hit setting keeps what its lines leave out.</summary>
public sealed class EquippedSkillEntryTests
{
    /// <summary>
    /// Frames count at 30 a second and are then divided by the time scale: 6 to 12 becomes 0.2 s to
    /// 0.4 s at scale 1, and 0.1 s to 0.2 s at scale 2.
    /// </summary>
    private static SkillFrameConfig Frames(float scaleTime) => new()
    {
        scaleTime = scaleTime, acceptWindowStartFrame = 6, acceptWindowEndFrame = 12, attackStateWindowStartFrame = 3, attackStateWindowEndFrame = 9,
    };

    [Theory]
    [InlineData(1f, 0.2f, 0.4f)]
    [InlineData(2f, 0.1f, 0.2f)] // a faster skill opens its window sooner
    public void A_combo_attack_accepts_the_combo_input_inside_its_accept_window(float scaleTime, float start, float end)
    {
        var entry = EquippedSkillEntry.For(new SkillId("2_NormalAttack1_1"), Frames(scaleTime));

        var accept = entry.ShowAcceptWindow();
        Assert.Equal(start, accept.Window.Start(), 4);
        Assert.Equal(end, accept.Window.End(), 4);
        Assert.True(accept.Accepts((start + end) / 2f, InputKind.ComboAttack));
        Assert.False(accept.Accepts((start + end) / 2f, InputKind.Skill));
        Assert.False(accept.Accepts(end + 0.05f, InputKind.ComboAttack));
        // Attack state frames 3 to 9 span 0.1 s to 0.3 s at scale 1, so the probe is divided by
        // the scale to stay inside the shrunken window.
        Assert.True(entry.ShowAttackStateWindow().Contains(0.15f / scaleTime));
        Assert.Equal("2_NormalAttack1_1", entry.ToString());
    }

    [Fact]
    public void Another_skill_accepts_no_input_and_has_no_attack_state()
    {
        // The frames match those of the combo attack at scale 1, so the missing windows come from
        // the skill id alone.
        var entry = EquippedSkillEntry.For(new SkillId("2_Skill1_1"), Frames(1f));

        Assert.False(entry.ShowAcceptWindow().Accepts(0f, InputKind.ComboAttack));
        Assert.False(entry.ShowAttackStateWindow().Contains(0.15f));
        Assert.Equal((0f, 0f), entry.ShowWindow());
    }

    [Fact]
    public void Wall_hit_lines_that_leave_out_the_damage_scale_keep_a_scale_of_one() =>
        Assert.Equal(1f, WallHitConfigContainer.ReadLines(["{", "  \"modifiers\": []", "}"]).damageScale);
}
