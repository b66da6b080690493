/*
 * Checks that animation clips are independent where they have to be: between characters built from
 * one spec, and between a clip and its copies. The first test builds whole characters and listens
 * for events on each. The others work on bare clips, changing one side after Copy and reading
 * both.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Animation;

using Animation = Kelvaron.Engine.Animation;

public sealed class ClipPerCharacterTests : IDisposable
{
    private static readonly CharacterRigSpec Soldier = new() { Group = 8801, Index = 1 };
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Ear : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(AnimationEvent e) => Heard.Add(e.FunctionName);
    }

    /// <summary>
    /// Each call builds a new model from the same spec. The Ear goes on the object that carries the
    /// Animation, because event receivers are looked for there.
    /// </summary>
    private (Animation anim, Ear ear) Character()
    {
        var model = CharacterRigBuilder.Build(Soldier);
        var anim = model.GetComponentInChildren<Animation>()!;
        return (anim, anim.GameObject.AddComponent<Ear>());
    }

    [Fact]
    public void An_event_added_to_one_characters_clip_fires_for_that_character_only()
    {
        var (firstAnim, first) = Character();
        var (secondAnim, second) = Character();
        // The two characters share a spec but not the clip object, which is what keeps an event
        // added to one off the other.
        Assert.NotSame(firstAnim.GetClip("Attack1"), secondAnim.GetClip("Attack1"));

        firstAnim.GetClip("Attack1")!.AddEvent(new AnimationEvent { Time = 0.05f, FunctionName = "Hit" });
        firstAnim.Play("Attack1");
        secondAnim.Play("Attack1");
        _t.Frames(30);

        Assert.Equal(["Hit"], first.Heard);
        Assert.Empty(second.Heard);
        // A character built later starts from the family's clips, not from the first character's.
        Assert.Empty(Character().anim.GetClip("Attack1")!.Events);
    }

    [Fact]
    public void A_copied_clip_keeps_its_own_curves_and_events()
    {
        // Length is set to 1.5 although the curves end at 1, so the copy has to carry the value
        // over and keep it when it gains a curve.
        var clip = new AnimationClip("Swing") { WrapMode = WrapMode.Once, Length = 1.5f };
        clip.SetCurve("Arm", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 90));
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Hit" });

        var copy = clip.Copy();
        copy.SetCurve("Leg", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 30));
        copy.AddEvent(new AnimationEvent { Time = 0.7f, FunctionName = "Step" });
        // Changes the event object itself, not the list. The original still reads "Hit" below, so
        // Copy must duplicate the events and not just the list that holds them.
        copy.Events[0].FunctionName = "Strike";

        Assert.Equal((WrapMode.Once, 1.5f, 2, 2), (copy.WrapMode, copy.Length, copy.Curves.Count, copy.Events.Count));
        Assert.Single(clip.Curves);
        Assert.Equal("Hit", Assert.Single(clip.Events).FunctionName);
    }

    [Fact]
    public void Curves_set_or_cleared_on_the_original_after_copying_stay_off_every_copy()
    {
        var clip = new AnimationClip("Swing");
        clip.SetCurve("Arm", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 90));
        var first = clip.Copy();
        // Two copies are taken so that clearing one can be checked against its sibling as well as
        // the original.
        var second = clip.Copy();

        // Same path and property, so this replaces the Arm curve instead of adding one; the first
        // copy still ends at 90.
        clip.SetCurve("Arm", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 45));
        clip.SetCurve("Leg", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 30));
        second.ClearCurves();

        Assert.Equal(90f, Assert.Single(first.Curves).Curve.Evaluate(1));
        Assert.Empty(second.Curves);
        Assert.Equal([("Arm", 45f), ("Leg", 30f)], clip.Curves.Select(c => (c.Path, c.Curve.Evaluate(1))));
        // A copy of a copy starts from the copy's curves and events, and an event on it reaches neither.
        first.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "Hit" });
        var third = first.Copy();
        third.AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "Step" });
        // The first copy has its own event, the third that one plus its own, and the original
        // none.
        Assert.Equal((1, 2, 0), (first.Events.Count, third.Events.Count, clip.Events.Count));
        Assert.Equal(90f, Assert.Single(third.Curves).Curve.Evaluate(1));
    }
}
