namespace KV.Combat.Animations;

/// <summary>How a play starts its clip.</summary>
public enum AnimationPlayMode
{
    Play = 0,
    ForcePlay = 1,
    Crossfade = 2,
    Queue = 3,
    CrossfadeQueued = 4,
}

/// <summary>Why a play ended: its clip ran its length, or a new play of the same clip cut it short.</summary>
public enum AnimationEndReason
{
    EndOfLifeCycle = 0,
    ForceStop = 1,
}

/// <summary>
/// The identity of one play call; plays are numbered 1, 2, 3 … per player. A value, so the plays a fight starts
/// every frame make nothing for the collector.
/// </summary>
public readonly record struct AnimationPlayHandle(int Id)
{
    public override string ToString() => "Play#" + Id;
}

/// <summary>The end of a play, as its handlers hear it.</summary>
public sealed class AnimationEndedArgs(AnimationEndReason reason, AnimationPlayHandle handle) : EventArgs
{
    public AnimationEndReason Reason { get; } = reason;
    public AnimationPlayHandle Handle { get; } = handle;
}

/// <summary>The named clips of a fight character, as the combat code plays them.</summary>
public interface ICharacterAnimation
{
    void PlaySpawn();
    void AddSpawnEnded(EventHandler<AnimationEndedArgs> handler);
    void RemoveSpawnEnded(EventHandler<AnimationEndedArgs> handler);

    /// <summary>Back to "Idle": cross-faded out of a moving or held clip, otherwise played or queued behind the current one.</summary>
    void StopMove();

    void PlayMove(bool backwards);
    void PlayStaggerSoft();
    void PlayStaggerHard();
    void PlayDash(float speed);
    void PlayJumpUpper(int unused);
    void PlayJump2();
    void AddJumpEnded(EventHandler<AnimationEndedArgs> handler);
    void RemoveJumpEnded(EventHandler<AnimationEndedArgs> handler);
    AnimationPlayHandle PlayJumpUpper2Fall();
    void AddJumpToFallEnded(EventHandler<AnimationEndedArgs> handler);
    void RemoveJumpToFallEnded(EventHandler<AnimationEndedArgs> handler);
    void PlayJumpFallLoop();
    void PlayJumpFall2Idle();
    void PlayDashAttack();
    void PlayJumpAttack1();
    void PlayAttack1(float speed);
    void PlayAttack2(float speed);
    void PlayAttack3(float speed);

    /// <summary>The length in seconds of the clip of that name; −1 for a name the model has no clip for.</summary>
    float Duration(string name);

    void PlayStun();

    /// <summary>A plain play of a clip, optionally stopping it (or every clip) first; an unknown name is logged.</summary>
    void PlayByName(string name, float speed, bool stopSameFirst, bool stopAll);

    /// <summary>Plays a clip with its mode, fade, start frame (at 30 frames a second) and, for a negative speed, from its end.</summary>
    AnimationPlayHandle Play(string name, float speed, AnimationPlayMode mode, float fade, int startFrame, bool reverseFromEnd);

    /// <summary>Moves every playing clip to the frame (at 30 frames a second).</summary>
    void SeekPlaying(int frame);

    void PlayShackle();

    /// <summary>Freezes every clip and every end timer; nested pauses need as many resumes.</summary>
    void Pause();

    void Resume();

    /// <summary>The names of the playing states, in the animation's state order.</summary>
    List<string> CurrentNames();

    /// <summary>Adds to the speed of the clip of that name.</summary>
    void AddSpeed(string name, float speed);

    /// <summary>Sets the speed of every playing clip.</summary>
    void AdjustCurrentSpeed(float speed);

    /// <summary>Sets the speed of every playing clip.</summary>
    void SetSpeed(float speed);

    /// <summary>The speed of the first playing clip; 1 while nothing plays.</summary>
    float GetSpeed();

    /// <summary>Moves every playing clip on by that many frames (30 a second).</summary>
    void SkipFrames(int frames);

    void QueueClip(string name);
    void CrossFadeQueued(string name, float fade);
    void Update(float deltaTime);
    void Stop();
    bool IsPlaying(string name);
    bool IsIdle();

    /// <summary>Queues "Idle" behind the current clips unless a queued "Idle" already waits.</summary>
    void QueueIdle();
}
