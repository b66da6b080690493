using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Reshapes the target's box hitbox over time from keyframes (frames at 30 per second): from each keyframe on, the
/// box has that keyframe's centre and size, and a keyframe of size zero switches the box off. The box gets its
/// shape back, switched on, when the modifier ends. A target without a box hitbox is left as it is.
/// </summary>
public sealed class HitboxTransformModifierLogic : BaseModifierLogic
{
    private const float FramesPerSecond = 30f;

    private readonly List<Hitbox> keyframes;
    private readonly BoxCollider? hitbox;
    private Vector3 savedCenter, savedSize;
    private float elapsed;
    private bool reportedMissing;

    public HitboxTransformModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment) : base(info, caster, targetEntity, target, environment)
    {
        var config = (HitboxTransformModifierConfig)info.GetConfig();
        keyframes = config.hitboxes.OrderBy(h => h.frame).ToList();
        hitbox = targetEntity?.GetComponent<KV.Combat.CharacterViewComponent>()?.GameObject?.GetComponentInChildren<BoxCollider>(true);
    }

    public BoxCollider? Hitbox => hitbox;

    public override ModifierKind Type() => ModifierKind.HitboxTransform;

    protected override void Begin(SkillCharacter character)
    {
        if (hitbox is null) return;
        savedCenter = hitbox.Center;
        savedSize = hitbox.Size;
    }

    protected override void Tick(float deltaTime)
    {
        elapsed += deltaTime;
        if (hitbox is null) return;
        Hitbox? current = null;
        foreach (var keyframe in keyframes)
            if (keyframe.frame / FramesPerSecond <= elapsed + 1e-5f) current = keyframe;
        if (current is null)
        {
            // The box keeps the shape it has until the first keyframe is due.
            if (!reportedMissing) Log.Error("Cannot find hitbox");
            reportedMissing = true;
            return;
        }
        var center = new KV.Core.Mathematics.PivotBox(current.ShowPivotType(), current.pivotRelativePosition, current.size).center;
        hitbox.Center = new Vector3(center, 0f);
        hitbox.Size = new Vector3(current.size, 0f);
        hitbox.Enabled = hitbox.Size != Vector3.Zero;
    }

    protected override void End(SkillCharacter character)
    {
        if (hitbox is null) return;
        hitbox.Center = savedCenter;
        hitbox.Size = savedSize;
        hitbox.Enabled = true;
    }
}

/// <summary>
/// Moves the head, body and feet spheres of the target's collision configuration while it lasts (to the given
/// offsets, or by them when it adds), and puts them back when it ends.
/// </summary>
public sealed class ColliderConfigModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly ColliderConfigModifierConfig config = (ColliderConfigModifierConfig)info.GetConfig();
    private KV.Combat.Collider? collisionConfig;
    private Vector2 savedHead, savedBody, savedFeet;

    public override ModifierKind Type() => ModifierKind.ColliderConfig;

    protected override void Begin(SkillCharacter character)
    {
        collisionConfig = character.SceneObject()?.GetComponent<KV.Combat.Collider>();
        if (collisionConfig is null) return;
        savedHead = Move(collisionConfig.head, config.headOffset);
        savedBody = Move(collisionConfig.body, config.bodyOffset);
        savedFeet = Move(collisionConfig.feet, config.feetOffset);
    }

    // The sphere's offset before the move.
    private Vector2 Move(KV.Movement.CharacterSphere? sphere, Vector2 offset)
    {
        if (sphere is null) return Vector2.Zero;
        var saved = sphere.offset;
        sphere.offset = config.modifier ? saved + offset : offset;
        return saved;
    }

    protected override void End(SkillCharacter character)
    {
        if (collisionConfig is null) return;
        if (collisionConfig.head is { } head) head.offset = savedHead;
        if (collisionConfig.body is { } body) body.offset = savedBody;
        if (collisionConfig.feet is { } feet) feet.offset = savedFeet;
        collisionConfig = null;
    }
}
