/*
 * Defines skill actions for animation, camera, sound, modifiers, spawning, phase changes, timers,
 * simulated input, passive skills and self damage. They carry settings and typed readers for them;
 * carrying out the action is left to the code that reads them. CameraAction and ModifierAction put
 * their details in a replaceable object, so the class of that object selects the variant. Where
 * prefabs or materials are involved, paths are listed first and the loaded objects are then handed
 * back with their paths, before anything reads them.
 */
using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Skills.Events.Actions;

/// <summary>
/// AnimationAction stores these by member name, so text saved under an old name no longer matches
/// after a rename.
/// </summary>
public enum PlayMethod
{
    Play = 0,
    ForcePlay = 1,
    Crossfade = 2,
    Queue = 3,
    CrossfadeQueued = 4,
}

/// <summary>Plays an animation state on the caster.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.AnimationAction")]
public sealed class AnimationAction : BaseAction
{
    public string? name;
    public float speed = 1f;
    public int startFrame;
    public string playMethod = nameof(PlayMethod.Play);
    public float crossfadeLength;
    public string requirement = nameof(JumpAction.Requirement.Any);

    public AnimationAction() : base(ActionType.Animation) { }

    public PlayMethod ShowPlayMethod() => ConfigParsing.ParseStrict<PlayMethod>(playMethod);

    /// <summary>
    /// Parses on each call, so it follows later edits of the string, unlike DashAction, which keeps
    /// its first result.
    /// </summary>
    public JumpAction.Requirement ShowRequirement() => ConfigParsing.ParseStrict<JumpAction.Requirement>(requirement);
}

/// <summary>Drives the camera: shake, fade, cinematic zoom, slow motion or an extra target.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction")]
public sealed class CameraAction : BaseAction
{
    public enum FxType { Shake = 0, Fade = 1, CinematicZoomToSelf = 2, SlowMotion = 3, AddTarget = 4 }

    public BaseFx fx = new ShakeFx();

    public CameraAction() : base(ActionType.Camera) { }

    /// <summary>
    /// Base of the camera effects, also held by JumpAction.CameraFxEvent, so a new subclass can be
    /// used for landings too. The constructor records the kind by name and ShowFxType parses it
    /// back; a new effect therefore needs its own FxType member.
    /// </summary>
    public abstract class BaseFx
    {
        public string fxType;

        protected BaseFx(FxType type) => fxType = type.ToString();

        public FxType ShowFxType() => ConfigParsing.ParseStrict<FxType>(fxType);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction+ShakeFx")]
    public sealed class ShakeFx() : BaseFx(FxType.Shake)
    {
        public Vector2 strength;
        public float duration;
        public int vibrato;
        public float smoothness;
        public float randomness;
        public bool useRandomInitialAngel;
        public Vector3 rotation;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction+FadeFx")]
    public sealed class FadeFx() : BaseFx(FxType.Fade)
    {
        public float duration;
        public Color color = new(0, 0, 0, 1);
        /// <summary>
        /// Two keys, (0, 0) and (1, 1), with tangents of 1 make a straight ramp: a quarter of the
        /// way along, alpha is 0.25.
        /// </summary>
        public AnimationCurve alphaCurve = new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction+CinematicZoomToSelfFx")]
    public sealed class CinematicZoomToSelfFx() : BaseFx(FxType.CinematicZoomToSelf)
    {
        public Vector2 offset;
        public float easeDuration;
        public string easeType = nameof(EaseType.EaseInOut);
        public float holdDuration;
        public float zoomLevel;

        /// <summary>The camera kit's ease.</summary>
        public EaseType ShowEaseType() => ConfigParsing.ParseStrict<EaseType>(easeType);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction+SlowMotionFx")]
    public sealed class SlowMotionFx() : BaseFx(FxType.SlowMotion)
    {
        public float timeScale = 1f;
        public float duration;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CameraAction+AddTargetFx")]
    public sealed class AddTargetFx() : BaseFx(FxType.AddTarget)
    {
        public float curInfX = 1f;
        public float curInfY = 1f;
        public string? joint;
        public float influenceX = 1f;
        public float influenceY = 1f;
        public float duration = 1f;
        public float translationDuration = 0.5f;
    }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.SoundAction")]
public sealed class SoundAction : BaseAction
{
    public string audioPath = "";
    public float volume = 1f;
    public bool loop;
    public float pitch = 1f;

    public SoundAction() : base(ActionType.Sound) { }
}

/// <summary>Applies a modifier to the caster itself.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.ModifierAction")]
public sealed class ModifierAction : BaseAction
{
    /// <summary>
    /// Answers the prefab and material calls below, so it must not be null when they run.
    /// </summary>
    public BaseModifierConfig modifierConfig = new StunModifierConfig();

    public ModifierAction() : base(ActionType.Modifier) { }

    public override List<string> ListAllPrefabPaths()
    {
        // The config's paths are appended to those from the base, so a caller sees both sets in
        // one list.
        var paths = base.ListAllPrefabPaths();
        paths.AddRange(modifierConfig.ListAllPrefabPaths());
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab) => modifierConfig.TemporarilyStorePrefab(path, prefab);

