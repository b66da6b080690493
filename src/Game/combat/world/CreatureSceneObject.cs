using KV.CO.P;
using KV.Core.Gameplay;
using KV.Core.Resources;

namespace KV.Combat.World;

public enum SceneObjectSource
{
    Undefined = 0,
    Pooled = 1,
    Unmanaged = 2,
}

/// <summary>
/// The scene object of a character entity: taken from the fight's character pool or, when the pool has none,
/// loaded and copied from the character's model. Hidden until the world activates the entity; linked back to the
/// entity through its <see cref="KV.C.E.Reference"/>.
/// </summary>
public sealed class CreatureSceneObject : EntitySceneObject
{
    public const string WeaponRendererName = "weapon";

    private readonly Promise _loading = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SkinnedMeshRenderer> _figures = new();
    private readonly HashSet<string> _wornOver = new(StringComparer.Ordinal);
    private GameObject? _sceneObject;
    private PoolItem? _poolItem;
    private KV.C.E.Reference? _reference;
    private bool _destroyed;

    public CreatureSceneObject(CharacterId characterId, Entity entity, Vector3 spawnPosition, Pool2? pool)
    {
        CharacterId = characterId ?? throw new ArgumentNullException(nameof(characterId));
        Entity = entity ?? throw new ArgumentNullException(nameof(entity));
        SpawnPosition = spawnPosition;
        Pool = pool;
        try
        {
            Begin();
        }
        catch (Exception e)
        {
            _loading.Reject(e);
        }
    }

    public CharacterId CharacterId { get; }
    public Entity Entity { get; }
    public Vector3 SpawnPosition { get; }
    public Pool2? Pool { get; }
    public SceneObjectSource Source { get; private set; } = SceneObjectSource.Undefined;
    public Kelvaron.Engine.Collider? Collider { get; private set; }
    public MeshRenderer? WeaponRenderer { get; private set; }

    /// <summary>The model: the first child of the scene object's root.</summary>
    public GameObject? Renderer { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public override IPromise LoadingPromise => _loading;

    public override GameObject? SceneObject => _sceneObject;

    private bool Loaded => _loading.State == PromiseState.Resolved;

    /// <summary>The model template of a character id: "Characters/Group_{g}/{i}/{g}_{i}".</summary>
    public static string ModelPath(CharacterId id) => KV.Content.Characters.CharacterModels.ModelPath(id);

    private void Begin()
    {
        GameObject? pooled = null;
        try
        {
            var item = (Pool ?? throw new InvalidOperationException("No character pool")).Take(CharacterId.Text);
            _poolItem = item;
            item.AddReturnHandler(() =>
            {
                if (item.GameObject.GetComponent<KV.C.E.Reference>() is { } link) link.Entity = null;
            });
            Source = SceneObjectSource.Pooled;
            pooled = item.GameObject;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Source = SceneObjectSource.Unmanaged;
        }
        if (pooled is not null)
        {
            Place(pooled);
            return;
        }
        KV.Content.Characters.CharacterModels.LoadModel(CharacterId).Then(template =>
        {
            var copy = template.Instantiate();
            if (copy.GetComponent<KV.C.E.Reference>() is { } link) link.Entity = null;
            Place(copy);
        }, _loading.Reject);
    }

    private void Place(GameObject result)
    {
        if (_destroyed)
        {
            // Destroyed while its copy was loading (the build failed): the copy goes at once.
            EngineObject.Destroy(result);
            _loading.Reject(new InvalidOperationException($"The scene object of {CharacterId} was destroyed while loading"));
            return;
        }
        try
        {
            result.Transform.Position = SpawnPosition;
            _sceneObject = result;
            result.SetActive(false);
            result.Layer = LayerUtils.ToEngineLayer(GameLayer.CreatureEntity);
            _reference = result.GetComponent<KV.C.E.Reference>() ?? result.AddComponent<KV.C.E.Reference>();
            _reference.Entity = Entity;
            Renderer = result.Transform.ChildCount > 0 ? result.Transform.GetChild(0).GameObject : null;
            _renderers.Clear();
            _figures.Clear();
            _wornOver.Clear();
            if (Renderer is not null) _renderers.AddRange(Renderer.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            // A rig draws as one skinned mesh; its parts show and hide by name there.
            if (Renderer is not null) _figures.AddRange(Renderer.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
            foreach (var figure in _figures) figure.SetPartsVisible(null, true);
            foreach (var renderer in _renderers)
            {
                renderer.Enabled = true;
                if (renderer.GameObject.Name == WeaponRendererName) WeaponRenderer = renderer;
            }
            Collider = result.GetComponent<Kelvaron.Engine.Collider>();
            _loading.Resolve();
        }
        catch (Exception e)
        {
            _loading.Reject(e);
        }
    }

    public override void Activate() => _sceneObject?.SetActive(true);

    public override void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        switch (Source)
        {
            case SceneObjectSource.Unmanaged:
                if (_sceneObject is not null) EngineObject.Destroy(_sceneObject);
                break;
            case SceneObjectSource.Pooled when _poolItem is not null && Pool is not null:
                Pool.Return(_poolItem);
                break;
            default:
                Log.Error("Missing logic to destroy game object from source " + Source);
                EngineObject.Destroy(_sceneObject);
                break;
        }
    }

    public void HideModel()
    {
        if (Loaded) Renderer?.SetActive(false);
    }

    public void ShowModel()
    {
        if (Loaded) Renderer?.SetActive(true);
    }

    /// <summary>Disables every renderer of the model; nothing before the model has loaded.</summary>
    public void HideRenderers() => SetRenderers(null, false);
    public void ShowRenderers() => SetRenderers(null, true);
    public void DisableRenderersNamed(string name) => SetRenderers(name, false);
    public void EnableRenderersNamed(string name) => SetRenderers(name, true);

    public void SetLocalScale(Vector3 scale)
    {
        if (Loaded && _sceneObject is not null) _sceneObject.Transform.LocalScale = scale;
    }

    public Vector3 LocalScale => Loaded && _sceneObject is not null ? _sceneObject.Transform.LocalScale : Vector3.Zero;

    public void AddToLocalScale(Vector3 delta)
    {
        if (Loaded && _sceneObject is not null) _sceneObject.Transform.LocalScale += delta;
    }

    private void SetRenderers(string? name, bool enabled)
    {
        if (!Loaded) return;
        foreach (var renderer in _renderers)
        {
            if (name is null || string.Equals(renderer.GameObject.Name, name, StringComparison.Ordinal)) renderer.Enabled = enabled;
        }
        foreach (var figure in _figures) figure.SetPartsVisible(name, enabled);
        if (!enabled) return;
        // The parts a worn look stands in for stay hidden when the figure is shown again.
        foreach (var figure in _figures)
            foreach (var part in _wornOver)
                if (name is null || name == part) figure.SetPartsVisible(part, false);
    }

    /// <summary>
    /// A look now covers the figure's parts named <paramref name="parts"/> (they stay hidden whenever the figure is
    /// shown again), and the surfaces it added to the model hide and show with the figure.
    /// </summary>
    public void WearOver(IEnumerable<string> parts)
    {
        _wornOver.Clear();
        _wornOver.UnionWith(parts);
        _figures.Clear();
        if (Renderer is not null) _figures.AddRange(Renderer.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
    }
}
