using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;
using KV.Core.Effects;
using KV.Movement;
using KV.Skills.Modifiers;
using AttachType = KV.Combat.Skills.Events.Actions.VfxAction.AttachType;

namespace KV.Skills;

/// <summary>The effect logic a visual-effect action drives: spawned objects, material changes, shadows.</summary>
public interface IVfxLogic
{
    void Update(float deltaTime);
    void DestroyVfx();
    bool IsFinish();
    void Interrupt();
    void LateUpdate(float deltaTime);
    void IncreaseTimeToLiveBy(float seconds);
}

/// <summary>Makes the game object of a spawned effect from its template.</summary>
public interface EffectInstantiator
{
    GameObject Instantiate(Template template);
}

/// <summary>Makes effect objects through the skill environment.</summary>
public sealed class EnvironmentEffectInstantiator(IEnvironment environment) : EffectInstantiator
{
    public GameObject Instantiate(Template template) => environment.InstantiateObject(template);
}

/// <summary>Makes effect objects as plain copies of their templates.</summary>
public sealed class PlainEffectInstantiator : EffectInstantiator
{
    public static readonly PlainEffectInstantiator Instance = new();

    public GameObject Instantiate(Template template) => template.Instantiate();
}

/// <summary>
/// Runs one visual-effect action of a skill: checks its trigger conditions against the caster's state, builds the
/// effect logic of its type and steps it with the skill, or, for an effect that outlives its skill, on its own each frame.
/// </summary>
public sealed class VfxActionLogic : IVisualEffectElement
{
    private readonly VfxAction? action;
    private readonly bool conditionsMet;
    private readonly SelfDriven? selfDriven;

    public VfxActionLogic(BaseEvent e, IEnvironment? environment, SkillCharacter caster, SkillCastingSource source, Skill? parentSkill, object? args)
    {
        var vfx = (VfxAction)e.Action();
        conditionsMet = vfx.triggerConditions.Evaluate(caster.State());
        if (!conditionsMet) return;
        action = vfx;
        // Only the two spawning effects live by the action's time scale; the others last the time to live as given.
        var timeToLive = vfx.timeToLiveInSeconds;
        EffectLogic = vfx.baseVfx.ShowVfxType() switch
        {
            VfxAction.VfxType.SpawnPrefab => new SpawnPrefabLogic(vfx.ShowTimeToLiveInSeconds(), (VfxAction.SpawnPrefabVfx)vfx.baseVfx, environment, caster,
                parentSkill, args as BuildParameters, source, environment is null ? null : new EnvironmentEffectInstantiator(environment)),
            VfxAction.VfxType.DashShadow => new DashShadowLogic((VfxAction.DashShadowVfx)vfx.baseVfx, caster),
            VfxAction.VfxType.ChangeMaterial => new ChangeMaterialLogic((VfxAction.ChangeMaterialVfx)vfx.baseVfx, timeToLive, caster),
            VfxAction.VfxType.ChangeMaterialColor => new ChangeMaterialColorLogic((VfxAction.ChangeMaterialColorVfx)vfx.baseVfx, timeToLive,
                caster),
            VfxAction.VfxType.AddMaterial => new AddMaterialLogic((VfxAction.AddMaterialVfx)vfx.baseVfx, timeToLive, caster),
            VfxAction.VfxType.SpawnLightningPrefab => new SpawnLightningPrefabLogic((VfxAction.SpawnLightningPrefabVfx)vfx.baseVfx, caster, vfx.ShowTimeToLiveInSeconds(),
                environment),
            VfxAction.VfxType.ChangeWeaponMaterial => new ChangeWeaponMaterialLogic((VfxAction.ChangeWeaponMaterialVfx)vfx.baseVfx, timeToLive,
                caster, environment),
            var other => throw new InvalidOperationException("Missing logic to create vfx of type " + other),
        };
        if (vfx.lifecycleDependOnParentSkill || caster.SceneObject() is not { } owner) return;
        selfDriven = owner.AddComponent<SelfDriven>();
        selfDriven.Runner = this;
    }

    /// <summary>The effect logic; none when the trigger conditions failed.</summary>
    public IVfxLogic? EffectLogic { get; }

    private bool DependsOnSkill => action?.lifecycleDependOnParentSkill ?? true;

    private bool IsEffectFinished => !conditionsMet || EffectLogic!.IsFinish();

