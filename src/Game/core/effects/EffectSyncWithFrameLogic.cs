using KV.Core.Gameplay;
using KV.Core.Resources;

namespace KV.Core.Effects;

/// <summary>One effect of a clip: spawned at a frame (30 a second), glued to a named bone while it is active.</summary>
public sealed class EffectSyncFrame
{
    public int frame;
    public Template? fxObj;
    public string parentName = "";
    public bool removeOnFinishClip;
}

/// <summary>The effects of one clip (only the clip's name is used).</summary>
public sealed class EffectSyncClip
{
    public EffectSyncFrame[] frames = [];
    public AnimationClip? clip;
}

public sealed class EffectSyncConfig
{
    public bool playOnEnable = true;
    public bool changeLayer;
    public bool disableAllFxWhenParentDisable = true;
    public EffectSyncClip[] effects = [];
}

/// <summary>
/// Spawns effects when chosen clips of its object's animation reach chosen frames, keeps each one on its anchor bone
/// while it is active, and hides it when its clip ends (when asked) or destroys them all when stopped or disabled.
/// </summary>
public sealed class EffectSyncWithFrameLogic : Behaviour
{
    public static int FPS = 30;

    private sealed class PendingEffect
    {
        public AnimationClip? clip;
        public float time;
        public Template? template;
        public Transform? anchor;
        public bool removeOnFinishClip;
    }

    private sealed class ActiveEffect
    {
        public required Transform anchor;
        public string? stateName;
        public bool removeOnFinishClip;
    }

    private Animation? animation;
    private List<PendingEffect> pending = new();
    private Dictionary<GameObject, ActiveEffect> tracked = new();
    private readonly List<GameObject> leaving = new();
    private bool playing;
    private bool missingAnimationReported;
    private EffectSyncConfig? config;

    /// <summary>Raised with every spawned effect (a handler that does nothing is always there).</summary>
    public event Action<GameObject>? EffectSpawned;

    public bool Playing => playing;
    public int PendingCount => pending.Count;
    public IReadOnlyCollection<GameObject> Tracked => tracked.Keys;

    protected override void Awake() => EffectSpawned += static _ => { };

    public void SetConfig(EffectSyncConfig? value) => config = value;

    public void Play()
    {
        if (config is null) return;
        animation = GameObject.GetComponent<Animation>();
        missingAnimationReported = false;
        pending = new List<PendingEffect>();
        tracked = new Dictionary<GameObject, ActiveEffect>();
        foreach (var entry in config.effects)
        foreach (var frame in entry.frames)
        {
            if (frame.fxObj is null) continue;
            pending.Add(new PendingEffect
            {
                clip = entry.clip, time = frame.frame / (float)FPS, template = frame.fxObj,
                anchor = TransformUtils.FindDeep(Transform, frame.parentName), removeOnFinishClip = frame.removeOnFinishClip,
            });
        }
        playing = true;
    }

    /// <summary>Destroys the tracked effects; their entries stay until the next <see cref="Play"/> replaces the map.</summary>
    public void Stop()
    {
        foreach (var fx in tracked.Keys) Destroy(fx);
        playing = false;
    }

    public static bool IsClipPlaying(Animation animation, AnimationClip clip) => animation.IsPlaying(clip.Name);

    protected override void OnEnable()
    {
        if (config is { playOnEnable: true }) Play();
    }

    protected override void OnDisable()
    {
        if (config is not { disableAllFxWhenParentDisable: true }) return;
        foreach (var fx in tracked.Keys) Destroy(fx);
        tracked.Clear();
    }

    // Disabling ran first and destroyed the effects unless the configuration leaves them in the scene.
    protected override void OnDestroy() => playing = false;

    protected override void Update()
    {
        if (!playing || config is null) return;
        Spawn();
        Follow();
    }

    private void Spawn()
    {
        if (pending.Count == 0) return;
        if (animation is null)
        {
            if (!missingAnimationReported) Log.Error("The frame-synchronised effects of " + GameObject.Name + " have no animation on their object; none is spawned");
            missingAnimationReported = true;
            return;
        }
        var states = animation.States;
        var i = 0;
        while (i < pending.Count)
        {
            var record = pending[i];
            var spawned = false;
            for (var s = 0; s < states.Count && !spawned; s++)
            {
                try
                {
                    if (states[s].Name != record.clip!.Name || record.time > states[s].Time || record.template is null) continue;
                    SpawnOne(record, states[s].Name);
                    spawned = true;
                }
                catch (NullReferenceException)
                {
                    // A record without its clip stays pending; the next state is compared.
                }
            }
            if (spawned) pending.RemoveAt(i); // the record that takes its place is walked next
            else i++;
        }
    }

    private void SpawnOne(PendingEffect record, string stateName)
    {
        var fx = AssetLoader.Instantiate(null, record.template, keepTemplateScale: true);
        if (config!.changeLayer)
        {
            var layer = GameObject.Layer;
            foreach (var child in fx.GetComponentsInChildren<Transform>(true))
                if (!ReferenceEquals(child, fx.Transform)) child.GameObject.Layer = layer;
        }
        EffectSpawned?.Invoke(fx);
        tracked[fx] = new ActiveEffect
        {
            anchor = record.anchor ?? Transform, stateName = record.removeOnFinishClip ? stateName : null, removeOnFinishClip = record.removeOnFinishClip,
        };
        fx.SetActive(true);
    }

    private void Follow()
    {
        foreach (var (fx, effect) in tracked)
        {
            if (fx.IsDestroyed) continue;
            if (fx.ActiveSelf)
            {
                fx.Transform.Position = effect.anchor.Position;
                fx.Transform.Rotation = effect.anchor.Rotation;
                if (effect.removeOnFinishClip && animation is not null && !animation.IsPlaying(effect.stateName!)) fx.SetActive(false);
            }
            else
            {
                leaving.Add(fx);
            }
        }
        foreach (var fx in leaving) tracked.Remove(fx);
        leaving.Clear();
    }
}

/// <summary>Destroys its effect object a set time after it first shows.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float seconds = 1f;

    protected override void Start() => Destroy(GameObject, seconds);
}
