/*
 * Holds the settings of a skill action that shows a visual effect, and the assets those settings
 * name. The action keeps what is common to all effects, such as lifetime and caster profile, and
 * leaves the rest to one BaseVfx object whose class fits the kind of effect. Assets arrive in two
 * steps: a caller asks for the prefab and material paths, then hands each loaded asset back under
 * its path, and the kind that named the path keeps it. Until then the getters have nothing to
 * give: most return null, while the one for copied materials throws. Kinds and attachments store
 * their type as enum text, which is parsed again when asked for.
 */
namespace KV.Combat.Skills.Events.Actions;

/// <summary>
/// The action that shows something: an effect object, recoloured or replaced materials, dash after-images
/// or lightning between joints. <see cref="profile"/> -1 plays for every caster.
/// </summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction")]
public sealed class VfxAction : BaseAction
{
    /// <summary>
    /// The member names matter as much as the numbers: vfxType holds the name as text, so renaming
    /// a member breaks the parsing of settings that carry the old one.
    /// </summary>
    public enum VfxType { SpawnPrefab = 0, ChangeMaterialColor = 1, ChangeMaterial = 2, DashShadow = 3, ChangeWeaponMaterial = 4, AddMaterial = 5, SpawnLightningPrefab = 6 }
    /// <summary>
    /// Unlike the other enums here, this one is read from a plain number through a cast, so the
    /// numeric values must stay as they are.
    /// </summary>
    public enum ProxySource { Undefined = 0, WeaponMaterial = 1, ImpactProxy = 2 }
    public enum AttachType { RelativePosition = 0, Joint = 1, ImpactPosition = 2, PresetPosition = 3, Camera = 4, RelativeXClampY = 5, RelativePosAtSkillStart = 6 }
    public enum UpdateType { Update = 0, LateUpdate = 1 }

    public int profile = -1;
    /// <summary>
    /// The life before time scaling; ShowTimeToLiveInSeconds gives the one to use.
    /// </summary>
    public float timeToLiveInSeconds = 1f;
    public bool lifecycleDependOnParentSkill = true;
    /// <summary>
    /// Must not be null, since the asset methods below pass straight through to it.
    /// </summary>
    public BaseVfx baseVfx = new SpawnPrefabVfx();
    public TriggerConditions triggerConditions = new();
    /// <summary>
    /// Divides the lifetime: 1 second at a scale of 2 lasts 0.5 seconds. It starts at 1 so that an
    /// action never given a scale keeps its configured life; a scale of 0 would make a positive
    /// life infinite.
    /// </summary>
    private float timeScale = 1f;

    public VfxAction() : base(ActionType.Vfx) { }

    /// <summary>The life of a spawned effect: follows the skill's time scale.</summary>
    public float ShowTimeToLiveInSeconds() => timeToLiveInSeconds / timeScale;

    /// <summary>Whether the event plays for a caster with this vfx profile.</summary>
    public bool PlaysForProfile(int casterProfile) => profile == -1 || profile == casterProfile;

    /// <summary>
    /// Replaces the scale and does not multiply it, so setting 2 twice still leaves 2.
    /// </summary>
    public override void SetScaleTime(float value) => timeScale = value;

    /// <summary>
    /// Returned as a new list, so a caller can add to it without changing what the kind holds.
    /// </summary>
    public override List<string> ListAllPrefabPaths() => new(baseVfx.ListAllPrefabPaths());

    /// <summary>
    /// Empty for kinds that do not override the material methods, such as a spawned prefab.
    /// </summary>
    public override List<string> ListAllMaterialPaths() => new(baseVfx.ListAllMaterialPaths());

    /// <summary>
    /// The kind compares the path with its own and ignores others, so a caller may offer prefabs
    /// this action does not use.
    /// </summary>
    public override void TemporarilyStorePrefab(string path, Template prefab) => baseVfx.TemporarilyStorePrefab(path, prefab);

    public override void TemporarilyStoreMaterial(string path, Material material) => baseVfx.TemporarilyStoreMaterial(path, material);

    /// <summary>
    /// A new kind has to answer for its prefabs, even if with an empty list, because those methods
    /// are abstract. The material methods default to naming and storing nothing, so a kind that
    /// uses a material must override both of them together.
    /// </summary>
    public abstract class BaseVfx
    {
        /// <summary>
        /// Set from the constructor's enum value, so a new object's text agrees with its class;
        /// writing another name here changes what ShowVfxType reports but not the class.
        /// </summary>
        public string vfxType;

