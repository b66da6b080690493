/*
 * Builds loadouts from short lists of skill ids and checks how the entries are sorted into slots
 * and how the accessors answer. Pair gives each id a minimal config, Build passes the list on with
 * a pool of levels, and the tests compare the resulting ids or the error messages. Getters of an
 * empty slot throw, while the Has methods beside them return false.
 */
using KV.Combat.Skills;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillLoadoutTests
{
    private static (SkillId, SkillFrameConfig) Pair(string id) => (new SkillId(id), new SkillFrameConfig { lifetimeInSeconds = 1f });

    private static SkillLoadout Build(int[] pool, params string[] ids) => SkillLoadout.Build(ids.Select(Pair).ToList(), pool, static () => 1f);

    [Fact]
    public void Repeated_moves_keep_their_order_the_second_jump_is_the_second_pair_and_a_third_is_ignored()
    {
        // The pool holds level 1 only, yet 0_Jump1_2 is kept as the second jump, so the pool does
        // not filter jumps. GetForwardDash returns the later of the two dashes.
        var loadout = Build([1], "0_Dash1_1", "0_Dash2_1", "0_Jump1_1", "0_Jump1_2", "0_Jump1_3", "1_Spawn1_1");
        Assert.Equal("0_Dash2_1", loadout.GetForwardDash().ShowSkillId().Text);
        Assert.Equal(["0_Dash1_1", "0_Dash2_1"], loadout.ForwardDashes.Select(e => e.ShowSkillId().Text));
        Assert.Equal("0_Jump1_1", loadout.GetJump().ShowSkillId().Text);
        Assert.Equal("0_Jump1_2", loadout.GetSecondJump().ShowSkillId().Text);
        Assert.DoesNotContain(loadout.All, e => e.ShowSkillId().Text == "0_Jump1_3");
    }

    [Fact]
    public void Actives_take_skills_and_the_first_consumable_before_the_finishing_move_resurrection_and_the_other_consumables()
    {
        var loadout = Build([1], "0_ConsumableItem2_1", "0_Resurrect1_1", "1_Skill1_1", "0_ConsumableItem1_1", "0_ConsumableItem4_1", "1_Spawn1_1");
        // The result does not follow the input order: the skill moves to the front, and
        // 0_ConsumableItem4_1 does not appear among the actives.
        Assert.Equal(["1_Skill1_1", "0_ConsumableItem1_1", "0_ConsumableItem2_1", "0_Resurrect1_1"], loadout.Actives.Select(e => e.ShowSkillId().Text));
        Assert.Equal("0_Resurrect1_1", loadout.GetResurrection()!.ShowSkillId().Text);
    }

    [Theory]
    [InlineData(3, 1, 2, false)]
    [InlineData(0, 2, 2, true)]
    public void An_air_attack_order_is_checked_against_the_air_attacks_alone(int combos, int airAttacks, int order, bool has)
    {
        // With three combos and one air attack, order 2 would fit the combos but not the air
        // attacks. Orders count from one, so two air attacks do have an order 2.
        var ids = Enumerable.Range(1, combos).Select(i => $"1_NormalAttack{i}_1").Concat(Enumerable.Range(1, airAttacks).Select(i => $"1_AirAttack{i}_1"));
        var loadout = Build([1], ids.ToArray());
        Assert.Equal(has, loadout.HasAirAttack(order));
        // The exception appends the parameter to its message; the split at the bracket keeps only
        // the text before it.
        if (!has) Assert.Equal("Invalid order of " + order, Assert.Throws<ArgumentOutOfRangeException>(() => loadout.GetAirAttack(order)).Message.Split(" (")[0]);
    }

    [Fact]
    public void Empty_slots_fail_with_their_messages_and_their_twins_answer_false()
    {
        var loadout = Build([1], "1_DashAttack1_1");
        Assert.False(loadout.HasCombo(0));
        Assert.StartsWith("Invalid order of 0", Assert.Throws<ArgumentOutOfRangeException>(() => loadout.GetCombo(0)).Message);
        Assert.Equal("Dash atk2 has not been set", Assert.Throws<InvalidOperationException>(() => loadout.GetDashAttack(2)).Message);
        Assert.Equal("Jump has not been set", Assert.Throws<InvalidOperationException>(() => loadout.GetJump()).Message);
        Assert.False(loadout.HasJump());
    }

    [Fact]
    public void Deaths_are_found_by_level_and_a_death_of_level_two_is_neither_the_neutral_nor_the_explosive_one()
    {
        // Level 2 is outside the pool, but the death is still kept and counted among the passives.
        var loadout = Build([1], "107_Die1_2");
        Assert.Single(loadout.Dies);
        Assert.Single(loadout.AllPassives);
        Assert.False(loadout.HasNeutralDie());
        Assert.False(loadout.HasExplosiveDie());
        Assert.Equal("NeutralDie has not been equipped", Assert.Throws<InvalidOperationException>(() => loadout.GetNeutralDie()).Message);
    }

    [Fact]
    public void Spawn_skills_are_kept_only_for_levels_of_the_pool()
    {
        var loadout = Build([1, 2], "1_Spawn1_1", "1_Spawn1_3");
        Assert.Equal(["1_Spawn1_1"], loadout.Spawns.Select(e => e.ShowSkillId().Text));
    }
}