    /// <summary>
    /// Materials follow the same two steps as prefabs: list the paths here, then pass each loaded
    /// material to TemporarilyStoreMaterial. The config's list is returned as it is, with nothing
    /// added from the base.
    /// </summary>
    public override List<string> ListAllMaterialPaths() => modifierConfig.ListAllMaterialPaths();

    public override void TemporarilyStoreMaterial(string path, Material material) => modifierConfig.TemporarilyStoreMaterial(path, material);
}

/// <summary>Spawns characters of (<see cref="groupId"/>, <see cref="subId"/>) near the caster.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.SpawnCharacterAction")]
public sealed class SpawnCharacterAction : BaseAction
{
    public int groupId = 1100;
    public int subId = 1;
    public int spawnSkillMinorId = 1;
    /// <summary>
    /// Comma-separated integers, parsed by ShowSpawnSkillLevels on each call: "1,2,3" becomes 1, 2
    /// and 3. Spaces around a number are accepted, but an empty entry, as after a trailing comma,
    /// throws FormatException, and a number outside the int range throws OverflowException.
    /// </summary>
    public string spawnSkillLevels = "1";
    public Vector2 relativeSpawnPosition;
    public bool targetPivot;
    public bool faraway;
    public bool ground;
    public int spawnCount;
    public float spawnInterval;
    public int delay;
    public string vfx = "";
    public int vfxDelay;
    public bool useParentGroup = true;
    /// <summary>
    /// Null until TemporarilyStorePrefab receives the prefab for vfx, and it stays null when no
    /// effect is set.
    /// </summary>
    private Template? vfxPrefab;

    public SpawnCharacterAction() : base(ActionType.SpawnCharacter) { }

    /// <summary>The skill levels handed to each spawned character; an entry that is not an integer fails.</summary>
    public int[] ShowSpawnSkillLevels() =>
        spawnSkillLevels.Split(',').Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    public Template? ShowVfxPrefab() => vfxPrefab;

    public override List<string> ListAllPrefabPaths()
    {
        var paths = base.ListAllPrefabPaths();
        // An unset effect is left out, so the loader is not asked for an empty path.
        if (!string.IsNullOrEmpty(vfx)) paths.Add(vfx);
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // Case-sensitive match, so the path must come back exactly as it was listed. Other paths
        // are ignored, and a second prefab for the same path replaces the first.
        if (string.Equals(path, vfx, StringComparison.Ordinal)) vfxPrefab = prefab;
    }
}

/// <summary>Moves the skill on to its next phase.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.SwitchPhaseAction")]
public sealed class SwitchPhaseAction() : BaseAction(ActionType.SwitchPhase);

/// <summary>Raises <see cref="eventId"/> at <see cref="frame"/>, then every <see cref="interval"/> frames <see cref="count"/> more times.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.TimerAction")]
public sealed class TimerAction : BaseAction
{
    public float frame;
    public int eventId = -1;
    public bool repeat;
    public float interval;
    public int count;

    public TimerAction() : base(ActionType.Timer) { }
}

/// <summary>Presses a skill for the player for <see cref="duration"/> frames.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.InputAction")]
public sealed class InputAction : BaseAction
{
    /// <summary>
    /// Undefined must stay 0, because ShowType takes zero to mean that type has not been parsed
    /// yet.
    /// </summary>
    public enum InputSourceType { Undefined = 0, Skill = 1, NormalAttack = 2 }

    public string type = nameof(InputSourceType.Skill);
    public float duration = 10f;
    public string id = "";
    public float skipTime = -1f;

    /// <summary>A freeze time unit (second 0, frame 1), stored as a number; carried, not read.</summary>
    public int unit;
    private InputSourceType type_;

    public InputAction() : base(ActionType.Input) { }

    public InputSourceType ShowType()
    {
        // Parses once and keeps the result: "NormalAttack" stores 2, and later edits to type go
        // unnoticed by this instance. The name "Undefined" parses to 0, so it is parsed again on
        // each call.
        if (type_ == 0) type_ = ConfigParsing.ParseStrict<InputSourceType>(type);
        return type_;
    }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.PassiveSkillOnOffAction")]
public sealed class PassiveSkillOnOffAction : BaseAction
{
    public string id = "";
    public bool state;

    public PassiveSkillOnOffAction() : base(ActionType.PassiveSkillOnOff) { }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.SelfDamageDealingAction")]
public sealed class SelfDamageDealingAction : BaseAction
{
    public float damageScale = 1f;
    public bool isHpPercent;
    /// <summary>
    /// Holds a member name of CastProjectileAction.DeathBehavior, so self damage and projectiles
    /// share one set of names and a rename there affects this string too.
    /// </summary>
    public string deathBehavior = nameof(CastProjectileAction.DeathBehavior.Neutral);
    public bool hud;

    public SelfDamageDealingAction() : base(ActionType.SelfDamageDealing) { }

    public CastProjectileAction.DeathBehavior ShowDeathBehavior() =>
        ConfigParsing.ParseStrict<CastProjectileAction.DeathBehavior>(deathBehavior);
}
