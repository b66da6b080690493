using KV.Combat.World;
using KV.Movement;

namespace KV.AI;

/// <summary>Which vertical band of an attack box counts.</summary>
[Kelvaron.Engine.Json.JsonEnumAsNumber]
public enum VerticalType
{
    All = 0,
    Up = 1,
    Down = 2,
}

/// <summary>The hit points of a character as the AI reads them.</summary>
public interface IAiHealth
{
    float HitPoints { get; }
    float MaxHitPoints { get; }
}

/// <summary>
/// The combat queries trees ask about characters: who can act, which way one stands from another, whether a
/// target is inside an attack box, the nearest target. A character's position and facing come from its
/// <see cref="CharacterMovement"/>; its hero state and input from the seams in <see cref="IAiCharacterState"/>.
/// </summary>
public static class CombatQuery
{
    [ThreadStatic] private static List<Entity>? _candidates;

    private static List<Entity> Candidates => _candidates ??= new List<Entity>(32);

    public static float RandomRange(float min, float max) => GameRandom.Range(min, max);

    public static int RandomInt(int min, int max) => GameRandom.Range(min, max);

    public static CharacterMovement? MotorOf(Entity? entity) =>
        entity?.GetComponent<CharacterMovement>() is { SceneObject: not null } motor ? motor : null;

