using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit.Abstractions;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex coven's catalogue skills in the tower's third floor, fought by the level-30 hero playing itself: the imp's
/// rush, side-step, area buff and seeking blood, and the warden's defence ward and summoner's death, each doing what
/// its class does in the real fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexCatalogueTests(ITestOutputHelper output)
{
    /// <summary>The first living creature of the group casting the skill, with that skill.</summary>
    private static (Entity Body, T Skill)? Casting<T>(DungeonLogic logic, int group, string id) where T : Skill
    {
        foreach (var body in LivingOf(logic, group))
            if (body.CharacterOfOrNull()!.FindOngoingSkills(new SkillId(id)).OfType<T>().FirstOrDefault() is { } skill)
                return (body, skill);
        return null;
    }

    /// <summary>The tower fight once its first imp is in, the hero holding still from then on so the imps get to act.</summary>
    private static GameDriver ImpsIn(out DungeonLogic logic)
    {
        var game = HexCovenFight.Start(out logic);
        var fight = logic;
        Assert.True(game.Until(() => LivingOf(fight, 109).Any(), 60 * 60), "no imp came into the fight");
        HexCovenFight.HoldStill(logic);
        return game;
    }

    private static T Passive<T>(SkillCharacter character, string id) where T : Skill =>
        Assert.IsType<T>(character.FindOngoingSkills(new SkillId(id)).Single());

    [Fact]
    public void An_imps_rush_runs_at_the_hero_it_locked_and_ends_in_its_own_death()
    {
        using var game = ImpsIn(out var logic);
        (Entity Body, SuicideKvSkill Skill)? found = null;
        Assert.True(game.Until(() => (found = Casting<SuicideKvSkill>(logic, 109, "109_Skill1_1")) is not null, 60 * 90), "no imp rushed");
        var (body, rush) = found!.Value;
        var imp = body.CharacterOfOrNull()!;
        Assert.True(game.Until(() => rush.Rush is not null || !Alive(body), 60), "the rush never started");
        if (rush.Rush is { } element)
        {
            // It runs straight at where the hero stood when it locked on.
            var start = new Vector2(imp.Position().X, imp.Position().Y);
            var gap = Vector2.Distance(start, element.Aim);
            var nearest = gap;
            game.Until(() =>
            {
                if (Alive(body)) nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(imp.Position().X, imp.Position().Y), element.Aim));
                return element.ArcStarted || !Alive(body);
            }, 60 * 2);
            output.WriteLine($"rush from {start} at {element.Aim}: gap {gap:0.00}, nearest {nearest:0.00}");
            Assert.True(nearest < gap - 0.5f || gap < 1f, $"the imp did not close on its aim (gap {gap:0.00}, nearest {nearest:0.00})");
        }
        // Its own blow at the end takes all its health.
        Assert.True(game.Until(() => !Alive(body), 60 * 3), "the imp outlived its rush");
    }

    [Fact]
    public void An_imps_side_step_carries_it_its_speed_times_its_time_along_the_configured_line()
    {
        using var game = ImpsIn(out var logic);
        // A step a blow cuts short ends where it was cut; the first one that runs its time is the one measured.
        for (var tries = 0; tries < 6; tries++)
        {
            (Entity Body, DirectionMoveSkill Skill)? found = null;
            Assert.True(game.Until(() => (found = Casting<DirectionMoveSkill>(logic, 109, "109_Skill2_1")) is not null, 60 * 90), "no imp side-stepped");
            var (body, step) = found!.Value;
            var imp = body.CharacterOfOrNull()!;
            var from = imp.Position();
            Assert.True(game.Until(() => step.IsFinish() || !Alive(body), 60 * 2), "the side-step never ended");
            // The finished skill is let go at the imp's next update, which places it at the step's end.
            game.Until(() => !imp.FindOngoingSkills(new SkillId("109_Skill2_1")).Contains(step) || !Alive(body), 5);
            var to = imp.Position();
            from = step.StartPosition; // the request moves it from the frame it is made in
            output.WriteLine($"side-step from {from} to {to}, interrupted {step.IsInterrupted()}");
            if (!Alive(body) || step.IsInterrupted()) continue;
            // It moved through one direction-move request on its movement, pointing along +x.
            Assert.Equal(KV.Movement.MotionType.DirectionMove, step.Request!.Type);
            Assert.Equal(System.Numerics.Vector2.UnitX, step.Request.Direction);
            // 6 units a second for half a second along +x whichever way it faces, placed at its end point when it finishes.
            Assert.Equal(from.X + 3f, to.X, 1);
            Assert.Equal(from.Y, to.Y, 1);
            return;
        }
        Assert.Fail("every side-step was cut short");
    }

    [Fact]
    public void An_imps_area_buff_gathers_itself_and_its_allies_never_the_hero_and_quickens_itself()
    {
        using var game = HexCovenFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, 109).FirstOrDefault()) is not null, 60 * 60), "no imp came into the fight");
        var imp = body!.CharacterOfOrNull()!;
        var buff = Passive<AoeBuffKvSkill>(imp, "109_Passive4_1");
        Assert.True(game.Until(() => buff.Gathered.Count > 0 || !Alive(body!), 30), "the buff gathered nobody");
        // Caster and allies (targets 1 + 2): the imp is among them, every one is of the monsters' side, the dead left out.
        Assert.Contains(buff.Gathered, c => ReferenceEquals(c, imp));
        Assert.DoesNotContain(buff.Gathered, c => ReferenceEquals(c, hero));
        var quickened = buff.Gathered.Where(c => c.GetModifiers().OfType<MovementSpeedModifierLogic>().Any(m => ReferenceEquals(m.AppliedBy, buff))).ToList();
        output.WriteLine($"gathered {buff.Gathered.Count}, quickened {quickened.Count}");
        Assert.Contains(imp, quickened);
        Assert.DoesNotContain(hero.GetModifiers().OfType<MovementSpeedModifierLogic>(), m => ReferenceEquals(m.AppliedBy, buff));
    }

    [Fact]
    public void The_wardens_death_takes_the_imps_it_called_along_and_spares_the_others()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, 108).FirstOrDefault()) is not null, 60 * 30), "no warden came into the fight");
        var warden = body!;
        var input = logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.userInput;
        bool Called(Entity imp) => imp.GetComponent<BuildParametersComponent>()?.Parameters is { } p
                                   && p.TryGet<object>(BuildKey.SpawnSource, out var source)
                                   && source is SkillSpawnSource spawned && spawned.CasterId == warden.UniqueId;
        List<Entity> called = [], others = [];
        // The hero holds still while the warden has none of its imps out, and fights while it has.
        Assert.True(game.Until(() =>
        {
            if (!Alive(warden)) return true;
            called = LivingOf(logic, 109).Where(Called).ToList();
            others = LivingOf(logic, 109).Where(i => !Called(i)).ToList();
            input.Enabled = called.Count > 0;
            return false;
        }, 60 * 180), "the warden never fell");
        output.WriteLine($"warden fell with {called.Count} called imps and {others.Count} others out");
        Assert.NotEmpty(called);
        Assert.True(game.Until(() => called.All(i => !Alive(i)), 10), "an imp the warden called outlived it");
        Assert.All(others.Where(i => i.World is not null), i => Assert.True(Alive(i) || i.GetComponent<HealthComponent>() is null));
    }

    [Fact]
    public void The_wardens_ward_is_a_tenth_of_its_final_defence()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, 108).FirstOrDefault()) is not null, 60 * 30), "no warden came into the fight");
        game.Step(2);
        var warden = body!.CharacterOfOrNull()!;
        var ward = Passive<FinalDefChangeStatsModifierSkill>(warden, "108_PassiveStat1_1");
        var wardStat = warden.GetModifiers().OfType<StatsModifierLogic>().Single(m => ReferenceEquals(m.AppliedBy, ward));
        var stats = body!.GetComponent<KV.Combat.Stats.CharacterStats>()!;
        float Of(KV.Combat.Stats.StatType t) => stats.Get(t)?.FloatValue ?? 0f;
        // Final defence against no penetration: (raw + flat buff) x (1 + scale buff); the raw defence here leaves out
        // the vital share its other passive added after the ward was written.
        var share = Passive<MaxHpChangeStatsModifierAndTrackShieldSkill>(warden, "108_PassiveStat2_1");
        var vital = warden.GetModifiers().OfType<StatsModifierLogic>().Where(m => ReferenceEquals(m.AppliedBy, share)).Sum(m => m.MainValue);
        var defence = (Of(KV.Combat.Stats.StatType.RawDef) - vital + Of(KV.Combat.Stats.StatType.BuffDefFlat)) * (Of(KV.Combat.Stats.StatType.BuffDefScale) + 1f);
        output.WriteLine($"ward {wardStat.MainValue}, defence {defence}, raw {Of(KV.Combat.Stats.StatType.RawDef)}, vital {vital}");
        Assert.Equal(defence * ward.GetFinalValueOfPowerScale() * 0.1f, wardStat.MainValue, 1);
    }

    [Fact]
    public void An_imps_blood_seeks_the_hero_as_it_comes_in()
    {
        using var game = HexCovenFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, 109).FirstOrDefault()) is not null, 60 * 60), "no imp came into the fight");
        var blood = Passive<BloodParticleKvSkill>(body!.CharacterOfOrNull()!, "109_Passive1_1");
        // Its three drops leave the imp as it comes in, all seeking the hero, and close on it.
        Assert.Equal(3, blood.Particles.Count);
        Assert.All(blood.Particles, p => Assert.Same(hero, p.Target));
        float Gap(BloodParticleLogic p) => Vector2.Distance(p.Position, new Vector2(hero.TorsoPosition().X, hero.TorsoPosition().Y));
        var before = blood.Particles.Select(Gap).ToArray();
        game.Step(20);
        var after = blood.Particles.Select(Gap).ToArray();
        output.WriteLine($"gaps {string.Join(", ", before.Select(g => g.ToString("0.00")))} -> {string.Join(", ", after.Select(g => g.ToString("0.00")))}");
        for (var i = 0; i < before.Length; i++)
            if (!blood.Particles[i].IsFinished()) Assert.True(after[i] < before[i], $"drop {i} did not close on the hero ({before[i]:0.00} -> {after[i]:0.00})");
    }

}
