namespace Kelvaron.Ecs;

/// <summary>
/// A named recipe that builds an entity. The world creates the entity (disabled) and hands it over with the
/// arguments given to <see cref="EntityWorld.CreateEntityFromTemplate(string, object[])"/>.
/// </summary>
public interface IEntityTemplate
{
    Entity BuildEntity(Entity entity, EntityWorld world, params object[] args);
}