        protected BaseVfx(VfxType type) => vfxType = type.ToString();

        /// <summary>
        /// Parsed on each call and not cached, so it follows later changes to vfxType.
        /// </summary>
        public VfxType ShowVfxType() => ConfigParsing.ParseStrict<VfxType>(vfxType);

        public abstract List<string> ListAllPrefabPaths();

        public abstract void TemporarilyStorePrefab(string path, Template prefab);

        public virtual List<string> ListAllMaterialPaths() => new();

        public virtual void TemporarilyStoreMaterial(string path, Material material) { }

        /// <summary>
        /// Of the kinds below, SpawnPrefabVfx overrides this; the others report no pairs.
        /// </summary>
        public virtual List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() => new();

        /// <summary>
        /// Leaves out a null or empty path, so that a caller is not asked to load a prefab with no
        /// name: "" gives an empty list, "fx/a" a list of one.
        /// </summary>
        protected static List<string> NonEmpty(string path) => string.IsNullOrEmpty(path) ? new() : new() { path };
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+SpawnPrefabVfx")]
    public sealed class SpawnPrefabVfx : BaseVfx
    {
        public enum State { Any = 0, Ground = 1, Air = 2 }

        public Attachment attachment = new RelativePositionAttachment();
        /// <summary>
        /// Text taken from the enum by nameof, so renaming the member keeps this default parseable.
        /// </summary>
        public string characterState = nameof(State.Any);
        public string vfxPath = "";
        public bool proxyMode;
        public int proxySrc;
        public int proxyId = -1;
        /// <summary>
        /// Null until TemporarilyStorePrefab is called with a path equal to vfxPath.
        /// </summary>
        private Template? vfxPrefab;

        public SpawnPrefabVfx() : base(VfxType.SpawnPrefab) { }

        public State ShowCharacterState() => ConfigParsing.ParseStrict<State>(characterState);

        /// <summary>
        /// The cast checks nothing: a proxySrc of 5 gives a ProxySource that matches no named
        /// member, so a switch over it needs a default case.
        /// </summary>
        public ProxySource ShowProxySource() => (ProxySource)proxySrc;

        public Template? ShowVfxPrefab() => vfxPrefab;

        public override List<string> ListAllPrefabPaths() => NonEmpty(vfxPath);

        public override void TemporarilyStorePrefab(string path, Template prefab)
        {
            // Ordinal comparison is case-sensitive: "FX/a" does not match "fx/a" and is passed
            // over silently. A second match replaces the first prefab.
            if (string.Equals(path, vfxPath, StringComparison.Ordinal)) vfxPrefab = prefab;
        }

        /// <summary>
        /// Gives its one pair even when the path is empty or the prefab has not been stored, unlike
        /// ListAllPrefabPaths, so callers must expect both.
        /// </summary>
        public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() => new() { (vfxPath, vfxPrefab) };
    }

    /// <summary>
    /// Needs no assets, so it names no paths and ignores any prefab offered. The flash and the
    /// material alpha each have their own curve, start frame and duration, so the two can run at
    /// different times.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+ChangeMaterialColorVfx")]
    public sealed class ChangeMaterialColorVfx : BaseVfx
    {
        public Color flashColor = new(1, 1, 1, 1);
        public string flashColorKey = "_flashColor";
        public AnimationCurve flashAlphaCurve = new();
        public int flashAlphaStartFrame;
        public float flashAlphaDuration;
        public string flashAlphaKey = "_flashValue";
        public string materialColorKey = "_MainColor";
        public AnimationCurve materialAlphaCurve = new();
        public int materialAlphaStartFrame;
        public float materialAlphaDuration;

        public ChangeMaterialColorVfx() : base(VfxType.ChangeMaterialColor) { }

        public override List<string> ListAllPrefabPaths() => new();

        public override void TemporarilyStorePrefab(string path, Template prefab) { }
    }

    /// <summary>
    /// One duration and one curve for a single named value; MaterialColorModifier does the same for
    /// four channels.
    /// </summary>
    public sealed class MaterialValueModifier
    {
        public string name = "";
        public float duration;
        public AnimationCurve curve = new();
    }