    private void Tick(float dt)
    {
        if (!IsEffectFinished) EffectLogic!.Update(dt);
    }

    private void LateTick(float dt)
    {
        EffectLogic?.LateUpdate(dt);
        if (!IsEffectFinished) return;
        EffectLogic?.Interrupt();
        EffectLogic?.DestroyVfx();
        selfDriven?.Stop();
    }

    public void Update(float deltaTime)
    {
        if (DependsOnSkill) Tick(deltaTime);
    }

    public void LateUpdate(float deltaTime)
    {
        if (action is not null && DependsOnSkill) LateTick(deltaTime);
    }

    public void Interrupt()
    {
        if (!DependsOnSkill || EffectLogic is null) return;
        EffectLogic.Interrupt();
        EffectLogic.DestroyVfx();
    }

    /// <summary>Places a spawned effect object at (x, y, 0) with the rotation; other effects stay where they are.</summary>
    public void SetEffectPose(Vector2 position, Quaternion rotation)
    {
        if (EffectLogic is SpawnPrefabLogic { SpawnedTransform: { } spawned }) spawned.SetPositionAndRotation(new Vector3(position, 0f), rotation);
    }

    /// <summary>Holds the effect's instance (its particles and animation) while a hit stop lasts.</summary>
    public void Pause() => (EffectLogic as SpawnPrefabLogic)?.PauseForLockFrame();

    public void Resume() => (EffectLogic as SpawnPrefabLogic)?.UnpauseForLockFrame();

    public bool IsFinished() => IsEffectFinished;

    /// <summary>Steps an effect that outlives its skill: from the frame after it was made, until it ends.</summary>
    private sealed class SelfDriven : Behaviour
    {
        // A behaviour added while a frame runs starts in the next one, but one added before the frame's updates
        // would run in the frame it was made in; the frame of its making is kept so neither step runs then.
        private readonly int madeInFrame = EngineHost.Current?.Time.FrameCount ?? 0;
        private bool stopped;

        public VfxActionLogic? Runner { get; set; }

        private bool PastFrameMade => (EngineHost.Current?.Time.FrameCount ?? int.MaxValue) > madeInFrame;

        public void Stop()
        {
            stopped = true;
            Runner = null;
            if (!IsDestroyed) Destroy(this);
        }

        protected override void Update()
        {
            if (stopped || Runner is null || !PastFrameMade) return;
            Runner.Tick(EngineHost.Current?.Time.DeltaTime ?? 0f);
        }

        protected override void LateUpdate()
        {
            if (stopped || Runner is null || !PastFrameMade) return;
            Runner.LateTick(EngineHost.Current?.Time.DeltaTime ?? 0f);
        }
    }
}

/// <summary>
/// An effect object spawned for a skill: made from its template, placed by its attachment rule relative to the caster,
/// the camera, the map or the cast, following while it lives, and destroyed once its time is over or it is interrupted.
/// </summary>
public sealed class SpawnPrefabLogic : IVfxLogic
{
    private readonly VfxAction.SpawnPrefabVfx config;
    private readonly SkillCharacter caster;
    private readonly HealthComponent? casterHealth;
    private readonly List<ParticleSystem> particles = new();
    private readonly Transform? joint;
    private readonly Transform? cameraTransform;
    private readonly Animation? animator;
    private float timeToLive;
    private float elapsed;
    private float jointElapsed;
    private bool interrupted;
    private bool destroyed;
    private bool fading;
    private bool animatorPaused;
    private readonly Dictionary<AnimationState, float> savedAnimatorSpeeds = new();

    /// <summary>The animation state an effect plays to end softly; an effect without one ends at once.</summary>
    public const string FadeOutState = "Fadeout";

    /// <summary>How often the fade-out is checked for having played through, in seconds.</summary>
    public const float FadeCheckInterval = 0.1f;

