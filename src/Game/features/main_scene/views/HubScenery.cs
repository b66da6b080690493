using KV.Core.Gameplay;
using KV.Feature.FX;

namespace KV.Feature.MS;

/// <summary>
/// The moving scenery of the hub's backdrop: a stream across the camp behind the hero, its surface rippling and its
/// water running (<see cref="WavesScript"/>), lit at dusk by the campfire. A camera of its own, far off the stage,
/// draws the stream into a see-through picture the backdrop shows over its painting; a second camera draws the
/// fire's light alone, and the first camera's picture passes through the lighting material with that light
/// (<see cref="LightingRendererTexture"/>). It draws only while the backdrop shows the hub's own place.
/// </summary>
public sealed class HubScenery : OffStageRig
{
    /// <summary>The layer of the lights, seen by the light camera alone.</summary>
    public const int LightLayer = 26;
    public const string LightLayerName = "HubLight";

    /// <summary>The rig's place: far off the stage, away from the model previews.</summary>
    public static readonly Vector3 RigPlace = new(20000f, 0f, 0f);

    /// <summary>The camera's height over the water and the stream's near and far banks along the view.</summary>
    public const float EyeHeight = 1f, NearBank = 6.4f, FarBank = 12.6f;

    /// <summary>How dark the stream lies at dusk away from the fire, and how strongly the fire lights it.</summary>
    public const float Ambient = 0.7f, Gain = 0.9f;

    /// <summary>The picture the scenery camera draws: half the screen's size, stretched over the backdrop.</summary>
    public const int PictureWidth = 640, PictureHeight = 360;

    [ThreadStatic] private static int made;

    public UITexture? Texture { get; private set; }
    public Camera? SceneryCamera { get; private set; }
    public Camera? LightCamera { get; private set; }
    public WavesScript? Waves { get; private set; }
    public LightingRendererTexture? Lighting { get; private set; }
    public GameObject? Fire { get; private set; }

    /// <summary>The scenery's picture under <paramref name="parent"/>, as large as the screen, at widget depth <paramref name="depth"/>.</summary>
    public static HubScenery Create(GameObject parent, int depth)
    {
        var texture = ModelPreviewStage.PictureWidget(parent, "HubScenery", 1280, 720, depth, 0, 0);
        var scenery = texture.GameObject.AddComponent<HubScenery>();
        scenery.Texture = texture;
        scenery.Build();
        return scenery;
    }