    /// <summary>
    /// Each channel has its own duration and curve, so alpha can still be changing after red has
    /// finished.
    /// </summary>
    public sealed class MaterialColorModifier
    {
        public string name = "";
        public float durationR;
        public float durationG;
        public float durationB;
        public float durationA;
        public AnimationCurve curveR = new();
        public AnimationCurve curveG = new();
        public AnimationCurve curveB = new();
        public AnimationCurve curveA = new();
    }

    /// <summary>Shared by the kinds that put a copy of a material on the caster's renderers under <see cref="parent"/>.</summary>
    public abstract class MaterialVfx : BaseVfx
    {
        public string? parent;
        public string materialPath = "";
        public List<MaterialValueModifier> valueModifiers = new();
        public List<MaterialColorModifier> colorModifiers = new();
        /// <summary>
        /// The shared source that ShowMaterial copies from. It is not handed out itself, so changes
        /// made to one use's copy do not reach the next.
        /// </summary>
        private Material? material;

        protected MaterialVfx(VfxType type) : base(type) { }

        /// <summary>A new copy of the stored material, so each use has its own.</summary>
        public Material ShowMaterial() => material is null
            ? throw new InvalidOperationException("There isnt any material stored for material path: '" + materialPath + "'")
            : new Material(material);

        public override List<string> ListAllPrefabPaths() => new();

        /// <summary>
        /// These kinds name no prefab paths, so there is nothing to keep.
        /// </summary>
        public override void TemporarilyStorePrefab(string path, Template prefab) { }

        /// <summary>
        /// Lists the path even when it is empty, unlike NonEmpty, so a caller can receive "" here.
        /// </summary>
        public override List<string> ListAllMaterialPaths() => new() { materialPath };

        /// <summary>
        /// Has to run with a matching path before ShowMaterial is called, which throws as long as
        /// nothing is stored.
        /// </summary>
        public override void TemporarilyStoreMaterial(string path, Material value)
        {
            if (string.Equals(path, materialPath, StringComparison.Ordinal)) material = value;
        }
    }

    /// <summary>
    /// Has the same settings as AddMaterialVfx; the class and its type text are what tell a
    /// replaced material from an added one.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+ChangeMaterialVfx")]
    public sealed class ChangeMaterialVfx() : MaterialVfx(VfxType.ChangeMaterial);

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+AddMaterialVfx")]
    public sealed class AddMaterialVfx() : MaterialVfx(VfxType.AddMaterial);

    /// <summary>
    /// Picks its material by id and not by path, so it has no asset to load. It therefore derives
    /// from BaseVfx, without the stored material of MaterialVfx, and declares its own modifier
    /// lists.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+ChangeWeaponMaterialVfx")]
    public sealed class ChangeWeaponMaterialVfx : BaseVfx
    {
        public int id;
        public List<MaterialValueModifier> valueModifiers = new();
        public List<MaterialColorModifier> colorModifiers = new();

        public ChangeWeaponMaterialVfx() : base(VfxType.ChangeWeaponMaterial) { }

        public override List<string> ListAllPrefabPaths() => new();

        public override void TemporarilyStorePrefab(string path, Template prefab) { }
    }

    public sealed class ShadowFrameData
    {
        public string anim = "";
        public int start;
        public int end;
    }

    /// <summary>
    /// Takes both a prefab and a material, each stored separately under its own path, so one may be
    /// present while the other is still null.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+DashShadowVfx")]
    public sealed class DashShadowVfx : BaseVfx
    {
        public string shadowPrefab = "";
        public int maxShadow = 5;
        public int spawnRate = 30;
        public int shadowTtl = 5;
        public int reservedTime;
        public string material = "";
        public string alphaName = "_Alpha";
        public AnimationCurve alphaOverLifetime = new();
        public List<ShadowFrameData> frameDatas = new();
        public bool bodyMat;
        public bool headMat;
        public bool weaponMat;
        public string bodyRendererName = "body";
        public string headRendererName = "head";
        public string weaponRendererName = "weapon";
        private Template? shadow;
        private Material? mat;

        public DashShadowVfx() : base(VfxType.DashShadow) { }

        public Template? ShowShadowPrefab() => shadow;

        /// <summary>
        /// Returns the stored material itself, or null, where MaterialVfx.ShowMaterial gives a copy
        /// or throws. A caller that changes it changes it for every later use, so it should copy
        /// first.
        /// </summary>
        public Material? ShowShadowMaterial() => mat;

        /// <summary>
        /// An empty shadowPrefab is listed too, as is an empty material below.
        /// </summary>
        public override List<string> ListAllPrefabPaths() => new() { shadowPrefab };