    public SpawnPrefabLogic(float timeToLive, VfxAction.SpawnPrefabVfx config, IEnvironment? environment, SkillCharacter caster, Skill? parentSkill,
        BuildParameters? parameters, SkillCastingSource? source = null, EffectInstantiator? instantiator = null)
    {
        this.timeToLive = timeToLive;
        this.config = config;
        this.caster = caster;
        casterHealth = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>();
        var gate = config.ShowCharacterState();
        if ((gate == VfxAction.SpawnPrefabVfx.State.Ground && !caster.IsOnGround()) || (gate == VfxAction.SpawnPrefabVfx.State.Air && caster.IsOnGround()))
            return;
        var template = config.proxyMode ? ProxyTemplate(config, environment, caster)
            : config.ShowVfxPrefab() ?? EngineHost.Current?.Resources.GetTemplate(config.vfxPath)
              ?? throw new InvalidOperationException("No effect template at '" + config.vfxPath + "'");
        if (template is null) return;
        var made = instantiator?.Instantiate(template) ?? environment?.InstantiateObject(template) ?? template.Instantiate();
        SpawnedTransform = made.Transform;
        mirroring = made.GetComponent<KV.Core.Effects.ParticleRotationController>();
        particles.AddRange(made.GetComponentsInChildren<ParticleSystem>(true));
        animator = made.GetComponentInChildren<Animation>(true);
        trails.AddRange(made.GetComponentsInChildren<TrailRenderer>(true));
        if (trails.Count > 0)
        {
            trail = trails[0];
            trailStopTime = timeToLive - trail.FadeOutTime;
        }
        AttachType = config.attachment.ShowAttachType();
        Facing = caster.FacingDirection();
        switch (config.attachment)
        {
            case VfxAction.RelativePositionAttachment relative:
                FlipParticles();
                var origin = parameters is not null && parameters.TryGet<Vector2>(BuildKey.Position, out var at) ? new Vector3(at, 0f) : caster.Position();
                SpawnedTransform.Position = origin + Mirror(relative.p, Facing);
                if (relative.sEnable) SpawnedTransform.LocalScale = relative.s;
                break;
            case VfxAction.JointAttachment byJoint:
                joint = FindBelow(caster.SceneObject()?.Transform, byJoint.jointName);
                if (joint is null)
                {
                    Log.Error(string.Format("Cannot find joint named '{0}'", byJoint.jointName));
                    break;
                }
                SpawnedTransform.Position = joint.TransformPoint(byJoint.offset);
                if (byJoint.flip) FlipParticles();
                foreach (var pair in byJoint.children)
                {
                    var child = FindBelow(SpawnedTransform, pair.child);
                    var target = FindBelow(caster.SceneObject()?.Transform, pair.target);
                    childFollowers.Add(child);
                    childTargets.Add(target);
                    if (child is not null && target is not null) child.Position = target.Position;
                }
                break;
            case VfxAction.ImpactPositionAttachment:
                FlipParticles();
                // A death effect stands where the fatal hit landed; a death no blow caused has none, and its effect
                // stands where the body is.
                if (source?.GetSourceType() == SkillCastingSourceType.KilledByEnemy && source.GetArgs() is [_, _, List<Vector2> { Count: > 0 } hits])
                    SpawnedTransform.Position = new Vector3(hits[0], 0f);
                else if (source?.GetSourceType() == SkillCastingSourceType.Suicide)
                    SpawnedTransform.Position = caster.Position();
                break;
            case VfxAction.PresetPositionAttachment preset:
                FlipParticles();
                SpawnedTransform.Position = new Vector3(preset.position, 0f);
                break;
            case VfxAction.CameraAttachment onCamera:
                cameraTransform = environment?.GetCamera()?.Transform;
                if (cameraTransform is not null) SpawnedTransform.Position = cameraTransform.Position + Mirror(onCamera.relativePosition, Facing);
                break;
            case VfxAction.RelativeXClampYAttachment clamp:
                FlipParticles();
                var point = caster.Position() + new Vector3(Facing == Direction.Right ? clamp.offset.X : -clamp.offset.X, 0f, 0f);
                SpawnedTransform.Position = new Vector3(point.X, GroundUnder(environment, point) + clamp.offset.Y, 0f);
                break;
            case VfxAction.RelativePositionAtSkillStartAttachment atStart when parentSkill is not null:
                FlipParticles();
                if (atStart.facing) Facing = VectorUtils.HorizontalSide(parentSkill.GetCastFacing());
                var relativeAtStart = new Vector3(atStart.relativePosition, 0f);
                SpawnedTransform.Position = parentSkill.GetCastPosition() + Mirror(relativeAtStart, Facing);
                break;
        }
    }

    /// <summary>The spawned object's transform; none when nothing was spawned (a refused state gate, no template).</summary>
    public Transform? SpawnedTransform { get; }

