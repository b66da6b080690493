/*
 * Stages three characters that cast fixed lists of skills over and over, so their timing can be
 * watched. Build sets up a camera, the ground and one model per lane, and gives each model a
 * SkillReel. The reel updates a ReelCharacter and, after a pause with no skill running, casts the
 * next id; the skill runtime gets the ReelSkill from the reel's Create. That skill draws hit boxes
 * and missiles, while ReelElements turns animation, dash and jump events into clips and movement.
 * They share the model's transform: motions write it, hit boxes start from it, and the reel resets
 * it before each cast.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Dev.SkillGallery;

/// <summary>
/// A developer scene to read the timing of the shipped skills: both heroes and the boss, each casting its
/// skills in turn through the skill runtime. Hit boxes light up on the frames they are active and missiles
/// fly, so a hit can be checked against the pose that delivers it. Animations, dashes and jumps are shown;
/// the other actions wait for the fight's own skill runtime.
/// </summary>
public static class SkillGalleryScene
{
    [SceneBuilder("SkillGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);

        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = new Color(0.3f, 0.36f, 0.5f);
        cam.Transform.Position = new Vector3(0.5f, 2.4f, -21f);
        // The box is 0.2 high and centred at y -0.1, which puts its top at y 0, the height the
        // models are placed at and IsOnGround tests against.
        Block(scene, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.1f, 1f), new Vector3(40, 0.2f, 8), new Color(0.36f, 0.42f, 0.34f), "Lit");

        // Group picks both the model and the folder of skill configurations, so the ids in a reel
        // must belong to the same group. Each lane runs through its own list and does not wait for
        // the others.
        var lanes = new (int Group, float X, string[] Reel)[]
        {
            (1, -7f, ["1_NormalAttack1_1", "1_NormalAttack2_1", "1_NormalAttack3_1", "1_DashAttack1_1", "1_ChargedAttack1_1", "1_Skill1_1", "1_Skill2_1", "1_Skill3_1", "1_Skill4_1"]),
            (2, -1f, ["2_NormalAttack1_1", "2_NormalAttack2_1", "2_NormalAttack3_1", "2_DashAttack1_1", "2_ChargedAttack1_1", "2_Skill1_1", "2_Skill2_1", "2_Skill3_1", "2_Skill4_1"]),
            (107, 5.5f, ["107_NormalAttack1_1", "107_NormalAttack2_1", "107_Skill1_1", "107_Skill2_1", "107_Skill3_1"]),
        };
        foreach (var (group, x, reel) in lanes)
        {
            var model = host.Resources.Instantiate(KV.Content.Characters.CharacterModels.ModelPath(group, 1));
            // A lane whose model cannot be made is logged and skipped, and the remaining lanes are
            // still built.
            if (model is null)
            {
                Log.Error($"SkillGallery: no model for group {group}");
                continue;
            }
            // The position, group and reel must be in place before the reel's Start runs, because
            // Start takes the position as home and registers the ids it finds in Reel.
            model.Transform.Position = new Vector3(x, 0, 0);
            var player = model.AddComponent<SkillReel>();
            player.Group = group;
            player.Reel = reel.Select(t => new SkillId(t)).ToArray();
        }
    }

    internal static GameObject Block(Scene? scene, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, string shader)
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material for each block keeps its colour from changing any other block.
        renderer.SharedMaterial = new Material(shader) { Color = color };
        return go;
    }
}

/// <summary>Casts a character's skills one after the other, with a short breath between them.</summary>
public sealed class SkillReel : Behaviour, ISkillFactory
{
    private const float Breath = 0.5f;
    private ReelCharacter? character;
    private Vector3 home;
    /// <summary>
    /// Index in Reel of the skill to cast next.
    /// </summary>
    private int next;
    /// <summary>
    /// Seconds left before the next cast: 0.8 before the first, then Breath after each skill.
    /// </summary>
    private float rest = 0.8f;

    public int Group { get; set; }
    public SkillId[] Reel { get; set; } = [];

    protected override void Start()
    {
        home = Transform.Position;
        character = new ReelCharacter(this, GameObject);
        // Only ids present in Reel at this point get the empty casting requirement; one added
        // after Start would be cast without it having been set.
        foreach (var id in Reel) character.SetCastingRequirement(id, CastingRequirement.None());
    }

    protected override void Update()
    {
        if (character is null || Reel.Length == 0) return;
        var dt = EngineHost.RequireCurrent().Time.DeltaTime;
        character.Update(dt);
        if (character.GetOngoingSkillIds().Count > 0) return;
        // The pause counts down only on frames with no skill running, so it follows the end of a
        // skill however long that skill took.
        rest -= dt;
        if (rest > 0) return;
        rest = Breath;
        // Dashes and jumps leave the model where they ended. Going home has to come before the
        // cast, since motions and hit boxes take the model's position at that moment as their
        // origin.
        Transform.Position = home;
        var id = Reel[next];
        // The index moves on before the cast and wraps at the end: with nine skills, 8 becomes (8
        // + 1) % 9 = 0. If the cast throws, the next attempt takes the following skill instead of
        // repeating the failing one.
        next = (next + 1) % Reel.Length;
        character.Cast(id, SkillCastingSource.System());
    }

    protected override void LateUpdate() => character?.LateUpdate(EngineHost.RequireCurrent().Time.DeltaTime);

    /// <summary>
    /// Builds the skill for one cast: loads the frame configuration for this lane's group and the
    /// id, then hands over the enabled events phase by phase. A missing configuration throws, with
    /// its path in the message.
    /// </summary>
    public Skill Create(SkillCharacter caster, SkillId id, SkillCastingSource source)
    {
        var path = SkillConfigAssets.SkillConfigPath(Group, id);
        var frames = EngineHost.RequireCurrent().Resources.Load<SkillFrameConfig>(path)
            ?? throw new InvalidOperationException("Not found skill config " + path);
        var skill = new ReelSkill(caster, new ReelConfig(id, frames), Transform);
        var phases = frames.CopyEventCollection();
        for (var phase = 0; phase < phases.Count; phase++)
        {
            foreach (var e in phases[phase].events.Where(e => e.IsEnabled()))
            {
                // Timeline triggers and actions get the same time scale from the configuration, so
                // an event's start and its length stay in step.
                if (e.Trigger() is TimelineTrigger timeline) timeline.SetTimeScale(frames.scaleTime);
                e.Action().SetScaleTime(frames.scaleTime);
                skill.AddEventFrame(phase, e);
            }
        }
        Log.Info($"SkillGallery: {id} ({frames.animationName}, {FrameTime.Default.ToFrames(frames.lifetimeInSeconds)} frames)");
        return skill;
    }

    /// <summary>The durations a skill reads, straight from its frame configuration at normal speed.</summary>
    internal sealed class ReelConfig(SkillId id, SkillFrameConfig frames) : ISkillConfig
    {
        public float Duration => frames.Lifetime;
        public float ChannelingDuration => frames.ChannelingDuration(frames.scaleTime);
        public float StateBindingDuration => frames.StateExitTime(frames.scaleTime);
        public bool IsActiveSkill => id.Category == SkillCategory.Skill;
        /// <summary>
        /// This window and the attack window below are worked out once, when the configuration is
        /// built for a cast; the durations above are read from the frames on each access.
        /// </summary>
        public TimeWindow InputAcceptWindow { get; } =
            new(frames.AcceptWindowStartTimeInSeconds(frames.scaleTime), frames.AcceptWindowEndTimeInSeconds(frames.scaleTime));
        public StateWindow AttackStateWindow { get; } =
            new(frames.AttackStateWindowStartTimeInSeconds(frames.scaleTime), frames.AttackStateWindowEndTimeInSeconds(frames.scaleTime));
        public KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection => null;
        public SkillCastingSource ShowSkillCastingSource() => SkillCastingSource.System();
        public SkillId ShowSkillId() => id;
        public float AttackSpeed => 1f;
    }
}

/// <summary>A gallery skill: launches visible hit boxes and missiles, plays animations, dashes and jumps.</summary>
internal sealed class ReelSkill(SkillCharacter caster, ISkillConfig config, Transform body)
    : Skill(0, caster, new ReelElements(body), null!, config)
{
    private static readonly Color Active = new(1f, 0.45f, 0.15f, 0.45f);

    public override void OnFinish(SkillCharacter character) { }

    public override void OnProjectileHitObstacles(ProjectileComponent projectile, List<GameObject> obstacles) { }

    /// <summary>
    /// Draws what the event would launch and returns an empty list, so the skill receives no
    /// projectile components and the shapes are display only. The event's action must be a
    /// CastProjectileAction, or the cast throws; projectile kinds other than melee and ranger draw
    /// nothing.
    /// </summary>
    public override List<ProjectileComponent> LaunchProjectiles(BaseEvent e)
    {
        var action = (CP)e.Action();
        var origin = body.Position;
        switch (action.ShowProjectile())
        {
            case CP.MeleeProjectile melee:
                // The longest frame lifetime decides how long the boxes stay, with 0.1 seconds
                // when there is none. Other kinds of lifetime are ignored.
                var seconds = melee.lifetimes.OfType<CP.FrameLifetime>().Select(l => FrameTime.Default.ToSeconds(l.frame)).DefaultIfEmpty(0.1f).Max();
                foreach (var box in melee.hitBoxes.OfType<CP.BoxShape>())
                {
                    var centre = box.ShowRelativePositionOfCenterPivot();
                    // The box is placed once from the body's position at launch and does not
                    // follow it afterwards. At z -0.6 it stands between the model and the camera,
                    // and its depth is a fixed 0.1.
                    var shown = SkillGalleryScene.Block(null, "hitBox", PrimitiveMesh.Box, origin + new Vector3(centre.X, centre.Y, -0.6f),
                        new Vector3(box.size.X, box.size.Y, 0.1f), Active, "Transparent");
                    // At least 0.05 seconds, so that a very short hit can still be seen.
                    EngineObject.Destroy(shown, MathF.Max(seconds, 0.05f));
                }
                break;
            case CP.RangerProjectile missile:
                // Unlike the melee case, the first duration lifetime counts, not the longest;
                // without one the missile lasts a second.
                var life = missile.lifetimes.OfType<CP.DurationLifetime>().Select(l => l.ShowLifetimeSeconds()).DefaultIfEmpty(1f).First();
                var ball = SkillGalleryScene.Block(null, "missile", PrimitiveMesh.Sphere, origin + new Vector3(missile.pivotPosition, 0),
                    new Vector3(0.4f), new Color(1f, 0.7f, 0.3f), "Additive");
                var flight = ball.AddComponent<MissileFlight>();
                // Only a bullet trajectory supplies its own speed. Any other is drawn as a
                // straight flight at 8 units per second in its configured direction.
                var speed = missile.trajectoryConfig is CP.BulletTrajectoryConfig bullet ? bullet.initialSpeed : 8f;
                flight.Velocity = missile.trajectoryConfig.direction.ShowDirectionAsNormalizedVector() * speed;
                EngineObject.Destroy(ball, life);
                break;
        }
        return [];
    }

    private sealed class MissileFlight : Behaviour
    {
        public Vector2 Velocity { get; set; }

        protected override void Update() =>
            Transform.Position += new Vector3(Velocity, 0) * EngineHost.RequireCurrent().Time.DeltaTime;
    }
}

/// <summary>The logics the gallery shows: animations start at once, dashes and jumps move the body.</summary>
internal sealed class ReelElements(Transform body) : SkillLoopableElementFactory
{
    /// <summary>
    /// Returns a logic only for events that need updating over time. An animation is started here
    /// and needs none, so it gives null, as do unnamed animations and other actions.
    /// </summary>
    public override ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args)
    {
        switch (e.Action())
        {
            case AnimationAction animation when animation.name is { } name:
                caster.PlayAnimation(name, animation.crossfadeLength, false, false);
                return null;
            case DashAction dash:
                // The floor keeps the duration above zero, because Motion divides by it.
                var dashTime = MathF.Max(dash.ShowEndFrameInSeconds(1f), 0.02f);
                // The dash starts fast and slows to a stop: halfway through its time it has
                // covered 1 - 0.5 × 0.5 = 0.75 of the distance.
                return new Motion(body, dashTime, t => new Vector3(dash.ShowDirectionAsNormalizedVector() * dash.distance * (1 - (1 - t) * (1 - t)), 0));
            case JumpAction jump:
                var up = MathF.Max(jump.timeToPeak, 0.01f);
                var down = MathF.Max(jump.timeToGround, 0.01f);
                return new Motion(body, up + down, t =>
                {
                    var time = t * (up + down);
                    // Height follows one parabola up to the peak and another down, so the two
                    // times may differ. With 0.4 seconds each way and a height of 2, the body is
                    // at 0.75 × 2 = 1.5 both at 0.2 and at 0.6 seconds, while the horizontal
                    // distance grows evenly.
                    var h = time < up ? 1 - (1 - time / up) * (1 - time / up) : 1 - (time - up) / down * ((time - up) / down);
                    return new Vector3(jump.ShowDistance() * t, jump.height * h, 0);
                });
            default:
                return null;
        }
    }

    /// <summary>Moves the body along a path over a time, from where it stood when the logic began.</summary>
    private sealed class Motion(Transform body, float duration, Func<float, Vector3> path) : ILoopableElement
    {
        /// <summary>
        /// Taken when the event is produced. Every step sets the position anew from here, so two
        /// motions running together do not add up: the one updated last wins.
        /// </summary>
        private readonly Vector3 start = body.Position;
        private float time;
        private bool stopped;

        public void Update(float deltaTime)
        {
            // Capping the time makes the last step land exactly on the path's end, even after a
            // long frame.
            time = MathF.Min(duration, time + deltaTime);
            body.Position = start + path(time / duration);
        }

        public void LateUpdate(float deltaTime) { }
        /// <summary>
        /// An interrupted motion leaves the body where it is; the reel brings it home before the
        /// next cast.
        /// </summary>
        public void Interrupt() => stopped = true;
        public bool IsFinished() => stopped || time >= duration;
    }
}

/// <summary>A gallery character: stands where its model stands, faces right and plays its rig's clips.</summary>
internal sealed class ReelCharacter(ISkillFactory factory, GameObject model) : SkillCharacter(factory)
{
    /// <summary>
    /// Null when the model has no animation component; the clip methods then do nothing and a
    /// clip's duration reads as 0.
    /// </summary>
    private readonly Kelvaron.Engine.Animation? animation = model.GetComponentInChildren<Kelvaron.Engine.Animation>();
    private CharacterState state = CharacterState.Default;

    public override bool IsCanPlayAnimationRunInTheAir() => false;
    public override bool IsOnGround() => model.Transform.Position.Y <= 0.001f;
    public override void LeaveSkillState() { }
    public override CharacterState State() => state;
    public override void ChangeToState(CharacterState value) => state = value;
    public override Vector3 Position() => model.Transform.Position;
    public override Vector3 TorsoPosition() => model.Transform.Position + Vector3.UnitY;
    public override Direction FacingDirection() => Direction.Right;
    public override void PlayAnimation(string name, float value, bool first, bool second)
    {
        // A name without a clip on this rig is ignored, so the skill goes on without a pose.
        if (animation?[name] is null) return;
        // Stopping first lets a clip that is already playing start over when the same skill asks
        // for it again.
        animation.Stop(name);
        animation.CrossFade(name, MathF.Max(value, 0.02f));
    }
    public override void StopAnimation() => animation?.Stop();
    public override void QueueAnimation(string name) => animation?.PlayQueued(name);
    public override void FreezeAnimation(int frames) { }
    public override string Group() => "gallery";
    public override int Id() => model.GetHashCode();
    public override CharacterId CharacterId() => new(1, 1);
    /// <summary>
    /// Movement orders here move nothing and report themselves complete; the visible dash and jump
    /// come from the motions ReelElements makes.
    /// </summary>
    public override IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform) => Still.Order;
    public override void StopDash() { }
    public override IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight) => Still.Order;
    public override IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove) => Still.Order;
    public override void InterruptJump() { }
    public override void SetMovingDirectionToLeft() { }
    public override void SetMovingDirectionToRight() { }
    public override void SetMovingDirection(Vector2 direction) { }
    public override void DisplaceBy(Vector3 displacement) => model.Transform.Position += displacement;
    public override void TurnCollider(bool on) { }
    public override void AddAnimationSpeed(string name, float speed) { }
    public override void AdjustCurrentAnimationSpeed(float speed) { }
    public override float AnimationDuration(string name) => animation?.GetClip(name)?.Length ?? 0f;
    public override void SetAnimationSpeed(float speed) { }
    public override float GetAnimationSpeed() => 1f;
    public override void SetFacingDirectionToLeft() { }
    public override void SetFacingDirectionToRight() { }
    public override void PauseAnimation() { }
    public override void SetPosition(Vector3 position) => model.Transform.Position = position;
    public override List<string> CurrentAnimationNames() => new();
    public override GameObject? SceneObject() => model;
    public override void TurnVisibility(bool visible) => model.SetActive(visible);
    public override void SkipFramesOfCurrentPlayingAnimation(int frames) { }
    public override void JumpToFrame(int frame) { }
    public override IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g) => Still.Order;
    public override void ConsumeJumpCharge(int count) { }
    public override void ConsumeJumpAttackCharge(int count) { }

    private sealed class Still : IMovementOrder
    {
        /// <summary>
        /// One shared instance is enough, as the order holds no state.
        /// </summary>
        public static readonly Still Order = new();
        public bool IsCompleted => true;
    }
}
