namespace KV.Core.Gameplay;

/// <summary>
/// A small 3D picture inside a screen, like the hero preview: a camera far off the stage draws what the stage's
/// holders hold into a see-through texture that a widget of the screen shows. A holder keeps its object's length
/// upright along the widget's height; the widget takes no pointer, so a click goes to the screen's own object under
/// it. The camera draws only while the widget is shown.
/// </summary>
public sealed class ModelHolderStage : OffStageRig
{
    /// <summary>The camera's distance in front of the holders and its view angle: 2.1 units of height in view.</summary>
    public const float Distance = 4f;
    public const float FieldOfView = 30f;

    private readonly List<GameObject> holders = new();
    private (int Width, int Height) size;
    private int count;

    public UITexture? Texture { get; private set; }
    public Camera? StageCamera { get; private set; }

    /// <summary>The holders, one per slot asked for (by character: character number n uses element n − 1).</summary>
    public IReadOnlyList<GameObject> Holders => holders;

    /// <summary>A stage of <paramref name="holderCount"/> holders shown by a widget of the given size under <paramref name="parent"/>.</summary>
    public static ModelHolderStage Create(GameObject parent, string name, int width, int height, int depth, float x, float y, int holderCount)
    {
        var texture = ModelPreviewStage.PictureWidget(parent, name, width, height, depth, x, y);
        var stage = texture.GameObject.AddComponent<ModelHolderStage>();
        stage.Texture = texture;
        stage.size = (width, height);
        stage.count = holderCount;
        stage.Build();
        return stage;
    }

    private void Build()
    {
        var (width, height) = size;
        (rig, var camera) = ModelPreviewStage.MakeRig(GameObject.ActiveInHierarchy, width, height, new Vector3(0, 0, -Distance), FieldOfView, Texture);
        StageCamera = camera;
        holders.Clear();
        for (var i = 0; i < count; i++)
        {
            var holder = new GameObject("Holder" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = ModelPreviewStage.PreviewLayer };
            holder.Transform.SetParent(rig.Transform, false);
            // Models are built lying along +x: turned a quarter about the view axis they stand upright.
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            holders.Add(holder);
        }
    }

    /// <summary>
    /// Scales <paramref name="model"/> (a child of a holder) so its length along its own x fills
    /// <paramref name="share"/> of the view's height, and centres it on the holder.
    /// </summary>
    public static void Fit(GameObject? model, float share = 0.82f)
    {
        if (model is null) return;
        var (low, high) = LengthAlongX(model);
        var length = high - low;
        if (length <= 1e-4f) return;
        var viewHeight = 2f * Distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        var scale = viewHeight * share / length;
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
        model.Transform.LocalPosition = new Vector3(-(low + high) / 2f * scale, 0, 0);
    }

    /// <summary>Where the model's skinned parts start and end along its x, in its own units at rest.</summary>
    public static (float Low, float High) LengthAlongX(GameObject model)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var skin in model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (skin.SharedMesh is not { } mesh) continue;
            foreach (var part in mesh.Parts)
            {
                var shape = part.Shape ?? Matrix4x4.Identity;
                var halfY = part.Mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? 1f : 0.5f;
                foreach (var sx in new[] { -0.5f, 0.5f })
                    foreach (var sy in new[] { -halfY, halfY })
                    {
                        var x = Vector3.Transform(new Vector3(sx, sy, 0), shape).X;
                        low = Math.Min(low, x);
                        high = Math.Max(high, x);
                    }
            }
        }
        return low > high ? (0, 0) : (low, high);
    }

    // A screen kept across a scene load finds its rig gone with the old scene: it is made again, empty.
    protected override void Rebuild() => Build();
}

/// <summary>
/// A behaviour that owns a rig far off the stage: the rig is shown while the behaviour is enabled, made again
/// when a scene load took it, and goes with the behaviour.
/// </summary>
public abstract class OffStageRig : Behaviour
{
    protected GameObject? rig;

    /// <summary>Makes the rig anew after a scene load destroyed it.</summary>
    protected abstract void Rebuild();

    protected override void OnEnable()
    {
        if (rig is { IsDestroyed: true })
        {
            Rebuild();
            return;
        }
        rig?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (rig is { IsDestroyed: false }) rig.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (rig is { IsDestroyed: false }) Destroy(rig);
    }
}