    private void Build()
    {
        if (Layers.LayerToName(LightLayer).Length == 0) Layers.Define(LightLayer, LightLayerName);
        if (Layers.LayerToName(ModelPreviewStage.PreviewLayer).Length == 0) Layers.Define(ModelPreviewStage.PreviewLayer, ModelPreviewStage.PreviewLayerName);
        var key = "HubScenery/" + (made++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Built inactive: the scripts read their values when the rig first becomes active.
        rig = new GameObject("HubSceneryRig " + key) { Layer = ModelPreviewStage.PreviewLayer };
        rig.SetActive(false);
        rig.Transform.Position = RigPlace;

        LightCamera = Lens("LightCamera", 1 << LightLayer, new Color(0, 0, 0, 1), -102);
        SceneryCamera = Lens("SceneryCamera", 1 << ModelPreviewStage.PreviewLayer, new Color(0, 0, 0, 0), -101);
        SceneryCamera.TargetTexture = key;
        SceneryCamera.TargetWidth = PictureWidth;
        SceneryCamera.TargetHeight = PictureHeight;
        var light = new Material(CameraImageShaders.LightingShader) { Name = "HubLighting" };
        light.SetFloat("_Ambient", Ambient);
        light.SetFloat("_Gain", Gain);
        Lighting = SceneryCamera.GameObject.AddComponent<LightingRendererTexture>();
        Lighting.material = light;
        Lighting.renderCamera = LightCamera;

        Waves = Stream();
        Fire = Glow("FireLight", new Vector3(0f, 0f, NearBank + 1.2f), new Vector3(5.5f, 0.05f, 3.2f), new Color(1f, 0.5f, 0.18f));
        Fire.AddComponent<FireFlicker>();
        // The sunset behind the left hills, and its long streak on the water.
        Glow("SunsetLight", new Vector3(-4.5f, 0f, FarBank - 1.2f), new Vector3(4f, 0.05f, 2.2f), new Color(0.9f, 0.55f, 0.45f));

        rig.SetActive(GameObject.ActiveInHierarchy);
        if (Texture is not null) Texture.MainTexture = key;
    }

    private Camera Lens(string name, int mask, Color background, float depth)
    {
        var lens = new GameObject(name) { Layer = ModelPreviewStage.PreviewLayer };
        lens.Transform.SetParent(rig!.Transform, false);
        lens.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.CullingMask = mask;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>The stream: a grid of water between the banks, rippling gently, its texture running through its frames.</summary>
    private WavesScript Stream()
    {
        var water = new GameObject("Stream") { Layer = ModelPreviewStage.PreviewLayer };
        water.Transform.SetParent(rig!.Transform, false);
        water.Transform.LocalPosition = new Vector3(0f, 0f, (NearBank + FarBank) / 2f);
        water.AddComponent<MeshFilter>().Mesh = DynamicMesh.Grid(18f, FarBank - NearBank, 40, 10);
        var surface = water.AddComponent<MeshRenderer>();
        var material = new Material("Lit") { Name = "StreamWater", Color = new Color(0.20f, 0.30f, 0.48f) };
        material.SetTexture(SurfaceTextures.TextureProperty, SurfaceTextures.Water(0));
        surface.SharedMaterial = material;
        var waves = water.AddComponent<WavesScript>();
        waves.amplitude = 0.05f;
        waves.speed = 1.18f;
        waves.frequency = 1.6f;
        waves.noiseAmplitude = 0.01f;
        waves.animateTexture = true;
        waves.material = material;
        waves.frameInterval = 0.4f;
        for (int f = 0; f < SurfaceTextures.WaterFrames; f++) waves.textures.Add(SurfaceTextures.Water(f));
        return waves;
    }

    /// <summary>A light lying on the water: flat discs of warm colour over one another, brightest in the middle.</summary>
    private GameObject Glow(string name, Vector3 at, Vector3 size, Color color)
    {
        var root = new GameObject(name) { Layer = LightLayer };
        root.Transform.SetParent(rig!.Transform, false);
        root.Transform.LocalPosition = at;
        foreach (var (share, strength) in new[] { (1f, 0.35f), (0.66f, 0.35f), (0.33f, 0.3f) })
        {
            var disc = new GameObject(name + " " + share.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)) { Layer = LightLayer };
            disc.Transform.SetParent(root.Transform, false);
            disc.Transform.LocalScale = new Vector3(size.X * share, size.Y, size.Z * share);
            var r = disc.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Sphere;
            r.SharedMaterial = new Material("Additive") { Color = color with { A = strength } };
        }
        return root;
    }

    protected override void Rebuild() => Build();
}

/// <summary>A fire's light wavers: the discs under its object brighten and dim a little, never in step for long.</summary>
public sealed class FireFlicker : Behaviour
{
    private Material[] discs = [];
    private float[] strengths = [];
    private float time;

    protected override void Start()
    {
        var found = new List<Material>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>() is { } r) found.Add(r.SharedMaterial);
        discs = found.ToArray();
        strengths = discs.Select(m => m.Color.A).ToArray();
    }

    protected override void Update()
    {
        time += EngineHost.Current?.Time.DeltaTime ?? 0f;
        float waver = 0.82f + 0.1f * MathF.Sin(time * 7.3f) + 0.08f * MathF.Sin(time * 12.9f + 1.3f);
        for (int i = 0; i < discs.Length; i++) discs[i].Color = discs[i].Color with { A = strengths[i] * waver };
    }
}
