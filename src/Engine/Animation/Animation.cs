using System.Collections;
using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Plays clips by name on the bones below its object: play, cross-fade, queued play and queued cross-fade
/// (queued copies are extra states named "&lt;name&gt; - Queued"), stop, and blending by weight. States keep
/// the order in which they were added; the states advance after the frame's update of behaviours.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private const int PropsPerBone = 9;

    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, (int version, int[] slots)> _bindings = new();
    private readonly Dictionary<Transform, int> _boneIndex = new();
    // Everything the pose keeps for a bone, side by side in one array in the order the bones were bound: a crowd's
    // figure is posed from one block of memory rather than from a list and seven arrays apart from each other.
    private BonePose[] _pose = Array.Empty<BonePose>();
    private int _boneCount;
    private readonly List<AnimationEvent> _firing = new();
    // The states that play or may need a look this frame, in the component's order: a rig holds every clip as a
    // state and plays one or two, so the frame walks these instead of every state.
    private readonly List<AnimationState> _live = new();
    private int _nextOrder;
    private int _queuedCount;
    // Who poses this frame and their bound curves, filled and emptied within one pose: one pair of lists for every
    // animation of the thread (warm in the cache from the last figure) instead of a pair in each of a crowd's.
    [ThreadStatic] private static PoseScratch? t_poseScratch;
    // Only for a pose made while another is under way on this thread.
    private PoseScratch? _ownPoseScratch;
    // The states a step walks, taken from the live list at its start (a handler may change that list): one list for
    // every animation of the thread too, and one of this figure's own for a step under way beneath another.
    [ThreadStatic] private static PoseScratch? t_stepScratch;
    private PoseScratch? _ownStepScratch;
    private AnimationClip? _clip;

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && GetState(value.Name) is null) AddClip(value, value.Name);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode of states whose own mode is Default.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public AnimationCullingType CullingType { get; set; } = AnimationCullingType.AlwaysAnimate;

    /// <summary>Raised for every clip event reached, after the receivers on the object.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>The states in the component's order, queued copies included.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name] => GetState(name);

    /// <summary>Any state is playing.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _live)
            {
                if (!s.Removed && s.Enabled && !s.Queued) return true;
            }
            return false;
        }
    }

    public int GetClipCount() => _states.Count(s => !s.IsQueuedCopy);

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var existing = GetState(newName);
        if (existing is not null) RemoveState(existing);
        AddState(new AnimationState(this, clip, newName) { OriginName = newName });
    }

    public void RemoveClip(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var s = _states[i];
            if (s.Name == name || (s.IsQueuedCopy && s.OriginName == name)) RemoveState(s);
        }
    }

    private void AddState(AnimationState s)
    {
        s.Order = _nextOrder++;
        _states.Add(s);
        if (s.Name is { } name) _byName.TryAdd(name, s);
        if (s.Enabled) MarkLive(s);
    }

    private void RemoveState(AnimationState s)
    {
        if (!_states.Remove(s)) return;
        s.Removed = true;
        if (s.Queued) _queuedCount--;
        Reindex(s.Name);
    }

    /// <summary>A state of this component took another name.</summary>
    internal void OnRenamed(AnimationState s, string? oldName)
    {
        if (s.Removed || s.Owner != this) return;
        Reindex(oldName);
        Reindex(s.Name);
    }

    // The first state of that name in the component's order answers for it.
    private void Reindex(string? name)
    {
        if (name is null) return;
        _byName.Remove(name);
        foreach (var other in _states)
        {
            if (other.Name != name) continue;
            _byName[name] = other;
            return;
        }
    }

    /// <summary>
    /// Puts a state on the list the frame walks, in the component's order. Every change that can make a state play
    /// (enabled, out of the queue, fading to a stop) comes here; the frame drops the states that no longer need it.
    /// </summary>
    internal void MarkLive(AnimationState s)
    {
        if (s.Live || s.Removed || s.Owner != this) return;
        s.Live = true;
        int at = _live.Count;
        while (at > 0 && _live[at - 1].Order > s.Order) at--;
        _live.Insert(at, s);
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    private AnimationState? GetState(string name)
    {
        if (name is not null) return _byName.GetValueOrDefault(name);
        foreach (var s in _states)
        {
            if (s.Name is null) return s;
        }
        return null;
    }

    /// <summary>The named state, or a queued copy of it, is playing.</summary>
    public bool IsPlaying(string name)
    {
        // A playing state is always on the live list (see MarkLive), so the rig's other clips need no look.
        foreach (var s in _live)
        {
            if (s.Removed || !s.Enabled || s.Queued) continue;
            if (s.Name == name || (s.IsQueuedCopy && s.OriginName == name)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ control

    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => _clip is not null && Play(_clip.Name, mode);

    /// <summary>Play a state at full weight, stopping the others of its layer (or all). A playing state is not rewound.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = GetState(name);
        if (s is null) return false;
        PlayState(s, mode);
        return true;
    }

    /// <summary>Fade a state in over <paramref name="fadeLength"/> seconds while the others of its layer fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = GetState(name);
        if (s is null) return;
        CrossFadeState(s, fadeLength, mode);
    }

    /// <summary>Fade a state's weight towards a target without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = GetState(name);
        if (s is null) return;
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Weight = 0;
        }
        StartFade(s, targetWeight, fadeLength, stopWhenFaded: false);
    }

    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Enqueue(name, 0f, queue, mode);

    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers,
        PlayMode mode = PlayMode.StopSameLayer) =>
        Enqueue(name, MathF.Max(0f, fadeLength), queue, mode);

    /// <summary>Stop every state (time back to 0) and drop queued copies.</summary>
    public void Stop()
    {
        for (int i = _states.Count - 1; i >= 0; i--) StopState(_states[i]);
    }

    /// <summary>Stop a state and its queued copies.</summary>
    public void Stop(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var s = _states[i];
            if (s.Name == name || (s.IsQueuedCopy && s.OriginName == name)) StopState(s);
        }
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s is not null) s.Time = 0;
    }

    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0;
    }

    /// <summary>Pose the bones for the current states now.</summary>
    public void Sample() => ApplyPose();

    public IEnumerator<AnimationState> GetEnumerator() => _states.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void PlayState(AnimationState s, PlayMode mode)
    {
        StopOthers(s, mode);
        s.Enabled = true;
        s.Weight = 1f;
        s.TargetWeight = 1f;
        s.FadeSpeed = 0;
        s.StopWhenFaded = false;
    }

    private void CrossFadeState(AnimationState s, float fadeLength, PlayMode mode)
    {
        if (fadeLength <= 0)
        {
            PlayState(s, mode);
            return;
        }
        // Backwards, over the live states (every playing one is among them): fading a state out may remove a
        // queued copy.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i >= _live.Count) continue;
            var other = _live[i];
            if (other.Removed || other == s || !other.Enabled || other.Queued) continue;
            if (mode == PlayMode.StopSameLayer && other.Layer != s.Layer) continue;
            StartFade(other, 0f, fadeLength, stopWhenFaded: true);
        }
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Weight = 0f;
        }
        StartFade(s, 1f, fadeLength, stopWhenFaded: false);
    }

    private static void StartFade(AnimationState s, float target, float fadeLength, bool stopWhenFaded)
    {
        s.TargetWeight = target;
        s.StopWhenFaded = stopWhenFaded;
        if (stopWhenFaded) s.Owner.MarkLive(s);
        float distance = MathF.Abs(target - s.Weight);
        if (fadeLength <= 0 || distance <= 0)
        {
            s.Weight = target;
            s.FadeSpeed = 0;
            if (stopWhenFaded && target <= 0) s.Owner.StopState(s);
            return;
        }
        s.FadeSpeed = distance / fadeLength;
    }

    private void StopOthers(AnimationState s, PlayMode mode)
    {
        // Only a playing state is stopped, and every playing state is live.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var other = _live[i];
            if (other.Removed || other == s || other.Queued) continue;
            if (mode == PlayMode.StopSameLayer && other.Layer != s.Layer) continue;
            if (other.Enabled) StopState(other);
        }
    }

    private AnimationState? Enqueue(string name, float fade, QueueMode queue, PlayMode mode)
    {
        var original = GetState(name);
        if (original is null) return null;
        var copy = new AnimationState(this, original.Clip, name + " - Queued")
        {
            IsQueuedCopy = true,
            OriginName = name,
            WrapMode = original.WrapMode,
            Speed = original.Speed,
            Layer = original.Layer,
            QueueMode = queue,
            QueuePlayMode = mode,
            QueueFade = fade,
        };
        AddState(copy);
        if (queue == QueueMode.PlayNow) StartQueued(copy);
        else
        {
            copy.Queued = true;
            _queuedCount++;
        }
        return copy;
    }

    private void StartQueued(AnimationState copy)
    {
        if (copy.Queued) _queuedCount--;
        copy.Queued = false;
        MarkLive(copy);
        copy.QueuedStarted = true;
        if (copy.QueueFade > 0) CrossFadeState(copy, copy.QueueFade, copy.QueuePlayMode);
        else PlayState(copy, copy.QueuePlayMode);
    }

    internal void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0;
        s.Weight = 0;
        s.FadeSpeed = 0;
        s.StopWhenFaded = false;
        if (s.IsQueuedCopy) RemoveState(s);
    }

    // ------------------------------------------------------------------ frame

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) AnimationSystem.Of(host).Add(this);
        if (PlayAutomatically && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) AnimationSystem.Of(host).Remove(this);
    }

    /// <summary>Advance every playing state by dt seconds, fire events, start queued plays and pose the bones.</summary>
    public void Advance(float dt)
    {
        if (_states.Count == 0) return;
        var scratch = Rent(ref t_stepScratch, ref _ownStepScratch);
        try
        {
            Advance(dt, scratch.States);
        }
        finally
        {
            scratch.States.Clear();
            scratch.InUse = false;
        }
    }

    private void Advance(float dt, List<AnimationState> snapshot)
    {
        // Only the states that play (and a stopped one still marked to stop once faded) take part, so the frame's
        // work follows what plays, not how many clips there are. The live list keeps just those.
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var s = _live[i];
            if (!s.Removed && ((s.Enabled && !s.Queued) || (s.StopWhenFaded && s.Weight <= 0 && s.FadeSpeed == 0)))
            {
                _live[kept++] = s;
                snapshot.Add(s);
            }
            else
            {
                s.Live = false;
            }
        }
        _live.RemoveRange(kept, _live.Count - kept);
        foreach (var s in snapshot)
        {
            s.EndedThisFrame = false;
            if (!s.Enabled || s.Queued) continue;
            float prev = s.Time;
            s.Time += dt * s.Speed;
            if (s.FadeSpeed > 0)
            {
                float step = s.FadeSpeed * dt;
                if (MathF.Abs(s.TargetWeight - s.Weight) <= step)
                {
                    s.Weight = s.TargetWeight;
                    s.FadeSpeed = 0;
                }
                else
                {
                    s.Weight += s.Weight < s.TargetWeight ? step : -step;
                }
            }
            if (s.EffectiveWrap == WrapMode.Once && s.Length >= 0)
            {
                if ((s.Speed > 0 && s.Time >= s.Length) || (s.Speed < 0 && s.Time <= 0 && prev > 0))
                    s.EndedThisFrame = true;
            }
            FireEvents(s, prev, s.Time);
        }

        ApplyPose();

        foreach (var s in snapshot)
        {
            if (s.Removed) continue;
            if (s.EndedThisFrame || (s.StopWhenFaded && s.Weight <= 0 && s.FadeSpeed == 0)) StopState(s);
        }
        StartReadyQueued();
    }

    private void StartReadyQueued()
    {
        if (_queuedCount == 0) return;
        for (int i = 0; i < _states.Count; i++)
        {
            var q = _states[i];
            if (!q.Queued) continue;
            if (!OthersComplete(q)) return; // one queue: later copies wait for this one
            StartQueued(q);
            return;
        }
    }

    private bool OthersComplete(AnimationState q)
    {
        foreach (var s in _states)
        {
            if (s == q || !s.Enabled || s.Queued || s.Layer != q.Layer) continue;
            if (s.StopWhenFaded) continue; // already on its way out
            if (s.EffectiveWrap != WrapMode.Once || s.Speed == 0) return false;
            float remaining = s.Speed > 0 ? (s.Length - s.Time) / s.Speed : s.Time / -s.Speed;
            if (remaining > q.QueueFade + 1e-5f) return false;
        }
        return true;
    }

    private void FireEvents(AnimationState s, float from, float to)
    {
        var events = s.Clip.Events;
        if (events.Count == 0 || from == to) return;
        float len = s.Length;
        _firing.Clear();
        bool looping = s.EffectiveWrap is WrapMode.Loop && len > 0;
        if (to > from)
        {
            if (looping)
            {
                int c0 = (int)MathF.Floor(from / len), c1 = (int)MathF.Floor(to / len);
                for (int c = c0; c <= c1 && c - c0 < 8; c++)
                {
                    foreach (var e in events)
                    {
                        float at = e.Time + c * len;
                        if ((at > from || (from == 0 && at == 0)) && at <= to) _firing.Add(e);
                    }
                }
            }
            else
            {
                foreach (var e in events)
                {
                    if ((e.Time > from || (from == 0 && e.Time == 0)) && e.Time <= to) _firing.Add(e);
                }
            }
        }
        else
        {
            foreach (var e in events)
            {
                if (e.Time < from && e.Time >= to) _firing.Add(e);
            }
        }
        if (_firing.Count == 0) return;
        // Handlers may play clips (and fire events) again: deliver from pooled copies, not from the live lists.
        var firing = ScratchArrays<AnimationEvent>.Rent(_firing.Count);
        int fired = _firing.Count;
        _firing.CopyTo(firing);
        var components = GameObject.Components;
        var receivers = ScratchArrays<IAnimationEventReceiver>.Rent(components.Count);
        int heard = 0;
        foreach (var c in components)
        {
            if (c is IAnimationEventReceiver r && !c.IsDestroyed) receivers[heard++] = r;
        }
        try
        {
            for (int i = 0; i < fired; i++)
            {
                var e = firing[i];
                e.AnimationState = s;
                for (int k = 0; k < heard; k++)
                {
                    var r = receivers[k];
                    if (r is Behaviour b && !b.IsActiveAndEnabled) continue;
                    try { r.OnAnimationEvent(e); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
                try { EventFired?.Invoke(e); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            ScratchArrays<AnimationEvent>.Return(firing, fired);
            ScratchArrays<IAnimationEventReceiver>.Return(receivers, heard);
        }
    }

    // ------------------------------------------------------------------ pose

    /// <summary>The state's curves that reach a bone, each with its slot, in the clip's order; kept on the state.</summary>
    private BoundCurve[] Bind(AnimationState s)
    {
        var clip = s.Clip;
        if (s.Bound is { } bound && s.BoundVersion == clip.Version) return bound;
        var slots = Bind(clip);
        var curves = clip.Curves;
        int reached = 0;
        foreach (var slot in slots)
        {
            if (slot >= 0) reached++;
        }
        bound = new BoundCurve[reached];
        for (int i = 0, k = 0; i < slots.Length; i++)
        {
            if (slots[i] >= 0) bound[k++] = new BoundCurve(curves[i].Curve, slots[i] / PropsPerBone, slots[i] % PropsPerBone);
        }
        s.Bound = bound;
        s.BoundVersion = clip.Version;
        return bound;
    }

    private int[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b) && b.version == clip.Version) return b.slots;
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            var bone = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
            slots[i] = bone is null ? -1 : BoneIndex(bone) * PropsPerBone + (int)c.Property;
        }
        _bindings[clip] = (clip.Version, slots);
        return slots;
    }

    private int BoneIndex(Transform bone)
    {
        if (_boneIndex.TryGetValue(bone, out int i)) return i;
        i = _boneCount++;
        _boneIndex[bone] = i;
        if (i == _pose.Length) Array.Resize(ref _pose, Math.Max(4, i * 2));
        ref var pose = ref _pose[i];
        pose.Bone = bone;
        pose.LastAngles.X = float.NaN; // nothing made yet
        // A bone posed by one animation only tells it when something else writes it; one shared with another
        // animation is always read.
        if (bone.PoseOwner is null)
        {
            bone.PoseOwner = this;
            bone.PoseIndex = i;
        }
        pose.Memo.Exclusive = bone.PoseOwner == this;
        var p = bone.LocalPosition;
        var e = EulerMath.ToEuler(bone.LocalRotation);
        var s = bone.LocalScale;
        ref var bind = ref pose.Bind;
        bind[0] = p.X; bind[1] = p.Y; bind[2] = p.Z;
        bind[3] = Signed(e.X); bind[4] = Signed(e.Y); bind[5] = Signed(e.Z);
        bind[6] = s.X; bind[7] = s.Y; bind[8] = s.Z;
        return i;
    }

    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;

    private void ApplyPose()
    {
        var scratch = Rent(ref t_poseScratch, ref _ownPoseScratch);
        try
        {
            ApplyPose(scratch.States, scratch.Slots);
        }
        finally
        {
            scratch.States.Clear();
            scratch.Slots.Clear();
            scratch.InUse = false;
        }
    }

    // The thread's scratch lists, else this figure's own while the thread's are in use, else (a second one of this
    // figure's under way beneath its own) new ones.
    private static PoseScratch Rent(ref PoseScratch? thread, ref PoseScratch? own)
    {
        var scratch = thread ??= new PoseScratch();
        if (scratch.InUse) scratch = own ??= new PoseScratch();
        if (scratch.InUse) scratch = new PoseScratch();
        scratch.InUse = true;
        return scratch;
    }

    private void ApplyPose(List<AnimationState> posing, List<BoundCurve[]> slotsOf)
    {
        // The states that pose, in the component's order, each bound once (binding can grow the bone arrays).
        int maxLayer = int.MinValue, minLayer = int.MaxValue;
        foreach (var s in _live)
        {
            if (s.Removed || !s.Enabled || s.Queued || s.Weight <= 0) continue;
            posing.Add(s);
            slotsOf.Add(Bind(s));
            maxLayer = Math.Max(maxLayer, s.Layer);
            minLayer = Math.Min(minLayer, s.Layer);
        }
        if (posing.Count == 0) return;
        var bones = _pose.AsSpan(0, _boneCount);
        for (int b = 0; b < bones.Length; b++)
        {
            ((Span<float>)bones[b].Acc).Clear();
            ((Span<float>)bones[b].Weight).Clear();
        }

        // Higher layers take their weight first; lower layers share what is left.
        float remaining = 1f;
        for (int layer = maxLayer; layer >= minLayer && remaining > 0; layer--)
        {
            float total = 0;
            foreach (var s in posing)
            {
                if (s.Layer == layer) total += s.Weight;
            }
            if (total <= 0) continue;
            float scale = total > remaining ? remaining / total : 1f;
            for (int k = 0; k < posing.Count; k++)
            {
                var s = posing[k];
                if (s.Layer != layer) continue;
                float w = s.Weight * scale;
                float t = s.SampleTime;
                foreach (var c in slotsOf[k])
                {
                    ref var bone = ref bones[c.Bone];
                    bone.Acc[c.Property] += c.Curve.Evaluate(t) * w;
                    bone.Weight[c.Property] += w;
                }
            }
            remaining -= MathF.Min(total, remaining);
            if (layer == int.MinValue) break;
        }

        // A bone already where its pose puts it is left alone: it and what hangs below it stay clean. One whose
        // pose equals what the last pose left, and that nobody wrote since, is not even read.
        for (int b = 0; b < bones.Length; b++)
        {
            ref var pose = ref bones[b];
            ref var weight = ref pose.Weight;
            bool moves = weight[0] > 0 || weight[1] > 0 || weight[2] > 0;
            bool turns = weight[3] > 0 || weight[4] > 0 || weight[5] > 0;
            bool scales = weight[6] > 0 || weight[7] > 0 || weight[8] > 0;
            if (!moves && !turns && !scales) continue;
            if (turns)
            {
                float ax = Blend(ref pose, 3, pose.Bind[3]), ay = Blend(ref pose, 4, pose.Bind[4]), az = Blend(ref pose, 5, pose.Bind[5]);
                if (ax != pose.LastAngles.X || ay != pose.LastAngles.Y || az != pose.LastAngles.Z)
                {
                    pose.LastAngles = new Vector3(ax, ay, az);
                    pose.LastRotation = EulerMath.FromEuler(ax, ay, az);
                    pose.LastRotationNormalized = Quaternion.Normalize(pose.LastRotation);
                }
            }
            ref var memo = ref pose.Memo;
            if (memo.Known
                && (!moves || Target(ref pose, 0, memo.Position) == memo.Position)
                && (!turns || pose.LastRotationNormalized == memo.Rotation)
                && (!scales || Target(ref pose, 6, memo.Scale) == memo.Scale))
                continue;
            var bone = pose.Bone!;
            if (bone.IsDestroyed) continue;
            if (moves)
            {
                var cur = bone.LocalPosition;
                var to = Target(ref pose, 0, cur);
                if (to != cur) bone.LocalPosition = to;
            }
            if (turns && pose.LastRotationNormalized != bone.LocalRotation) bone.LocalRotation = pose.LastRotation;
            if (scales)
            {
                var cur = bone.LocalScale;
                var to = Target(ref pose, 6, cur);
                if (to != cur) bone.LocalScale = to;
            }
            if (memo.Exclusive)
            {
                memo.Position = bone.LocalPosition;
                memo.Rotation = bone.LocalRotation;
                memo.Scale = bone.LocalScale;
                memo.Known = true;
            }
        }
    }

    /// <summary>
    /// Asks the processor for what the next frame step reads first (its object, the live states, the pose's
    /// arrays), so that a crowd's figures, each apart in memory, are fetched while the one before is posed.
    /// </summary>
    internal void PrefetchStep()
    {
        MemoryHints.Prefetch(GameObjectOrNull);
        MemoryHints.Prefetch(_live);
        MemoryHints.Prefetch(_pose);
    }

    /// <summary>Something other than this animation's pose wrote a bone's local values.</summary>
    internal void OnBoneWritten(int bone)
    {
        if ((uint)bone < (uint)_boneCount) _pose[bone].Memo.Known = false;
    }

    // The three blended values of a bone's vector property starting at one of its slots; an axis no state drives
    // keeps its value.
    private static Vector3 Target(ref BonePose pose, int first, Vector3 current) =>
        new(Blend(ref pose, first, current.X), Blend(ref pose, first + 1, current.Y), Blend(ref pose, first + 2, current.Z));

    /// <summary>The weighted value of a bone's property; a total weight under 1 leaves the rest to the bind pose.</summary>
    private static float Blend(ref BonePose pose, int property, float unanimated)
    {
        float w = pose.Weight[property];
        if (w <= 0) return unanimated;
        if (w >= 0.9999f) return pose.Acc[property] / w;
        return pose.Acc[property] + pose.Bind[property] * (1f - w);
    }
}

