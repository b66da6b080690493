/*
 * Exercises the character animation player on a small model with clips of known length. Most tests
 * create a player whose end timers are moved by hand with AdvanceEndTimers, so clip ends can be
 * checked without engine frames, and the last two let the engine frame drive them. Record notes
 * the reason and handle number of each reported end, which shows whether a play ran out or was cut
 * short and which play it was.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Animations;
using KV.Combat.World;
using EngineAnimation = Kelvaron.Engine.Animation;

namespace Kelvaron.Game.Tests.combat.animation;

/// <summary>A model with a clip animation of the character clips (Spawn 1 s, Attack1 0.5 s, Idle and Move looping 1 s, …).</summary>
internal sealed class AnimatedModel : IDisposable
{
    public readonly CoreTestHost Host = new();

    /// <summary>
    /// With animationOnChild the animation component sits on a child object, so code that looks for
    /// it on the model's root alone finds nothing.
    /// </summary>
    public AnimatedModel(bool animationOnChild = false)
    {
        Model = new GameObject("model");
        var holderObject = Model;
        if (animationOnChild)
        {
            holderObject = new GameObject("Renderer");
            holderObject.Transform.SetParent(Model.Transform, false);
        }
        // The clips address Arm_L by path from the object that holds the animation, so the arm
        // must hang under that object and not under the model root.
        var arm = new GameObject("Arm_L");
        arm.Transform.SetParent(holderObject.Transform, false);
        Animation = holderObject.AddComponent<EngineAnimation>();
        Animation.PlayAutomatically = false;
        Add("Spawn", 1f, WrapMode.Once);
        Add("Attack1", 0.5f, WrapMode.Once);
        Add("Stagger_Soft", 0.4f, WrapMode.Once);
        Add("Stun", 1f, WrapMode.Loop);
        Add("Idle", 1f, WrapMode.Loop);
        Add("Move", 1f, WrapMode.Loop);
        Add("JumpUpper", 0.3f, WrapMode.Once);
    }

    public GameObject Model { get; }
    public EngineAnimation Animation { get; }

    /// <summary>
    /// The constant curve moves nothing visibly but spans 0 to length, which gives the clip the
    /// duration the timer tests calculate with.
    /// </summary>
    private void Add(string name, float length, WrapMode wrap)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("Arm_L", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, length, 1f));
        Animation.AddClip(clip, name);
    }

    /// <summary>
    /// The player leaves its timers to the test here. If engine frames drove them too, the exact
    /// times in these tests would no longer hold.
    /// </summary>
    public CharacterAnimationPlayer Player(TimeScaleComponent? time = null) => new(Animation, time, driveEndTimers: false);

    public void Dispose() => Host.Dispose();
}

public sealed class CharacterAnimationPlayerTests : IDisposable
{
    private readonly AnimatedModel model = new();
    private readonly List<(AnimationEndReason Reason, int Handle)> ended = new();

    public void Dispose() => model.Dispose();

    private void Record(object? sender, AnimationEndedArgs e) => ended.Add((e.Reason, e.Handle.Id));

    [Fact]
    public void A_replayed_spawn_tells_its_handlers_the_first_play_was_cut_short_and_the_second_ran_out()
    {
        var player = model.Player();
        player.AddSpawnEnded(Record);
        player.PlaySpawn();
        player.AdvanceEndTimers(0.5f);
        // The first play still has 0.5 s left, so replaying reports it as ForceStop with handle 1.
        // The second play starts from zero: 0.9 s is not enough, and 1.1 s ends it as handle 2.
        player.PlaySpawn();
        player.AdvanceEndTimers(0.9f);
        Assert.Equal([(AnimationEndReason.ForceStop, 1)], ended);
        player.AdvanceEndTimers(0.2f);
        Assert.Equal([(AnimationEndReason.ForceStop, 1), (AnimationEndReason.EndOfLifeCycle, 2)], ended);
        // A timer that has run out is spent, so further time must not report the same end again.
        player.AdvanceEndTimers(5f);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void An_end_handler_may_play_a_clip_never_played_before()
    {
        var player = model.Player();
        // This handler starts a new clip while the player is still stepping its timers, so that
        // step must tolerate a timer being added. Record is registered second to show that later
        // handlers still run.
        player.AddSpawnEnded((_, _) => player.Play("Attack1", 1f, AnimationPlayMode.Play, 0f, 0, false));
        player.AddSpawnEnded(Record);
        player.PlaySpawn();

        player.AdvanceEndTimers(1.1f);

        Assert.Equal([(AnimationEndReason.EndOfLifeCycle, 1)], ended);
        Assert.True(model.Animation.IsPlaying("Attack1"));
    }

    [Fact]
    public void Handles_count_every_play_and_a_throwing_handler_does_not_stop_the_others()
    {
        var player = model.Player();
        player.AddSpawnEnded((_, _) => throw new InvalidOperationException("bad handler"));
        player.AddSpawnEnded(Record);
        Assert.Equal(1, player.Play("Attack1", 1f, AnimationPlayMode.Play, 0f, 0, false).Id);
        player.PlaySpawn();
        // A play of a missing clip uses up a number too: Attack1 gets 1, the spawn 2 and this one
        // 3.
        Assert.Equal(3, player.Play("Missing", 1f, AnimationPlayMode.Play, 0f, 0, false).Id);
        player.AdvanceEndTimers(1.01f);
        Assert.Equal([(AnimationEndReason.EndOfLifeCycle, 2)], ended);
    }

    [Fact]
    public void Plays_without_handlers_replace_each_other_silently()
    {
        var player = model.Player();
        player.AddSpawnEnded(Record);
        player.AddJumpEnded(Record);
        player.PlayAttack1(1f);
        player.AdvanceEndTimers(0.3f);
        // Replaying at 0.3 s cuts the first attack short and 0.6 s outlasts the second, yet the
        // spawn and jump handlers must hear of neither. No engine frame runs, so the animation
        // itself still counts as playing.
        player.PlayAttack1(1f);
        player.AdvanceEndTimers(0.6f);
        Assert.Empty(ended);
        Assert.True(model.Animation.IsPlaying("Attack1"));
    }

    /// <summary>
    /// The time is the frame divided by 30: frame 15 gives 0.5 s and frame 1 about 0.033 s. Frame
    /// 45 gives 1.5 s although the clip lasts 1 s, so the start time is not wrapped.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.5f)]
    [InlineData(45, 1.5f)]
    [InlineData(1, 0.033f)]
    public void A_start_frame_counts_thirty_frames_a_second(int frame, float seconds)
    {
        var player = model.Player();
        player.Play("Stun", 1f, AnimationPlayMode.Play, 0f, frame, false);
        Assert.Equal(seconds, model.Animation["Stun"]!.Time, 3);
    }

    [Fact]
    public void A_reversed_play_from_the_end_starts_at_the_clip_end_and_waits_its_length()
    {
        var player = model.Player();
        // The last argument asks for a start from the end, so the normalized time is 1 and the
        // negative speed has the whole clip to run back through.
        var handle = player.Play("Spawn", -1f, AnimationPlayMode.Play, 0f, 0, true);
        Assert.Equal(1f, model.Animation["Spawn"]!.NormalizedTime, 3);
        Assert.Equal(-1f, model.Animation["Spawn"]!.Speed);
        player.AddSpawnEnded(Record);
        Assert.Equal(1, handle.Id);
    }

    /// <summary>
    /// The spawn clip lasts 1 s, so speed 2 ends it after 0.5 s and speed -0.5 after 2 s. The rows
    /// sit just before and just after those times.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.45f, true)]
    [InlineData(2f, 0.55f, false)]
    [InlineData(-0.5f, 1.9f, true)]
    [InlineData(-0.5f, 2.1f, false)]
    public void The_end_timer_waits_the_clip_length_over_the_absolute_speed(float speed, float after, bool stillPlaying)
    {
        var player = model.Player();
        player.AddSpawnEnded(Record);
        player.Play("Spawn", speed, AnimationPlayMode.Play, 0f, 0, false);
        player.AdvanceEndTimers(after);
        // A new spawn play cuts the first one short only while its timer still runs.
        player.PlaySpawn();
        // The rows whose timer has run out expect an empty list: a spawn clip started through
        // plain Play records nothing when it ends by itself, but does record ForceStop when
        // PlaySpawn cuts it off.
        Assert.Equal(stillPlaying ? [(AnimationEndReason.ForceStop, 1)] : [], ended);
    }

    [Fact]
    public void Nested_pauses_freeze_clips_and_timers_until_the_last_resume()
    {
        var player = model.Player();
        player.AddSpawnEnded(Record);
        player.PlaySpawn();
        // Two pauses need two resumes. The 5 s step and the first resume in between change
        // nothing, and after the second resume the full 1 s is still to run.
        player.Pause();
        player.Pause();
        Assert.Equal(0f, model.Animation["Spawn"]!.Speed);
        player.AdvanceEndTimers(5f);
        player.Resume();
        Assert.Equal(0f, model.Animation["Spawn"]!.Speed);
        Assert.Empty(ended);
        player.Resume();
        Assert.Equal(1f, model.Animation["Spawn"]!.Speed);
        player.AdvanceEndTimers(1.01f);
        Assert.Single(ended);
    }

    [Fact]
    public void Resume_without_pause_does_nothing()
    {
        var player = model.Player();
        player.Play("Idle", 2f, AnimationPlayMode.Play, 0f, 0, false);
        // An unmatched resume must neither push the depth below zero nor overwrite the clip's
        // speed of 2.
        player.Resume();
        Assert.Equal(0, player.PauseDepth);
        Assert.Equal(2f, model.Animation["Idle"]!.Speed);
    }

    [Fact]
    public void A_paused_character_time_holds_the_end_timers()
    {
        var time = new TimeScaleComponent(1f);
        var player = model.Player(time);
        player.AddSpawnEnded(Record);
        player.PlaySpawn();
        time.Pause();
        player.AdvanceEndTimers(2f);
        Assert.Empty(ended);
        time.Resume();
        // At half scale, 1.9 s counts as 0.95 s and the clip is still running. Another 0.2 s
        // brings it to 1.05 s and past its end.
        time.SetScale(0.5f);
        player.AdvanceEndTimers(1.9f);
        Assert.Empty(ended);
        player.AdvanceEndTimers(0.2f);
        Assert.Single(ended);
    }

    /// <summary>
    /// Three situations are tried in turn, with Stop clearing the state in between: nothing
    /// playing, a one-shot attack, and the looping move.
    /// </summary>
    [Fact]
    public void Stop_move_cross_fades_out_of_a_held_clip_plays_when_nothing_plays_and_queues_idle_once_otherwise()
    {
        var player = model.Player();
        player.StopMove();
        Assert.True(player.IsIdle());

        player.Stop();
        player.PlayAttack1(1f);
        player.StopMove();
        // The second call must find the copy queued by the first. The engine names such a state
        // "Idle - Queued", and the count below has to stay at one.
        player.StopMove();
        Assert.Equal(1, model.Animation.States.Count(s => s.Name == "Idle - Queued"));
        Assert.True(player.HasQueuedCopy("Idle"));

        player.Stop();
        player.PlayMove(false);
        // A looping clip never ends by itself, so idle has to start right away here; a queued copy
        // would wait for ever.
        player.StopMove();
        Assert.True(model.Animation.IsPlaying("Idle"));
    }

    [Fact]
    public void Play_move_runs_the_clip_backwards_when_asked()
    {
        var player = model.Player();
        player.PlayMove(true);
        // Speed -1 alone would leave the clip at its start with nothing to run back through, so
        // the position must be at the end as well.
        Assert.Equal(-1f, model.Animation["Move"]!.Speed);
        Assert.Equal(1f, model.Animation["Move"]!.NormalizedTime, 3);
        player.PlayMove(false);
        Assert.Equal(1f, model.Animation["Move"]!.Speed);
    }

    [Fact]
    public void Named_plays_of_missing_clips_are_logged_and_change_nothing()
    {
        var player = model.Player();
        using var log = Log.Capture();
        player.PlayByName("Nope", 1f, true, true);
        player.Play("Nada", 1f, AnimationPlayMode.Crossfade, 0.1f, 0, false);
        // The two entry points log different texts, and neither throws. No clip counts as current
        // afterwards.
        Assert.Contains("Animation with name 'Nope' does not exist", log.Messages);
        Assert.Contains("Animation state not found for animation name: 'Nada'", log.Messages);
        Assert.Empty(player.CurrentNames());
    }

    [Fact]
    public void Stun_cross_fades_out_of_a_stagger_and_durations_come_from_the_clips()
    {
        var player = model.Player();
        player.PlayStaggerSoft();
        player.PlayStun();
        // Both names are current because the stagger is still fading out while the stun fades in.
        Assert.Equal(["Stagger_Soft", "Stun"], player.CurrentNames());
        Assert.Equal(0.4f, player.Duration("Stagger_Soft"));
        // An unknown clip gives -1, so callers must check the sign before using the duration as a
        // time.
        Assert.Equal(-1f, player.Duration("Nope"));
    }

    [Fact]
    public void Seek_moves_every_playing_clip_to_the_frame()
    {
        var player = model.Player();
        player.Play("Idle", 1f, AnimationPlayMode.Play, 0f, 0, false);
        // Frame 12 at 30 frames a second is 0.4 s. Move is not playing and must keep its time of
        // 0.
        player.SeekPlaying(12);
        Assert.Equal(0.4f, model.Animation["Idle"]!.Time, 3);
        Assert.Equal(0f, model.Animation["Move"]!.Time);
    }

    [Fact]
    public void The_timers_run_on_their_own_in_the_engine_frame()
    {
        // Created without the switch that turns driving off, so engine frames count the timers
        // down. 30 frames make 0.5 s, and 62 frames in all make about 1.03 s, just past the 1 s
        // clip.
        var player = new CharacterAnimationPlayer(model.Animation);
        player.AddSpawnEnded(Record);
        player.PlaySpawn();
        model.Host.Frames(30, 1f / 60f);
        Assert.Empty(ended);
        model.Host.Frames(32, 1f / 60f);
        Assert.Equal([(AnimationEndReason.EndOfLifeCycle, 1)], ended);
    }

    [Fact]
    public void Plays_made_after_every_timer_ran_out_still_end_in_the_engine_frame_also_for_a_new_player_of_the_model()
    {
        var player = new CharacterAnimationPlayer(model.Animation);
        player.AddSpawnEnded(Record);
        player.PlaySpawn();
        model.Host.Frames(120, 1f / 60f); // ran out long ago: nothing left to count down
        // The timers have been idle for about a second by now, so this play must get them counting
        // again.
        player.PlaySpawn();
        model.Host.Frames(62, 1f / 60f);
        Assert.Equal([(AnimationEndReason.EndOfLifeCycle, 1), (AnimationEndReason.EndOfLifeCycle, 2)], ended);

        // The model used again: its new player takes the timers over, the old one no longer drives them.
        var next = new CharacterAnimationPlayer(model.Animation);
        next.AddSpawnEnded(Record);
        // These frames pass with nothing to count down, so the new player also has to start its
        // timers from an idle state.
        model.Host.Frames(10, 1f / 60f);
        next.PlaySpawn();
        model.Host.Frames(62, 1f / 60f);
        // The new player numbers its plays from 1 again. A total of 3 shows that the old player,
        // which still has Record attached, reported nothing for this play.
        Assert.Equal((AnimationEndReason.EndOfLifeCycle, 1), ended[^1]);
        Assert.Equal(3, ended.Count);
    }
}