        public override void TemporarilyStorePrefab(string path, Template prefab)
        {
            if (string.Equals(path, shadowPrefab, StringComparison.Ordinal)) shadow = prefab;
        }

        public override List<string> ListAllMaterialPaths() => new() { material };

        public override void TemporarilyStoreMaterial(string path, Material value)
        {
            // Compares with the material path field; mat is the loaded object.
            if (string.Equals(path, material, StringComparison.Ordinal)) mat = value;
        }
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+SpawnLightningPrefabVfx")]
    public sealed class SpawnLightningPrefabVfx : BaseVfx
    {
        public string? startJoint;
        public float distanceOffsetFromStart;
        public string? endJoint;
        public int density = 5;
        public float nodeProducingInterval = 0.033f;
        public float nodeTtl = 1f;
        public float nodeProducingDuration = 5f;
        public float nodeStandStillDuration = 1f;
        public float lerpSpeed = 3f;
        public string vfxPath = "";
        public bool proxyMode;
        public int proxyId = -1;
        /// <summary>
        /// Filled in the same way as in SpawnPrefabVfx, but not reported by
        /// ShowPathsAndStoredPrefabs, which this kind leaves at its empty default.
        /// </summary>
        private Template? vfxPrefab;

        public SpawnLightningPrefabVfx() : base(VfxType.SpawnLightningPrefab) { }

        public Template? ShowVfxPrefab() => vfxPrefab;

        public override List<string> ListAllPrefabPaths() => NonEmpty(vfxPath);

        public override void TemporarilyStorePrefab(string path, Template prefab)
        {
            if (string.Equals(path, vfxPath, StringComparison.Ordinal)) vfxPrefab = prefab;
        }
    }

    /// <summary>Where a spawned effect is placed.</summary>
    public abstract class Attachment
    {
        /// <summary>
        /// Holds an AttachType member name, set by each subclass through its constructor;
        /// ShowAttachType turns it back into the enum.
        /// </summary>
        public string attachType;

        protected Attachment(AttachType type) => attachType = type.ToString();

        public AttachType ShowAttachType() => ConfigParsing.ParseStrict<AttachType>(attachType);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+RelativePositionAttachment")]
    public sealed class RelativePositionAttachment() : Attachment(AttachType.RelativePosition)
    {
        public Vector3 p;
        public Vector3 s = Vector3.One;
        public bool sEnable;
        public bool followCaster;
        public bool followCasterFacing;
    }

    public sealed class ChildAttachment
    {
        public string child = "";
        public string target = "";
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+JointAttachment")]
    public sealed class JointAttachment() : Attachment(AttachType.Joint)
    {
        public string jointName = "";
        public bool rotation = true;
        /// <summary>
        /// Parsed by ShowUpdateType on each call; nameof ties the default to the enum member.
        /// </summary>
        public string updateType = nameof(UpdateType.Update);
        public bool _2d;
        public Vector3 jointAxis = new(0, 1, 0);
        public bool flip;
        public Vector3 offset;
        public float duration = -1f;
        public List<ChildAttachment> children = new();

        public UpdateType ShowUpdateType() => ConfigParsing.ParseStrict<UpdateType>(updateType);
    }

    /// <summary>
    /// Has no settings of its own: its type alone says where the effect goes.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+ImpactPositionAttachment")]
    public sealed class ImpactPositionAttachment() : Attachment(AttachType.ImpactPosition);

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+PresetPositionAttachment")]
    public sealed class PresetPositionAttachment() : Attachment(AttachType.PresetPosition)
    {
        public Vector2 position;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+CameraAttachment")]
    public sealed class CameraAttachment() : Attachment(AttachType.Camera)
    {
        public Vector3 relativePosition;
        public bool xOnly;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+RelativeXClampYAttachment")]
    public sealed class RelativeXClampYAttachment() : Attachment(AttachType.RelativeXClampY)
    {
        public Vector2 offset;
    }

    /// <summary>
    /// The type text uses the enum's shorter spelling, RelativePosAtSkillStart, and not the class
    /// name, so settings must carry that one to be parsed.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.VfxAction+RelativePositionAtSkillStartAttachment")]
    public sealed class RelativePositionAtSkillStartAttachment() : Attachment(AttachType.RelativePosAtSkillStart)
    {
        public Vector2 relativePosition;
        public bool facing;
    }
}
