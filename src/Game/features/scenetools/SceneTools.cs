namespace KV.SceneTools;

/// <summary>Keeps its object on a target's world position, after everything else has moved in the frame.</summary>
public sealed class WorldPositionView : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public bool flag;
    public Color color = Color.White;
    private Camera? mainCamera;

    public Camera? MainCamera => mainCamera;

    protected override void Update() => mainCamera = Camera.Main;

    protected override void LateUpdate()
    {
        if (target is not null && !target.GameObject.IsDestroyed) Transform.Position = target.Position;
    }
}

/// <summary>A marker left on effect test objects; it does nothing.</summary>
public sealed class EffectTest : Behaviour
{
    public int value;

    public bool Query() => false;
}

/// <summary>Puts its object's surface on a sorting layer and order when it wakes.</summary>
public sealed class SortingLayerTool : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    private SurfaceRenderer? meshRenderer;

    public SurfaceRenderer? Renderer => meshRenderer;

    /// <summary>
    /// Adds a tool with its layer and order set before it wakes (a component added to an active object wakes at
    /// once, before fields set after the add would reach it).
    /// </summary>
    public static SortingLayerTool AddTo(GameObject go, string layer, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(go);
        var active = go.ActiveSelf;
        go.SetActive(false);
        var tool = go.AddComponent<SortingLayerTool>();
        tool.sortingLayerName = layer;
        tool.sortingOrder = order;
        go.SetActive(active);
        return tool;
    }

    protected override void Awake()
    {
        meshRenderer = GameObject.GetComponent<MeshRenderer>();
        if (meshRenderer is null) return;
        meshRenderer.SortingLayerName = sortingLayerName;
        meshRenderer.SortingOrder = sortingOrder;
    }
}

/// <summary>A value set where the camera of a stage is placed; nothing reads it at run time.</summary>
public sealed class CameraInStageInfo : Behaviour
{
    public float value;
}

/// <summary>Holds its object at a fixed world rotation (Euler angles in radians), after everything else has moved.</summary>
public sealed class CacheRotation : Behaviour
{
    public Vector3 rotation;

    protected override void LateUpdate() => Transform.Rotation = EulerMath.FromEuler(rotation * (180f / MathF.PI));
}

/// <summary>One guide of <see cref="Rotation"/>.</summary>
public sealed class RotationGuide
{
    public string name = "";
    public Vector3 value = Vector3.One;
    public Color color = Color.White;
    public bool flagA;
    public bool flagB;
}

/// <summary>Guides drawn in the scene editor around an object; nothing happens at run time.</summary>
public sealed class Rotation : Behaviour
{
    public float length = 5f;
    public bool flag;
    public List<RotationGuide> guides = new();
}

/// <summary>Sets the playback speed of every clip of its object's animation when it starts.</summary>
public sealed class AnimSpeed : Behaviour
{
    public float speed;
    public Animation? animation;

    protected override void Start()
    {
        animation = GameObject.GetComponent<Animation>();
        if (animation is null)
        {
            Enabled = false;
            return;
        }
        foreach (var state in animation.States) state.Speed = speed;
    }
}

/// <summary>Poses taken in the editor (a time and a vector each); no run-time behaviour.</summary>
public sealed class AnimSnapshot
{
    public sealed class Entry
    {
        public float time;
        public Vector3 value;
    }

    public List<Entry> entries = new();
}

/// <summary>Three curves kept together for the editor.</summary>
public sealed class AnimaCurve
{
    public AnimationCurve?[] curves = new AnimationCurve?[3];
}
