using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using Xunit.Abstractions;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The wild brood of the secret missions, fought by the level-30 hero: the bramble hogs come in on a side of their
/// own, the thorn spitter's thorns pass through them and strike the hero, and the ember feinter's ring is smothered
/// for its feint and lit again for its real ring.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class WildBroodPlayTests(ITestOutputHelper output)
{
    private const int Hog = 140, Spitter = 141, Feinter = 142;

    /// <summary>The live projectiles of the monsters' side launched by a skill of class <typeparamref name="T"/>.</summary>
    private static IEnumerable<(Projectile Shot, T Skill)> ShotsOf<T>(DungeonLogic logic) where T : Skill =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile)
            .Select(p => p.GetComponent<Projectile>())
            .Where(p => p is { IsDeleted: false } && p.ParentSkill is T)
            .Select(p => (p!, (T)p!.ParentSkill));

    private static bool Struck(Projectile shot, Func<Entity, bool> who) =>
        shot.Entity?.GetComponent<DamageTicker>() is { } ticker
        && ticker.HitTargets.Any(c => (c as DefaultSkillCharacter)?.Entity is { } e && who(e));

    [Fact]
    public void The_hogs_come_in_on_a_side_of_their_own_and_fight_both_the_hero_and_the_monsters()
    {
        using var game = GloamFight.Start(new DungeonId(400, 3, Difficulty.Normal), 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        Assert.True(game.Until(() => LivingOf(logic, Hog, TeamGroups.C).Any(), 60 * 30), "no hog came into the mission");
        // The spawner puts them in their configured group, and none of them is filed with the monsters.
        Assert.Empty(LivingOf(logic, Hog));
        var struckBy = new HashSet<int>();
        var hogStruck = new HashSet<string>();
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        void OnTaken(object? _, DamageEventArgs e)
        {
            if (e.target.Group == TeamGroups.C && e.Attacker is { } a) struckBy.Add(a == hero ? 1 : KindOf(a));
            if (KindOf(e.Attacker) == Hog) hogStruck.Add(e.target == hero ? "hero" : e.target.Group + KindOf(e.target));
        }
        hits.DamageTaken += OnTaken;
        // The hero playing by itself goes for them as for any monster, the monsters' blows land on them too, and they
        // hunt the monsters and gore the hero.
        bool Both() => struckBy.Contains(1) && struckBy.Any(k => k > 1 && k != Hog)
                       && hogStruck.Contains("hero") && hogStruck.Any(t => t.StartsWith(TeamGroups.B, StringComparison.Ordinal));
        game.Until(() => Both() || FightEndLog.EndedCount > 0, 60 * 150);
        hits.DamageTaken -= OnTaken;
        output.WriteLine($"hogs struck by {string.Join(", ", struckBy)}; hogs struck {string.Join(", ", hogStruck)}");
        Assert.True(Both(), $"hogs struck by {string.Join(", ", struckBy)}; hogs struck {string.Join(", ", hogStruck)}");
        Assert.DoesNotContain(hogStruck, t => t.StartsWith(TeamGroups.C, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_spitters_thorns_strike_a_hog_without_hurting_it_and_hurt_the_hero()
    {
        using var game = GloamFight.Start(new DungeonId(400, 3, Difficulty.Normal), 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        Assert.True(game.Until(() => LivingOf(logic, Spitter).Any() && LivingOf(logic, Hog, TeamGroups.C).Any(), 60 * 30),
            "the spitter and the hogs did not come in");
        // The hero stands where it is, so the mission goes on while the spitter and the hogs act.
        HexCovenFight.HoldStill(logic);
        var spitterOnHog = 0;
        var spitterOnHero = 0;
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        void OnTaken(object? _, DamageEventArgs e)
        {
            if (KindOf(e.Attacker) != Spitter) return;
            if (KindOf(e.target) == Hog) spitterOnHog++;
            if (e.target == hero) spitterOnHero++;
        }
        hits.DamageTaken += OnTaken;
        var hogStruck = 0;
        var heroStruck = 0;
        Assert.True(game.Until(() =>
        {
            foreach (var (shot, _) in ShotsOf<ProjectileCollisionIgnoration>(logic))
            {
                if (Struck(shot, e => KindOf(e) == Hog)) hogStruck++;
                if (Struck(shot, e => e == hero)) heroStruck++;
            }
            return hogStruck > 0 && spitterOnHero > 0;
        }, 60 * 120), $"no thorn struck a hog ({hogStruck}) and hurt the hero ({spitterOnHero})");
        // A few more seconds of the same: the hogs are never hurt by the thorns, whatever strikes them.
        game.Until(() =>
        {
            foreach (var (shot, _) in ShotsOf<ProjectileCollisionIgnoration>(logic))
                if (Struck(shot, e => KindOf(e) == Hog)) hogStruck++;
            return false;
        }, 60 * 5);
        hits.DamageTaken -= OnTaken;
        output.WriteLine($"frames a thorn touched a hog {hogStruck}, the hero {heroStruck}; damage on hogs {spitterOnHog}, on the hero {spitterOnHero}");
        Assert.Equal(0, spitterOnHog);
        Assert.True(spitterOnHero > 0);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_feinters_smothered_ring_deals_nothing_and_starts_no_next_phase_and_its_lit_ring_hurts_and_bursts()
    {
        using var game = GloamFight.Start(new DungeonId(400, 4, Difficulty.Normal), 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        // The mission ends after a few of the hero's skills: it stands still from the start.
        HexCovenFight.HoldStill(logic);
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, Feinter).FirstOrDefault()) is not null, 60 * 30), "no feinter came in");
        var feinter = body!.CharacterOfOrNull()!;
        var hurt = 0;
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        void OnTaken(object? _, DamageEventArgs e)
        {
            if (e.Attacker == body && e.target == hero) hurt++;
        }
        hits.DamageTaken += OnTaken;
        try
        {
            // A cast whose smothered ring caught the hero: the first ring of the skill lands while it is switched off.
            OnOffTogglePassiveSkill? last = null;
            for (var tries = 0; tries < 6; tries++)
            {
                OnOffTogglePassiveSkill? ring = null;
                Assert.True(game.Until(() => (ring = feinter.FindOngoingSkills(new SkillId("142_Skill1_1")).OfType<OnOffTogglePassiveSkill>()
                    .FirstOrDefault(r => r != last && !r.IsFinish())) is not null, 60 * 60), "the feinter never threw its ring");
                last = ring;
                var current = ring!;
                var before = hurt;
                // It smothers itself on its first frame.
                bool Over() => current.IsFinish() || current.IsInterrupted();
                Assert.True(game.Until(() => !current.IsActivated || Over(), 10), "the ring was never switched off");
                if (Over()) continue;
                var phase = current.GetPhaseNumber();
                var struckOff = false;
                var hurtOff = 0;
                // Off: until it lights again.
                game.Until(() =>
                {
                    if (Over() || current.IsActivated) return true;
                    struckOff |= ShotsOf<OnOffTogglePassiveSkill>(logic).Any(s => s.Skill == current && Struck(s.Shot, e => e == hero));
                    hurtOff = hurt - before;
                    return false;
                }, 60 * 2);
                var phaseAfterOff = current.GetPhaseNumber();
                var lit = current.IsActivated && !Over();
                output.WriteLine($"try {tries}: feint caught the hero {struckOff}, hurt {hurtOff}, phase {phase} -> {phaseAfterOff}, lit {lit}");
                if (!struckOff) continue;
                Assert.Equal(0, hurtOff);
                Assert.Equal(phase, phaseAfterOff);
                // The dropped hit is the path the fight's closing line names.
                Assert.Contains("toggled passives", KV.Skills.KindsMet.Paths);
                if (!lit) continue;
                // On: the real ring hurts the hero and starts the burst.
                var struckOn = false;
                game.Until(() =>
                {
                    struckOn |= ShotsOf<OnOffTogglePassiveSkill>(logic).Any(s => s.Skill == current && Struck(s.Shot, e => e == hero));
                    return hurt > before || Over();
                }, 60 * 2);
                var cut = Over() && hurt == before;
                game.Step(2);
                output.WriteLine($"lit ring caught the hero {struckOn}, hurt {hurt - before}, phase {current.GetPhaseNumber()}, cut short {cut}");
                if (!struckOn || cut) continue;
                Assert.True(hurt > before, "the lit ring did not hurt the hero");
                Assert.Equal(phase + 1, current.GetPhaseNumber());
                Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
                return;
            }
            Assert.Fail("no ring of the feinter caught the hero both smothered and lit");
        }
        finally
        {
            hits.DamageTaken -= OnTaken;
        }
    }

    [Fact]
    public void A_hog_charging_with_its_gore_keeps_its_body_long_and_low_bends_its_head_at_its_prey_and_stands_up_again_after()
    {
        using var game = GloamFight.Start(new DungeonId(400, 3, Difficulty.Normal), 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Entity? hog = null;
        Assert.True(game.Until(() => (hog = LivingOf(logic, Hog, TeamGroups.C).FirstOrDefault()) is not null, 60 * 30), "no hog came into the mission");
        var body = hog!.GetComponent<KV.Combat.CharacterViewComponent>()!.GameObject!.GetComponentInChildren<Kelvaron.Engine.CapsuleCollider>(true)!;
        var (radius, height) = (body.Radius, body.Height);
        KV.Skills.Modifiers.HitboxTransformModifierLogic? reshaping = null;
        var character = hog.CharacterOfOrNull()!;
        character.ModifierAdded += m => reshaping ??= m as KV.Skills.Modifiers.HitboxTransformModifierLogic;
        Assert.True(game.Until(() => reshaping is not null || !Alive(hog), 60 * 60), "the hog never gored");
        Assert.NotNull(reshaping);
        Assert.Same(body, reshaping!.Capsule);
        // Its chest, head and jaw bend at its prey for the charge.
        var chain = hog.GetComponent<KV.Combat.CharacterViewComponent>()!.GameObject!.GetComponentInChildren<Kelvaron.Engine.IkChain>(true)!;
        Assert.Equal(["Chest_M", "Head_M", "Weapon_M", KV.Content.Characters.CharacterModels.AimTipName], chain.Bones.Select(b => b.GameObject.Name));
        Assert.Contains(character.GetModifiers(), m => m is KV.Skills.Modifiers.IkModifierLogic);
        game.Step(2);
        // Head down: 1.8 long and 1 high, standing on the ground where it stood.
        if (!reshaping.IsFinished())
        {
            Assert.Equal((0.9f, 1.0f), (body.Radius, body.Height));
            Assert.Equal(new System.Numerics.Vector3(0f, 0.5f, 0f), body.Center);
        }
        Assert.True(game.Until(() => reshaping.IsFinished(), 60 * 5));
        Assert.Equal((radius, height), (body.Radius, body.Height));
        Assert.True(body.Enabled);
        Assert.Contains("hitbox reshapes", KV.Skills.KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
