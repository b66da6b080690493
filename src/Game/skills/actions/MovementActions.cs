/*
 * Defines the skill actions that move or turn a character: dashes, jumps, facing changes,
 * steering, rotations and teleports. Each action is a settings holder: its constructor hands an
 * ActionType tag to BaseAction, public fields carry the values, and the Show methods turn them
 * into typed or derived results. Most choices are kept as enum names and parsed with
 * ConfigParsing.ParseStrict on request, so member names are part of the data. Landing events,
 * rotation modes and teleport modes are nested classes whose constructors record their own kind.
 * Prefabs take two steps: ListAllPrefabPaths gathers the paths, then TemporarilyStorePrefab
 * receives each prefab with its path, and this has to happen before a stored prefab is read.
 */
using Interpolation = KV.Core.Prefs.EaseType;

namespace KV.Combat.Skills.Events.Actions;

/// <summary>Dashes the caster along <see cref="angle"/> (0 is forward) for <see cref="endFrame"/> frames.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.DashAction")]
public sealed class DashAction : BaseAction
{
    public int endFrame;
    public float distance;
    public bool uniform;
    public float blendTime;
    public bool ignoreObstacles;
    public bool collision;
    public int eventId = -1;
    public Vector2 offset;
    public float angle;
    public string requirement = nameof(JumpAction.Requirement.Any);
    /// <summary>
    /// Holds the parsed requirement. Zero, which is Requirement.Undefined, doubles as the mark for
    /// not parsed yet.
    /// </summary>
    private JumpAction.Requirement req;

    public DashAction() : base(ActionType.Dash) { }

    /// <summary>
    /// Converts frames to seconds, then corrects for playback speed. A timeScale of 2 halves the
    /// time and 0.5 doubles it; zero gives no finite result, so callers need a positive scale.
    /// </summary>
    public float ShowEndFrameInSeconds(float timeScale) => FrameTime.Default.ToSeconds(endFrame) / timeScale;

    public void SetEndFrameInFrames(int frames) => endFrame = frames;

    public float ShowBlendTime() => blendTime;

    public void SetBlendTime(float value) => blendTime = value;

    public float ShowDistance() => distance;

    public void SetDistance(float value) => distance = value;

    public bool IsUniform() => uniform;

    public void SetUniform(bool value) => uniform = value;

    /// <summary>
    /// Parses the string on the first call and answers from req afterwards. With "Any" the first
    /// call stores 3, and a later change to requirement is not seen by this instance. The name
    /// "Undefined" leaves req at 0, so it is parsed again on the next call.
    /// </summary>
    public JumpAction.Requirement ShowRequirement()
    {
        if (req == 0) req = ConfigParsing.ParseStrict<JumpAction.Requirement>(requirement);
        return req;
    }

    /// <summary>
    /// The mapping from angle to vector belongs to CastProjectileAction.AngleVector, so a change
    /// there also turns dashes. Neither distance nor offset enters the result; the caller has to
    /// apply them.
    /// </summary>
    public Vector2 ShowDirectionAsNormalizedVector() => CastProjectileAction.AngleVector(angle);
}

[ClassAlias("KV.Combat.Skills.Events.Actions.DashTowardTargetAction")]
public sealed class DashTowardTargetAction : BaseAction
{
    public int durationInFrames;
    public float distanceToKeep;
    public float maxDistance = -1f;
    public bool uniform;
    public bool track;
    public float distance = 8f;

    public DashTowardTargetAction() : base(ActionType.DashTowardTarget) { }

    /// <summary>
    /// Same conversion as in DashAction: if the frames come to 0.5 seconds, a timeScale of 2 gives
    /// 0.25 and a timeScale of 0.5 gives 1.
    /// </summary>
    public float ShowDurationInSeconds(float timeScale) => FrameTime.Default.ToSeconds(durationInFrames) / timeScale;
}