/// <summary>The lists a pose fills with the states that pose and their bound curves (a step uses the first for the states it walks).</summary>
internal sealed class PoseScratch
{
    public readonly List<AnimationState> States = new();
    public readonly List<BoundCurve[]> Slots = new();
    public bool InUse;
}

/// <summary>A curve of a playing state with the bone (its place in the animation's bones) and the property it drives.</summary>
internal readonly record struct BoundCurve(AnimationCurve Curve, int Bone, int Property);

/// <summary>One value for each property a clip can drive on a bone (see <see cref="AnimatedProperty"/>).</summary>
[System.Runtime.CompilerServices.InlineArray(9)]
internal struct BoneProperties
{
    private float _first;
}

/// <summary>What a pose keeps for one bone: its bind values, this pose's sums and weights, the rotation last made
/// and from which angles (so a bone held at the same angles costs no trigonometry), and its memo.</summary>
internal struct BonePose
{
    public Transform? Bone;
    public BoneProperties Bind;
    public BoneProperties Acc;
    public BoneProperties Weight;
    public Vector3 LastAngles;
    public Quaternion LastRotation;
    public Quaternion LastRotationNormalized;
    public BoneMemo Memo;
}

/// <summary>A bone's local values as a pose last left them; known only while nobody else has written the bone.</summary>
internal struct BoneMemo
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public bool Known;
    public bool Exclusive;
}

/// <summary>The animations of one host, advanced once per frame after the update of behaviours.</summary>
internal sealed class AnimationSystem
{
    private readonly List<Animation> _animations = new();

    private AnimationSystem(EngineHost host) => host.Updated += Tick;

    public static AnimationSystem Of(EngineHost host) => HostSystems<AnimationSystem>.Get(host, h => new AnimationSystem(h));

    public int Count => _animations.Count;

    public void Add(Animation a)
    {
        if (!_animations.Contains(a)) _animations.Add(a);
    }

    public void Remove(Animation a) => _animations.Remove(a);

    private readonly List<Animation> _tick = new();

    private void Tick(float dt)
    {
        _tick.Clear();
        _tick.AddRange(_animations);
        for (int i = 0; i < _tick.Count; i++)
        {
            if (i + 2 < _tick.Count) MemoryHints.Prefetch(_tick[i + 2]);
            if (i + 1 < _tick.Count) _tick[i + 1].PrefetchStep();
            var a = _tick[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
