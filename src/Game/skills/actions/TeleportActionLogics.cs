using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;

namespace KV.Skills;

/// <summary>The teleports of a skill's timeline, by their mode.</summary>
public static class TeleportActions
{
    /// <summary>The logic of the action's mode; a point on the map is reached at once, so its logic is finished from the start.</summary>
    public static ILoopableElement Create(BaseEvent e, SkillCharacter caster, Skill skill, IEnvironment? environment)
    {
        var action = (TeleportAction)e.Action();
        switch (action.mode)
        {
            case TeleportAction.PredefinedPositionOnMapMode point:
                _ = new PredefinedPositionTeleport(point, caster, environment);
                return CompletedLoopableElement.Instance;
            case TeleportAction.KeepDistanceMode keep:
                return new KeepDistanceTeleportLogic(keep, skill, environment, caster);
            case TeleportAction.AroundTeamMateMode mate:
                return new AroundTeamMateTeleportLogic(mate, caster, environment, skill);
            case TeleportAction.AroundTargetMode around:
                return new AroundTargetTeleportLogic(around, caster, environment, skill);
            default:
                throw new InvalidOperationException("Cannot create teleport of type " + action.mode.modeName);
        }
    }
}

/// <summary>
/// Moves the caster onto the named map point (one of the map's bottom, top, left and right boundary objects) as it
/// is made; its step only counts time.
/// </summary>
public sealed class PredefinedPositionTeleport
{
    private float elapsed;

    public PredefinedPositionTeleport(TeleportAction.PredefinedPositionOnMapMode mode, SkillCharacter caster, IEnvironment? environment)
    {
        var map = environment?.MapColliders();
        var point = mode.positionName switch
        {
            "bottom" => map?.bottom,
            "top" => map?.top,
            "left" => map?.left,
            "right" => map?.right,
            _ => null,
        } ?? throw new InvalidOperationException(string.Format("Map position with name '{0}' is not defined", mode.positionName));
        var p = point.Transform.Position;
        var at = caster.Position();
        caster.DisplaceBy(new Vector3(p.X - at.X, p.Y - at.Y, 0f));
    }

    public float Elapsed => elapsed;

    public void Update(float deltaTime) => elapsed += deltaTime;
}

/// <summary>
/// Locks the nearest living enemy, then puts the caster in front of it, on the side it faces, at the horizontal
/// distance the caster already had, kept within the range; then raises the skill's event with the place. A caster
/// that finds no enemy, or the player's own character, stays; its event then carries the caster's own place.
/// </summary>
public sealed class KeepDistanceTeleportLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];

    private readonly TeleportAction.KeepDistanceMode config;
    private readonly Skill parentSkill;
    private readonly IEnvironment? environment;
    private readonly SkillCharacter caster;
    private readonly float lockTime;
    private readonly float teleportTime;
    private readonly float notifyTime;
    private float elapsed;
    private bool interrupted;
    private bool locked;
    private bool teleported;
    private bool notified;
    private Vector2? destination;

    public KeepDistanceTeleportLogic(TeleportAction.KeepDistanceMode config, Skill parentSkill, IEnvironment? environment, SkillCharacter caster)
    {
        this.config = config;
        this.parentSkill = parentSkill;
        this.environment = environment;
        this.caster = caster;
        lockTime = FrameTime.Default.ToSeconds(config.targetLockOffset);
        teleportTime = FrameTime.Default.ToSeconds(config.teleportOffset);
        notifyTime = FrameTime.Default.ToSeconds(config.notiOffset);
    }

    public SkillCharacter? Target { get; private set; }
    public Vector2? Destination => destination;

    public void Update(float deltaTime)
    {
        if (interrupted) return;
        elapsed += deltaTime;
        if (elapsed >= lockTime && !locked)
        {
            locked = true;
            Lock();
        }
        if (elapsed >= teleportTime && !teleported)
        {
            teleported = true;
            if (Target is not null && destination is { } d) caster.SetPosition(new Vector3(d, 0f));
        }
        if (elapsed >= notifyTime && !notified)
        {
            notified = true;
            // With no place found the event carries where the caster stands, never the origin of the map.
            var at = destination ?? new Vector2(caster.Position().X, caster.Position().Y);
            parentSkill.TriggerEventFrames(config.notiEventId, new BuildParameters().Set(BuildKey.Position, at));
        }
    }

    private void Lock()
    {
        if (environment?.FindNearbyCharacters(caster, Vector3.Zero, 999f, LivingEnemies) is not { Count: > 0 } found) return;
        if (environment is DefaultEnvironment { CharacterToControl: { } player }
            && caster.CharacterId().GroupId == player.GroupId && caster.CharacterId().SubId == player.Number) return;
        Target = found[0];
        var target = Target.Position();
        var range = config.distanceRange;
        var d = MathF.Abs(target.X - caster.Position().X);
        if (range.Length >= 2) d = Math.Clamp(d, range[0], MathF.Max(range[0], range[1]));
        var facing = Target.FacingDirection() == Direction.Left ? -1f : 1f;
        var place = new Vector3(target.X + facing * d, target.Y, 0f);
        if (config.ground && environment.MapColliders() is { } map && map.TryGroundAt(place, out var y)) place.Y = y;
        destination = new Vector2(place.X, place.Y);
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() => interrupted = true;
    public bool IsFinished() => interrupted || (locked && teleported && notified);
}
