using KV.Combat.World;
using KV.Movement;

namespace KV.AI;

/// <summary>
/// The fight's small helpers under the names the fight code calls them by: random draws, distances and facing,
/// target searches by side (the player's group "A" against the groups "B", "C" and "D" together), attack boxes,
/// the state checks of the AI conditions, the play speed and the week's random seed.
/// </summary>
public static class CombatUtils
{
    /// <summary>The seconds from the start of this week (Monday, local midnight) the random generator was last seeded with.</summary>
    public static int weekSeed { get; private set; }

    // ---- random draws ----

    public static bool RollChance(float chance) => chance >= GameRandom.Value;
    public static float RandomRange(float min, float max) => CombatQuery.RandomRange(min, max);
    public static int RandomInt(int min, int max) => CombatQuery.RandomInt(min, max);
    public static int RandomIntRange(int min, int max) => CombatQuery.RandomInt(min, max);
    public static Vector2 RandomInsideUnitCircle() => GameRandom.InsideUnitCircle;

    /// <summary>One of <paramref name="count"/> values spread evenly over centre ± spread / 2, drawn uniformly; the centre for one.</summary>
    public static float PickSpreadValue(float centre, float spread, int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "At least one value");
        if (count == 1) return centre;
        var i = GameRandom.Range(0, count);
        return centre - spread * 0.5f + spread / (count - 1) * i;
    }

    /// <summary>Seeds the shared random generator with the seconds since this week's Monday midnight (in a seeded run, with the run's next seed).</summary>
    public static void SeedRandomFromWeek()
    {
        weekSeed = KV.Combat.Setup.RunSeed.Or(KV.ES.EntryClock.SecondsSinceWeekStart());
        GameRandom.InitState(weekSeed);
    }

    // ---- geometry ----

    /// <summary>
    /// The world point of a character's collider point (a head, body or feet sphere): the transform's position plus
    /// the point's offset, its x mirrored when the character is turned away from the right.
    /// </summary>
    public static System.Numerics.Vector3 GetCharacterPoint(Kelvaron.Engine.Transform transform, KV.Movement.CharacterSphere point)
    {
        float s = transform.LocalEulerAngles.Y == 0f ? 1f : -1f;
        return transform.Position + new System.Numerics.Vector3(s * point.offset.X, point.offset.Y, 0);
    }

    public static float Distance2D(float ax, float ay, float bx, float by) => new Vector2(ax - bx, ay - by).Length();

    /// <summary>The distance of the two in the stage plane; 999999 when either has no movement.</summary>
    public static float GetDistance(Entity? a, Entity? b)
    {
        if (CombatQuery.MotorOf(a) is not { } p || CombatQuery.MotorOf(b) is not { } q) return 999999f;
        return Distance2D(p.Position.X, p.Position.Y, q.Position.X, q.Position.Y);
    }

    public static bool IsInRange(Entity? a, Entity? b, ViewRange? range) => range is null || range.InRange(GetDistance(a, b));

    public static Direction GetFacingToward(Entity? self, Entity? target) => CombatQuery.DirectionTo(self, target);

    // ---- sides and targets ----

    public static string[] GetGroupsOfRelation(Entity entity, TeamFilter relation) => CombatQuery.GetGroupsOfRelation(entity.Group, relation);

    /// <summary>The enabled creatures of the side, group by group in world order.</summary>
    public static List<Entity> GetCreaturesOfRelation(Entity entity, PromiseWorld world, TeamFilter relation)
    {
        var found = new List<Entity>();
        var group = new List<Entity>();
        foreach (var name in GetGroupsOfRelation(entity, relation))
        {
            group.Clear();
            world.World.GetEntitiesByGroup(name, group);
            found.AddRange(group.Where(e => e.IsEnabled && e.GetComponent<EntityTypeComponent>() is { Type: EntityType.Creature }));
        }
        return found;
    }

    public static bool IsPet(Entity entity) => entity.GetComponent<CharacterRoleComponent>() is { IsPet: true };

    public static bool IsValidTarget(Entity? entity) => entity is not null && CombatQuery.IsTargetable(entity);

    public static Entity? FindOpposingMainCharacter(Entity? entity, PromiseWorld? world) => CombatQuery.FindOpponentMainCharacter(entity, world);

    public static Entity? FindNearestTarget(Entity? self, PromiseWorld? world, ViewRange? range, TargetFilter? filter, int groupId, int subId, int threshold, CompareMode comparison) =>
        CombatQuery.FindNearest(self, world, range, filter, groupId, subId, threshold, comparison);

    /// <summary>The valid targets of the filter's side in range; only the first is sure to be the nearest.</summary>
    public static List<Entity> ListTargetsNearestFirst(Entity self, PromiseWorld world, ViewRange? range, TargetFilter? filter)
    {
        var list = new List<Entity>();
        foreach (var e in GetCreaturesOfRelation(self, world, filter?._group ?? TeamFilter.OPPONENT_TEAM))
        {
            if (!IsValidTarget(e) || !IsInRange(self, e, range)) continue;
            if (list.Count > 0 && GetDistance(self, e) < GetDistance(self, list[0])) list.Insert(0, e);
            else list.Add(e);
        }
        return list;
    }

    /// <summary>Entities are not looked up by id in a fight: always none.</summary>
    public static Entity? FindEntityById(PromiseWorld world, int id) => null;

    // ---- state checks ----

    public static bool CanStartAction(Entity entity, bool allowCombo, bool allowDash, bool allowSkill, bool allowSkill2) =>
        CombatQuery.CanAct(entity, allowCombo, allowDash, allowSkill, allowSkill2);

    public static bool IsInStateFacing(Entity? self, Entity? target, bool mustFace, bool mustNotFace, string state) =>
        CombatQuery.IsInStateFacing(self, target, mustFace, mustNotFace, state);

    public static bool IsGroup4005(KV.Config.CharacterId key) => key.GroupId == 4005;

    // ---- attack boxes ----

    public static bool IsPointInBox(Direction facing, VerticalType zone, Vector2 origin, Vector2 point, Vector2 offset, Vector2 size) =>
        CombatQuery.IsInBox(facing, zone, origin, point, offset, size);

    public static bool IsInAttackBox(Entity? attacker, Entity? target, Vector2 offset, Vector2 size, bool frontOnly, VerticalType zone) =>
        CombatQuery.IsInAttackBox(attacker, target, offset, size, frontOnly, zone);

    // ---- settings ----

    public static float GetPlaySpeed() => KV.Core.Prefs.GamePrefs.GameSpeedTimeScale();
}
