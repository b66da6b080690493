namespace KV.Combat;

/// <summary>
/// The scene object of a fight entity. <see cref="Ready"/> resolves once the object exists (a model loaded for the
/// entity, or an object handed over at once).
/// </summary>
public sealed class CharacterViewComponent
{
    private readonly Promise<GameObject> _ready = new();

    public GameObject? GameObject { get; private set; }

    public IPromise<GameObject> Ready => _ready;

    public static CharacterViewComponent Of(GameObject gameObject)
    {
        var view = new CharacterViewComponent();
        view.SetObject(gameObject);
        return view;
    }

    public void SetObject(GameObject gameObject)
    {
        GameObject = gameObject;
        _ready.Resolve(gameObject);
    }

    public void Fail(Exception error) => _ready.Reject(error);
}
