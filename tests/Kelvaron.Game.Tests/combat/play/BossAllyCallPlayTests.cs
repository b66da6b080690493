using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The chapter-1 boss fight as its tree plays it: at half health the boss's bats come in, the boss enrages and calls
/// them, each called bat casts its ring of bolts, one after the other, and the ring stuns the hero it meets.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class BossAllyCallPlayTests
{
    private static readonly SkillId Enrage = new("107_Skill2_1");
    private static readonly SkillId Slam = new("107_Skill1_1");
    private static readonly SkillId Ring = new("103_Skill1_1");

    [Fact]
    public void Below_half_health_the_boss_calls_its_bats_which_cast_their_ring_in_turn_and_a_bolt_stuns_the_hero()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30, seed: 2);
        var boss = MonsterCast.Await(game, 107, Enrage);
        var logic = game.Find<DungeonLogic>()!;
        var caster = boss.CharacterOfOrNull()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var casts = new FightCasts(game, logic);
        var stunned = false;
        hero.ModifierAdded += m => stunned |= m.Type() == ModifierKind.Stun;

        // At full health the boss fights its first phase: it slams, it does not enrage.
        Assert.True(game.Until(() => casts.Of(caster, Slam).Count > 0, 60 * 20), "the boss never slammed");
        Assert.Empty(casts.Of(caster, Enrage));

        // From here the hero holds still: its blows could beat the boss before it calls.
        logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.userInput.Enabled = false;
        // A hero the slam knocked down rises with its shockwave recovery, which would break the boss's guard or end
        // the bats: it is back on its feet before the boss drops to half.
        game.Step(60 * 3);
        // It waits where the boss's bats come in (19 ± 1.5 past the boss's wave), so that the boss, following it,
        // stands within the call's reach of them when it enrages.
        hero.SetPosition(new System.Numerics.Vector3(80f, 0f, 0f));
        Assert.True(game.Until(() => MathF.Abs(caster.Position().X - 80f) < 3f, 60 * 8), "the boss did not follow the hero");
        var health = boss.GetComponent<HealthComponent>()!;
        health.SetHp((int)(health.MaxHp * 0.45f));
        AlliesSkillInvocation? call = null;
        Assert.True(game.Until(() => (call = FightCasts.Ongoing(caster, Enrage) as AlliesSkillInvocation ?? call) is { Called.Count: > 0 }, 60 * 8),
            "the boss did not call its allies below half health");
        var bats = call!.Called.Where(c => c.CharacterId().GroupId == 103).ToList();
        Assert.True(bats.Count >= 2, $"the call reached {bats.Count} bat(s)");

        var firstRing = new Dictionary<SkillCharacter, int>();
        game.Until(() =>
        {
            foreach (var bat in bats)
                if (!firstRing.ContainsKey(bat) && casts.Of(bat, Ring).FirstOrDefault(f => f >= casts.FrameOf(caster, Enrage)) is > 0 and var at) firstRing[bat] = at;
            return firstRing.Count == bats.Count;
        }, 300);
        // The called bats answer with their ring (a bat the hero is hitting may miss its turn); those that do, in turn.
        Assert.True(firstRing.Count >= 1, $"none of the {bats.Count} called bats cast the ring");
        var order = firstRing.Values.Order().ToList();
        for (var i = 1; i < order.Count; i++) Assert.True(order[i] - order[i - 1] >= 20, $"two called bats cast their rings {order[i] - order[i - 1]} frames apart");

        // The hero stands under a bat as it casts again: a bolt of the ring meets it. It holds still there (its own
        // attacks, a held attack now charging, would throw the bats off before a bolt comes).
        Assert.True(game.Until(() =>
        {
            if (!stunned && bats.FirstOrDefault(b => b.FindOngoingSkills(Ring).Count > 0) is { } casting)
                hero.SetPosition(new System.Numerics.Vector3(casting.Position().X + 0.4f, 0f, 0f));
            return stunned;
        }, 60 * 12), "no bolt of the ring stunned the hero");
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
    }
}

/// <summary>Every skill cast in a running fight, by caster and frame, as the fight's trees hear them.</summary>
internal sealed class FightCasts
{
    private readonly List<(SkillCharacter Caster, SkillId Id, int Frame)> casts = new();

    public FightCasts(GameDriver game, DungeonLogic logic)
    {
        KV.AI.AiCombatEvents.Of(logic.World).SkillCast += (entity, id) =>
        {
            if (entity.CharacterOfOrNull() is { } c) casts.Add((c, id, game.Host.Time.FrameCount));
        };
    }

    /// <summary>The frames at which <paramref name="caster"/> cast <paramref name="id"/>, in order.</summary>
    public List<int> Of(SkillCharacter caster, SkillId id) => casts.Where(c => c.Caster == caster && c.Id.Equals(id)).Select(c => c.Frame).ToList();

    /// <summary>The frame of the first cast of <paramref name="id"/> by <paramref name="caster"/>, int.MaxValue before it.</summary>
    public int FrameOf(SkillCharacter caster, SkillId id) => Of(caster, id) is [var first, ..] ? first : int.MaxValue;

    /// <summary>The running skill of a cast of <paramref name="id"/> by <paramref name="caster"/>, or null.</summary>
    public static Skill? Ongoing(SkillCharacter caster, SkillId id) => caster.FindOngoingSkills(id) is [.., var last] ? last : null;

    /// <summary>Every skill <paramref name="caster"/> cast.</summary>
    public IEnumerable<SkillId> By(SkillCharacter caster) => casts.Where(c => c.Caster == caster).Select(c => c.Id);
}
