/*
 * Drives an Animation component on a one-bone model frame by frame and reads back the bone's pose
 * and the states' times, weights and flags. The constructor registers three clips with constant
 * curves, so the arm's position alone tells which clips contributed and by how much. Time passes
 * when a test steps the host, or calls Advance on a component by hand. The tests cover playing,
 * fading, queueing, lookup by name, events and writes to the bone from elsewhere. xUnit makes a
 * new instance for each test, so no state carries over.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Animation;

using Animation = Kelvaron.Engine.Animation;

public sealed class AnimationPlaybackTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly Animation _anim;
    private readonly Transform _arm;

    public AnimationPlaybackTests()
    {
        var model = new GameObject("model");
        var arm = new GameObject("Arm_L");
        arm.Transform.SetParent(model.Transform, false);
        _arm = arm.Transform;
        _anim = model.AddComponent<Animation>();
        // "Idle" loops and keeps the arm at x = 0; "Attack1" lasts 0.5 s and moves it to x = 1; "Wave" (1 s) to y = 2.
        _anim.AddClip(Clip("Idle", 1f, AnimatedProperty.LocalPositionX, 0f, WrapMode.Loop), "Idle");
        _anim.AddClip(Clip("Attack1", 0.5f, AnimatedProperty.LocalPositionX, 1f, WrapMode.Once), "Attack1");
        _anim.AddClip(Clip("Wave", 1f, AnimatedProperty.LocalPositionY, 2f, WrapMode.Once), "Wave");
    }

    public void Dispose() => _t.Dispose();

    private static AnimationClip Clip(string name, float length, AnimatedProperty p, float value, WrapMode wrap)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        // The clip's length is not set separately; it follows from the curve's last key. The path
        // is relative to the object that carries the Animation.
        clip.SetCurve("Arm_L", p, AnimationCurve.Constant(0, length, value));
        return clip;
    }

    [Fact]
    public void Play_drives_the_bone_and_a_once_clip_stops_at_its_end()
    {
        _anim.Play("Attack1");
        _t.Step(0.1f);
        Assert.Equal(1f, _arm.LocalPosition.X, 4);
        Assert.True(_anim.IsPlaying("Attack1"));
        // 0.1 s into a clip of 0.5 s is 0.2.
        Assert.Equal(0.2f, _anim["Attack1"]!.NormalizedTime, 3);
        // Five more frames make 0.6 s, past the 0.5 s length, so the state is stopped and its time
        // goes back to 0.
        _t.Frames(5, 0.1f);
        Assert.False(_anim.IsPlaying("Attack1"));
        Assert.Equal(0f, _anim["Attack1"]!.Time);
        Assert.False(_anim.IsPlayingAny);
    }

    [Fact]
    public void Play_stops_the_layer_but_does_not_rewind_a_playing_state()
    {
        _anim.Play("Idle");
        _t.Frames(3, 0.1f);
        // Idle is already playing, so its time stays at 0.3 instead of starting over.
        _anim.Play("Idle");
        Assert.Equal(0.3f, _anim["Idle"]!.Time, 4);
        _anim.Play("Attack1");
        // Checked without a step in between: Play stops and rewinds the other state at once, not
        // at the next frame.
        Assert.False(_anim["Idle"]!.Enabled);
        Assert.Equal(0f, _anim["Idle"]!.Time);
        Assert.False(_anim.Play("Nope"));
    }

    [Fact]
    public void Cross_fade_moves_weights_linearly_and_stops_the_faded_state()
    {
        _anim.Play("Idle");
        _t.Step(0.1f);
        // Over 0.4 s each step of 0.1 s moves a weight by 0.25, so the fade is complete on the
        // fourth step.
        _anim.CrossFade("Attack1", 0.4f);
        var idle = _anim["Idle"]!;
        var attack = _anim["Attack1"]!;
        var seen = new List<(float idle, float attack, float x)>();
        for (int i = 0; i < 4; i++)
        {
            _t.Step(0.1f);
            seen.Add((idle.Weight, attack.Weight, _arm.LocalPosition.X));
        }
        // Only three samples are compared, because the fourth step stops Idle; for that step the
        // test checks Enabled instead of the weight.
        Assert.Equal([0.75f, 0.5f, 0.25f], seen.Take(3).Select(s => MathF.Round(s.idle, 3)));
        Assert.Equal([0.25f, 0.5f, 0.75f], seen.Take(3).Select(s => MathF.Round(s.attack, 3)));
        Assert.Equal(0.5f, seen[1].x, 3); // blended pose: half idle (0), half attack (1)
        Assert.False(idle.Enabled);
        Assert.Equal(1f, attack.Weight);
        Assert.Equal(1f, _arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_state_switched_on_through_its_own_properties_plays_and_one_faded_to_nothing_by_hand_stops()
    {
        // Not through Play: the state's own switches.
        var wave = _anim["Wave"]!;
        wave.Enabled = true;
        wave.Weight = 1f;
        _t.Step(0.1f);
        Assert.Equal(2f, _arm.LocalPosition.Y, 4);
        Assert.Equal(0.1f, wave.Time, 4);

        // Fading out towards a stop, then set to no weight by hand: the next frame stops it.
        _anim.Play("Idle");
        // With a fade of one second, a single step leaves Idle well short of its stop, so the zero
        // weight below is what ends it.
        _anim.CrossFade("Attack1", 1f);
        var idle = _anim["Idle"]!;
        _t.Step(0.1f);
        idle.Enabled = false;
        idle.Weight = 0f;
        idle.Enabled = true;
        _t.Step(0.1f);
        Assert.False(idle.Enabled);
        Assert.Equal(0f, idle.Time);

        // A clip removed while it plays poses nothing more and is not stepped.
        _anim.RemoveClip("Attack1");
        // Neither clip that drives x is playing now, so 5 must survive the step; a pose from the
        // removed clip would overwrite it.
        _arm.LocalPosition = new Vector3(5f, 0, 0);
        _t.Step(0.1f);
        Assert.Equal(5f, _arm.LocalPosition.X);
        Assert.Null(_anim["Attack1"]);
    }

    [Theory]
    [InlineData(AnimatedProperty.LocalPositionY)]
    [InlineData(AnimatedProperty.LocalEulerZ)]
    public void A_bone_that_its_clip_holds_still_is_not_touched_again_until_something_else_moves_it(AnimatedProperty property)
    {
        var clip = new AnimationClip("Hold") { WrapMode = WrapMode.Loop };
        // The curve rises from 0 to 90 within a second, so pausing at 0.25 s holds 22.5, a pose
        // that differs from the rest pose.
        clip.SetCurve("Arm_L", property, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        _anim.AddClip(clip, "Hold");
        _anim.Play("Hold");
        _t.Step(0.25f);
        // Paused a quarter of the way in: the same pose every frame.
        _anim["Hold"]!.Speed = 0f;
        // One step after the pause comes before the version is read, so the three frames that
        // follow are compared with an already settled pose.
        _t.Step(0.1f);
        var posed = (_arm.LocalPosition, _arm.LocalRotation);
        int version = _arm.Version;
        _t.Frames(3, 0.1f);
        // An unchanged version shows that the transform was not written at all, which equal values
        // alone would not prove.
        Assert.Equal(version, _arm.Version);
        Assert.Equal(posed, (_arm.LocalPosition, _arm.LocalRotation));
        // Moved by something else, the clip puts it back exactly where it was.
        _arm.LocalPosition = Vector3.Zero;
        _arm.LocalRotation = Quaternion.Identity;
        _t.Step(0.1f);
        Assert.Equal(posed, (_arm.LocalPosition, _arm.LocalRotation));
        // Guards the comparison above: if the pose were the rest pose, it would hold even with the
        // clip doing nothing.
        Assert.NotEqual((Vector3.Zero, Quaternion.Identity), posed);
    }

    [Fact]
    public void A_name_finds_the_first_state_so_named_through_renames_removals_and_queued_copies()
    {
        var first = _anim.PlayQueued("Wave")!;
        var second = _anim.PlayQueued("Wave")!;
        // Both copies carry the same name, and the lookup answers with the one queued first.
        Assert.Same(first, _anim["Wave - Queued"]);

        // The first copy renamed: the second answers for the old name, the first for its new one.
        first.Name = "Spare";
        Assert.Same(second, _anim["Wave - Queued"]);
        Assert.Same(first, _anim["Spare"]);
        first.Name = "Wave - Queued";
        // The first copy wins again although it took the name later: the order of the states
        // decides, not the order of the renames.
        Assert.Same(first, _anim["Wave - Queued"]);

        // A clip added again under a name replaces its state; a removed clip is no longer found.
        var oldIdle = _anim["Idle"]!;
        // The new clip holds x at 3 instead of 0, so the pose below proves that the replacement is
        // the one playing.
        _anim.AddClip(Clip("Idle", 1f, AnimatedProperty.LocalPositionX, 3f, WrapMode.Loop), "Idle");
        Assert.NotSame(oldIdle, _anim["Idle"]);
        Assert.True(_anim.Play("Idle"));
        _t.Step(0.1f);
        Assert.Equal(3f, _arm.LocalPosition.X, 4);
        _anim.RemoveClip("Wave");
        Assert.Null(_anim["Wave"]);
        Assert.Null(_anim["Wave - Queued"]); // its queued copies go with it
        Assert.False(_anim.Play("Wave"));
    }

    [Fact]
    public void Playing_counts_only_states_that_play_and_not_those_removed_or_waiting()
    {
        var copy = _anim.PlayQueued("Wave", QueueMode.PlayNow)!;
        Assert.True(_anim.IsPlaying("Wave")); // through its copy
        Assert.True(_anim.IsPlaying("Wave - Queued"));
        // Removing by the copy's own name ends the only thing playing, so the name "Wave" stops
        // counting as well.
        _anim.RemoveClip("Wave - Queued");
        Assert.False(_anim.IsPlaying("Wave"));
        Assert.False(_anim.IsPlayingAny);

        _anim.Play("Attack1");
        var waiting = _anim.PlayQueued("Idle")!;
        waiting.Enabled = true; // switched on while it waits: still not playing
        Assert.False(_anim.IsPlaying("Idle"));
        // Six frames make 0.6 s, enough for Attack1 to end at 0.5 s and for the waiting Idle to
        // take its turn.
        _t.Frames(6, 0.1f);
        Assert.True(_anim.IsPlaying("Idle"));
        Assert.False(_anim.IsPlaying("Attack1"));
        Assert.NotNull(copy);
    }

    [Fact]
    public void A_pose_weighs_only_this_frame_s_clips_after_others_moved_other_bones()
    {
        // "Attack1" moves the arm's x, "Wave" its y: switching between them many times leaves no weight behind.
        for (int i = 0; i < 5; i++)
        {
            _anim.Play("Attack1");
            _t.Step(0.1f);
            Assert.Equal(1f, _arm.LocalPosition.X, 4);
            _anim.Play("Wave");
            // Wave has no curve for x, so the 7 must come through untouched; weight left over from
            // Attack1 would pull it away.
            _arm.LocalPosition = new Vector3(7f, _arm.LocalPosition.Y, 0);
            _t.Step(0.1f);
            Assert.Equal(new Vector3(7f, 2f, 0), _arm.LocalPosition);
        }
        // Half and half: the blend of this frame alone.
        _anim.Play("Attack1");
        // Blend brings Idle in beside Attack1 without stopping it. With both weights at 1 the
        // layer shares them evenly, so x is (0 + 1) / 2 = 0.5.
        _anim.Blend("Idle", 1f, 0f);
        _anim["Idle"]!.Weight = 1f;
        _anim["Attack1"]!.Weight = 1f;
        _t.Step(0.1f);
        Assert.Equal(0.5f, _arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Queued_plays_wait_for_the_others_and_run_in_order()
    {
        _anim.Play("Attack1");
        var wave = _anim.PlayQueued("Wave")!;
        var idle = _anim.PlayQueued("Idle")!;
        Assert.Equal("Wave - Queued", wave.Name);
        // Queued copies join the end of the state list at once, while they are still disabled and
        // waiting.
        Assert.Equal(["Idle", "Attack1", "Wave", "Wave - Queued", "Idle - Queued"], _anim.States.Select(s => s.Name));
        Assert.False(wave.Enabled);

        var playing = new List<string>();
        // Twenty frames cover 2 s: about 0.5 s of Attack1, 1 s of Wave, and the rest for Idle,
        // which loops and so is still playing at the end.
        for (int i = 0; i < 20; i++)
        {
            _t.Step(0.1f);
            var now = string.Join("+", _anim.States.Where(s => s.Enabled).Select(s => s.Name));
            // Records a name only when the set of enabled states changes. Two clips overlapping
            // for a frame would appear as a joined entry and fail the comparison.
            if (playing.Count == 0 || playing[^1] != now) playing.Add(now);
        }
        Assert.Equal(["Attack1", "Wave - Queued", "Idle - Queued"], playing);
        Assert.True(_anim.IsPlaying("Idle"));
        Assert.DoesNotContain(_anim.States, s => s.Name == "Wave - Queued"); // finished copies leave the list
    }

    [Fact]
    public void Queued_cross_fade_starts_its_fade_before_the_playing_clip_ends()
    {
        _anim.Play("Attack1");
        var copy = _anim.CrossFadeQueued("Idle", 0.2f)!;
        _t.Frames(2, 0.1f);
        Assert.False(copy.Enabled);
        _t.Step(0.1f); // 0.3 s in: 0.2 s left, the fade begins
        Assert.True(copy.Enabled);
        _t.Step(0.1f);
        // Half of the 0.2 s fade has passed.
        Assert.Equal(0.5f, copy.Weight, 3);
        _t.Frames(2, 0.1f);
        Assert.Equal(1f, copy.Weight);
        Assert.False(_anim["Attack1"]!.Enabled);
    }

    [Fact]
    public void Play_now_queues_a_copy_that_plays_at_once_and_stop_drops_copies()
    {
        _anim.Play("Idle");
        var copy = _anim.PlayQueued("Attack1", QueueMode.PlayNow)!;
        // No step is needed: PlayNow starts the copy and stops Idle within the call.
        Assert.True(copy.Enabled);
        Assert.False(_anim["Idle"]!.Enabled);
        _anim.Stop();
        Assert.DoesNotContain(_anim.States, s => s.IsQueuedCopy);
        // Stop drops the copy but leaves the three registered clips in place.
        Assert.Equal(3, _anim.GetClipCount());
    }

    [Fact]
    public void Speed_zero_freezes_negative_speed_plays_backwards_and_events_fire_at_their_times()
    {
        var clip = _anim.GetClip("Wave")!;
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Hit" });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "End" });
        var fired = new List<(string, float)>();
        _anim.EventFired += e => fired.Add((e.FunctionName, e.AnimationState!.Time));
        _anim.Play("Wave");
        // Time reaches 0.3, past "Hit" at 0.25 but short of "End" at 0.75, which this test never
        // reaches.
        _t.Frames(3, 0.1f);
        Assert.Equal(["Hit"], fired.Select(f => f.Item1));
        _anim["Wave"]!.Speed = 0;
        _t.Frames(3, 0.1f);
        Assert.Equal(0.3f, _anim["Wave"]!.Time, 4);
        _anim["Wave"]!.Speed = -1;
        // Running back from 0.3 to 0.1 crosses 0.25 again, so "Hit" fires a second time.
        _t.Frames(2, 0.1f);
        Assert.Equal(["Hit", "Hit"], fired.Select(f => f.Item1));
        // Two more frames take the time below 0, and a Once clip played backwards stops there.
        _t.Frames(2, 0.1f);
        Assert.False(_anim.IsPlaying("Wave"));
    }

    [Fact]
    public void Event_receivers_on_the_object_hear_looping_events_each_cycle()
    {
        var receiver = _anim.GameObject.AddComponent<Receiver>();
        _anim.GetClip("Idle")!.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step", IntParameter = 3 });
        _anim.Play("Idle");
        // In 2.5 s of a one-second loop the event is passed at 0.5 and 1.5 s; the run ends about
        // where the third would fall, and the expected count leaves that one out.
        _t.Frames(25, 0.1f);
        Assert.Equal(2, receiver.Count);
    }

    [Fact]
    public void A_figure_stepped_from_another_figures_event_keeps_both_steps_whole()
    {
        // A second figure, stepped by hand from the first one's events: its step runs beneath the first one's.
        var other = new GameObject("other");
        var otherArm = new GameObject("Arm_L");
        otherArm.Transform.SetParent(other.Transform, false);
        var second = other.AddComponent<Animation>();
        second.AddClip(Clip("Wave", 0.3f, AnimatedProperty.LocalPositionY, 2f, WrapMode.Once), "Wave");
        second.Enabled = false; // moved only by the handler below
        var wave = _anim.GetClip("Wave")!;
        wave.AddEvent(new AnimationEvent { Time = 0.05f, FunctionName = "Cue" });
        wave.AddEvent(new AnimationEvent { Time = 0.55f, FunctionName = "Cue" });
        // Runs inside the first figure's own step. Each cue moves the second figure by 0.2 s, so
        // the first leaves its Wave at 0.2 and the second carries it past its length of 0.3.
        _anim.EventFired += _ => second.Advance(0.2f);
        _anim.Play("Attack1");
        // A fade of zero length gives Wave its full weight at once beside Attack1. The weights are
        // shared over the layer and not per property, so x gets only half of Attack1's 1 although
        // Wave has no x curve.
        _anim.Blend("Wave", 1f, 0f);
        second.Play("Wave");

        _t.Frames(4, 0.1f);
        // The first figure's two states both posed (sharing one layer, half each); the second one took its step from the first cue.
        Assert.Equal(new Vector2(0.5f, 1f), new Vector2(_arm.LocalPosition.X, _arm.LocalPosition.Y));
        Assert.Equal((0.2f, 2f), (second["Wave"]!.Time, otherArm.Transform.LocalPosition.Y));
        _t.Frames(3, 0.1f);
        // Attack1 ended at its length and the second figure's Wave at the second cue, while both steps ran.
        Assert.False(_anim.IsPlaying("Attack1"));
        Assert.True(_anim.IsPlaying("Wave"));
        Assert.False(second.IsPlaying("Wave"));
    }

    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public int Count;
        /// <summary>
        /// Counts only events whose IntParameter is 3, so the total also proves that the parameter
        /// reaches the receiver.
        /// </summary>
        public void OnAnimationEvent(AnimationEvent e) => Count += e.IntParameter == 3 ? 1 : 0;
    }

    [Fact]
    public void Default_clip_plays_on_enable_and_a_disabled_component_does_not_advance()
    {
        var go = new GameObject("m2");
        // Inactive while the component is added and its Clip is set, so that activation below
        // finds the default clip and starts it.
        go.SetActive(false);
        var a = go.AddComponent<Animation>();
        a.Clip = Clip("Idle", 1, AnimatedProperty.LocalScaleX, 2, WrapMode.Loop);
        go.SetActive(true);
        Assert.True(a.IsPlaying("Idle"));
        _t.Step(0.1f);
        // The second step must add nothing, so the time stays at the 0.1 s of the first.
        a.Enabled = false;
        _t.Step(0.1f);
        Assert.Equal(0.1f, a["Idle"]!.Time, 4);
    }
}