[ClassAlias("KV.Combat.Skills.Events.Actions.DistanceTrackerAction")]
public sealed class DistanceTrackerAction : BaseAction
{
    public int endFrame;
    public float distance = 3f;
    public int eventId = -1;

    public DistanceTrackerAction() : base(ActionType.DistanceTracker) { }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.FacingDirectionAction")]
public sealed class FacingDirectionAction : BaseAction
{
    /// <summary>
    /// RotationAction stores these member names too, in its direction and in
    /// DestinationRotationMode.facingDirection, so a rename affects the text held by both actions.
    /// </summary>
    public enum FacingDirection { Left = 0, Right = 1, Enemy = 2, Opposite = 3 }

    public string direction = nameof(FacingDirection.Left);
    public float duration;
    public float interval;

    public FacingDirectionAction() : base(ActionType.FacingDirection) { }

    public FacingDirection ShowDirection() => ConfigParsing.ParseStrict<FacingDirection>(direction);
}

/// <summary>Throws the caster up and over a distance; landing events run once when it comes down.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.JumpAction")]
public sealed class JumpAction : BaseAction
{
    /// <summary>
    /// Undefined must stay 0, because DashAction takes a zero value to mean not parsed yet.
    /// DashAction and AnimationAction store these names as well, so a rename reaches beyond jumps.
    /// </summary>
    public enum Requirement { Undefined = 0, Ground = 1, Air = 2, Any = 3, ElevationLte = 4, ElevationGte = 5 }

    public float height;
    public bool preciseHeight;
    public float timeToPeak;
    public float timeToGround;
    public float distance;
    public float timeToFloat;
    public int jumpChargeToConsume;
    public List<Event> events = new();
    public string requirement = nameof(Requirement.Any);
    public float reqValue;
    public bool floatingMove;
    public bool collision;
    /// <summary>
    /// Kept apart from distance, so a run-time change leaves the configured value intact.
    /// </summary>
    private float distanceModifier;

    public JumpAction() : base(ActionType.Jump) { }

    public Requirement ShowRequirement() => ConfigParsing.ParseStrict<Requirement>(requirement);

    public float ShowHeight() => height;
    public void SetHeight(float value) => height = value;
    public float ShowTimeToPeak() => timeToPeak;
    public void SetTimeToPeak(float value) => timeToPeak = value;
    public float ShowTimeToGround() => timeToGround;
    public void SetTimeToGround(float value) => timeToGround = value;
    public float ShowTimeToFloat() => timeToFloat;
    public void SetTimeToFloat(float value) => timeToFloat = value;

    /// <summary>The distance with the run-time modifier added.</summary>
    public float ShowDistance() => distance + distanceModifier;
    public float ShowUnmodifiedDistance() => distance;
    public void SetUnmodifiedDistance(float value) => distance = value;
    /// <summary>
    /// Replaces the previous modifier instead of adding to it. With distance 4, setting 1.5 makes
    /// ShowDistance return 5.5, and then setting 2 makes it 6, not 7.5. Setting 0 brings back the
    /// configured distance.
    /// </summary>
    public void SetDistanceModifier(float value) => distanceModifier = value;

    /// <summary>
    /// Builds a new list in the order of events. The enable test comes first, so the trigger name
    /// of a disabled event is not parsed. The list is empty when nothing matches.
    /// </summary>
    public List<Event> FindEvents(Event.TriggerType type) => events.Where(e => e.enable && e.ShowTriggerType() == type).ToList();

    public override List<string> ListAllPrefabPaths()
    {
        var paths = base.ListAllPrefabPaths();
        // The enable flag is not checked here, so the prefabs of a disabled event are listed too
        // and FindEvents can return that event later if it is switched on.
        foreach (var e in events.OfType<VfxEvent>()) paths.AddRange(e.ListAllPrefabPaths());
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // Walks the same events as ListAllPrefabPaths, disabled ones included, and passes the path
        // along so that the effect can tell which prefab it is given.
        foreach (var e in events.OfType<VfxEvent>()) e.TemporarilyStorePrefab(path, prefab);
    }