    /// <summary>The effect's template: the proxy's pick for the caster's state and weapon, or none for an unknown source.</summary>
    private static Template? ProxyTemplate(VfxAction.SpawnPrefabVfx config, IEnvironment? environment, SkillCharacter caster)
    {
        if (environment is null) return null;
        var id = caster.CharacterId();
        var weapon = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Hero.HeroWeaponLook>()?.CurrentWeapon();
        switch (config.ShowProxySource())
        {
            case VfxAction.ProxySource.ImpactProxy:
                var kinds = new int[caster.GetModifiers().Count];
                for (var i = 0; i < kinds.Length; i++) kinds[i] = (int)caster.GetModifiers()[i].Type();
                int[] weapons = weapon is null ? [] : [weapon.EquipmentConfigId.Id];
                return environment.FindVfxProxyPrefabById(new CharacterConfigId(id.GroupId, id.SubId), config.proxyId, kinds, weapons);
            case VfxAction.ProxySource.WeaponMaterial:
                return weapon is not null
                    ? environment.FindPrefabById(id, weapon.EquipmentConfigId.Id, config.proxyId)
                    : environment.FindDefaultPrefabById(id, config.proxyId);
            default:
                return null;
        }
    }

    /// <summary>Turns the effect round for a caster facing left, when it carries a rotation controller.</summary>
    private void FlipParticles()
    {
        if (Facing == Direction.Left) mirroring?.FaceOwner(true);
    }

    /// <summary>The effect's own mirroring for a caster facing left, when its template carries one.</summary>
    private readonly KV.Core.Effects.ParticleRotationController? mirroring;

    private readonly List<TrailRenderer> trails = new();
    private TrailRenderer? trail;
    private float trailStopTime;
    private readonly List<Transform?> childFollowers = new();
    private readonly List<Transform?> childTargets = new();

    /// <summary>The weapon trails of the effect; the first stops emitting (and fades) its fade-out time before the effect ends.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>The joint a joint-attached effect follows; none for the other attachments or a joint not found.</summary>
    public Transform? Joint => joint;

    public AttachType AttachType { get; }
    public Direction Facing { get; private set; }

    private static Vector3 Mirror(Vector3 v, Direction facing) => VectorUtils.MirrorIfSidesDiffer(v, facing, Direction.Right);

    private static Transform? FindBelow(Transform? root, string name) => root is null || string.IsNullOrEmpty(name) ? null : root.Find(name) ?? root.FindDescendant(name);

