/*
 * Runs the combat entity systems in small worlds and checks what they leave on components after a
 * frame. Tests put components on an entity, enable it, fill the per-frame lists by hand or through
 * a real skill or modifier, and then advance the world. The split between the two calls matters
 * throughout: Update is where systems react to what happened, and LateUpdate is where the frame's
 * records are emptied and finished things are dropped. The classes cover crowd control, the lying
 * collider, attached effects, and projectiles with the bookkeeping around them.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Core;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Damage;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Systems;
using KV.Combat.World;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using State = KV.Skills.SkillCharacter.CharacterState;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Systems;

/// <summary>A modifier of a chosen kind that lasts a fixed time.</summary>
internal sealed class TimedModifier(ModifierKind kind, float seconds, bool standalone = false, ModifierRole role = ModifierRole.Main) : Modifier
{
    /// <summary>
    /// Public so that a test can read the duration after a system has changed it.
    /// </summary>
    public readonly DurationLifetime Lifetime = new(seconds);

    public override ModifierKind Type() => kind;
    public override void Update(float deltaTime) => Lifetime.Update(deltaTime);
    public override bool IsStandaloneEffect() => standalone;
    public override bool IsFinished() => Lifetime.IsEnded();
    public override ModifierRole GetRole() => role;
    /// <summary>
    /// Hands out the same object that Update advances and IsFinished asks, so a duration shortened
    /// through this list really ends the modifier sooner.
    /// </summary>
    public override IReadOnlyList<ILifetime> GetLifetimes() => [Lifetime];
}

/// <summary>The crowd-control systems in a world of their own: lifetimes shortened, lists emptied at the frame's end.</summary>
public sealed class CrowdControlSystemsTests
{
    /// <summary>
    /// Reduction multiplies the duration by one minus its value: 3 × 0.5 = 1.5 and 3 × 0.7 = 2.1.
    /// Zero and negative values change nothing, and 1.5 ends at 0 rather than below it. Ragdoll is
    /// not among the kinds covered, and a standalone effect keeps its full 3 seconds even for a
    /// stun.
    /// </summary>
    [Theory]
    [InlineData(ModifierKind.Knockdown, 0.5f, false, 1.5f)]
    [InlineData(ModifierKind.Stun, 0.3f, false, 2.1f)]
    [InlineData(ModifierKind.Knockdown, 0f, false, 3f)]
    [InlineData(ModifierKind.Knockdown, -0.4f, false, 3f)]
    [InlineData(ModifierKind.Stun, 1.5f, false, 0f)]
    [InlineData(ModifierKind.Ragdoll, 0.5f, false, 3f)]
    [InlineData(ModifierKind.Stun, 0.5f, true, 3f)]
    public void Crowd_control_reduction_scales_the_duration_of_the_kinds_it_covers(ModifierKind kind, float reduction, bool standalone, float expected)
    {
        var world = new EntityWorld(logSystemFailures: true);
        CrowdControlSystemGroup.RegisterIn(world);
        var entity = world.CreateEntity();
        entity.AddComponent(Sheet((StatType.CcReductionScale, reduction)));
        var added = entity.AddComponent(new AddedModifiersComponent());
        entity.Enable();
        var modifier = new TimedModifier(kind, 3f, standalone);
        added.modifiers.Add(modifier);

        // Update must come before LateUpdate: the first shortens what is in the added list, the
        // second empties that list. If the entry stayed, the next Update would shorten the same
        // modifier again.
        world.Update(1f / 30f);
        Assert.Equal(expected, modifier.Lifetime.Duration, 4);
        world.LateUpdate(1f / 30f);
        Assert.Empty(added.modifiers);
        world.Update(1f / 30f); // a later frame does not shorten it again
        Assert.Equal(expected, modifier.Lifetime.Duration, 4);
    }
}

/// <summary>A monster's box collider lies down while a real knockdown keeps it on the ground, and stands up as it rises.</summary>
public sealed class LyingColliderSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own host and Dispose ends
    /// it.
    /// </summary>
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The five durations add up to 1.7 s, about 51 frames at 30 a second, well inside the 120
    /// frames that Play allows.
    /// </summary>
    private static readonly KV.Combat.Skills.Modifiers.KnockdownModifierConfig HeavyKnockdown = new()
    {
        weightLevel = "Heavy", height = 2, timeToPeak = 0.3f, floatingDuration = 0.2f, timeToGround = 0.3f, timeToLie = 0.5f, lieToIdleDuration = 0.4f,
        distance = 1,
    };

    /// <summary>
    /// Builds a fighter with a 1 × 2 × 1 box and puts a real knockdown on it. Hero and monster
    /// differ only in the MainCharacter role, so a different outcome can only come from that role.
    /// The box and the logic are handed out because Play watches both.
    /// </summary>
    private static Entity Thrown(DamageWorld w, bool hero, out BoxCollider box, out KnockdownModifierLogic logic)
    {
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100), (StatType.KnockbackWeight, 100));
        box = new GameObject("unit").AddComponent<BoxCollider>();
        // The size is set before the component wraps the box, so this is the upright size the
        // tests later compare with.
        box.Size = new Vector3(1f, 2f, 1f);
        target.AddComponent(new ColliderSizeComponent(box));
        var role = target.AddComponent(new CharacterRoleComponent());
        if (hero) role.Add(KV.Combat.World.CharacterRole.MainCharacter);
        CombatEntitySystems.AttachCharacterComponents(target);
        CrowdControlSystemGroup.RegisterIn(w.World);
        // There is no attacker, and both directions are zero, because only the phases of the
        // knockdown matter here.
        logic = (KnockdownModifierLogic)new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(HeavyKnockdown, null),
            null, target, Vector2.Zero, Vector2.Zero, null, null, 1)!;
        DamageWorld.Character(target).AddModifier(logic);
        return target;
    }

    /// <summary>
    /// Steps the world until the knockdown has left the character, and records the phase and box
    /// size after each frame. Callers check the whole course, not just the end.
    /// </summary>
    private static List<(KnockdownPhase Phase, Vector3 Size)> Play(DamageWorld w, Entity target, KnockdownModifierLogic logic, BoxCollider box)
    {
        var seen = new List<(KnockdownPhase, Vector3)>();
        var character = DamageWorld.Character(target);
        var falling = 0;
        // The frame limit ends the loop even if the knockdown never leaves, so a failure shows in
        // the assertions and not as a hang.
        for (var frame = 0; frame < 120 && character.GetModifiers().Contains(logic); frame++)
        {
            // The landing is set by hand. The counter rises only in the Grounding phase, so the
            // character touches the ground on the fourth frame seen there, and the earlier three
            // show it still falling.
            if (logic.Phase == KnockdownPhase.Grounding && ++falling > 3) character.Grounded = true;
            w.Step();
            w.World.LateUpdate(1f / 30f);
            seen.Add((logic.Phase, box.Size));
        }
        // One more step after the modifier is gone, so the last entry shows the box once the
        // removal has been handled.
        w.Step();
        seen.Add((logic.Phase, box.Size));
        return seen;
    }

    [Fact]
    public void A_knocked_down_monster_lies_while_on_the_ground_and_stands_when_it_rises()
    {
        var w = new DamageWorld();
        var target = Thrown(w, hero: false, out var box, out var logic);
        var seen = Play(w, target, logic, box);
        // Lying swaps width and height, so 1 × 2 × 1 becomes 2 × 1 × 1.
        Assert.Contains(seen, s => s.Phase == KnockdownPhase.Lying && s.Size == new Vector3(2f, 1f, 1f));
        // In the air the box must still stand. This also catches a system that lays the box down
        // as soon as a knockdown is present.
        Assert.All(seen.Where(s => s.Phase is KnockdownPhase.Peaking or KnockdownPhase.Floating), s => Assert.Equal(new Vector3(1f, 2f, 1f), s.Size));
        Assert.Equal(new Vector3(1f, 2f, 1f), seen[^1].Size);
    }

    [Fact]
    public void The_hero_keeps_its_collider_through_a_knockdown()
    {
        var w = new DamageWorld();
        var target = Thrown(w, hero: true, out var box, out var logic);
        // The entries include the frames on the ground, so the box may not change even for one of
        // them.
        Assert.All(Play(w, target, logic, box), s => Assert.Equal(new Vector3(1f, 2f, 1f), s.Size));
    }

    /// <summary>
    /// The box starts lying with a width of 2. Only the main knockdown's removal brings it back to
    /// 1, while a sub knockdown leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData(ModifierRole.Main, 1f)]
    [InlineData(ModifierRole.Sub, 2f)]
    public void Only_a_main_knockdown_that_leaves_stands_the_unit_up(ModifierRole role, float expectedX)
    {
        var w = new DamageWorld();
        var entity = w.Fighter(100);
        var box = new GameObject("unit").AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        var size = entity.AddComponent(new ColliderSizeComponent(box));
        entity.AddComponent(new CharacterRoleComponent());
        var removed = entity.AddComponent(new RemovedModifiersComponent());
        CrowdControlSystemGroup.RegisterIn(w.World);
        // The lying state and the removed list are both set by hand, so the reaction to a removal
        // is tested without playing a knockdown through.
        size.LieDown();
        removed.modifiers.Add(new TimedModifier(ModifierKind.Knockdown, 1f, role: role));
        w.World.Update(1f / 30f);
        Assert.Equal(expectedX, box.Size.X);
    }

    [Fact]
    public void A_view_without_a_box_collider_leaves_nothing_to_resize()
    {
        var size = new ColliderSizeComponent(null);
        // With no box there is nothing to wait for, so Ready is resolved at once, and LieDown must
        // pass without an error on the empty list.
        Assert.Equal(PromiseState.Resolved, size.Ready.State);
        Assert.Empty(size.sizes);
        size.LieDown();
        // A view that fails to load passes its failure on to Ready, so whoever waits for it learns
        // of it.
        var failed = new ColliderSizeComponent(Promise.Rejected(new InvalidOperationException("no view")), () => null);
        Assert.Equal(PromiseState.Rejected, failed.Ready.State);
    }
}

/// <summary>Attached effects hide on an interesting modifier and show again on the way back to Default.</summary>
public sealed class AttachedVfxSystemTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, State.Default, State._, false, true, false)] // hit: hidden
    [InlineData(false, State.Default, State._, false, true, true)] // nothing happens
    [InlineData(true, State.Stun, State.Default, true, false, true)] // hit in the frame it got up: ends shown
    [InlineData(false, State.Stun, State.Knockdown, true, false, false)] // from one crowd control to another: stays hidden
    [InlineData(false, State.Default, State.Default, true, false, false)] // Default to Default is no return
    [InlineData(false, State.Stun, State.Default, false, false, false)] // a transition already cleaned up
    public void Effects_follow_interesting_modifiers_and_returns_to_default(bool interestingHit, State from, State to, bool justChanged, bool startShown,
        bool shown)
    {
        var world = new EntityWorld(logSystemFailures: true);
        CharacterStateSystemGroup.RegisterIn(world);
        var entity = world.CreateEntity();
        entity.AddComponent<SkillCharacter>(new FighterCharacter());
        var effects = entity.AddComponent(new AdditionalAttachedVfxComponent());
        var aura = new GameObject("aura");
        aura.SetActive(startShown);
        // The aura is the one effect in the list, so its active state shows whether the system hid
        // or showed it.
        effects.vfxs.Add(aura);
        effects.interestedModifierTypes.Add(ModifierKind.Stun);
        var added = entity.AddComponent(new AddedModifiersComponent());
        var transition = entity.AddComponent(new CharacterStateTransitionComponent { from = from, to = to, justChanged = justChanged });
        entity.Enable();
        // Bleed is not among the interesting kinds, so those rows have an added modifier that must
        // not hide anything.
        added.modifiers.Add(new TimedModifier(interestingHit ? ModifierKind.Stun : ModifierKind.Bleed, 1f));

        // Hiding and showing both happen within this update. In the row where both apply the
        // effect ends shown, so the return to Default has to be handled after the hit.
        world.Update(1f / 30f);
        Assert.Equal(shown, aura.ActiveSelf);
        world.LateUpdate(1f / 30f);
        // The mark lasts one frame. Left set, it would make the same return to Default count again
        // in the next one.
        Assert.False(transition.justChanged);
    }

    [Fact]
    public void A_character_changing_state_publishes_the_transition_until_the_cleanup()
    {
        var world = new EntityWorld(logSystemFailures: true);
        CharacterStateSystemGroup.RegisterIn(world);
        var entity = world.CreateEntity();
        var transition = entity.AddComponent(new CharacterStateTransitionComponent { from = State.Default, to = State._ });
        var character = new DefaultSkillCharacter(entity, new FrameConfigSkillFactory(), null, null, "B", new CharacterId(101, 1));
        entity.Enable();
        character.ChangeToState(State.Stun);
        character.ChangeToState(State.Default);
        // The component holds one transition, so of two changes in the same frame the later one
        // remains: Stun to Default, with the start at Default no longer visible.
        Assert.Equal((State.Stun, State.Default, true), (transition.from, transition.to, transition.justChanged));
        world.LateUpdate(1f / 30f);
        Assert.False(transition.justChanged);
    }
}

/// <summary>Projectile locks, lifetimes and phase endings, the skills' pause-free step, and the per-frame cleanups.</summary>
public sealed class ProjectileAndBookkeepingSystemsTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    /// <summary>
    /// Field initialisers run in order, so the host exists before this world is created.
    /// </summary>
    private readonly PromiseWorld _world = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Group, type and character are in place before the entity is enabled, so it enters the world
    /// already recognisable as a creature of its side.
    /// </summary>
    private Entity Creature(string group)
    {
        var e = _world.World.CreateEntity();
        e.Group = group;
        e.AddComponent(new EntityTypeComponent(EntityType.Creature));
        e.AddComponent<SkillCharacter>(new FighterCharacter());
        e.Enable();
        return e;
    }

    /// <summary>
    /// Makes an entity that carries only the lock. Its group decides who counts as an enemy.
    /// </summary>
    private Entity Locking(int delayFrames, string group = "A")
    {
        var e = _world.World.CreateEntity();
        e.Group = group;
        e.AddComponent(new ProjectileTargetLockComponent(delayFrames, -1, false));
        e.Enable();
        return e;
    }

    [Fact]
    public void A_delayed_lock_takes_the_first_enemy_on_the_frame_its_delay_has_passed_and_marks_that_frame_only()
    {
        Creature("A");
        Creature("B");
        // The delay is counted in frames of a thirtieth of a second, so 15 of them are 0.5 s, or
        // 30 updates at the sixtieth used below.
        var lockOn = Locking(15).GetComponent<ProjectileTargetLockComponent>()!; // 0.5 s
        var marked = new List<int>();
        for (var frame = 1; frame <= 30; frame++)
        {
            _world.World.Update(1f / 60f);
            if (lockOn.justLocked) marked.Add(frame);
        }
        // The single entry proves two things: the lock came neither early nor late, and the mark
        // was gone again on the next frame.
        Assert.Equal([30], marked);
        Assert.True(lockOn.isLocked);
        // The creature of group A was created first but shares the lock's side. Without an enemy
        // the position would be the origin, so a value other than zero shows that one was found.
        Assert.Equal(new Vector2(2f, 0f), lockOn.lockedPosition);
    }

    [Fact]
    public void An_immediate_lock_locks_at_once_without_marking_and_without_an_enemy_aims_at_the_origin()
    {
        // This creature is on the lock's own side, so there is still no enemy to aim at.
        Creature("A");
        var lockOn = Locking(0).GetComponent<ProjectileTargetLockComponent>()!;
        _world.World.Update(1f / 60f);
        Assert.True(lockOn.isLocked);
        // The mark belongs to delayed locks. Code that waits for justLocked does not see an
        // immediate one.
        Assert.False(lockOn.justLocked);
        Assert.Equal(Vector2.Zero, lockOn.lockedPosition);
    }

    /// <summary>
    /// A duration of zero or less expires on the first update. For 0.5 s, 29 frames make 0.483 s
    /// and 31 make 0.517 s. Exactly 30 is left out, because there the rounding of the summed floats
    /// would decide.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(-1f, 1, true)]
    [InlineData(0.5f, 29, false)]
    [InlineData(0.5f, 31, true)]
    public void A_projectile_duration_expires_once_it_is_exceeded(float duration, int frames, bool expired)
    {
        var e = _world.World.CreateEntity();
        var life = e.AddComponent(new ProjectileDurationComponent(duration));
        e.Enable();
        for (var i = 0; i < frames; i++) _world.World.Update(1f / 60f);
        Assert.Equal(expired, life.expired);
    }

    [Fact]
    public void A_projectile_ends_once_when_its_skill_changes_phase()
    {
        var skill = PhasedSkills.Cast(out var caster);
        var e = _world.World.CreateEntity();
        var projectile = e.AddComponent(new Projectile(e, caster, skill, null, [], BlockDirection.Front, BlockSource.PlainValue, 0, true, UsageGoal.DamageDealing));
        var ending = new KV.Combat.Skills.Events.Actions.CastProjectileAction.ParentSkillPhaseLifetime();
        e.AddComponent(new ParentSkillPhaseLifetimeComponent { lifetime = ending });
        e.Enable();

        _world.World.Update(1f / 60f);
        // An update without a phase change must leave the projectile alive, so that the end below
        // can only come from the switch.
        Assert.False(projectile.IsLifetimeOver);
        skill.SwitchToNextPhase();
        _world.World.Update(1f / 60f);
        Assert.True(projectile.IsLifetimeOver);
        Assert.Same(ending, projectile.EndedLifetime);
        // A different lifetime is put in before the second switch. If the projectile were ended
        // again, EndedLifetime would now be this one.
        var other = new KV.Combat.Skills.Events.Actions.CastProjectileAction.ParentSkillPhaseLifetime();
        e.GetComponent<ParentSkillPhaseLifetimeComponent>()!.lifetime = other;
        skill.SwitchToNextPhase();
        _world.World.Update(1f / 60f);
        Assert.Same(ending, projectile.EndedLifetime);
    }

    [Fact]
    public void A_character_keeps_the_skills_it_evaded_for_the_frame_only()
    {
        var e = _world.World.CreateEntity();
        // The component read below is not added by the test, so this also proves that attaching
        // the character components brings it along.
        CombatEntitySystems.AttachCharacterComponents(e);
        e.Enable();
        var evaded = e.GetComponent<SuccessfullyEvadedSkillsComponent>();
        Assert.NotNull(evaded);
        evaded!.Add(e, new SkillId(1, SkillCategory.Skill, 1, 1));

        // LateUpdate runs without an Update before it, so the emptying belongs to the end of the
        // frame.
        _world.World.LateUpdate(1f / 60f);
        Assert.Empty(evaded.Evaded);
    }

    /// <summary>
    /// In the true case the entity joins with an empty registry and passes through one cleanup
    /// before tickers are stored. The cleanup then has to look at the registry anew each frame and
    /// not rely on what it held on joining.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finished_skills_lose_their_tickers_and_the_frame_records_are_emptied(bool storedAfterJoining)
    {
        var running = PhasedSkills.Cast(out _);
        var done = PhasedSkills.Cast(out _);
        // Interrupting ends this skill before its ticker is stored, so the cleanup meets a
        // finished skill at once.
        done.Interrupt();
        var e = _world.World.CreateEntity();
        var tickers = e.AddComponent(new DamageTickerRegistryComponent());
        if (storedAfterJoining)
        {
            e.Enable();
            _world.World.LateUpdate(1f / 60f);
        }
        var ticker = new DamageTicker(new CountingProjectile(running.GetCaster(), running),
            new KV.Combat.Skills.Events.Actions.CastProjectileAction.NoneDamageTickerConfig(), [], _ => true);
        tickers.SetTicker(running, KV.Combat.Skills.Events.Actions.CastProjectileAction.DamageTickerGroup.One, ticker);
        // Both skills share one ticker object, so only the skill it is stored under can decide
        // which entry goes.
        tickers.SetTicker(done, KV.Combat.Skills.Events.Actions.CastProjectileAction.DamageTickerGroup.One, ticker);
        var hits = e.AddComponent(new SkillHitRecordsComponent());
        hits.records.Add((e, new SkillId(1, SkillCategory.Skill, 1, 1)));
        var parried = e.AddComponent(new KV.Combat.Skills.Modifiers.SuccessfullyParriedSkillsComponent());
        parried.parriedSkills.Add((1, new SkillId(1, SkillCategory.Skill, 1, 1)));
        e.Enable();

        _world.World.LateUpdate(1f / 60f);
        Assert.True(tickers.TryGetTicker(running, KV.Combat.Skills.Events.Actions.CastProjectileAction.DamageTickerGroup.One, out var kept));
        Assert.Same(ticker, kept);
        Assert.False(tickers.TryGetTicker(done, KV.Combat.Skills.Events.Actions.CastProjectileAction.DamageTickerGroup.One, out _));
        Assert.Empty(hits.records);
        Assert.Empty(parried.parriedSkills);

        // The skill still running keeps its ticker until it ends, frames later.
        _world.World.LateUpdate(1f / 60f);
        Assert.Equal(1, tickers.SkillCount);
        // Ending the skill does not remove its ticker by itself. The count is read after the next
        // LateUpdate, which does the removal.
        running.Interrupt();
        _world.World.LateUpdate(1f / 60f);
        Assert.Equal(0, tickers.SkillCount);
    }

    [Fact]
    public void An_entity_is_removed_once_its_last_lock_is_released_and_its_view_goes_with_it()
    {
        var e = _world.World.CreateEntity();
        var locks = e.AddComponent(new RemovalLockComponent());
        // The component starts with a lock of its own, and this issues a second one, so two
        // releases are needed before the entity may go.
        var extra = locks.Issue();
        var view = new GameObject("view");
        e.AddComponent<EntitySceneObject>(new TestView(view));
        var flash = e.AddComponent(new HitFlash());
        e.Enable();
        // The flash is started so that its end can be observed. Without this, the check that it is
        // not flashing would prove nothing.
        flash.PlayFlash();

        locks.ReleaseOwn();
        _world.World.LateUpdate(1f / 60f);
        // A cleanup has run with the issued lock still held, so releasing the component's own lock
        // is not enough.
        Assert.False(e.IsRemoved);
        locks.Release(extra);
        _world.World.LateUpdate(1f / 60f);
        // The host is stepped after the world, so that the engine can carry out the destruction of
        // the view before it is checked.
        _host.Step();
        Assert.True(e.IsRemoved);
        Assert.False(flash.IsFlashing);
        Assert.False(EngineObject.IsAlive(view));
    }

    private sealed class TestView(GameObject view) : EntitySceneObject
    {
        /// <summary>
        /// Already resolved, so the view counts as loaded and no test has to wait for it.
        /// </summary>
        public override IPromise LoadingPromise => Promise.Resolved();
        public override void Activate() { }
        public override GameObject? SceneObject => view;
        /// <summary>
        /// Passes the removal on to the scene object, which is how the test can tell that the view
        /// was destroyed along with its entity.
        /// </summary>
        public override void Destroy() => EngineObject.Destroy(view);
    }
}