    /// <summary>Something done when the jumping character lands.</summary>
    public abstract class Event
    {
        public enum TriggerType { OnGroundLanding = 0 }
        /// <summary>
        /// Inside Event and its subclasses this name hides the outer ActionType that the action
        /// constructors pass to BaseAction, so ActionType.Vfx below means this enum.
        /// </summary>
        public enum ActionType { CameraFx = 0, Vfx = 1, Id = 2 }

        public bool enable = true;
        public string triggerType = nameof(TriggerType.OnGroundLanding);
        public string actionType;

        /// <summary>
        /// Records the kind by name, which ShowActionType parses back. A new kind needs an enum
        /// member here and a subclass that passes it to this constructor.
        /// </summary>
        protected Event(ActionType type) => actionType = type.ToString();

        public TriggerType ShowTriggerType() => ConfigParsing.ParseStrict<TriggerType>(triggerType);

        public ActionType ShowActionType() => ConfigParsing.ParseStrict<ActionType>(actionType);
    }

    /// <summary>
    /// Borrows the effect classes of CameraAction. Assigning another BaseFx changes the camera
    /// effect, while the event kind stays CameraFx; the effect's own kind comes from fx.ShowFxType.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.JumpAction+CameraFxEvent")]
    public sealed class CameraFxEvent() : Event(ActionType.CameraFx)
    {
        public CameraAction.BaseFx fx = new CameraAction.ShakeFx();
    }

    /// <summary>
    /// Borrows the effect classes of VfxAction and keeps no prefab itself: its methods pass
    /// straight through to fx, which therefore must not be null. JumpAction calls the listing and
    /// storing methods as part of its own prefab handling.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.JumpAction+VfxEvent")]
    public sealed class VfxEvent() : Event(ActionType.Vfx)
    {
        public VfxAction.BaseVfx fx = new VfxAction.SpawnPrefabVfx();

        public List<string> ListAllPrefabPaths() => fx.ListAllPrefabPaths();

        public void TemporarilyStorePrefab(string path, Template prefab) => fx.TemporarilyStorePrefab(path, prefab);

        public List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() => fx.ShowPathsAndStoredPrefabs();
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.JumpAction+IdEvent")]
    public sealed class IdEvent() : Event(ActionType.Id)
    {
        public int id = -1;
    }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.JumpTowardTargetAction")]
public sealed class JumpTowardTargetAction : BaseAction
{
    public enum TargetMode { KeepDistance = 0, Joint = 1 }

    public float height;
    public float distanceToKeep;
    public float maxDistance = -1f;
    public float timeToPeak;
    public float timeToGround;
    public float timeToFloat;
    public string? joint;
    public Vector3 offset;
    public string mode = nameof(TargetMode.KeepDistance);
    public bool stopHorizontal;

    public JumpTowardTargetAction() : base(ActionType.JumpTowardTarget) { }

    public TargetMode ShowTargetMode() => ConfigParsing.ParseStrict<TargetMode>(mode);
}

/// <summary>Lets the player steer (or turn) the caster for <see cref="duration"/> frames.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.MovableAction")]
public sealed class MovableAction : BaseAction
{
    /// <summary>
    /// The numbers matter here, unlike in the enums kept by name: the mode field stores the value
    /// itself, so renumbering changes what existing data means.
    /// </summary>
    public enum Mode { Move = 0, Face = 1 }

    public float duration = 30f;
    public bool backward;
    public int count = 1;

    /// <summary>Stored as a number, not a name.</summary>
    public int mode;

    public MovableAction() : base(ActionType.Movable) { }

