using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit.Abstractions;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex coven at the first chapter's third Hard node, fought by the level-30 hero: the ember scout's bolts wear the
/// warden's ward down and its shards fly on into the coven, the imps' claws pass over the wild hogs, and a pit imp
/// that outlives its blood bleeds out five seconds after its last drop.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexWardPlayTests(ITestOutputHelper output)
{
    private const int Warden = 108, Imp = 109, Hog = 140, Scout = 190;
    private static readonly DungeonId Node = new(1, 3, Difficulty.Hard);

    private static T Passive<T>(SkillCharacter character, string id) where T : Skill =>
        character.FindOngoingSkills(new SkillId(id)).OfType<T>().Single();

    [Fact]
    public void The_scouts_bolts_wear_the_wardens_ward_down_and_its_shards_fly_on_into_the_coven()
    {
        using var game = GloamFight.Start(Node, 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, Warden).FirstOrDefault()) is not null, 60 * 60), "no warden came into the fight");
        game.Step(2);
        var warden = body!.CharacterOfOrNull()!;
        var ward = Passive<ProjectileReflectionSkill>(warden, "108_Passive5_1");
        // Its ward stands around it from the start, on the coven's side, touching no one.
        var ring = ReflectionWatch.ProjectilesOf(logic, TeamGroups.B).Single(p => ReferenceEquals(p.ParentSkill, ward));
        Assert.Empty(ring.Entity!.GetComponent<DamageTicker>()!.HitTargets);
        var scout = LivingOf(logic, Scout, TeamGroups.A).Single();

        var (stood, struckBy) = ReflectionWatch.UntilEnded(game, ring, 60 * 40);
        output.WriteLine($"ward ended by {ring.EndedLifetime?.lifetimeType} at {stood}; struck by {string.Join(", ", struckBy.Select(p => p.SkillId?.Text))}");
        // Worn down by the scout's bolts (the hero's blows carry no bite), the ward went on to its shards.
        ReflectionWatch.WornDown(ward, ring, struckBy.Where(p => p.Atk > 0), "190_NormalAttack1_1", 3);
        // The warden's shards, on the side of the bolt that broke its ward, starting where the ward stood.
        var shards = ReflectionWatch.Shards(game, logic, ward, warden, scout.Group, stood, 14f, 3);
        // They turn on the coven, the warden's own side.
        var struck = ReflectionWatch.Struck(game, shards);
        output.WriteLine($"a shard struck {struck.CharacterId().Text}");
        Assert.Equal(TeamGroups.B, struck.Entity!.Group);
        Assert.Contains("reflected projectiles", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_imps_claws_strike_a_hog_without_hurting_it_and_hurt_the_hero_side()
    {
        // Seed 5: the imps the warden calls come on the hogs while both still stand (on seed 1 the hero's blows end
        // the hogs first, and the pit's pack of the next wave comes to a hogless field).
        using var game = GloamFight.Start(Node, 5, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => LivingOf(logic, Hog, TeamGroups.C).Any(), 60 * 60), "no hog came into the fight");
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var impOnHog = 0;
        var impOnHeroSide = 0;
        void OnTaken(object? _, DamageEventArgs e)
        {
            if (KindOf(e.Attacker) != Imp) return;
            if (KindOf(e.target) == Hog) impOnHog++;
            if (e.target.Group == TeamGroups.A) impOnHeroSide++;
        }
        hits.DamageTaken += OnTaken;
        var clawedHogs = 0;
        game.Until(() =>
        {
            foreach (var shot in ReflectionWatch.ProjectilesOf(logic, TeamGroups.B).Where(p => !p.IsDeleted && p.ParentSkill is ProjectileCollisionIgnoration))
            {
                var hogs = shot.Entity!.GetComponent<DamageTicker>()!.HitTargets
                    .Select(c => (c as DefaultSkillCharacter)?.Entity).Where(e => KindOf(e) == Hog).ToList();
                clawedHogs += hogs.Count;
            }
            return (clawedHogs > 0 && impOnHeroSide > 0) || FightEndLog.EndedCount > 0;
        }, 60 * 150);
        hits.DamageTaken -= OnTaken;
        output.WriteLine($"claws on hogs {clawedHogs}, damage by imps on hogs {impOnHog}, on the hero's side {impOnHeroSide}");
        // The claws that caught a hog left it whole, while the same claws hurt the hero's side.
        Assert.True(clawedHogs > 0, "no imp's claw ever caught a hog");
        Assert.True(impOnHeroSide > 0, "the imps never hurt the hero's side");
        Assert.Equal(0, impOnHog);
        Assert.Contains("spared groups", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    /// <summary>
    /// An immunity the pit imp's spawn skill fires on the imp, tied to that skill's lifetime: its information keeps no
    /// skill, so the spawn skill that cast it is given to it, and it lasts exactly while the spawn holds the imp (held
    /// for four of its seven seconds here), where it once failed to be made at all.
    /// </summary>
    [Fact]
    public void An_immunity_a_pit_imps_spawn_skill_ties_to_itself_lasts_while_the_spawn_holds_the_imp()
    {
        // A fight where no blow stops the rising imp's time (a hit stop holds its skill's clock as well).
        using var game = GloamFight.Start(Node, 2, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        static bool FromThePit(Entity m) => m.CharacterOfOrNull()!.FindOngoingSkills(new SkillId("109_Spawn1_2")).Any();
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, Imp).FirstOrDefault(FromThePit)) is not null, 60 * 90), "no imp crawled out of the pit");
        var imp = body!.CharacterOfOrNull()!;
        var spawn = imp.FindOngoingSkills(new SkillId("109_Spawn1_2")).Single();
        var pitImmunity = imp.GetModifiersOfKind(ModifierKind.Immune).SingleOrDefault();
        spawn.ShortenStateBindingDuration(3f);
        var tied = new KV.Combat.Skills.Modifiers.ImmuneModifierConfig { lifetimes = [new KV.Combat.Skills.Modifiers.ParentSkillLifetimeConfig()] };
        spawn.AddEventToCurrentPhase(new KV.Combat.Skills.Events.BaseEvent
        {
            trigger = new KV.Combat.Skills.Events.Triggers.TimelineTrigger { frame = 0 },
            action = new ModifierAction { modifierConfig = tied },
        });
        game.Step(1);

        var immunity = imp.GetModifiersOfKind(ModifierKind.Immune).SingleOrDefault(m => !ReferenceEquals(m, pitImmunity));
        Assert.NotNull(immunity);
        Assert.Same(spawn, ((BaseModifierLogic)immunity).AppliedBy);
        var held = 0;
        Assert.True(game.Until(() =>
        {
            if (spawn.IsStateBindingFinish()) return true;
            held++;
            Assert.Contains(immunity, imp.GetModifiers());
            return false;
        }, 60 * 7), "the spawn never let go of the imp");
        game.Step(2);
        output.WriteLine($"the tied immunity held for {held} frames");
        // The spawn was a frame old when found: it let go of the imp four seconds in, three before the pit's own immunity would end.
        Assert.InRange(held, 60 * 4 - 3, 60 * 4);
        Assert.DoesNotContain(immunity, imp.GetModifiers());
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void A_pit_imp_bleeds_out_five_seconds_after_its_blood_has_flown()
    {
        // A fight in which a pit imp outlives the hero's blows long enough to bleed out (on seeds 1 and 3 to 5 no
        // pit imp lives out its blood's five seconds since the imps' sparks sting the hero).
        using var game = GloamFight.Start(Node, 2, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        // The pack: the imps that crawl out of the pit by the imp's spawn skill of level 2.
        static bool FromThePit(Entity m) => m.CharacterOfOrNull()!.FindOngoingSkills(new SkillId("109_Spawn1_2")).Any();
        Assert.True(game.Until(() => LivingOf(logic, Imp).Any(FromThePit), 60 * 90), "no imp crawled out of the pit");
        var pack = new Dictionary<Entity, (BloodParticleKvSkill Blood, float Full, int SeenAt, int FlownAt, int DiedAt)>();
        var bled = new Dictionary<Entity, float>();
        var struck = new Dictionary<Entity, float>();
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        void OnTaken(object? _, DamageEventArgs e)
        {
            var own = e.Attacker == e.target ? bled : struck;
            own[e.target] = own.GetValueOrDefault(e.target) + e.HpLost;
        }
        hits.DamageTaken += OnTaken;
        var frames = 0;
        Entity? bledOut = null;
        Assert.True(game.Until(() =>
        {
            frames++;
            foreach (var m in LivingOf(logic, Imp).Where(FromThePit))
                if (!pack.ContainsKey(m))
                    pack[m] = (Passive<BloodParticleKvSkill>(m.CharacterOfOrNull()!, "109_Passive1_1"), m.GetComponent<HealthComponent>()!.Hp, frames, -1, -1);
            foreach (var (m, seen) in pack.ToList())
            {
                var flown = seen.FlownAt < 0 && seen.Blood.Particles.Count == 3 && seen.Blood.Particles.All(p => p.IsFinished()) ? frames : seen.FlownAt;
                var died = seen.DiedAt < 0 && !Alive(m) ? frames : seen.DiedAt;
                pack[m] = seen with { FlownAt = flown, DiedAt = died };
                if (seen.Blood.Died && died >= 0) bledOut = m;
            }
            return bledOut is not null;
        }, 60 * 20), $"no pit imp bled out: {string.Join("; ", pack.Values.Select(v => $"flown {v.FlownAt} died {v.DiedAt}"))}");
        hits.DamageTaken -= OnTaken;
        var (blood, full, seenAt, flownAt, diedAt) = pack[bledOut!];
        output.WriteLine($"seen at frame {seenAt}, blood flown at {flownAt}, dead at {diedAt}; bled {bled.GetValueOrDefault(bledOut!)} of {full}, struck {struck.GetValueOrDefault(bledOut!)}");
        // Its drops flew for their three seconds while it rose in its pit, and no sooner than five seconds later its
        // blood took all its health (drops and blood count on the imp's own clock, which the hit-stops of blows hold back).
        Assert.InRange(flownAt - seenAt, 60 * 3 - 10, 60 * 4);
        Assert.InRange(diedAt - flownAt, 60 * 5 - 1, 60 * 7);
        // Its blood took all the health that the blows it took (a hog's, a shard's) had left it.
        Assert.True(bled.GetValueOrDefault(bledOut!) > 0f && bled.GetValueOrDefault(bledOut!) >= full - struck.GetValueOrDefault(bledOut!),
            $"the imp lost {bled.GetValueOrDefault(bledOut!)} of its {full} to its own blood and {struck.GetValueOrDefault(bledOut!)} to blows");
        Assert.True(blood.Died);
        Assert.Contains("blood ends", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
