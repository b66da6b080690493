namespace Kelvaron.Engine;

/// <summary>How <see cref="Animation.Play(string, PlayMode)"/> treats the other states.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued play starts.</summary>
public enum QueueMode
{
    /// <summary>After every other state of the layer has finished.</summary>
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>Culling setting kept for the game's settings; this engine always animates.</summary>
public enum AnimationCullingType
{
    AlwaysAnimate = 0,
    BasedOnRenderers = 1,
}

/// <summary>The playing state of one clip in an <see cref="Animation"/>: time, speed, weight, enabled.</summary>
public sealed class AnimationState
{
    internal float TargetWeight;
    internal float FadeSpeed;        // weight change per second; 0 when not fading
    internal bool StopWhenFaded;
    internal bool Queued;            // a queued copy waiting for its turn
    internal bool QueuedStarted;
    internal QueueMode QueueMode;
    internal PlayMode QueuePlayMode;
    internal float QueueFade;
    internal float PreviousTime;
    internal bool EndedThisFrame;
    internal int Order;              // place in the owner's order of states
    internal bool Live;              // on the owner's list of states the frame walks
    internal bool Removed;           // taken out of the owner's states
    private bool _enabled;
    private float _weight;
    internal BoundCurve[]? Bound;    // the clip's curves bound to the owner's bones, at the clip's version below
    internal int BoundVersion;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        Clip = clip;
        _name = name;
        WrapMode = clip.WrapMode;
    }

    internal Animation Owner { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            var old = _name;
            _name = value;
            Owner.OnRenamed(this, old);
        }
    }

    private string _name;

    public AnimationClip Clip { get; }

    /// <summary>For a queued copy, the name of the state it copies; otherwise the state's own name.</summary>
    public string OriginName { get; internal set; } = string.Empty;

    public bool IsQueuedCopy { get; internal set; }

    /// <summary>Seconds into the clip (keeps growing on looping clips).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public float NormalizedSpeed
    {
        get => Length > 0 ? Speed / Length : 0f;
        set => Speed = value * Length;
    }

    public float Weight
    {
        get => _weight;
        set
        {
            _weight = value;
            if (value <= 0 && StopWhenFaded) Owner.MarkLive(this);
        }
    }

    /// <summary>Playing: the time advances and the clip poses its bones.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value) Owner.MarkLive(this);
        }
    }

    public float Length => Clip.Length;

    /// <summary>Default takes the animation's wrap mode.</summary>
    public WrapMode WrapMode { get; set; }

    public int Layer { get; set; }

    internal WrapMode EffectiveWrap
    {
        get
        {
            var w = WrapMode == WrapMode.Default ? Owner.WrapMode : WrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }

    /// <summary>The time used to sample the clip after wrapping.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Length;
            if (len <= 0) return 0;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                {
                    float r = Time % len;
                    return r < 0 ? r + len : r;
                }
                case WrapMode.PingPong:
                {
                    float r = Time % (2 * len);
                    if (r < 0) r += 2 * len;
                    return r <= len ? r : 2 * len - r;
                }
                default:
                    return Math.Clamp(Time, 0, len);
            }
        }
    }

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.###} {(Enabled ? "playing" : "stopped")}";
}
