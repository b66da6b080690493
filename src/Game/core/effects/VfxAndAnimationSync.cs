using KV.Core.Resources;

namespace KV.Feature.UT.Misc;

/// <summary>An effect of an animation: spawned some frames after the key press, placed and sized, gone after its lifetime.</summary>
public sealed class SyncedVfx
{
    public string animation = "";
    public Template? vfx;
    public int delayFrames;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public float lifetime = 1f;
}

public sealed class KeyBinding
{
    public string actionName = "";
    public string animationName = "";
}

public sealed class KeyBindingTable
{
    public List<KeyBinding> bindings = new();

    /// <summary>The animation bound to the action; empty when none is.</summary>
    public string FindAnimation(string actionName)
    {
        foreach (var b in bindings)
            if (b.actionName == actionName) return b.animationName;
        return "";
    }

    /// <summary>Fills an empty table: "Attack1" to "Attack3" and "Skill1" to "Skill5", each on its own clip or the first one.</summary>
    public void BuildDefaultBindings(Animation animation)
    {
        if (bindings.Count > 0) return;
        var first = animation.States.Count > 0 ? animation.States[0].Clip.Name : "";
        for (var i = 1; i <= 3; i++) Add("Attack" + i);
        for (var i = 1; i <= 5; i++) Add("Skill" + i);

        void Add(string action) =>
            bindings.Add(new KeyBinding { actionName = action, animationName = animation.GetClip(action)?.Name ?? first });
    }
}

/// <summary>One effect on its way: spawned at its delay, destroyed at its lifetime.</summary>
public sealed class RunningVfx(Transform origin, SyncedVfx entry)
{
    private readonly Transform origin = origin;
    private readonly SyncedVfx entry = entry;
    private float elapsed;
    private Transform? instance;
    private bool done;

    public Transform? Instance => instance;

    public void Update(float dt)
    {
        elapsed += dt;
        if (elapsed >= DashShadowLogic.FramesToSeconds(entry.delayFrames) && (instance is null || instance.GameObject.IsDestroyed)) Spawn();
        if (elapsed < entry.lifetime) return;
        done = true;
        if (instance is not null) EngineObject.Destroy(instance.GameObject);
    }

    public void Spawn()
    {
        if (entry.vfx is null) return;
        var fx = AssetLoader.Instantiate(null, entry.vfx, keepTemplateScale: true).Transform;
        fx.Position = origin.Position + entry.position;
        fx.Rotation = EulerMath.FromEuler(entry.rotation);
        fx.LocalScale = entry.scale;
        instance = fx;
    }

    public bool IsDone() => done;
}

/// <summary>
/// An artist's preview: plays the model's attacks (1-4) and skills (left shift + 1-6) and spawns each animation's
/// effects at their delays, offsets and lifetimes, so that effects can be tuned against the animation.
/// </summary>
public sealed class VfxAndAnimationSync : Behaviour
{
    private static readonly (Key Key, bool Shift, string Action)[] Keys =
    [
        (Key.Alpha1, false, "Attack1"), (Key.Alpha2, false, "Attack2"), (Key.Alpha3, false, "Attack3"), (Key.Alpha4, false, "Attack4"),
        (Key.Alpha1, true, "Skill1"), (Key.Alpha2, true, "Skill2"), (Key.Alpha3, true, "Skill3"), (Key.Alpha4, true, "Skill4"),
        (Key.Alpha5, true, "Skill5"), (Key.Alpha6, true, "Skill6"),
    ];

    public List<SyncedVfx> vfxEntries = new();
    public KeyBindingTable keyBindings = new();
    public Animation? animation;
    private readonly List<RunningVfx> running = new();

    public IReadOnlyList<RunningVfx> Running => running;

    /// <summary>The animation the last key played; empty before any.</summary>
    public string LastPlayed { get; private set; } = "";

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        if (animation is null && Transform.ChildCount > 0) animation = Transform.GetChild(0).GameObject.GetComponent<Animation>();
        foreach (var fx in running) fx.Update(host.Time.DeltaTime);
        running.RemoveAll(static fx => fx.IsDone());

        var input = host.Input;
        var shift = input.GetKey(Key.LeftShift);
        var action = "";
        foreach (var (key, needsShift, name) in Keys)
        {
            if (input.GetKeyDown(key) && (!needsShift || shift)) action = name;
        }
        if (action.Length == 0) return;
        var clip = keyBindings.FindAnimation(action);
        if (clip.Length == 0) return;
        animation?.Play(clip);
        if (animation?[clip] is { } state) state.Time = 0f;
        LastPlayed = clip;
        foreach (var entry in vfxEntries)
        {
            if (entry.animation != clip) continue;
            var fx = new RunningVfx(Transform, entry);
            running.Add(fx);
            if (entry.delayFrames == 0) fx.Spawn();
        }
    }
}