    /// <summary>
    /// A plain cast without a range check: 0 gives Move and 1 gives Face, while 7 gives a Mode
    /// value that has no name and raises no exception.
    /// </summary>
    public Mode ShowMode() => (Mode)mode;
}

/// <summary>
/// Keeps the settings common to both kinds of turn here and the rest in the mode object. To reach
/// fields such as angle or maxAngle, check ShowRotationMode or the object's type, then cast mode to
/// the matching subclass.
/// </summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.RotationAction")]
public sealed class RotationAction : BaseAction
{
    public enum RotationMode { Delta = 0, Destination = 1 }

    public int duration;
    public string interpolation = nameof(Interpolation.Linear);
    public string direction = nameof(FacingDirectionAction.FacingDirection.Right);
    public BaseRotationMode mode = new DeltaRotationMode();

    public RotationAction() : base(ActionType.Rotation) { }

    public float ShowDurationInSeconds(float timeScale) => FrameTime.Default.ToSeconds(duration) / timeScale;

    /// <summary>
    /// Interpolation is the alias for KV.Core.Prefs.EaseType declared at the top, so the stored
    /// name has to be a member of that enum.
    /// </summary>
    public Interpolation ShowInterpolation() => ConfigParsing.ParseStrict<Interpolation>(interpolation);

    public FacingDirectionAction.FacingDirection ShowMovingDirection() => ConfigParsing.ParseStrict<FacingDirectionAction.FacingDirection>(direction);

    /// <summary>
    /// Asks the mode object, so the answer changes with the object assigned; a null mode throws.
    /// </summary>
    public RotationMode ShowRotationMode() => mode.ShowRotationMode();

    public abstract class BaseRotationMode
    {
        public string mode;

        /// <summary>
        /// Stores the kind as text: DeltaRotationMode passes RotationMode.Delta, the field becomes
        /// "Delta", and ShowRotationMode parses that back to the enum.
        /// </summary>
        protected BaseRotationMode(RotationMode kind) => mode = kind.ToString();

        public RotationMode ShowRotationMode() => ConfigParsing.ParseStrict<RotationMode>(mode);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.RotationAction+DeltaRotationMode")]
    public sealed class DeltaRotationMode() : BaseRotationMode(RotationMode.Delta)
    {
        public Vector3 axis = new(0, 1, 0);
        public float angle;
        public bool flip;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.RotationAction+DestinationRotationMode")]
    public sealed class DestinationRotationMode() : BaseRotationMode(RotationMode.Destination)
    {
        public string facingDirection = nameof(FacingDirectionAction.FacingDirection.Right);
        public float maxAngle = 180f;

        public FacingDirectionAction.FacingDirection ShowFacingDirection() =>
            ConfigParsing.ParseStrict<FacingDirectionAction.FacingDirection>(facingDirection);
    }
}

/// <summary>
/// Leaves the details of the jump in position to the mode object and routes prefab calls to it. A
/// new mode needs a ModeName member and a BaseMode subclass that passes it to the constructor.
/// </summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.TeleportAction")]
public sealed class TeleportAction : BaseAction
{
    public enum ModeName { PredefinedPositionOnMap = 0, KeepDistance = 1, AroundTarget = 2, AroundTeamMate = 3 }
    public enum PreferredSide { Front = 0, Back = 1, Any = 2 }

    public BaseMode mode = new PredefinedPositionOnMapMode();

    public TeleportAction() : base(ActionType.Teleport) { }

    public override List<string> ListAllPrefabPaths()
    {
        var paths = base.ListAllPrefabPaths();
        paths.AddRange(mode.ListAllPrefabPaths());
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // The mode has to be told as well as the base, because AroundTargetMode keeps its own
        // prefab references.
        base.TemporarilyStorePrefab(path, prefab);
        mode.TemporarilyStorePrefab(path, prefab);
    }

    public abstract class BaseMode
    {
        public string modeName;

        protected BaseMode(ModeName name) => modeName = name.ToString();

        public ModeName ShowModeName() => ConfigParsing.ParseStrict<ModeName>(modeName);

        /// <summary>
        /// Default for modes without prefabs. A mode that has some should override this together
        /// with TemporarilyStorePrefab, otherwise the prefabs it lists are dropped on arrival.
        /// </summary>
        public virtual List<string> ListAllPrefabPaths() => new();