    /// <summary>The top of the map block under a point, else the ground line.</summary>
    private static float GroundUnder(IEnvironment? environment, Vector3 point) =>
        environment?.MapColliders()?.bottom is { } bottom && bottom.GetComponentsInChildren<BoxCollider>(true) is { Count: > 0 } blocks
            ? blocks.Where(b => MathF.Abs(b.Transform.Position.X - point.X) <= b.Size.X / 2f).Select(b => b.Transform.Position.Y + b.Size.Y / 2f).DefaultIfEmpty(0f).Max()
            : 0f;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (SpawnedTransform is null || SpawnedTransform.IsDestroyed) return;
        var casterDead = casterHealth is { IsDead: true };
        switch (config.attachment)
        {
            case VfxAction.RelativePositionAttachment { followCaster: true } relative when !casterDead:
                if (relative.followCasterFacing)
                {
                    var now = caster.FacingDirection();
                    SpawnedTransform.Position = caster.Position() + Mirror(relative.p, now);
                    // An effect that mirrors itself turns with the caster through its own mirroring, never on top of it.
                    if (mirroring is not null) mirroring.FaceOwner(now == Direction.Left);
                    else SpawnedTransform.Rotation = now == Direction.Left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                }
                else SpawnedTransform.Position = caster.Position() + Mirror(relative.p, Facing);
                break;
            case VfxAction.CameraAttachment onCamera when !casterDead && cameraTransform is not null:
                var p = cameraTransform.Position + Mirror(onCamera.relativePosition, Facing);
                SpawnedTransform.Position = onCamera.xOnly ? new Vector3(p.X, SpawnedTransform.Position.Y, SpawnedTransform.Position.Z) : p;
                break;
            case VfxAction.JointAttachment byJoint when !casterDead:
                jointElapsed += deltaTime;
                if ((byJoint.duration >= 0f && jointElapsed >= byJoint.duration) || byJoint.ShowUpdateType() != VfxAction.UpdateType.Update || joint is null) break;
                FollowJoint(byJoint, joint);
                break;
        }
        if (trail is not null && elapsed >= trailStopTime)
        {
            // The trail stops laying points and fades out over its own time, as the effect ends.
            trail.Emitting = false;
            trail = null;
        }
        if (animator is not null)
        {
            if ((elapsed >= timeToLive || interrupted) && !fading) StartFadeOut();
        }
        else if (IsFinish()) DestroyVfx();
    }

    public void LateUpdate(float deltaTime)
    {
        if (config.attachment is not VfxAction.JointAttachment byJoint || SpawnedTransform is null || SpawnedTransform.IsDestroyed || casterHealth is { IsDead: true }) return;
        jointElapsed += deltaTime;
        if ((byJoint.duration >= 0f && jointElapsed >= byJoint.duration) || byJoint.ShowUpdateType() != VfxAction.UpdateType.LateUpdate || joint is null) return;
        FollowJoint(byJoint, joint);
    }

    /// <summary>
    /// Puts the effect at the joint's offset; with rotation, turns it with the joint (in the plane, its right axis along
    /// the joint's axis; else the joint's rotation and world scale) and brings each child to its target joint.
    /// </summary>
    private void FollowJoint(VfxAction.JointAttachment byJoint, Transform at)
    {
        var spawned = SpawnedTransform!;
        spawned.Position = at.TransformPoint(byJoint.offset);
        if (!byJoint.rotation) return;
        // An effect held as the joint's child (an attached modifier effect) turns and scales with it through the hierarchy.
        var child = ReferenceEquals(spawned.Parent, at);
        if (byJoint._2d && !child)
        {
            var axis = at.TransformDirection(Vector3.Normalize(byJoint.jointAxis));
            var flat = new Vector2(axis.X, axis.Y);
            if (flat.LengthSquared() > 1e-12f) spawned.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(flat.Y, flat.X));
        }
        else if (!child)
        {
            spawned.LocalScale = at.LossyScale;
            spawned.Rotation = at.Rotation;
        }
        for (var i = 0; i < childFollowers.Count; i++)
            if (childFollowers[i] is { IsDestroyed: false } follower && childTargets[i] is { IsDestroyed: false } target) follower.Position = target.Position;
    }

    public bool IsFinish() => animator is null ? elapsed >= timeToLive || interrupted || destroyed : fading && FadeOutPlayed();

    /// <summary>Whether the effect is playing its fade-out.</summary>
    public bool Fading => fading;

    public bool Destroyed => destroyed;

    private bool HasFadeOut => animator is { IsDestroyed: false } a && a[FadeOutState] is not null;

    private bool FadeOutPlayed() => destroyed || animator is not { IsDestroyed: false } a || a[FadeOutState] is not { } state || state.NormalizedTime >= 1f;

    public void DestroyVfx()
    {
        if (HasFadeOut)
        {
            if (!fading) StartFadeOut();
            return;
        }
        DestroyNow();
    }

    private void DestroyNow()
    {
        if (SpawnedTransform is null || destroyed) return;
        destroyed = true;
        if (!SpawnedTransform.IsDestroyed) EngineObject.Destroy(SpawnedTransform.GameObject);
    }

    /// <summary>Plays the fade-out; the object is destroyed once it has played through, checked every tenth of a second.</summary>
    private void StartFadeOut()
    {
        if (SpawnedTransform is null || SpawnedTransform.IsDestroyed || destroyed) return;
        if (!HasFadeOut)
        {
            DestroyNow();
            return;
        }
        fading = true;
        animator!.Play(FadeOutState);
        var watcher = SpawnedTransform.GameObject.GetComponent<FadeOutWatcher>() ?? SpawnedTransform.GameObject.AddComponent<FadeOutWatcher>();
        watcher.Played = FadeOutPlayed;
        watcher.Done = DestroyNow;
    }

    public void Interrupt()
    {
        interrupted = true;
        if (animator is not null)
        {
            if (animatorPaused || !HasFadeOut) DestroyNow();
            else if (!fading) StartFadeOut();
        }
        // An effect a lock frame holds goes at once: its trail or particles would otherwise hang still while they fade.
        if (trail is { IsDestroyed: false, TimeScale: 0f }) DestroyNow();
        if (particles.Count > 0 && particles[0] is { IsDestroyed: false, IsPaused: true }) DestroyNow();
    }

    public void IncreaseTimeToLiveBy(float seconds)
    {
        timeToLive += seconds;
        if (trail is not null) trailStopTime = timeToLive - trail.FadeOutTime;
    }

    /// <summary>Whether a hit stop holds the effect now.</summary>
    public bool Held { get; private set; }

    public void PauseForLockFrame()
    {
        Held = true;
        if (trail is { IsDestroyed: false }) trail.TimeScale = 0f;
        foreach (var system in particles)
            if (!system.IsDestroyed) system.Pause();
        if (animator is not { IsDestroyed: false } || animatorPaused) return;
        animatorPaused = true;
        foreach (var state in animator.States)
        {
            savedAnimatorSpeeds[state] = state.Speed;
            state.Speed = 0f;
        }
    }

    public void UnpauseForLockFrame()
    {
        Held = false;
        if (trail is { IsDestroyed: false }) trail.TimeScale = 1f;
        foreach (var system in particles)
            if (!system.IsDestroyed) system.Play();
        if (!animatorPaused) return;
        animatorPaused = false;
        foreach (var (state, speed) in savedAnimatorSpeeds) state.Speed = speed;
        savedAnimatorSpeeds.Clear();
    }

    /// <summary>Destroys its effect once the effect's fade-out has played through; it lives on the effect's own object.</summary>
    private sealed class FadeOutWatcher : Behaviour
    {
        private float sinceCheck;

        public Func<bool>? Played { get; set; }
        public Action? Done { get; set; }

        protected override void Update()
        {
            sinceCheck += EngineHost.Current?.Time.DeltaTime ?? 0f;
            if (sinceCheck < FadeCheckInterval) return;
            sinceCheck = 0f;
            if (Played?.Invoke() != true) return;
            var done = Done;
            Played = null;
            Done = null;
            done?.Invoke();
        }
    }
}

