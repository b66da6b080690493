/*
 * Plays a character model's clips by name and tells the combat code when a play has ended. Most
 * public play methods lead to the private Play, which issues a numbered handle, starts an end
 * timer in the clip name's slot and then drives the engine animation; a few, such as the move and
 * dash plays, go straight to the engine and so have no handle and report no end.
 * AnimationEndTimers calls AdvanceEndTimers each frame, which counts the running timers down and
 * raises the handlers of those that run out. Pause and Resume nest, and freeze both the clip
 * speeds and the timers.
 */
using KV.Combat.World;
using EngineAnimation = Kelvaron.Engine.Animation;

namespace KV.Combat.Animations;

/// <summary>
/// Plays the named clips of a character model's clip animation for the combat code. Every play gets a handle; the
/// end of a play (its clip ran its length, or a new play of the same clip cut it short) is reported to the handlers
/// given with it. End timers run in the character's scaled time and freeze with <see cref="Pause"/>.
/// </summary>
public sealed class CharacterAnimationPlayer : ICharacterAnimation
{
    public const string IdleClip = "Idle";

    /// <summary>
    /// Clips that StopMove leaves at once by a crossfade; behind any other running clip, idle waits
    /// in the queue.
    /// </summary>
    private static readonly string[] HeldClips = ["Move", "Move2", "Move3", "JumpFallLoop", "Stun", "Shackle"];

    private readonly EngineAnimation animation;
    private readonly TimeScaleComponent? timeSource;
    /// <summary>
    /// Looked up once in the constructor; null when the model has no "Dash" state, and PlayDash
    /// then sets no speed.
    /// </summary>
    private readonly AnimationState? dashState;
    // Each clip name's slot, by its place in one array in the order the slots were made (they are never taken
    // out): the frame walks that one array, not an object per clip.
    private readonly Dictionary<string, int> slots = new();
    /// <summary>
    /// Only the first slotCount entries are in use. Growing replaces the array, so a ref or index
    /// read must be taken anew after any call that can start a play.
    /// </summary>
    private ClipSlot[] slotArray = new ClipSlot[8];
    private int slotCount;
    // How many slots are active (their timer runs). With none, the frame walks none of them, and the driver of
    // the timers is switched off so that the frame loop passes it without a look; the next play switches it on.
    private int activeSlots;
    private readonly AnimationEndTimers? driver;
    /// <summary>
    /// The newest handle per clip name, kept so that a replay can tell the handlers which earlier
    /// play it cut off.
    /// </summary>
    private readonly Dictionary<string, AnimationPlayHandle> lastHandles = new();
    /// <summary>
    /// Natural lengths in seconds by clip name, filled only in the constructor; clips added to the
    /// animation later are not in it.
    /// </summary>
    private readonly Dictionary<string, float> clipLengths = new();
    /// <summary>
    /// The speeds each state had when the outermost Pause began, held until the matching Resume.
    /// </summary>
    private readonly List<(AnimationState State, float Speed)> savedSpeeds = new();
    /// <summary>
    /// A timer keeps a reference to the list itself, not a copy, so a handler added or removed
    /// while the clip runs still counts when it ends.
    /// </summary>
    private readonly List<EventHandler<AnimationEndedArgs>> spawnEvents = new();
    private readonly List<EventHandler<AnimationEndedArgs>> jumpEvents = new();
    private readonly List<EventHandler<AnimationEndedArgs>> jumpToFallEvents = new();
    private int playCounter;
    /// <summary>
    /// Pauses not yet resumed; clips and timers are frozen while it is above 0.
    /// </summary>
    private int pauseDepth;