        public virtual void TemporarilyStorePrefab(string path, Template prefab) { }
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.TeleportAction+PredefinedPositionOnMapMode")]
    public sealed class PredefinedPositionOnMapMode() : BaseMode(ModeName.PredefinedPositionOnMap)
    {
        public string? positionName;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.TeleportAction+KeepDistanceMode")]
    public sealed class KeepDistanceMode() : BaseMode(ModeName.KeepDistance)
    {
        public float[] distanceRange = [0f, 0f];
        public int targetLockOffset;
        public int teleportOffset;
        public int notiOffset;
        public int notiEventId = -1;
        public bool ground;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.TeleportAction+AroundTargetMode")]
    public class AroundTargetMode : BaseMode
    {
        public int delay;
        public int count = 1;
        public float duration = 0.06f;
        public bool invisible;
        public float interval = 0.5f;
        public int prepareEventId = -1;
        public int prepareDelay;
        public int beginEventId = -1;
        public int endPrecedingEid = -1;
        public int endPreceding;
        public int endEventId = -1;
        public bool resetRoration;
        public bool ignoreGate;
        public bool ground;
        public float cDuration = 0.3f;
        public float cColapseDuration = 0.1f;
        public float cExpandDuration = 0.1f;
        public string cPrefab = "";
        public string aPrefab = "";
        public string dPrefab = "";
        public int column = 3;
        public int row = 3;
        public Vector2 size = new(3, 3);
        public Vector2 relativePos;
        public float blacklistRadius = 1f;
        public string preferredSide = nameof(PreferredSide.Any);
        public float targetRadius = 3f;
        public bool invert;
        /// <summary>
        /// These three references stay null until TemporarilyStorePrefab gets a matching path, so
        /// users of the Show methods below must expect null.
        /// </summary>
        private Template? chainingPrefab;
        private Template? appearPrefab;
        private Template? disappearPrefab;

        public AroundTargetMode() : base(ModeName.AroundTarget) { }

        /// <summary>
        /// Lets a subclass reuse these settings under another mode name, as AroundTeamMateMode
        /// does.
        /// </summary>
        protected AroundTargetMode(ModeName name) : base(name) { }

        public PreferredSide ShowPreferedSide() => ConfigParsing.ParseStrict<PreferredSide>(preferredSide);

        public Template? ShowChainingPrefab() => chainingPrefab;
        public Template? ShowAppearPrefab() => appearPrefab;
        public Template? ShowDisappearPrefab() => disappearPrefab;

        /// <summary>
        /// Leaves out unset paths but keeps duplicates: with cPrefab and aPrefab both "x" and
        /// dPrefab empty, the result holds "x" twice.
        /// </summary>
        public override List<string> ListAllPrefabPaths() =>
            new[] { cPrefab, aPrefab, dPrefab }.Where(p => !string.IsNullOrEmpty(p)).ToList();

        public override void TemporarilyStorePrefab(string path, Template prefab)
        {
            // Three separate tests instead of an else chain, because one prefab can serve several
            // slots: if cPrefab and aPrefab are both "x", one call with "x" fills both. Matching
            // is case-sensitive, and a path that fits no slot is ignored.
            if (string.Equals(path, cPrefab, StringComparison.Ordinal)) chainingPrefab = prefab;
            if (string.Equals(path, aPrefab, StringComparison.Ordinal)) appearPrefab = prefab;
            if (string.Equals(path, dPrefab, StringComparison.Ordinal)) disappearPrefab = prefab;
        }
    }

    /// <summary>
    /// Differs from its base just in the recorded mode name. A type test for AroundTargetMode
    /// matches this class too, so use ShowModeName to tell the two apart.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.TeleportAction+AroundTeamMateMode")]
    public sealed class AroundTeamMateMode() : AroundTargetMode(ModeName.AroundTeamMate);
}
