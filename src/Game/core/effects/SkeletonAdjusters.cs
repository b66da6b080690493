using KV.Core.Gameplay;

namespace KV.Core.Effects;

/// <summary>A joint and the parent it moves under while its model is adjusted.</summary>
public sealed class JointReparent
{
    public Transform? joint;
    public Transform? newParent;
}

/// <summary>
/// Moves chosen joints under other parents while a move needs one part of a model to follow another (a grabbed
/// body hangs from the grabbing hand), and pins them there against the animation until they are given back.
/// <see cref="adjust"/> can also be driven by an animation track: the change is acted on in the next frame.
/// </summary>
public sealed class JointHierarchyAdjustment : Behaviour
{
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public List<JointReparent> joints = new();

    /// <summary>The wanted state; acted on when it differs from the state last acted on.</summary>
    public bool adjust;

    private bool appliedState;
    private readonly Dictionary<Transform, Transform?> formerParents = new();
    private readonly Dictionary<Transform, Pose> pinnedPoses = new();

    /// <summary>Whether the joints are held under their new parents.</summary>
    public bool Active { get; private set; }

    public void Adjust()
    {
        Active = true;
        foreach (var pair in joints)
        {
            if (pair.joint is not { } joint) continue;
            formerParents[joint] = joint.Parent;
            joint.SetParent(pair.newParent, worldPositionStays: true);
            pinnedPoses[joint] = new Pose(joint.LocalPosition, joint.LocalRotation, joint.LocalScale);
        }
    }

    public void Restore()
    {
        Active = false;
        foreach (var pair in joints)
        {
            if (pair.joint is not { } joint || !formerParents.TryGetValue(joint, out var parent)) continue;
            joint.SetParent(parent, worldPositionStays: true);
        }
    }

    protected override void Update()
    {
        if (adjust == appliedState) return;
        if (adjust) Adjust();
        else Restore();
        appliedState = adjust;
    }

    // Late in the frame, after the animation moved the joints: the pinned ones take their held pose again.
    protected override void LateUpdate()
    {
        if (!Active) return;
        foreach (var (joint, pose) in pinnedPoses)
        {
            if (joint.IsDestroyed) continue;
            joint.LocalPosition = pose.Position;
            joint.LocalRotation = pose.Rotation;
            joint.LocalScale = pose.Scale;
        }
    }

    /// <summary>The first adjustment on the model or below it, or null.</summary>
    public static JointHierarchyAdjustment? Of(GameObject? model) => model?.GetComponentInChildren<JointHierarchyAdjustment>(includeInactive: true);
}

/// <summary>
/// A skinned part made with its own copy of the skeleton follows the character's skeleton instead: every bone is
/// replaced by the bone of the same name below the "All_joint" child of the part's parent.
/// </summary>
public sealed class ReplaceBones : Behaviour
{
    public const string SkeletonName = "All_joint";

    protected override void Start()
    {
        var skin = GetComponent<SkinnedMeshRenderer>();
        var skeleton = Transform.Parent?.Find(SkeletonName);
        if (skin is null || skeleton is null) return;
        var bones = (Transform[])skin.Bones.Clone();
        for (var i = 0; i < bones.Length; i++)
            if (bones[i] is { } bone) bones[i] = TransformUtils.FindDeep(skeleton, bone.GameObject.Name)!;
        skin.Bones = bones;
    }
}

/// <summary>Plays the animation's default clip at <see cref="speed"/> from the start.</summary>
public sealed class AnimSpeed : Behaviour
{
    public float speed = 2f;

    protected override void Awake()
    {
        var animation = GetComponent<Animation>();
        if (animation?.Clip is { } clip && animation[clip.Name] is { } state) state.Speed = speed;
    }
}

/// <summary>Plays every clip of <see cref="animation"/> at <see cref="speed"/>, set once on the first frame.</summary>
public sealed class AnimationClipScaleTime : Behaviour
{
    public Animation? animation;
    public float speed = 1f;

    protected override void Start()
    {
        if (animation is null) return;
        foreach (var state in animation) state.Speed = speed;
    }
}