/// <summary>
/// Starts the caster's afterimages: replaces any <see cref="DashShadow"/> on the caster's object (taking over its
/// pool of copies) with one configured from the action, and lets it spawn; the component then decides by itself,
/// from the caster's animation, when the caster is inside a dash window. The effect holds its place and never ends.
/// </summary>
public sealed class DashShadowLogic : IVfxLogic
{
    public DashShadowLogic(VfxAction.DashShadowVfx config, SkillCharacter caster)
    {
        if (caster.SceneObject() is not { } owner) return;
        Shadow = Attach(owner, config);
    }

    /// <summary>The afterimage component this effect configured; none without a caster object.</summary>
    public DashShadow? Shadow { get; }

    /// <summary>Frames at 30 a second as seconds, to three decimals, halves to even.</summary>
    public static float FramesToSeconds(int frames) => (float)Math.Round(frames / 30.0, 3, MidpointRounding.ToEven);

    public static DashShadow Attach(GameObject owner, VfxAction.DashShadowVfx config)
    {
        List<DashShadow.Afterimage>? pool = null;
        if (owner.GetComponent<DashShadow>() is { } previous)
        {
            pool = previous.FreeList;
            Kelvaron.Engine.EngineObject.DestroyImmediate(previous);
        }
        var shadow = owner.AddComponent<DashShadow>();
        if (pool is not null) shadow.FreeList = pool;
        if (string.IsNullOrEmpty(config.shadowPrefab))
        {
            var own = OwnFigurePath(owner);
            shadow.shadowTemplate = own is null ? null : EngineHost.Current?.Resources.GetTemplate(own);
            // A character drawn without a model figure has nothing to copy: its dash leaves no afterimages.
            if (shadow.shadowTemplate is null) Kelvaron.Engine.Log.Info("No afterimage figure for '" + owner.Name + "': its dash leaves none");
        }
        else
        {
            shadow.shadowTemplate = config.ShowShadowPrefab() ?? EngineHost.Current?.Resources.GetTemplate(config.shadowPrefab);
            if (shadow.shadowTemplate is null) Kelvaron.Engine.Log.Error("No dash shadow template at '" + config.shadowPrefab + "'");
        }
        shadow.maxShadow = config.maxShadow;
        shadow.spawnRate = config.spawnRate;
        shadow.shadowTtl = FramesToSeconds(config.shadowTtl);
        shadow.reservedTime = FramesToSeconds(config.reservedTime);
        shadow.material = config.ShowShadowMaterial() ?? DefaultShadowMaterial();
        shadow.alphaName = config.alphaName;
        shadow.alphaOverLifetime = config.alphaOverLifetime.Length > 0 ? config.alphaOverLifetime : AnimationCurve.Linear(0f, 1f, 1f, 0f);
        shadow.frameDatas = config.frameDatas.Select(f => new ShadowFrameWindow { clip = f.anim, start = f.start, end = f.end }).ToArray();
        shadow.bodyMat = config.bodyMat;
        shadow.headMat = config.headMat;
        shadow.weaponMat = config.weaponMat;
        shadow.bodyRendererName = config.bodyRendererName;
        shadow.headRendererName = config.headRendererName;
        shadow.weaponRendererName = config.weaponRendererName;
        shadow.Setup(owner.GetComponentInChildren<Animation>());
        shadow.SetSpawning(true);
        return shadow;
    }

