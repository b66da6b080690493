using KV.Combat.Damage;
using KV.Combat.Input;
using KV.Combat.World;
using KV.Content.Templates;
using KV.Fx;
using KV.Combat.CC;

namespace KV.Core.Effects;

/// <summary>Grows its object from a start size to a maximum, then starts again (or is destroyed).</summary>
public sealed class Shockwave : Behaviour
{
    public float growSpeed = 4f;
    public float startScale = 0.5f;
    public float maxScale = 4f;
    public bool destroyAtMax = true;

    protected override void Start() => Transform.LocalScale = Vector3.One * startScale;

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        Transform.LocalScale += Vector3.One * (growSpeed * host.Time.DeltaTime);
        if (maxScale >= Transform.LocalScale.X) return;
        if (destroyAtMax) Destroy(GameObject);
        Transform.LocalScale = Vector3.One * startScale;
    }
}

/// <summary>
/// The base of a camera image effect: the effect material, made from <see cref="shader"/> on first use and owned
/// by the behaviour, passes the camera's image while the behaviour is enabled.
/// </summary>
public abstract class ImageEffectBaseLogic : Behaviour
{
    public string shader = "";
    private Material? material;

    /// <summary>The effect's material (made on first use).</summary>
    public Material Material => material ??= new Material(shader) { Name = shader + " (image effect)" };

    protected override void Awake()
    {
        if (GameObject.GetComponent<Camera>() is null) GameObject.AddComponent<Camera>();
    }

    protected override void OnEnable()
    {
        var effects = GameObject.GetComponent<Camera>()?.ImageEffects;
        if (effects is not null && !effects.Contains(Material)) effects.Add(Material);
    }

    protected override void OnDisable() => GameObject.GetComponent<Camera>()?.ImageEffects.Remove(Material);

    /// <summary>Prepares the material for this frame's image (the engine hands the image to it afterwards).</summary>
    protected abstract void OnRenderImage();

    protected override void LateUpdate() => OnRenderImage();
}

/// <summary>Blends the camera's image towards grey by <see cref="grayscaleAmount"/> (0 none, 1 all grey).</summary>
public sealed class GrayscaleFx : ImageEffectBaseLogic
{
    public const string ShaderName = "Grayscale";
    public const string AmountProperty = "_W";

    public float grayscaleAmount;

    public GrayscaleFx() => shader = ShaderName;

    protected override void OnRenderImage() => Material.SetFloat(AmountProperty, grayscaleAmount);
}

/// <summary>One speed for every motion of the material motion controller on the same object.</summary>
public sealed class MateriaMotionModifier : Behaviour
{
    public float speed = 1f;
    private MaterialMotionController? controller;

    protected override void Start()
    {
        controller = GameObject.GetComponent<MaterialMotionController>();
        if (controller is { motions.Count: > 0 }) speed = controller.motions[0].speed;
    }

    protected override void Update()
    {
        if (controller is null) return;
        foreach (var motion in controller.motions) motion.speed = speed;
    }
}

/// <summary>The length of the effect it marks.</summary>
public sealed class EffectDuration : Component
{
    public float seconds;

    /// <summary>The marked length of a template's effect; 0 without the marker.</summary>
    public static float SecondsOf(GameObject? effect) => effect?.GetComponent<EffectDuration>()?.seconds ?? 0f;
}

/// <summary>
/// The look of a finishing blow: a shockwave bursts from the beaten boss and the stage drains to grey for a moment,
/// then its colour comes back.
/// </summary>
public static class FinishBlowPresentation
{
    public const string ShockwavePath = "Effect/Common/finishShockwave";

    /// <summary>
    /// Bursts the shockwave a unit over <paramref name="at"/> and greys the stage; returns the shockwave (none when
    /// its template is missing).
    /// </summary>
    public static GameObject? Play(Vector3 at)
    {
        if (EngineHost.Current is not { } host) return null;
        var wave = host.Resources.Instantiate(ShockwavePath);
        if (wave is not null) wave.Transform.Position = at + new Vector3(0f, 1f, 0f);
        if (Camera.Main?.GameObject is { } camera) (camera.GetComponent<GreyPulse>() ?? camera.AddComponent<GreyPulse>()).Begin();
        return wave;
    }
}

/// <summary>Drains a camera's image to grey and back over real time (a finishing blow may slow the fight).</summary>
public sealed class GreyPulse : Behaviour
{
    public const float FadeIn = 0.15f;
    public const float Hold = 0.6f;
    public const float FadeOut = 0.5f;
    public const float Depth = 0.85f;

