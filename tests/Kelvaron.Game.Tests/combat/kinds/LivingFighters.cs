using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Combat.CC;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>The fighters of one kind still standing in a real fight, as the kind tests look for them.</summary>
public static class LivingFighters
{
    /// <summary>The enabled, living creatures of a character group (kind) on a side (the monsters' by default).</summary>
    public static IEnumerable<Entity> LivingOf(DungeonLogic logic, int kind, string side = TeamGroups.B) =>
        logic.World.FindEntitiesByGroup(side, EntityType.Creature).Where(m =>
            m.IsEnabled && m.CharacterOfOrNull()?.CharacterId().GroupId == kind && Alive(m));

    public static bool Alive(Entity body) => body.GetComponent<HealthComponent>() is { IsAlive: true };

    /// <summary>The character group (kind) of a creature, or 0 for none.</summary>
    public static int KindOf(Entity? e) => e?.CharacterOfOrNull()?.CharacterId().GroupId ?? 0;
}
