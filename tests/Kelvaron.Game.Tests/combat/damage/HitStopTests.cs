/*
 * Tests the hit stop, which pauses caster and target through their TimeScaleComponent. Fight
 * builds a world with two fighters that carry that component, and Stop makes the modifier with
 * separate frame counts for each side. Adding the modifier to the target starts both pauses, and
 * w.Step moves the world on at 30 steps a second. Pauses are counted, so a fighter moves again
 * only when its PauseCount is back to 0.
 */
using System.Numerics;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The hit stop: caster and target freeze for their own frames, nest, and the modifier ends once all move again.</summary>
public class HitStopTests
{
    private static (DamageWorld World, Entity Caster, Entity Target) Fight()
    {
        var w = new DamageWorld();
        LockFrameSystem.In(w.World);
        var caster = w.Fighter(100);
        var target = w.Fighter(100);
        caster.AddComponent(new TimeScaleComponent(1f));
        target.AddComponent(new TimeScaleComponent(1f));
        return (w, caster, target);
    }

    private static Modifier Stop(Entity caster, Entity target, float casterFrames, float targetFrames) =>
        new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(new LockFrameModifierConfig
        {
            durationInFramesForCaster = casterFrames, durationInFramesForTarget = targetFrames,
        }, null), caster, target, Vector2.Zero, Vector2.Zero, null, null, 1)!;

    [Fact]
    public void Caster_and_target_freeze_for_their_own_frames_and_the_stop_ends_when_both_move()
    {
        var (w, caster, target) = Fight();
        var stop = Assert.IsType<LockFrameModifierLogic>(Stop(caster, target, 2, 5));
        Character(target).AddModifier(stop);
        Assert.True(caster.GetComponent<TimeScaleComponent>()!.IsPaused);
        Assert.True(target.GetComponent<TimeScaleComponent>()!.IsPaused);
        // Frames count at 30 a second, each taken to the thousandth of a second (2 frames: 0.067 s, just over two steps).
        w.Step(3);
        Assert.False(caster.GetComponent<TimeScaleComponent>()!.IsPaused);
        Assert.True(target.GetComponent<TimeScaleComponent>()!.IsPaused);
        Assert.False(stop.IsFinished());
        // Six steps make 0.2 s, past the target's 5 frames (0.167 s); at three steps, 0.1 s, only
        // the caster's 2 frames were over.
        w.Step(3);
        Assert.False(target.GetComponent<TimeScaleComponent>()!.IsPaused);
        Assert.True(stop.IsFinished());
    }

    [Fact]
    public void Overlapping_stops_keep_the_target_still_until_both_let_go_and_a_stop_of_no_frames_ends_at_once()
    {
        var (w, caster, target) = Fight();
        Character(target).AddModifier(Stop(caster, target, 0, 4));
        w.Step(2);
        Character(target).AddModifier(Stop(caster, target, 0, 4));
        Assert.Equal(2, target.GetComponent<TimeScaleComponent>()!.PauseCount);
        // The first stop has now had 5 steps and is past its 4 frames, while the second has had 3,
        // so one pause remains. Two more steps end the second as well.
        w.Step(3);
        Assert.Equal(1, target.GetComponent<TimeScaleComponent>()!.PauseCount);
        w.Step(2);
        Assert.False(target.GetComponent<TimeScaleComponent>()!.IsPaused);

        // With 0 frames on both sides the modifier is finished as soon as it is added, without a
        // step, and leaves no pause behind.
        var none = Stop(caster, target, 0, 0);
        Character(target).AddModifier(none);
        Assert.True(none.IsFinished());
        Assert.False(target.GetComponent<TimeScaleComponent>()!.IsPaused);
    }
}