    private GrayscaleFx? fx;
    private float elapsed = -1f;

    public GrayscaleFx? Effect => fx;

    public void Begin()
    {
        fx = GameObject.GetComponent<GrayscaleFx>() ?? GameObject.AddComponent<GrayscaleFx>();
        fx.Enabled = true;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (fx is null || elapsed < 0f || EngineHost.Current is not { } host) return;
        elapsed += host.Time.UnscaledDeltaTime;
        fx.grayscaleAmount = Depth * AmountAt(elapsed);
        if (elapsed < FadeIn + Hold + FadeOut) return;
        fx.grayscaleAmount = 0f;
        fx.Enabled = false;
        elapsed = -1f;
    }

    /// <summary>0 to 1 over the fade-in, 1 while held, back to 0 over the fade-out.</summary>
    public static float AmountAt(float t) =>
        t < FadeIn ? t / FadeIn : t < FadeIn + Hold ? 1f : Math.Clamp(1f - (t - FadeIn - Hold) / FadeOut, 0f, 1f);
}

/// <summary>
/// A developer harness for the finishing move: its "Finish" button speeds the fight up, makes a monster guard
/// break at a set moment, then brings time back and hands over to the fight's finisher.
/// </summary>
public sealed class KvFinishMoveScript : Behaviour
{
    public const string ButtonCaption = "Finish";
    public const string GuardBreakSkill = "50000_GuardBreak1_1";

    public float speedUpScale = 6f;
    public float speedUpHold = 3f;
    public float normalScale = 1f;
    public float guardBreakTime = 7f;
    public float handOverDelay = 2f;

    private float elapsed;
    private bool started;
    private bool guardBreakIssued;
    private bool finished;
    private Entity? target;
    private GameObject? ownUi;

    public bool Started => started;
    public bool GuardBreakIssued => guardBreakIssued;
    public bool Finished => finished;
    public Entity? Target => target;
    public GameObject? Button { get; private set; }

    /// <summary>The UI the button goes on; a root of its own when none is given.</summary>
    public GameObject? UiParent { get; set; }

    protected override void Start()
    {
        if (UiParent is null) ownUi = UITools.CreateUI(4, "Finish Move Test UI").GameObject;
        var parent = UiParent ?? ownUi!;
        // A 100-pixel square in the screen's top-left corner (the UI is laid out at 1280 × 720 about its centre).
        var button = UiKit.Button(parent, "FinishButton", ButtonCaption, 100, 100, 200, -640 + 50, 360 - 50);
        UiKit.OnClick(button.GameObject, _ => Press());
        Button = button.GameObject;
    }

    protected override void OnDestroy()
    {
        if (Button is { IsDestroyed: false }) Destroy(Button);
        if (ownUi is { IsDestroyed: false }) Destroy(ownUi);
    }

    /// <summary>The button: the test starts and the fight runs fast.</summary>
    public void Press()
    {
        started = true;
        if (EngineHost.Current is { } host) host.Time.TimeScale = speedUpScale;
    }

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        if (started)
        {
            elapsed += host.Time.DeltaTime;
            if (elapsed <= speedUpHold) host.Time.TimeScale = speedUpScale;
        }
        if (started && elapsed >= guardBreakTime && !guardBreakIssued)
        {
            guardBreakIssued = true;
            CastGuardBreak();
        }
        if (started && elapsed >= guardBreakTime + handOverDelay && !finished)
        {
            finished = true;
            host.Time.TimeScale = normalScale;
            FinisherOf(CombatSystem.Current?.World)?.ExecuteFinisher();
        }
    }

    private void CastGuardBreak()
    {
        if (CombatSystem.Current is not { World: { } world } fight) return;
        var hero = fight.Hero;
        foreach (var entity in world.FindEntitiesByAspect(Aspect.All(typeof(SkillComponent))))
        {
            if (ReferenceEquals(entity, hero)) continue;
            target = entity;
            break;
        }
        if (target is null) return;
        if (HeroEntityParts.Buffer(target) is { } input) MonsterInput.CastSkill(input, new SkillId(GuardBreakSkill));
        else Log.Info("The finish move test's target takes no skill requests: " + target.Id);
    }

    private static BossFinisherController? FinisherOf(PromiseWorld? world) =>
        world?.World.SystemManager.GetSystem<DamageSystem>()?.Finisher;
}
