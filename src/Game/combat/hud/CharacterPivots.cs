namespace KV.Combat.Hud;

/// <summary>
/// The three anchor objects of a character view ("HeadPivot", "BodyPivot", "FeetPivot"), placed from the view's
/// collider description once the view has loaded; the overhead HUD follows the head.
/// </summary>
public sealed class CharacterPivots
{
    private readonly Promise _ready = new();

    public CharacterPivots(CharacterViewComponent view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Ready.Then(Build, error => _ready.Reject(error));
    }

    public IPromise ready => _ready;
    public GameObject? Head { get; private set; }
    public GameObject? Body { get; private set; }
    public GameObject? Feet { get; private set; }
    public SurfaceRenderer? Renderer { get; private set; }
    public Collider? Collider { get; private set; }

    private void Build(GameObject view)
    {
        try
        {
            Collider = view.GetComponent<Collider>();
            Head = Pivot(view, "HeadPivot", Collider?.head?.offset);
            Body = Pivot(view, "BodyPivot", Collider?.body?.offset);
            Feet = Pivot(view, "FeetPivot", Collider?.feet?.offset);
            Renderer = view.GetComponentInChildren<SurfaceRenderer>(true);
        }
        catch (Exception e)
        {
            _ready.Reject(e);
            return;
        }
        _ready.Resolve();
    }

    private GameObject Pivot(GameObject view, string name, Vector2? point)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(view.Transform, false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.Position = PivotPosition(view.Transform, point, Collider?.radius ?? 0f);
        return go;
    }

    /// <summary>
    /// The view's own position without a collider description; with one, the description's point turned by the
    /// view's local rotation from its position, raised by the radius.
    /// </summary>
    public static Vector3 PivotPosition(Transform view, Vector2? point, float radius)
    {
        if (point is not { } p) return view.Position;
        var turned = Vector3.Transform(new Vector3(p.X, p.Y, 0), view.LocalRotation);
        return view.Position + turned + new Vector3(0, radius, 0);
    }
}