    /// <summary>The character's position in the stage plane: its movement's, else its scene object's.</summary>
    public static Vector2 PositionOf(Entity entity)
    {
        if (MotorOf(entity) is { } motor) return new Vector2(motor.Position.X, motor.Position.Y);
        var p = entity.GetComponent<EntitySceneObject>()?.SceneObject?.Transform.Position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// True when the character's hero state lets it take a command: "BeHit", "Idle", "Run", "JumpFall", or a
    /// combo, dash or skill state when allowed; never while input is blocked or its time is paused.
    /// </summary>
    public static bool CanAct(Entity entity, bool allowComboAttack, bool allowDash, bool allowSkill, bool allowSkillAlso)
    {
        var state = entity.GetComponent<IAiCharacterState>();
        if (state is null || state.IsInputBlocked) return false;
        if (entity.GetComponent<TimeScaleComponent>() is { IsPaused: true }) return false;
        var name = state.CurrentStateName ?? string.Empty;
        if (name is "BeHit" or "Idle" or "Run" or "JumpFall") return true;
        if (allowComboAttack && name.Contains("ComboAttack", StringComparison.Ordinal)) return true;
        if (allowDash && name.Contains("Dash", StringComparison.Ordinal)) return true;
        return (allowSkill || allowSkillAlso) && name.Contains("Skill", StringComparison.Ordinal);
    }

    /// <summary>Right when <paramref name="to"/> stands at or right of <paramref name="from"/>, else Left.</summary>
    public static Direction DirectionTo(Entity? from, Entity? to)
    {
        var self = MotorOf(from);
        if (self is null) return Direction.Right;
        var other = MotorOf(to);
        if (other is null) return self.Facing;
        return other.Position.X >= self.Position.X ? Direction.Right : Direction.Left;
    }

    public static bool IsInAttackBox(Entity? self, Entity? target, Vector2 offset, Vector2 size, bool frontOnly, VerticalType vertical)
    {
        if (target is null) return false;
        var own = MotorOf(self);
        var other = MotorOf(target);
        if (own is null || other is null) return false;
        var s = new Vector2(own.Position.X, own.Position.Y);
        var t = new Vector2(other.Position.X, other.Position.Y);
        if (IsInBox(own.Facing, vertical, s, t, offset, size)) return true;
        return !frontOnly && IsInBox(DirectionUtil.OppositeHorizontal(own.Facing), vertical, s, t, offset, size);
    }

    public static bool IsInBox(Direction facing, VerticalType vertical, Vector2 origin, Vector2 point, Vector2 offset, Vector2 size)
    {
        var d = facing == Direction.Right ? 1f : -1f;
        var a = origin.X + d * offset.X;
        var b = origin.X + d * (offset.X + size.X);
        if (point.X < MathF.Min(a, b) || point.X > MathF.Max(a, b)) return false;
        var up = origin.Y + offset.Y <= point.Y && point.Y <= origin.Y + offset.Y + size.Y;
        var down = origin.Y - offset.Y - size.Y <= point.Y && point.Y <= origin.Y - offset.Y;
        return vertical switch
        {
            VerticalType.Up => up,
            VerticalType.Down => down,
            _ => up || down,
        };
    }

    /// <summary>Not a pet, not out of sight, alive, and not of the environment kind.</summary>
    public static bool IsTargetable(Entity entity)
    {
        if (entity.IsRemoved || entity.IsBeingDeleted) return false;
        if (entity.GetComponent<CharacterRoleComponent>() is { IsPet: true }) return false;
        if (entity.GetComponent<EntityTypeComponent>() is { Type: not EntityType.Creature }) return false;
        if (KV.Combat.Damage.FightEntities.IsOutOfSight(entity)) return false;
        if (entity.GetComponent<KV.Combat.Stats.CharacterStats>()?.CharacterConfig.role == nameof(KV.Config.CharacterRole.Environment)) return false;
        return entity.GetComponent<IAiHealth>() is not { HitPoints: <= 0f };
    }

    /// <summary>
    /// The nearest targetable creature of the chosen team (own or opposing) within the view range, optionally of
    /// one character id; with <paramref name="requiredCount"/> ≥ 1 kept only when the count of matches compares
    /// to it as asked.
    /// </summary>
    public static Entity? FindNearest(Entity? self, PromiseWorld? world, ViewRange? viewRange, TargetFilter? filter,
        int groupId, int subId, int requiredCount, CompareMode comparison)
    {
        if (self is null || world is null) return null;
        var own = PositionOf(self);
        var team = filter?._group ?? TeamFilter.OPPONENT_TEAM;
        Entity? nearest = null;
        var best = 9999f;
        var count = 0;
        // Only the chosen side's groups are asked, group by group.
        CollectSide(self, world, team);
        foreach (var e in Candidates)
        {
            // The searcher is never its own target, also when it looks for its own side.
            if (!CreatureAspect.Interests(e) || !e.IsEnabled || ReferenceEquals(e, self)) continue;
            if (!IsTargetable(e)) continue;
            var distance = Vector2.Distance(own, PositionOf(e));
            if (viewRange is not null && !viewRange.InRange(distance)) continue;
            if (groupId >= 1 && !IsCharacter(e, groupId, subId)) continue;
            count++;
            if (distance < best)
            {
                best = distance;
                nearest = e;
            }
        }
        Candidates.Clear();
        if (requiredCount < 1) return nearest;
        var kept = comparison switch
        {
            CompareMode.Equal => count == requiredCount,
            CompareMode.Bigger => count >= requiredCount,
            _ => count <= requiredCount,
        };
        return kept ? nearest : null;
    }

    private static readonly Aspect CreatureAspect = Aspect.All(typeof(EntityTypeComponent));

    private static readonly string[] PlayerSide = [TeamGroups.A];
    private static readonly string[] MonsterSide = [TeamGroups.B, TeamGroups.C, TeamGroups.D];

    /// <summary>
    /// The groups on the given side of the entity's group: the player's group "A" is one side, the groups "B", "C"
    /// and "D" together the other, so monsters of different groups never take each other for targets.
    /// </summary>
    public static string[] GetGroupsOfRelation(string? group, TeamFilter relation)
    {
        var own = group == TeamGroups.A;
        switch (relation)
        {
            case TeamFilter.TEAM: return own ? PlayerSide : MonsterSide;
            case TeamFilter.OPPONENT_TEAM: return own ? MonsterSide : PlayerSide;
            default:
                Log.Error("Undifined " + relation);
                return [];
        }
    }

    /// <summary>
    /// Whether the two groups stand on one side: the same group, or two of the monster groups; a group outside the
    /// four (an object of the stage) is on no side but its own.
    /// </summary>
    public static bool SameSide(string? a, string? b) => a == b || (IsMonsterGroup(a) && IsMonsterGroup(b));

    private static bool IsMonsterGroup(string? group) => group is TeamGroups.B or TeamGroups.C or TeamGroups.D;

    // The entities of the side's groups, group by group in world order, into the shared candidate list.
    private static void CollectSide(Entity self, PromiseWorld world, TeamFilter relation)
    {
        Candidates.Clear();
        foreach (var group in GetGroupsOfRelation(self.Group, relation)) world.World.GetEntitiesByGroup(group, Candidates);
    }

    public static CharacterId? CharacterIdOf(Entity entity) =>
        entity.GetComponent<BuildParametersComponent>()?.Parameters is { } p && p.TryGet<CharacterId>(BuildKey.CharacterId, out var id) ? id : null;

    private static bool IsCharacter(Entity e, int groupId, int subId) =>
        CharacterIdOf(e) is { } id && id.GroupId == groupId && id.SubId == subId;

    /// <summary>
    /// The first entity of the opposing team flagged as a main character; none when there is none.
    /// </summary>
    public static Entity? FindOpponentMainCharacter(Entity? self, PromiseWorld? world)
    {
        if (self is null || world is null) return null;
        CollectSide(self, world, TeamFilter.OPPONENT_TEAM);
        Entity? found = null;
        foreach (var e in Candidates)
        {
            if (CreatureAspect.Interests(e) && e.IsEnabled && e.GetComponent<CharacterRoleComponent>() is { IsMainCharacter: true })
            {
                found = e;
                break;
            }
        }
        Candidates.Clear();
        return found;
    }

    /// <summary>
    /// The entity is in the hero state <paramref name="stateName"/>, and (when asked) looks toward the other,
    /// or away from it.
    /// </summary>
    public static bool IsInStateFacing(Entity? entity, Entity? other, bool mustFaceOther, bool mustFaceAway, string stateName)
    {
        if (entity is null || MotorOf(entity) is null) return false;
        var state = entity.GetComponent<IAiCharacterState>();
        if (state is null) return false;
        var toward = DirectionUtil.DirectionToVector(DirectionTo(entity, other));
        if (mustFaceOther && state.LookDirection != toward) return false;
        if (mustFaceAway && state.LookDirection == toward) return false;
        return state.CurrentStateName == stateName;
    }
}