    /// <summary>
    /// With driveEndTimers false, or an animation without a game object, no driver is attached and
    /// the caller has to call AdvanceEndTimers itself, or no play ever runs out.
    /// </summary>
    public CharacterAnimationPlayer(EngineAnimation animation, TimeScaleComponent? timeSource = null, bool driveEndTimers = true)
    {
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.timeSource = timeSource;
        dashState = FindState("Dash");
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            var clipName = state.Clip.Name;
            // Several states can share one clip, so the first one met fills the entry, and the
            // length comes from the state named exactly like the clip when there is one.
            if (!clipLengths.ContainsKey(clipName)) clipLengths[clipName] = FindState(clipName)?.Length ?? state.Length;
        }
        // A model used again (from a pool) keeps one timer driver, handed to its newest player.
        if (driveEndTimers && animation.GameObject is { } owner)
        {
            driver = owner.GetComponent<AnimationEndTimers>() ?? owner.AddComponent<AnimationEndTimers>();
            // Taking over the driver also makes the earlier player's "driver.Player == this"
            // checks fail, so that player can no longer switch the timers of this one off.
            driver.Player = this;
            driver.Enabled = true;
        }
    }

    /// <summary>The model's clip animation.</summary>
    public EngineAnimation Animation => animation;

    public int PauseDepth => pauseDepth;

    /// <summary>Seconds for a frame at 30 frames a second, to the nearest thousandth.</summary>
    public static float FrameTime(int frame) => KV.Skills.FrameTime.Default.ToSeconds(frame);

    // ------------------------------------------------------------------ named plays

    public void PlaySpawn() => Play("Spawn", 1f, spawnEvents, AnimationPlayMode.Play, 0f, 0, false);
    public void AddSpawnEnded(EventHandler<AnimationEndedArgs> handler) => spawnEvents.Add(handler);
    public void RemoveSpawnEnded(EventHandler<AnimationEndedArgs> handler) => spawnEvents.Remove(handler);

    /// <summary>
    /// Goes to idle in the way that suits what is playing: a 0.2 second crossfade out of a held
    /// clip, a direct play when nothing runs, else queued so that the running clip can finish. If
    /// idle is already waiting in the queue it returns, so repeated calls do not pile up copies.
    /// </summary>
    public void StopMove()
    {
        AnimationPlayMode mode;
        var fade = 0f;
        if (AnyPlaying(HeldClips))
        {
            mode = AnimationPlayMode.Crossfade;
            fade = 0.2f;
        }
        else if (!animation.IsPlayingAny) mode = AnimationPlayMode.Play;
        else if (HasQueuedCopy(IdleClip)) return;
        else mode = AnimationPlayMode.Queue;
        Play(IdleClip, 1f, null, mode, fade, 0, false);
    }

    public void PlayMove(bool backwards)
    {
        if (animation.GetClip("Move") is not null && FindState("Move") is { } move)
        {
            // Normalized time 1 is the clip's end, where a backward play at speed -1 must begin to
            // have anything to run through. A Move already playing keeps its time, so a change of
            // direction goes on from the current pose.
            if (!animation.IsPlaying("Move")) move.NormalizedTime = 1f;
            move.Speed = backwards ? -1f : 1f;
        }
        animation.CrossFade("Move", 0.1f);
    }

    public void PlayStaggerSoft() => PlayByName("Stagger_Soft", 1f, true, false);
    public void PlayStaggerHard() => PlayByName("Stagger_Hard", 1f, true, false);

    public void PlayDash(float speed)
    {
        if (animation.IsPlaying("Dash")) animation.Stop("Dash");
        if (dashState is not null) dashState.Speed = speed;
        animation.CrossFade("Dash", 0.1f);
    }

    /// <summary>
    /// Stopping the clip leaves its slot active, so when the earlier jump's timer is still running,
    /// Play reports it to the jump handlers as ForceStop. The handler list is shared with
    /// PlayJump2.
    /// </summary>
    public void PlayJumpUpper(int unused)
    {
        if (animation.IsPlaying("JumpUpper")) animation.Stop("JumpUpper");
        Play("JumpUpper", 1f, jumpEvents, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    }

    public void PlayJump2() => Play("Jump2", 1f, jumpEvents, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    public void AddJumpEnded(EventHandler<AnimationEndedArgs> handler) => jumpEvents.Add(handler);
    public void RemoveJumpEnded(EventHandler<AnimationEndedArgs> handler) => jumpEvents.Remove(handler);

    public AnimationPlayHandle PlayJumpUpper2Fall() => Play("JumpUpper2Fall", 1f, jumpToFallEvents, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    public void AddJumpToFallEnded(EventHandler<AnimationEndedArgs> handler) => jumpToFallEvents.Add(handler);
    public void RemoveJumpToFallEnded(EventHandler<AnimationEndedArgs> handler) => jumpToFallEvents.Remove(handler);

    public void PlayJumpFallLoop() => animation.CrossFade("JumpFallLoop", 0.1f);
    public void PlayJumpFall2Idle() => animation.Play("JumpFall2Idle");
    public void PlayDashAttack() => PlayByName("DashAttack", 1f, true, false);
    public void PlayJumpAttack1() => PlayByName("JumpAttack1", 1f, true, false);
    public void PlayAttack1(float speed) => PlayAttack("Attack1", speed);
    public void PlayAttack2(float speed) => PlayAttack("Attack2", speed);
    public void PlayAttack3(float speed) => PlayAttack("Attack3", speed);

    /// <summary>
    /// Passes no handlers, so the end of an attack clip is timed but reported to nobody.
    /// </summary>
    private void PlayAttack(string name, float speed)
    {
        if (animation.IsPlaying(name)) animation.Stop(name);
        Play(name, speed, null, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    }

    /// <summary>
    /// The length at speed 1, whatever speed the clip is playing at; -1 for a name that no clip had
    /// at construction.
    /// </summary>
    public float Duration(string name) => clipLengths.TryGetValue(name, out var length) ? length : -1f;

    public void PlayStun()
    {
        var fromStagger = animation.IsPlaying("Stagger_Soft") || animation.IsPlaying("Stagger_Hard");
        Play("Stun", 1f, null, fromStagger ? AnimationPlayMode.Crossfade : AnimationPlayMode.Play, fromStagger ? 0.1f : 0f, 0, false);
    }

    public void PlayShackle() => PlayByName("Shackle", 1f, false, false);

    /// <summary>
    /// The state is checked before anything is stopped, so an unknown name only logs a warning and
    /// leaves the current clips running.
    /// </summary>
    public void PlayByName(string name, float speed, bool stopSameFirst, bool stopAll)
    {
        if (FindState(name) is null)
        {
            Log.Warning(string.Format("Animation with name '{0}' does not exist", name));
            return;
        }
        if (stopSameFirst && animation.IsPlaying(name)) animation.Stop(name);
        if (stopAll) animation.Stop();
        Play(name, speed, null, AnimationPlayMode.Play, 0f, 0, false);
    }

    public AnimationPlayHandle Play(string name, float speed, AnimationPlayMode mode, float fade, int startFrame, bool reverseFromEnd) =>
        Play(name, speed, null, mode, fade, startFrame, reverseFromEnd);

    // ------------------------------------------------------------------ the play

    private AnimationPlayHandle Play(string name, float speed, List<EventHandler<AnimationEndedArgs>>? handlers, AnimationPlayMode mode, float fade,
        int startFrame, bool reverseFromEnd)
    {
        playCounter++;
        var handle = new AnimationPlayHandle(playCounter);
        if (!slots.TryGetValue(name, out var index))
        {
            // The new index is the old count; the ninth name gets index 8, which equals the first
            // length of 8 and doubles the array to 16.
            index = slotCount++;
            if (index == slotArray.Length) Array.Resize(ref slotArray, index * 2);
            slotArray[index] = default;
            slots[name] = index;
        }
        // Read before the entry is overwritten below, as the handlers of a cut-off play need the
        // old handle.
        var hadPrevious = lastHandles.TryGetValue(name, out var previous);
        var state = FindState(name);
        if (state is null)
        {
            // The caller still gets a handle, but no timer starts for it, so no end is reported.
            Log.Warning(string.Format("Animation state not found for animation name: '{0}'", name));
            return handle;
        }
        if (slotArray[index].Active)
        {
            // A play of this name that is still counting down ends here: the handlers passed to
            // this call get ForceStop with the previous handle. A call without handlers ends it
            // silently.
            if (hadPrevious && handlers is not null)
            {
                state.Speed = 1f;
                Raise(handlers, AnimationEndReason.ForceStop, previous); // may play other clips: the array may grow
            }
            slotArray[index].Active = false;
            activeSlots--;
            slotArray[index].Timer.Kill();
        }
        lastHandles[name] = handle;
        // The sign of the speed does not matter: a 1.2 second clip at speed 2 or -2 waits 0.6
        // seconds. Speed 0 gives an infinity or NaN, which becomes an endless wait below.
        var wait = Duration(name) / MathF.Abs(speed);
        // Taken only after the handlers above have run; an earlier ref could point into an array
        // that has since been replaced.
        ref var slot = ref slotArray[index];
        slot.Timer.Start(float.IsFinite(wait) ? wait : float.PositiveInfinity, handlers, handle);
        // Start clears the pause flag, so a play begun during a pause has to be frozen again here.
        if (pauseDepth > 0) slot.Timer.Paused = true;
        slot.Active = true;
        // The count is compared before it goes up, so only the step from 0 to 1 active slots wakes
        // the driver, and only while it still belongs to this player.
        if (activeSlots++ == 0 && driver is not null && driver.Player == this) driver.Enabled = true;
        if (speed < 0f && reverseFromEnd) state.NormalizedTime = 1f;
        var start = FrameTime(startFrame);
        switch (mode)
        {
            case AnimationPlayMode.ForcePlay:
                animation.Stop();
                animation.Play(name);
                break;
            case AnimationPlayMode.Play:
                animation.Play(name);
                break;
            case AnimationPlayMode.Crossfade:
                animation.CrossFade(name, fade);
                break;
            case AnimationPlayMode.Queue:
                animation.PlayQueued(name);
                break;
            case AnimationPlayMode.CrossfadeQueued:
                // The engine plays a separate copy of the state here, so start time and speed must
                // be set on that copy as well.
                if (animation.CrossFadeQueued(name, fade, QueueMode.PlayNow) is { } copy)
                {
                    copy.Time = start;
                    copy.Speed = speed;
                }
                break;
        }
        // Frame 0 leaves the time alone; otherwise it would undo the jump to the end made for a
        // reverse play.
        if (start > 0f) state.Time = start;
        state.Speed = speed;
        return handle;
    }

    /// <summary>Advances the end timers of the plays by the character's scaled time.</summary>
    public void AdvanceEndTimers(float deltaTime)
    {
        if (activeSlots == 0)
        {
            if (driver is not null && driver.Player == this) driver.Enabled = false;
            return;
        }
        // While the character's time is paused no wait shrinks, but the driver stays on to notice
        // when time resumes.
        if (timeSource is { IsPaused: true }) return;
        // A 0.02 second frame at scale 0.5 takes 0.01 seconds off each wait; without a time source
        // the scale is 1.
        var dt = deltaTime * (timeSource?.Scale ?? 1f);
        // A slot first made by a handler below starts its wait in the next step.
        for (int i = 0, count = slotCount; i < count; i++)
        {
            // Read through the array each time: a handler may play a new clip, and the array may grow.
            if (!slotArray[i].Timer.Tick(dt)) continue;
            // Marked inactive before the handlers run, so a handler that replays this clip starts
            // a fresh play instead of force-stopping the one that has just ended.
            slotArray[i].Active = false;
            activeSlots--;
            if (slotArray[i].Timer.Handlers is { } handlers) Raise(handlers, AnimationEndReason.EndOfLifeCycle, slotArray[i].Timer.Handle);
        }
    }

    /// <summary>
    /// Each handler has its own try, so one that throws is logged and the rest still run. The index
    /// loop allows handlers to change the list during the call, where a foreach would throw.
    /// </summary>
    private void Raise(List<EventHandler<AnimationEndedArgs>> handlers, AnimationEndReason reason, AnimationPlayHandle handle)
    {
        var args = new AnimationEndedArgs(reason, handle);
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i](this, args);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // ------------------------------------------------------------------ control

    public void SeekPlaying(int frame)
    {
        // Frame 15 becomes 0.5 seconds, set on each playing state alike.
        var time = FrameTime(frame);
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Enabled && animation.IsPlaying(state.Name)) state.Time = time;
        }
    }

    public void Pause()
    {
        pauseDepth++;
        // Only the outermost pause saves speeds; a nested one would save the zeros set by the
        // first and lose the real values.
        if (pauseDepth != 1) return;
        savedSpeeds.Clear();
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            savedSpeeds.Add((state, state.Speed));
            state.Speed = 0f;
        }
        for (var i = 0; i < slotCount; i++) slotArray[i].Timer.Paused = true;
    }

    public void Resume()
    {
        // The depth before the decrement tells the last matching Resume from a surplus one. After
        // two pauses, the first Resume goes from 2 to 1 and changes nothing, the second from 1 to
        // 0 restores; a further one finds 0 and does nothing.
        var before = pauseDepth;
        pauseDepth = Math.Max(0, pauseDepth - 1);
        if (before != 1) return;
        var states = animation.States;
        foreach (var (state, speed) in savedSpeeds)
        {
            // A state can leave the animation during the pause, so only those still listed get
            // their speed back.
            if (Contains(states, state)) state.Speed = speed;
        }
        savedSpeeds.Clear();
        for (var i = 0; i < slotCount; i++) slotArray[i].Timer.Paused = false;
    }

    /// <summary>
    /// Returns state names in the animation's order, in a new list that callers may keep or change.
    /// </summary>
    public List<string> CurrentNames()
    {
        var names = new List<string>();
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Enabled && animation.IsPlaying(state.Name)) names.Add(state.Name);
        }
        return names;
    }

    /// <summary>
    /// Adds to the state's present speed, whether or not it is playing; an unknown name is ignored.
    /// </summary>
    public void AddSpeed(string name, float speed)
    {
        if (animation[name] is { } clip) clip.Speed += speed;
    }

    public void AdjustCurrentSpeed(float speed) => SetSpeed(speed);

    /// <summary>
    /// Changes the playing states only. End timers already running keep the wait computed when
    /// their play began.
    /// </summary>
    public void SetSpeed(float speed)
    {
        foreach (var name in CurrentNames())
        {
            if (animation[name] is { } clip) clip.Speed = speed;
        }
    }

    /// <summary>
    /// With several clips playing, as in a crossfade, the first in the animation's order decides; 1
    /// when none plays.
    /// </summary>
    public float GetSpeed()
    {
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Enabled && animation.IsPlaying(state.Name)) return state.Speed;
        }
        return 1f;
    }

    /// <summary>
    /// Moves each playing state relative to its own time, and back for a negative count.
    /// </summary>
    public void SkipFrames(int frames)
    {
        if (frames == 0) return;
        var seconds = FrameTime(frames);
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Enabled && animation.IsPlaying(state.Name)) state.Time += seconds;
        }
    }

    public void QueueClip(string name) => animation.PlayQueued(name);
    public void CrossFadeQueued(string name, float fade) => animation.CrossFadeQueued(name, fade);

    /// <summary>Nothing to do each frame: the clips advance with the engine and the end timers with the character's time.</summary>
    public void Update(float deltaTime) { }

    /// <summary>
    /// Stops the clips but not the end timers, so a play stopped this way still reports its end
    /// when its wait runs out.
    /// </summary>
    public void Stop() => animation.Stop();
    public bool IsPlaying(string name) => animation.IsPlaying(name);
    public bool IsIdle() => animation.IsPlaying(IdleClip);

    public void QueueIdle()
    {
        if (!HasQueuedCopy(IdleClip)) animation.PlayQueued(IdleClip);
    }

    /// <summary>A queued copy of the clip waits: a state of that clip, not enabled, named "… - Queued".</summary>
    public bool HasQueuedCopy(string clipName)
    {
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Clip.Name == clipName && !state.Enabled && state.Name.Contains("- Queued", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// Matches the state name exactly and returns null when there is none, which callers use as the
    /// test for a missing clip.
    /// </summary>
    private AnimationState? FindState(string name)
    {
        var states = animation.States;
        for (var k = 0; k < states.Count; k++)
        {
            var state = states[k];
            if (state.Name == name) return state;
        }
        return null;
    }

    private bool AnyPlaying(string[] names)
    {
        foreach (var name in names)
        {
            if (animation.IsPlaying(name)) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares by reference, so a different state with the same name does not receive a saved
    /// speed.
    /// </summary>
    private static bool Contains(IReadOnlyList<AnimationState> states, AnimationState state)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (ReferenceEquals(states[i], state)) return true;
        }
        return false;
    }

    /// <summary>The latest play of one clip name and the timer that ends it.</summary>
    private struct ClipSlot
    {
        /// <summary>
        /// Set and cleared together with activeSlots; if the two drift apart, the driver stays on
        /// for nothing or sleeps through a running timer.
        /// </summary>
        public bool Active;
        /// <summary>
        /// A mutable struct: call it through the array element or a ref, since changes to a copy
        /// are lost.
        /// </summary>
        public EndTimer Timer;
    }

    /// <summary>Counts down one play's length; killed by a new play of the same clip, frozen while paused.</summary>
    private struct EndTimer
    {
        /// <summary>
        /// Scaled seconds left; an infinite wait stays infinite however much is taken off, so that
        /// play never runs out.
        /// </summary>
        private float remaining;
        private bool running;

        public bool Paused;
        public List<EventHandler<AnimationEndedArgs>>? Handlers { get; private set; }
        public AnimationPlayHandle Handle { get; private set; }

        public void Start(float seconds, List<EventHandler<AnimationEndedArgs>>? handlers, AnimationPlayHandle handle)
        {
            remaining = seconds;
            running = true;
            Paused = false;
            Handlers = handlers;
            Handle = handle;
        }

        /// <summary>
        /// Ends the countdown without reporting; raising the handlers is the caller's task.
        /// </summary>
        public void Kill() => running = false;

        /// <summary>True once, in the step in which the wait runs out.</summary>
        public bool Tick(float dt)
        {
            // A stopped or paused timer loses no time. With 0.05 seconds left and steps of 0.02,
            // the third step goes below 0 and returns true.
            if (!running || Paused) return false;
            remaining -= dt;
            if (remaining > 0f) return false;
            running = false;
            return true;
        }
    }
}

/// <summary>Runs the end timers of a character's animation player once a frame.</summary>
public sealed class AnimationEndTimers : Behaviour
{
    /// <summary>
    /// The newest player made for this model; it also switches this component on and off through
    /// Enabled.
    /// </summary>
    public CharacterAnimationPlayer? Player { get; set; }

    protected override void Update()
    {
        // Without a current host there is no frame time, so the timers stand still.
        if (Player is not null && EngineHost.Current is { } host) Player.AdvanceEndTimers(host.Time.DeltaTime);
    }
}
