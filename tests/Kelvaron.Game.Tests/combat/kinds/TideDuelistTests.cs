using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The tide duelist of the secret missions 2 and 8, fought by the level-30 hero, which holds still once the duelist is
/// in: its skills wait on the costs its skill file gives them, its undertow gives its lunge a second charge and its
/// riptide's combo hits cut what it has cooling down.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TideDuelistTests(ITestOutputHelper output)
{
    private static readonly SkillId Crash = new("170_Skill1_1");
    private static readonly SkillId Lunge = new("170_Skill2_1");
    private static readonly SkillId Thrust = new("170_NormalAttack1_1");

    /// <summary>
    /// The mission fight from the first frame the duelist's character stands in it (half a second into the fight,
    /// beyond its lunge's reach of the hero), the hero standing still from then on; the duelist's character.
    /// </summary>
    private static GameDriver DuelistIn(int node, out SkillCharacter duelist, out DungeonLogic logic)
    {
        var game = GloamFight.Start(new DungeonId(400, node, Difficulty.Normal), heroLevel: 30);
        var fight = logic = game.Find<DungeonLogic>()!;
        HexCovenFight.HoldStill(logic);
        SkillCharacter? found = null;
        Assert.True(game.Until(() => (found = fight.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Select(m => m.CharacterOfOrNull()).FirstOrDefault(c => c?.CharacterId().GroupId == 170)) is not null, 60 * 30), "no duelist came into the mission");
        duelist = found!;
        return game;
    }

    private static T Resource<T>(SkillCharacter character, SkillId id) where T : SkillResource =>
        Assert.Single(character.GetCastingRequirement(id)!.Resources.OfType<T>());

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_undertow_gives_the_lunge_an_extra_charge_filled_at_its_cast_and_the_duelist_lunges_twice_in_a_row(int node)
    {
        using var game = DuelistIn(node, out var duelist, out _);
        Assert.True(game.Get<ConfigManager>().TryGet<HeroAndMonsterConfig>(out var config));
        Assert.True(config!.TryGetResource(Lunge, out var row));
        Assert.Equal(1, row.chargeCount);
        Assert.IsType<ModifySkillResourceSkill>(duelist.FindOngoingSkills(new SkillId("170_Passive1_1")).Single());
        // Its cast (when the duelist came in) gave the lunge's one charge one more and filled it: base plus extra,
        // nothing recharging, before any lunge.
        var lunge = Resource<RechargingChargeResource>(duelist, Lunge);
        Assert.Empty(duelist.FindOngoingSkills(Lunge));
        Assert.Equal(row.chargeCount + 1, lunge.Cooldown.MaxCharges);
        Assert.Equal(row.chargeCount + 1, lunge.GetCharges());
        Assert.Null(lunge.Cooldown.Current);
        Assert.Contains("skill resource changes", KindsMet.Paths);
        var casts = new List<(int Frame, int ChargesLeft)>();
        var frame = 0;
        duelist.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(Lunge)) casts.Add((frame, lunge.GetCharges()));
        };
        // Two lunges one after the other, well inside one recharge (6 s): the second runs on the extra charge.
        Assert.True(game.Until(() =>
        {
            frame++;
            return casts.Count >= 2;
        }, 60 * 40), $"the duelist lunged {casts.Count} times");
        output.WriteLine($"lunges at frames {string.Join(", ", casts)}");
        Assert.True(casts[1].Frame - casts[0].Frame < 60 * 1.5, $"the second lunge came {casts[1].Frame - casts[0].Frame} frames after the first");
        Assert.Equal([1, 0], casts.Take(2).Select(c => c.ChargesLeft));
        Assert.False(duelist.IsCastable(Lunge));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void A_landed_thrust_cuts_the_running_cooldown_and_recharge_by_the_riptides_seconds_and_a_landed_lunge_does_not()
    {
        const float riptide = 1.5f;
        using var game = DuelistIn(2, out var duelist, out var logic);
        Assert.IsType<Dominance2KvSkill>(duelist.FindOngoingSkills(new SkillId("170_Passive2_1")).Single());
        var crash = Resource<CooldownResource>(duelist, Crash);
        var lunge = Resource<RechargingChargeResource>(duelist, Lunge);
        var received = logic.Hero!.GetComponent<ReceivedDamageLog>()!;
        // Per frame: how much the crash's cooldown and the lunge's recharge went down, and which of the duelist's
        // skills landed on the hero in it.
        var quiet = new List<float>();
        var thrustCuts = new List<(int Hits, float Crash, float Recharge)>();
        var lungeCuts = new List<float>();
        // From each crash to the frame it is ready again: the time it took and the thrusts that landed meanwhile.
        var frame = 0;
        (int Frame, int Thrusts)? sinceCrash = null;
        var comebacks = new List<(int Frames, int Thrusts)>();
        duelist.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(Crash)) sinceCrash = (frame, 0);
        };
        // Each frame is stepped here, between its two readings.
        bool Frame()
        {
            frame++;
            var before = crash.Remaining;
            var recharge = lunge.Cooldown.Current;
            var rechargeBefore = recharge?.Remaining ?? 0f;
            var seen = received.Entries.Count;
            game.Step();
            var landed = received.Entries.Skip(seen).Where(e => e.Attacker.GroupId == 170).Select(e => e.SkillId).ToList();
            var after = crash.Remaining;
            if (sinceCrash is { } since)
            {
                sinceCrash = since = (since.Frame, since.Thrusts + landed.Count(Thrust.Equals));
                if (before > 0f && after <= 0f)
                {
                    comebacks.Add((frame - since.Frame, since.Thrusts));
                    sinceCrash = null;
                }
            }
            // Only a cooldown running through the whole frame, not cast again in it, tells how much it lost.
            if (before <= 2 * riptide || after <= 0f || after > before) return Enough();
            var cut = before - after;
            if (landed.Count == 0) quiet.Add(cut);
            else if (landed.All(Thrust.Equals))
            {
                var rechargeCut = recharge is not null && ReferenceEquals(recharge, lunge.Cooldown.Current) && recharge.Remaining > 0f
                    ? rechargeBefore - recharge.Remaining : float.NaN;
                thrustCuts.Add((landed.Count, cut, rechargeCut));
            }
            else if (landed.All(Lunge.Equals)) lungeCuts.Add(cut);
            return Enough();
        }
        var enough = false;
        for (var i = 0; i < 60 * 60 && !enough; i++) enough = Frame();
        Assert.True(enough, $"{thrustCuts.Count} thrusts and {lungeCuts.Count} lunges landed on a running cooldown, {comebacks.Count} crashes came back");

        bool Enough() => thrustCuts.Count >= 3 && thrustCuts.Any(t => !float.IsNaN(t.Recharge)) && lungeCuts.Count >= 1 && quiet.Count >= 30
                         && comebacks.Any(c => c.Thrusts > 0);

        var step = quiet.Order().ElementAt(quiet.Count / 2);
        output.WriteLine($"frame {step:0.0000}; thrusts {string.Join(", ", thrustCuts)}; lunges {string.Join(", ", lungeCuts)}; crash back {string.Join(", ", comebacks)}");
        foreach (var (hits, cut, rechargeCut) in thrustCuts)
        {
            Assert.Equal(step + hits * riptide, cut, 3);
            if (!float.IsNaN(rechargeCut)) Assert.Equal(step + hits * riptide, rechargeCut, 3);
        }
        Assert.Contains(thrustCuts, t => !float.IsNaN(t.Recharge));
        // A lunge's cut is a skill, not a combo: its frame runs down the cooldown by the frame alone.
        foreach (var cut in lungeCuts) Assert.Equal(step, cut, 3);
        // So the crash comes back sooner the more thrusts land: 9 s less 1.5 s a thrust (the last one may cut past
        // the end).
        foreach (var (frames, thrusts) in comebacks)
            Assert.InRange(frames * step, 9f - thrusts * riptide - 2 * step, 9f - (thrusts - 1) * riptide + 2 * step);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
