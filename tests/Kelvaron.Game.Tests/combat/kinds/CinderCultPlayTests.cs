using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The Cinder Cult on the Ember Arena's third Normal node, fought by the hero playing itself at the node's recommended
/// power: the adept's cone of breath on one clock, its ember mark (a mote that fixes the hero's place, a pillar that
/// sleeps there, bursts up and scatters as it dies down) and the wisps that burn themselves out.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CinderCultPlayTests
{
    private static readonly DungeonId Node = new(3, 3, Difficulty.Normal);
    private const int Adept = 180;
    private const int Wisp = 181;

    private static IEnumerable<Projectile> Shots(DungeonLogic logic, string skill) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile)
            .Select(p => p.GetComponent<Projectile>())
            .Where(p => p is { IsDeleted: false } && p.SkillId?.Text == skill)!;

    private static CP.HitBoxShape Shape(Projectile p) => p.Entity!.GetComponent<ProjectileHitBoxComponent>()!.CurrentHitBox(p.Elapsed);

    [Fact]
    public void The_adepts_breath_burns_the_hero_in_its_cone_on_one_clock_until_its_hits_are_spent()
    {
        // A fight in which the adept comes near enough to breathe on the hero.
        using var game = GloamFight.Start(Node, 2);
        var logic = game.Find<DungeonLogic>()!;
        var breath = GloamFight.AwaitProjectile(game, new SkillId("180_NormalAttack1_1")).GetComponent<Projectile>()!;
        var cone = Assert.IsType<CP.ConeShape>(Shape(breath));
        Assert.Equal(4, cone.n);
        var clock = Assert.IsType<MasterIntervalTickerLogic>(breath.Entity!.GetComponent<DamageTicker>()!.Logic);
        var adept = breath.ParentCharacter;
        var hero = logic.Hero!;
        var log = hero.GetComponent<ReceivedDamageLog>()!;
        var burnsBefore = log.Entries.Count(e => e.SkillId.Text == "180_NormalAttack1_1");

        // The hero stands in the cone's far half, where only the wider slices reach, for as long as the breath lasts.
        var now = 0f;
        var hitTimes = new List<float>();
        game.Until(() =>
        {
            now += logic.World.World.Delta;
            var at = adept.Position();
            var ahead = adept.FacingDirection() == Direction.Left ? -1f : 1f;
            hero.GetComponent<KV.Movement.CharacterMovement>()!.Teleport(new Vector3(at.X + ahead * 3.4f, at.Y, at.Z));
            while (hitTimes.Count < clock.HitsDealt) hitTimes.Add(now);
            return breath.IsDeleted;
        }, 60 * 3);

        Assert.True(breath.IsDeleted, "the breath outlived its time");
        Assert.True(hitTimes.Count >= 2, $"the breath burnt the hero {hitTimes.Count} times");
        Assert.True(hitTimes.Count <= 4, $"the breath burnt past its four hits: {hitTimes.Count}");
        // The first burn comes at once, every later one a full interval of the shared clock after the one before.
        for (var i = 1; i < hitTimes.Count; i++) Assert.True(hitTimes[i] - hitTimes[i - 1] >= 0.25f - 1e-3f, "burns at " + string.Join(" ", hitTimes));
        Assert.True(log.Entries.Count(e => e.SkillId.Text == "180_NormalAttack1_1") > burnsBefore, "no burn of the breath reached the hero's health");
        Assert.Contains("cone hits", KindsMet.Paths);
        Assert.Contains("caster-interval ticks", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    // A cone that sweeps over no one takes no cone-hit path: from the moment an adept starts its breath the hero
    // keeps well behind it, out of reach, for as long as the breath lasts.
    [Fact]
    public void A_breath_that_reaches_no_one_is_no_cone_hit()
    {
        using var game = GloamFight.Start(Node);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        SkillCharacter? breather = null;
        var id = new SkillId("180_NormalAttack1_1");
        var hitsOf = new Dictionary<Projectile, int>();
        Projectile? breath = null;
        void KeepBehind()
        {
            var at = breather!.Position();
            var ahead = breather.FacingDirection() == Direction.Left ? -1f : 1f;
            hero.GetComponent<KV.Movement.CharacterMovement>()!.Teleport(new Vector3(at.X - ahead * 6f, at.Y, at.Z));
        }
        Assert.True(game.Until(() =>
        {
            if (breather is null)
                foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                    if (monster.CharacterOfOrNull() is { } adept && adept.CharacterId().GroupId == Adept && adept.FindOngoingSkill(id) is not null)
                        breather = adept;
            if (breather is null) return false;
            KeepBehind();
            foreach (var shot in Shots(logic, "180_NormalAttack1_1"))
            {
                if (ReferenceEquals(shot.ParentCharacter, breather)) breath ??= shot;
                if (shot.Entity?.GetComponent<DamageTicker>()?.Logic is MasterIntervalTickerLogic clock) hitsOf[shot] = clock.HitsDealt;
            }
            return breath is { IsDeleted: true };
        }, 60 * 60), "no adept breathed its breath out");
        Assert.Equal(0, hitsOf.Values.Sum());
        Assert.DoesNotContain("cone hits", KindsMet.Paths);
    }

    [Fact]
    public void The_ember_mark_fixes_the_heros_place_wakes_a_pillar_there_and_scatters_it_as_it_dies_down()
    {
        using var game = GloamFight.Start(Node);
        var logic = game.Find<DungeonLogic>()!;
        var mote = GloamFight.AwaitProjectile(game, new SkillId("180_Skill1_1")).GetComponent<Projectile>()!;
        var mark = mote.ParentSkill;
        var targetLock = mote.Entity!.GetComponent<ProjectileTargetLockComponent>()!;
        Assert.Equal(0.5f, targetLock.lockDuration, 3);
        // The hero stops fighting back, so nothing cuts the adept's cast short.
        HexCovenFight.HoldStill(logic);

        // The mote fixes the place half a second after it appears, and the pillar comes there that frame.
        Vector2? locked = null;
        Projectile? pillar = null;
        var lockFrames = 0;
        Assert.True(game.Until(() =>
        {
            lockFrames++;
            if (locked is null && targetLock.isLocked) locked = targetLock.lockedPosition;
            pillar = Shots(logic, "180_Skill1_1").FirstOrDefault(p => ReferenceEquals(p.ParentSkill, mark) && Shape(p) is CP.CapsuleShape);
            return pillar is not null;
        }, 60 * 2), "no pillar rose where the mote fixed its place");
        Assert.NotNull(locked);
        Assert.InRange(lockFrames, 29, 32);
        var heroAt = logic.Hero!.CharacterOfOrNull()!.Position();
        Assert.InRange(locked!.Value.X, heroAt.X - 0.5f, heroAt.X + 0.5f);

        // The pillar sleeps 0.4 s unseen and unaged, then bursts up where the mote fixed the place.
        var sleep = pillar!.Entity!.GetComponent<ProjectileSleepComponent>()!;
        var place = pillar.Entity.GetComponent<ProjectilePositionComponent>()!;
        var sleptFrames = 0;
        Assert.True(game.Until(() =>
        {
            if (!sleep.isAwake)
            {
                sleptFrames++;
                Assert.Equal(0f, pillar.Elapsed);
            }
            return sleep.isAwake;
        }, 60), "the pillar never woke");
        Assert.InRange(sleptFrames, 23, 26);
        Assert.Equal(locked.Value.X, place.Position.X, 2);

        // As it dies down, a blast scatters from where it stood.
        var pillarAt = place.Position;
        Projectile? blast = null;
        Assert.True(game.Until(() =>
        {
            if (!pillar.IsDeleted) pillarAt = place.Position;
            blast = Shots(logic, "180_Skill1_1").FirstOrDefault(p => ReferenceEquals(p.ParentSkill, mark) && Shape(p) is CP.CircleShape { radius: > 1f });
            return blast is not null;
        }, 60 * 2), "the pillar died down without a blast");
        Assert.True(pillar.IsDeleted);
        Assert.Equal(pillarAt.X, blast!.Entity!.GetComponent<ProjectilePositionComponent>()!.Position.X, 2);
        foreach (var path in new[] { "lock notifies", "sleeping projectiles", "capsule hits", "lifetime-end events" }) Assert.Contains(path, KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void A_wisp_that_burns_itself_out_dies_without_a_direction_and_a_monster_the_hero_kills_dies_by_the_blow()
    {
        using var game = GloamFight.Start(Node);
        var logic = game.Find<DungeonLogic>()!;
        var deaths = new List<DeathEventArgs>();
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Killed += (_, e) => deaths.Add(e);
        Entity? wisp = null;
        Assert.True(game.Until(() => (wisp = HexCovenFight.Living(logic, Wisp)) is not null, 60 * 90), "no wisp flared up");
        // The hero stands still: whatever ends the wisp now is its own fire.
        HexCovenFight.HoldStill(logic);
        var character = wisp!.CharacterOfOrNull()!;
        Assert.True(game.Until(() => deaths.Any(d => ReferenceEquals(d.Victim, wisp)), 60 * 4), "the wisp did not burn out");

        var burnout = deaths.Single(d => ReferenceEquals(d.Victim, wisp));
        Assert.True(burnout.NoDirection);
        Assert.Same(wisp, burnout.Killer);
        var death = Assert.Single(character.FindOngoingSkills(new SkillId("181_Die1_0")));
        Assert.Equal(SkillCastingSourceType.Suicide, death.GetCastingSource().GetSourceType());
        Assert.Contains("no-direction deaths", KindsMet.Paths);
        // The monsters the hero cut down on the way died by its blow, cast from its direction.
        var slain = deaths.Where(d => ReferenceEquals(d.Killer, logic.Hero)).ToList();
        Assert.NotEmpty(slain);
        Assert.All(slain, d => Assert.False(d.NoDirection));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
