/*
 * Covers combat systems that act only on characters with pending work: kill healing, crowd-control
 * reduction, removal locks, state changes, damage reports, combos and animation sequences. Each
 * test registers the systems it needs in a fresh world, lets quiet frames pass, then hands work to
 * a component and steps the world again. Results are read from the components or from a listener.
 * Where work is handed over before Update, it is expected to take effect within that same frame,
 * and the exact frame is often what the test checks.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Damage;
using KV.Combat.Systems;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Systems;

/// <summary>
/// The fight's systems that visit only the characters with work: work that comes after quiet frames, after the
/// system let the character go, still reaches it, and the characters without work are left as they were.
/// </summary>
public sealed class WokenFightSystemsTests
{
    [Fact]
    public void Each_kill_heals_its_killer_in_its_own_frame_however_many_quiet_frames_lie_between()
    {
        var world = new DamageWorld();
        world.World.SystemManager.SetSystem(new HpPerKillSystem(), GameLoopType.Update, 10);
        // Healing reads the list in Update and the cleanup empties it in LateUpdate of the same
        // frame. Without the cleanup, a kill would heal again in each later frame.
        world.World.SystemManager.SetSystem(new KillListCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        var killer = world.Fighter(1000, (StatType.HpPerKillFlat, 30));
        // Has the same healing stat but never gets a kill, so any change to its health would come
        // from a wrong visit.
        var bystander = world.Fighter(1000, (StatType.HpPerKillFlat, 30));
        var victim = world.Fighter(100);
        // Lowered to half of the 1000 maximum, so that three heals of 30 have room and are not cut
        // off.
        DamageWorld.Health(killer).SetHp(500);
        DamageWorld.Health(bystander).SetHp(500);

        var seen = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            // Frames 0 and 1 are back to back; frame 7 comes after five quiet frames.
            if (frame is 0 or 1 or 7) killer.GetComponent<KillList>()!.Entities.Add(victim);
            world.World.Update(1f / 30f);
            world.World.LateUpdate(1f / 30f);
            seen.Add(DamageWorld.Health(killer).Hp);
        }

        // 500 + 30 = 530 after frame 0, 560 after frame 1, unchanged through frame 6, then 590
        // from frame 7 on.
        Assert.Equal([530, 560, 560, 560, 560, 560, 560, 590, 590, 590, 590, 590], seen);
        Assert.Equal(500, DamageWorld.Health(bystander).Hp);
        Assert.Empty(killer.GetComponent<KillList>()!.Entities);
    }

    [Fact]
    public void A_modifier_put_on_after_quiet_frames_is_shortened_once_by_the_reduction()
    {
        var world = new EntityWorld(logSystemFailures: true);
        CrowdControlSystemGroup.RegisterIn(world);
        var entity = world.CreateEntity();
        entity.AddComponent(Sheet((StatType.CcReductionScale, 0.5f)));
        var added = entity.AddComponent(new AddedModifiersComponent());
        entity.Enable();
        var first = new TimedModifier(ModifierKind.Stun, 3f);
        added.modifiers.Add(first);
        Frame(world);
        for (var i = 0; i < 5; i++) Frame(world);
        var later = new TimedModifier(ModifierKind.Stun, 4f);
        added.modifiers.Add(later);
        Frame(world);
        // One more frame after the modifier was handled: if its entry were still listed, the
        // reduction would be applied a second time.
        Frame(world);

        // A scale of 0.5 leaves half: 3 s becomes 1.5 s and 4 s becomes 2 s. Shortening twice
        // would give 0.75 s and 1 s.
        Assert.Equal(1.5f, first.Lifetime.Duration, 4);
        Assert.Equal(2f, later.Lifetime.Duration, 4);
    }

    [Fact]
    public void A_character_leaves_the_world_in_the_frame_its_last_lock_is_let_go_and_not_before()
    {
        var world = new EntityWorld(logSystemFailures: true);
        world.SystemManager.SetSystem(new EntityRemovalSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        var entity = world.CreateEntity();
        var locks = entity.AddComponent(new RemovalLockComponent());
        // A second lock besides the component's own. The entity may go only when both are
        // released.
        var held = locks.Issue();
        entity.Enable();

        for (var i = 0; i < 4; i++) Frame(world);
        // Releases the component's own lock only. The issued one still holds the entity through
        // four more frames.
        locks.ReleaseOwn();
        for (var i = 0; i < 4; i++) Frame(world);
        Assert.False(entity.IsRemoved);
        Assert.Contains(entity, world.Entities);

        locks.Release(held);
        Frame(world);
        Assert.True(entity.IsRemoved);
        Assert.DoesNotContain(entity, world.Entities);
    }

    [Fact]
    public void A_state_change_several_frames_after_the_last_is_shown_for_one_frame_only()
    {
        var world = new EntityWorld(logSystemFailures: true);
        CharacterStateSystemGroup.RegisterIn(world);
        var entity = world.CreateEntity();
        var transition = entity.AddComponent(new CharacterStateTransitionComponent());
        var character = new DefaultSkillCharacter(entity, new FrameConfigSkillFactory(), null, null, "B", new KV.Config.CharacterId(101, 1));
        entity.Enable();

        var shown = new List<bool>();
        for (var frame = 0; frame < 8; frame++)
        {
            if (frame == 1) character.ChangeToState(SkillCharacter.CharacterState.Stun);
            if (frame == 5) character.ChangeToState(SkillCharacter.CharacterState.Default);
            // Read after the state change but before the updates, so it shows the flag as this
            // frame's systems would find it. The updates that follow clear it, which is why frame
            // 2 reads false after the change in frame 1.
            shown.Add(transition.justChanged);
            world.Update(1f / 30f);
            world.LateUpdate(1f / 30f);
        }

        Assert.Equal([false, true, false, false, false, true, false, false], shown);
    }

    [Fact]
    public void A_hit_logged_after_quiet_frames_reaches_the_report()
    {
        var world = new EntityWorld(logSystemFailures: true);
        world.SystemManager.SetSystem(new ReceivedDamageReportSystem(), GameLoopType.Update, 11);
        var entity = world.CreateEntity();
        var log = entity.AddComponent(new ReceivedDamageLog());
        var report = entity.AddComponent(new ReceivedDamageReport());
        entity.Enable();
        var attacker = new KV.Config.CharacterConfigId(101, 1);
        var skill = new KV.Config.SkillId(101, KV.Config.SkillCategory.NormalAttack, 1, 1);

        log.Add(attacker, skill, 40);
        Frame(world);
        for (var i = 0; i < 6; i++) Frame(world);
        log.Add(attacker, skill, 60);
        Frame(world);

        // Both hits name the same attacker, so they add up in one row: 40 + 60 = 100. The quiet
        // frames between them neither clear the total nor count the first hit again.
        var only = Assert.Single(report.attackers);
        Assert.Equal(100, only.total);
    }

    [Fact]
    public void A_combo_begun_after_quiet_frames_ends_three_seconds_after_its_last_hit_and_a_later_break_ends_the_next_at_once()
    {
        var world = new EntityWorld(logSystemFailures: true);
        var combos = world.SystemManager.SetSystem(new KV.Combat.Hero.ComboTrackingSystem(), GameLoopType.Update, KV.Combat.Hero.ComboTrackingSystem.UpdateLayer);
        var fighter = world.CreateEntity();
        var tracker = fighter.AddComponent(new KV.Combat.Hero.ComboTracker());
        fighter.Enable();
        var told = new List<(int frame, int combo)>();
        // Declared outside the loop because the listener captures it and must see the current
        // frame number when it is called.
        var frame = 0;
        combos.AddComboListener((_, n) => told.Add((frame, n)));

        for (; frame < 200; frame++)
        {
            // Hits land before this frame's update, so the update of frame 40 already counts
            // toward the three seconds: frames 40 to 63 are 24 updates. An eighth of a second is
            // exact in binary, so the sum reaches 3 without rounding error.
            if (frame is 20 or 40) combos.OnHit(fighter);
            if (frame == 150) combos.OnHit(fighter);
            if (frame == 160) tracker.BreakCombo();
            world.Update(0.125f);
        }

        // Hit at frames 20 and 40 (one combo), over 24 updates of 1/8 s after the second; the break asked for before frame 160's
        // update ends the next combo in that update.
        Assert.Equal([(20, 1), (40, 2), (63, 0), (150, 1), (160, 0)], told);
        // Ending a combo resets the running count but keeps the best one, here the 2 reached at
        // frame 40.
        Assert.Equal((0, 2), (tracker.Combo, tracker.BestCombo));
    }

    [Fact]
    public void A_skill_sequence_first_cast_after_the_character_joined_starts_over_once_its_time_without_a_cast_is_up()
    {
        var world = new EntityWorld(logSystemFailures: true);
        AnimationSequenceResetSystem.RegisterIn(world);
        var entity = world.CreateEntity();
        var sequence = entity.AddComponent(new AnimationSequenceComponent());
        // At half speed a world step of 0.1 s is 0.05 s for this character, so the 1 s limit takes
        // 20 updates.
        var scale = entity.AddComponent(new KV.Combat.World.TimeScaleComponent(0.5f));
        entity.Enable();
        var swing = new KV.Config.SkillId(1, KV.Config.SkillCategory.NormalAttack, 1, 1);
        // Half a second of its own time passes before any cast, so the system has nothing to track
        // when the character joins.
        for (var i = 0; i < 10; i++) world.Update(0.1f);

        Assert.Equal("a", sequence.NextName(swing, "a,b,c", 1f));
        for (var i = 0; i < 19; i++) world.Update(0.1f); // 0.95 s of its own time
        Assert.Equal("b", sequence.NextName(swing, "a,b,c", 1f));
        scale.Pause();
        for (var i = 0; i < 40; i++) world.Update(0.1f); // paused: its time stands
        scale.Resume();
        for (var i = 0; i < 5; i++) world.Update(0.1f); // 0.25 s of its own time
        // Each cast restarts the wait. Counted from the first cast, 0.95 s + 0.25 s would be over
        // the limit and give "a" instead of "c".
        Assert.Equal("c", sequence.NextName(swing, "a,b,c", 1f));
        for (var i = 0; i < 20; i++) world.Update(0.1f); // 1 s of its own time without a cast
        Assert.Equal("a", sequence.NextName(swing, "a,b,c", 1f));
    }

    /// <summary>
    /// One whole frame: LateUpdate must follow Update, since the cleanup and removal systems run
    /// there, after the frame's work has been done.
    /// </summary>
    private static void Frame(EntityWorld world)
    {
        world.Update(1f / 30f);
        world.LateUpdate(1f / 30f);
    }
}
