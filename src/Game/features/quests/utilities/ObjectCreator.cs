using KV.Core.Resources;

namespace KV.Feature.Q;

public enum ObjectKind
{
    Undefined = 0, Hero = 1, Pet = 2, Monster = 3, Boss = 4, Clone = 5, Projectile = 6, Trap = 7, Background = 8, Midground = 9,
    Foreground = 10, Item = 11, Powerup = 12, Obstacle = 13,
}

/// <summary>Something the object creator made; it knows how to take itself away.</summary>
public abstract class AbsCreatedObject(ObjectKind kind)
{
    public ObjectKind Kind { get; } = kind;

    public abstract IPromise Destroy();
}

/// <summary>A hero stood in the scene as a placeholder cube.</summary>
public sealed class HeroObject() : AbsCreatedObject(ObjectKind.Hero)
{
    public GameObject? gameObject;

    public override IPromise Destroy()
    {
        if (gameObject is { } target) EngineObject.Destroy(target);
        return Promise.Resolved();
    }
}

/// <summary>An item stood in the scene as a placeholder cube.</summary>
public sealed class ItemObject() : AbsCreatedObject(ObjectKind.Item)
{
    public GameObject? gameObject;

    public override IPromise Destroy()
    {
        if (gameObject is { } target) EngineObject.Destroy(target);
        return Promise.Resolved();
    }
}

public interface ISubCreator
{
    IPromise<AbsCreatedObject> Create();
}

/// <summary>Builds the placeholder scene object of a created object from the cube asset.</summary>
internal static class PlaceholderCube
{
    public const string Path = "Misc/Cube";

    public static IPromise<AbsCreatedObject> Stand<T>(T created, string prefix, Action<T, GameObject> keep) where T : AbsCreatedObject
    {
        var result = new Promise<AbsCreatedObject>();
        ResourceLoaderPromise2.Load<Template>(Path, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
            {
                var copy = template.Instantiate(null);
                copy.Name = prefix + created.GetHashCode().ToString(CultureInfo.InvariantCulture);
                copy.AddComponent<KV.Core.UI.HeroObjectButton>().heroObject = copy;
                keep(created, copy);
                result.Resolve(created);
            })
            .Catch(result.Reject)
            .Done();
        return result;
    }
}

public sealed class HeroSubCreator : ISubCreator
{
    public IPromise<AbsCreatedObject> Create() => PlaceholderCube.Stand(new HeroObject(), "HeroObject-", static (h, go) => h.gameObject = go);
}

/// <summary>Items get a creator of their own, which makes items (the hero creator's objects are heroes).</summary>
public sealed class ItemSubCreator : ISubCreator
{
    public IPromise<AbsCreatedObject> Create() => PlaceholderCube.Stand(new ItemObject(), "ItemObject-", static (i, go) => i.gameObject = go);
}

/// <summary>
/// Creates scene objects through the sub-creator of their type, lists what it created per type, announces each
/// creation and destroys objects on request (they stay listed).
/// </summary>
public sealed class ObjectCreator
{
    // One per engine thread: the objects it lists belong to that thread's scene.
    [ThreadStatic] private static ObjectCreator? _instance;

    private readonly Dictionary<Type, ISubCreator> _creators = new();
    private readonly Dictionary<Type, List<AbsCreatedObject>> _created = new();

    private ObjectCreator()
    {
        _creators[typeof(HeroObject)] = new HeroSubCreator();
        _creators[typeof(ItemObject)] = new ItemSubCreator();
        _created[typeof(HeroObject)] = new List<AbsCreatedObject>();
        _created[typeof(ItemObject)] = new List<AbsCreatedObject>();
    }

    public static ObjectCreator Instance => _instance ??= new ObjectCreator();

    /// <summary>Raised after each creation.</summary>
    public event Action<AbsCreatedObject>? ObjectCreated;

    public IReadOnlyList<AbsCreatedObject> CreatedOf<T>() where T : AbsCreatedObject =>
        _created.TryGetValue(typeof(T), out var list) ? list : Array.Empty<AbsCreatedObject>();

    /// <summary>A new object of the type; a type without a creator fails at once, not through the promise.</summary>
    public IPromise<T> Create<T>() where T : AbsCreatedObject
    {
        if (!_creators.TryGetValue(typeof(T), out var creator)) throw new InvalidOperationException("Missing SubCreator of type " + typeof(T).Name);
        var result = new Promise<T>();
        creator.Create().Then(created =>
            {
                if (!_created.TryGetValue(typeof(T), out var list)) _created[typeof(T)] = list = new List<AbsCreatedObject>();
                list.Add(created);
                result.Resolve((T)created);
                ObjectCreated?.Invoke(created);
            })
            .Catch(result.Reject)
            .Done();
        return result;
    }

    public IPromise Destroy(AbsCreatedObject created)
    {
        var result = new Promise();
        created.Destroy().Then(result.Resolve).Catch(result.Reject).Done();
        return result;
    }
}
