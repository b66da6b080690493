using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Reshapes the target's box hitbox over time from keyframes (frames at 30 per second): from each keyframe on, the
/// box has that keyframe's centre and size, and a keyframe of size zero switches the box off. A target whose body is
/// an upright capsule has the capsule fitted to the keyframe's box instead (its width the diameter, its height the
/// height). The body gets its shape back, switched on, when the modifier ends; a target with neither is left as it is.
/// </summary>
public sealed class HitboxTransformModifierLogic : BaseModifierLogic
{
    private const float FramesPerSecond = 30f;

    private readonly List<Hitbox> keyframes;
    private readonly BoxCollider? hitbox;
    private readonly CapsuleCollider? capsule;
    private Vector3 savedCenter, savedSize;
    private float savedRadius, savedHeight;
    private float elapsed;
    private bool reportedMissing;

    public HitboxTransformModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment) : base(info, caster, targetEntity, target, environment)
    {
        var config = (HitboxTransformModifierConfig)info.GetConfig();
        keyframes = config.hitboxes.OrderBy(h => h.frame).ToList();
        var view = targetEntity?.GetComponent<KV.Combat.CharacterViewComponent>()?.GameObject;
        hitbox = view?.GetComponentInChildren<BoxCollider>(true);
        // A fighter whose body is a standing capsule has it reshaped to the keyframe's box: as wide and as tall.
        if (hitbox is null) capsule = view?.GetComponentInChildren<CapsuleCollider>(true);
    }

    public BoxCollider? Hitbox => hitbox;

    /// <summary>The capsule body reshaped when the target has no box.</summary>
    public CapsuleCollider? Capsule => capsule;

    public override ModifierKind Type() => ModifierKind.HitboxTransform;

    /// <summary>A change of the target's own body, not a hold on it.</summary>
    public override bool IsBuff() => true;

    protected override void OnApply(SkillCharacter character)
    {
        if (hitbox is not null)
        {
            savedCenter = hitbox.Center;
            savedSize = hitbox.Size;
        }
        else if (capsule is not null)
        {
            KindsMet.Path("hitbox reshapes");
            savedCenter = capsule.Center;
            savedRadius = capsule.Radius;
            savedHeight = capsule.Height;
        }
    }

    protected override void Tick(float deltaTime)
    {
        elapsed += deltaTime;
        if (hitbox is null && capsule is null) return;
        Hitbox? current = null;
        foreach (var keyframe in keyframes)
            if (keyframe.frame / FramesPerSecond <= elapsed + 1e-5f) current = keyframe;
        if (current is null)
        {
            // The body keeps the shape it has until the first keyframe is due.
            if (!reportedMissing) Log.Error("Cannot find hitbox");
            reportedMissing = true;
            return;
        }
        var center = new Vector3(new KV.Core.Mathematics.PivotBox(current.ShowPivotType(), current.pivotRelativePosition, current.size).center, 0f);
        var size = new Vector3(current.size, 0f);
        if (hitbox is not null)
        {
            hitbox.Center = center;
            hitbox.Size = size;
            hitbox.Enabled = size != Vector3.Zero;
            return;
        }
        capsule!.Center = center;
        capsule.Radius = size.X * 0.5f;
        capsule.Height = size.Y;
        capsule.Enabled = size != Vector3.Zero;
    }

    protected override void End(SkillCharacter character)
    {
        if (hitbox is not null)
        {
            hitbox.Center = savedCenter;
            hitbox.Size = savedSize;
            hitbox.Enabled = true;
        }
        else if (capsule is not null)
        {
            capsule.Center = savedCenter;
            capsule.Radius = savedRadius;
            capsule.Height = savedHeight;
            capsule.Enabled = true;
        }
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

    public override bool IsBuff() => true;

    protected override void OnApply(SkillCharacter character)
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
