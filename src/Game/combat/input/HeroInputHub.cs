namespace KV.Combat.Input;

/// <summary>Something that writes the player's commands into a hero's input buffer: the touch view, the gamepad.</summary>
public interface HeroInputSource
{
    void AttachHero(Entity entity);
}

/// <summary>
/// Keeps the fight's input sources and binds all of them to the hero when the fight sets its hero. An entity added
/// to the world with the hero's unique id becomes the hero too (the sources are bound only through <see cref="SetHero"/>).
/// </summary>
public sealed class HeroInputHub
{
    private readonly List<HeroInputSource> sources = new();

    public HeroInputHub(int extra, long heroUniqueId, EntityWorld? world)
    {
        Extra = extra;
        HeroId = heroUniqueId;
        if (world is not null) world.EntityAdded += OnEntityAdded;
    }

    /// <summary>Kept as given; the hub does not use it.</summary>
    public int Extra { get; }

    public Entity? Hero { get; private set; }
    public long HeroId { get; private set; }
    public IReadOnlyList<HeroInputSource> Sources => sources;

    public void AddSource(HeroInputSource? source)
    {
        if (source is not null) sources.Add(source);
    }

    public void SetHero(Entity? entity)
    {
        if (entity is null) return;
        Hero = entity;
        HeroId = entity.UniqueId;
        for (var i = 0; i < sources.Count; i++)
        {
            try
            {
                sources[i].AttachHero(entity);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void OnEntityAdded(Entity entity)
    {
        if (entity.UniqueId == HeroId) Hero = entity;
    }
}