    /// <summary>
    /// Where a skill names no afterimage, the caster's own figure: the afterimage of the model its object shows (a
    /// model's figure mesh carries the model's "{group}_{index}" name).
    /// </summary>
    private static string? OwnFigurePath(GameObject owner) =>
        owner.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SharedMesh?.Name is { } figure
        && KV.Content.Characters.CharacterModels.PathOf(figure) is { } model
            ? KV.Content.Characters.CharacterModels.ShadowPath(model)
            : null;

    /// <summary>The game's shadow material where a skill names none: a see-through cool tint that fades by "_Alpha".</summary>
    public static Material DefaultShadowMaterial()
    {
        var m = new Material("Transparent") { Name = "DashShadow", RenderQueue = Material.TransparentQueue + 10 };
        m.SetColor("_Color", new Color(0.55f, 0.78f, 1f, 0.6f));
        m.SetFloat("_Alpha", 1f);
        return m;
    }

    public void Update(float deltaTime) { }
    public void DestroyVfx() { }
    public bool IsFinish() => false;
    public void Interrupt() { }
    public void LateUpdate(float deltaTime) { }
    public void IncreaseTimeToLiveBy(float seconds) => throw new NotImplementedException("A dash shadow has no time to live");
}

/// <summary>Plays a skill's sound through the fight's sound effects; lives as long as the clip, stops it when interrupted.</summary>
public sealed class SoundActionLogic : ILoopableElement
{
    private readonly IEnvironment? environment;
    private AudioClip? clip;
    private float elapsed;
    private bool interrupted;

    public SoundActionLogic(BaseEvent e, IEnvironment? environment)
    {
        this.environment = environment;
        Action = (SoundAction)e.Action();
        Play();
    }

    public SoundAction Action { get; }

    public void Play()
    {
        if (environment is null) return;
        environment.PlaySfx(Action.audioPath, Action.volume, Action.loop, Action.pitch, (_, loaded) =>
        {
            clip = loaded;
            if (interrupted && loaded is not null) environment.StopSfx(loaded);
        });
    }

    public void Update(float deltaTime) => elapsed += deltaTime;
    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        interrupted = true;
        if (clip is not null) environment?.StopSfx(clip);
    }

    public bool IsFinished() => clip is not null && elapsed >= clip.Length;
}

/// <summary>Holds the modifier a skill's modifier action put on its caster (or none); done at once.</summary>
public sealed class ModifierActionResult(Modifier? modifier) : ILoopableElement
{
    public Modifier? Modifier { get; } = modifier;

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => true;

    /// <summary>Makes the action's modifier through the damage system's creation on hit and adds it to the caster.</summary>
    public static ModifierActionResult Apply(BaseEvent e, SkillCharacter caster, Skill skill, SkillId skillId, IEnvironment? environment)
    {
        var action = (ModifierAction)e.Action();
        var info = ModifierInfoFactory.Create(action.modifierConfig, skill);
        var entity = (caster as DefaultSkillCharacter)?.Entity;
        if (entity is null) return new ModifierActionResult(null);
        var position = new Vector2(caster.Position().X, caster.Position().Y);
        var creation = entity.World.SystemManager.GetSystem<DamageSystem>()?.Creation ?? new ModifierCreationOnHit(environment);
        var modifier = creation.CreateModifier(info, entity, entity, position, position, skill, skillId, 0f);
        if (modifier is not null) caster.AddModifier(modifier);
        return new ModifierActionResult(modifier);
    }
}
