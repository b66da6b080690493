using KV.Combat.Spawns;
using KV.Core.Gameplay;

namespace KV.Content.Templates;

/// <summary>
/// The dungeon maps: per map a camera rig, a terrain (ground strip and parallax backdrops in the map's palette)
/// and a terrain collider (ground, ceiling and the two walls), plus the gates and the spawner objects. Spawners are
/// data: every "Maps/Map{m}/Spawner/…" JSON file under the resource root becomes a template whose object carries
/// a <see cref="DungeonSpawnConfig"/> holding that file's lines.
/// </summary>
public static class MapTemplates
{
    /// <summary>The map folders "Maps/Map{0}/" and the suffixes of their assets.</summary>
    public const string MapFolder = "Maps/Map{0}/";

    public const string GatePath = "Maps/Gates/StoneGate";

    /// <summary>What a map's backdrop stands out as: trees, broken columns, battlements or jagged crags.</summary>
    internal enum Scenery { Trees, Columns, Battlements, Crags }

    /// <summary>A map's colours, the surface textures of its far and near backdrop blocks, its ground and the ground's edge, and its scenery's shape.</summary>
    internal sealed record Palette(Color Sky, Color Far, Color Near, Color Ground, Color Edge,
        string FarSurface = SurfaceTextures.Stone, string NearSurface = SurfaceTextures.Stone, string GroundSurface = SurfaceTextures.Stone,
        string EdgeSurface = SurfaceTextures.Stone, Scenery Shape = Scenery.Columns, PropSet Props = PropSet.Ruins);

    private static readonly Palette Forest = new(new(0.55f, 0.72f, 0.82f), new(0.32f, 0.46f, 0.42f), new(0.2f, 0.34f, 0.24f),
        new(0.36f, 0.27f, 0.18f), new(0.3f, 0.5f, 0.22f), SurfaceTextures.Grass, SurfaceTextures.Bark, SurfaceTextures.Stone, SurfaceTextures.Grass, Scenery.Trees, PropSet.Forest);

    private static readonly Palette Ruins = new(new(0.42f, 0.36f, 0.5f), new(0.36f, 0.3f, 0.38f), new(0.26f, 0.22f, 0.28f),
        new(0.34f, 0.31f, 0.3f), new(0.48f, 0.42f, 0.38f), SurfaceTextures.Stone, SurfaceTextures.Brick);

    private static readonly Palette Arena = new(new(0.5f, 0.34f, 0.3f), new(0.38f, 0.24f, 0.24f), new(0.28f, 0.18f, 0.2f),
        new(0.3f, 0.24f, 0.22f), new(0.62f, 0.42f, 0.22f), SurfaceTextures.Brick, SurfaceTextures.Brick, SurfaceTextures.Stone, SurfaceTextures.Cloth, Scenery.Battlements, PropSet.Arena);

    private static readonly Palette Tower = new(new(0.3f, 0.3f, 0.46f), new(0.28f, 0.26f, 0.4f), new(0.2f, 0.19f, 0.3f),
        new(0.3f, 0.28f, 0.34f), new(0.56f, 0.5f, 0.7f), SurfaceTextures.Brick, SurfaceTextures.Brick, SurfaceTextures.Stone, SurfaceTextures.Metal, Scenery.Battlements, PropSet.Tower);

    private static readonly Palette Altar = new(new(0.22f, 0.16f, 0.32f), new(0.26f, 0.16f, 0.34f), new(0.17f, 0.11f, 0.24f),
        new(0.24f, 0.2f, 0.28f), new(0.58f, 0.36f, 0.8f), Props: PropSet.Altar);

    // The second chapter's drowned halls: dusk violet over grey stone, a pale-green waterline on the ground.
    private static readonly Palette SunkenRuins = new(new(0.30f, 0.28f, 0.40f), new(0.36f, 0.30f, 0.38f), new(0.26f, 0.22f, 0.28f),
        new(0.27f, 0.27f, 0.3f), new(0.42f, 0.58f, 0.52f), Props: PropSet.Sunken);

    // The third chapter's burning pit: a smoky red sky, charred rock, a glowing ember edge.
    private static readonly Palette Ember = new(new(0.46f, 0.28f, 0.24f), new(0.40f, 0.24f, 0.22f), new(0.28f, 0.18f, 0.18f),
        new(0.22f, 0.16f, 0.15f), new(0.9f, 0.46f, 0.18f), Shape: Scenery.Crags, Props: PropSet.Ember);

    // Map 1 holds up to three stages of 30 units, the secret missions' and the trial map two.
    private const float Map1Length = 92f;
    private const float Map400Length = 62f;

    [Template("Maps/Map1/Camera/Side_Default")]
    private static GameObject SideCamera() => Camera("Camera_Side_Default", 16f, 38f, Map1Length);

    [Template("Maps/Map400/Camera/Side_Default")]
    private static GameObject MissionSideCamera() => Camera("Camera_Side_Default", 16f, 38f, Map400Length);

    [Template("Maps/Map401/Camera/Side_Default")]
    private static GameObject TrialSideCamera() => Camera("Camera_Side_Default", 16f, 38f, Map400Length);

    /// <summary>The boss stage's camera stands farther back, so the larger boss and its adds stay in view.</summary>
    [Template("Maps/Map1/Camera/Side_Boss")]
    private static GameObject BossCamera() => Camera("Camera_Side_Boss", 19f, 40f, Map1Length);

    /// <summary>
    /// A map camera: the rig on the root follows its targets, the camera hangs below it, and the view's edges stay
    /// between the map's walls (the fight's gates move these limits as the stages open).
    /// </summary>
    private static GameObject Camera(string name, float distance, float fieldOfView, float length)
    {
        var root = new GameObject(name);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, CameraHeight, -distance);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        // The screens over the fight are drawn by their own cameras, in screen units, not by the stage's.
        foreach (var ui in Kelvaron.Widgets.UILayers.Names) cam.CullingMask &= ~(1 << Layers.NameToLayer(ui));
        FitScreen(camera, distance);
        root.AddComponent<CameraRig2D>();
        var limits = root.AddComponent<CameraRig2DNumericBoundaries>();
        limits.LeftBoundary = WallInnerLeft;
        limits.RightBoundary = length;
        return root;
    }

    /// <summary>
    /// On a screen narrower than 16:9 the camera stands back so the fight shows as much of the stage across as it
    /// does at 16:9; wider screens see more of it. On a notched phone screen the view keeps out of the notch.
    /// </summary>
    private static void FitScreen(GameObject camera, float distance)
    {
        var fit = camera.AddComponent<KV.Core.Gameplay.PositionByScreen>();
        Vector3 At(float aspect) => new(0f, CameraHeight, -distance * MathF.Max(1f, KV.Core.Gameplay.ScreenAspects.A16x9 / aspect));
        fit.position4x3 = At(KV.Core.Gameplay.ScreenAspects.A4x3);
        fit.position3x2 = At(KV.Core.Gameplay.ScreenAspects.A3x2);
        fit.position16x10 = At(KV.Core.Gameplay.ScreenAspects.A16x10);
        fit.position5x3 = At(KV.Core.Gameplay.ScreenAspects.A5x3);
        fit.position17x10 = At(KV.Core.Gameplay.ScreenAspects.A17x10);
        fit.position16x9 = fit.position17x9 = fit.position18x9 = fit.position18p5x9 = fit.position19x9 = fit.position19p5x9 = fit.position20x9 = At(2f);
        fit.Apply();
        camera.AddComponent<KV.Core.Gameplay.SafeArea>().mode = KV.Core.Gameplay.SafeArea.Mode.Camera;
    }

    /// <summary>
    /// How high above the fighters' ground the map cameras stand. Low enough that the fighting line sits above the
    /// band of controls along the screen's bottom (the joystick, the attack and jump buttons, the lower skill slots),
    /// so no fighter stands hidden under them.
    /// </summary>
    public const float CameraHeight = 1.5f;

    /// <summary>How far past a closed gate the camera may show, in world units.</summary>
    private const float GateViewMargin = 4f;

    /// <summary>The height of a gate's blocking box: up to the map's ceiling.</summary>
    private const float GateBlockHeight = 12f;

    /// <summary>The inner face of the map's left wall, in world x.</summary>
    private const float WallInnerLeft = -4f;

    [Template("Maps/Map1/Terrain/Forest")]
    private static GameObject ForestTerrain() =>
        PresentationTemplates.WithWisps(GrassTemplates.WithGrass(Terrain("Terrain_Forest", Forest, Map1Length), Forest.Edge, Map1Length));

    [Template("Maps/Map1/Terrain/Arena")]
    private static GameObject ArenaTerrain() => Terrain("Terrain_Arena", Arena, Map1Length);

    [Template("Maps/Map1/TerrainCollider/Arena")]
    private static GameObject ArenaCollider() => TerrainCollider("TerrainCollider_Arena", Map1Length);

    [Template("Maps/Map2/Camera/Side_Default")]
    private static GameObject Map2Camera() => Camera("Camera_Side_Default", 16f, 38f, Map1Length);

    [Template("Maps/Map2/Camera/Side_Boss")]
    private static GameObject Map2BossCamera() => Camera("Camera_Side_Boss", 19f, 40f, Map1Length);

    [Template("Maps/Map2/Terrain/SunkenRuins")]
    private static GameObject SunkenRuinsTerrain() => Terrain("Terrain_SunkenRuins", SunkenRuins, Map1Length);

    [Template("Maps/Map2/TerrainCollider/SunkenRuins")]
    private static GameObject SunkenRuinsCollider() => TerrainCollider("TerrainCollider_SunkenRuins", Map1Length);

    [Template("Maps/Map2/Terrain/SunkenRuinsRamp")]
    private static GameObject SunkenRuinsRampTerrain() => RampGround.Paint(Terrain("Terrain_SunkenRuins", SunkenRuins, Map1Length),
        SunkenRuins.Ground, SunkenRuins.GroundSurface, SunkenRuins.Edge, SunkenRuins.EdgeSurface);

    [Template("Maps/Map2/TerrainCollider/SunkenRuinsRamp")]
    private static GameObject SunkenRuinsRampCollider() => RampGround.Shape(TerrainCollider("TerrainCollider_SunkenRuins", Map1Length));

    [Template("Maps/Map3/Camera/Side_Default")]
    private static GameObject Map3Camera() => Camera("Camera_Side_Default", 16f, 38f, Map1Length);

    [Template("Maps/Map3/Camera/Side_Boss")]
    private static GameObject Map3BossCamera() => Camera("Camera_Side_Boss", 19f, 40f, Map1Length);

    [Template("Maps/Map3/Terrain/Ember")]
    private static GameObject EmberTerrain() => Terrain("Terrain_Ember", Ember, Map1Length);

    [Template("Maps/Map3/TerrainCollider/Ember")]
    private static GameObject EmberCollider() => TerrainCollider("TerrainCollider_Ember", Map1Length);

    [Template("Maps/Map100/Camera/Side_Boss")]
    private static GameObject BossModeCamera() => Camera("Camera_Side_Boss", 19f, 40f, Map1Length);

    [Template("Maps/Map100/Terrain/Arena")]
    private static GameObject BossModeTerrain() => Terrain("Terrain_Arena", Arena, Map1Length);

    [Template("Maps/Map100/TerrainCollider/Arena")]
    private static GameObject BossModeCollider() => TerrainCollider("TerrainCollider_Arena", Map1Length);

    [Template("Maps/Map200/Camera/Side_Default")]
    private static GameObject TowerSideCamera() => Camera("Camera_Side_Default", 16f, 38f, Map1Length);

    [Template("Maps/Map200/Terrain/Tower")]
    private static GameObject TowerTerrain() => Terrain("Terrain_Tower", Tower, Map1Length);

    [Template("Maps/Map200/TerrainCollider/Tower")]
    private static GameObject TowerCollider() => TerrainCollider("TerrainCollider_Tower", Map1Length);

    [Template("Maps/Map301/Camera/Side_Default")]
    private static GameObject AltarSideCamera() => Camera("Camera_Side_Default", 16f, 38f, Map1Length);

    [Template("Maps/Map301/Terrain/Altar")]
    private static GameObject AltarTerrain() => Terrain("Terrain_Altar", Altar, Map1Length);

    [Template("Maps/Map301/TerrainCollider/Altar")]
    private static GameObject AltarCollider() => TerrainCollider("TerrainCollider_Altar", Map1Length);

    [Template("Maps/Map400/Terrain/Ruins")]
    private static GameObject MissionRuinsTerrain() => Terrain("Terrain_Ruins", Ruins, Map400Length);

    [Template("Maps/Map401/Terrain/Ruins")]
    private static GameObject RuinsTerrain() => TrialGround.Paint(Terrain("Terrain_Ruins", Ruins, Map400Length), Ruins.Ground, Ruins.Edge);

    [Template("Maps/Map1/TerrainCollider/Forest")]
    private static GameObject ForestCollider() => TerrainCollider("TerrainCollider_Forest", Map1Length);

    [Template("Maps/Map400/TerrainCollider/Ruins")]
    private static GameObject MissionRuinsCollider() => TerrainCollider("TerrainCollider_Ruins", Map400Length);

    [Template("Maps/Map401/TerrainCollider/Ruins")]
    private static GameObject RuinsCollider() => TrialGround.Shape(TerrainCollider("TerrainCollider_Ruins", Map400Length));

    /// <summary>A stage gate: a stone slab that blocks the way until its stage is cleared.</summary>
    [Template(GatePath)]
    private static GameObject StoneGate()
    {
        var root = new GameObject("StoneGate") { Layer = LayerUtils.ToEngineLayer(GameLayer.Gate) };
        var slab = Block(root, "Slab", new Vector3(0f, 1.6f, 0f), new Vector3(0.8f, 3.2f, 2f), new Color(0.45f, 0.43f, 0.4f), SurfaceTextures.Stone);
        slab.Layer = root.Layer;
        // Iron bands across the slab, a lintel over it and a rune on its face: a gate, not a grey block.
        foreach (var y in new[] { 0.7f, 2.4f })
            Block(root, "Band", new Vector3(0f, y, 0f), new Vector3(0.86f, 0.18f, 2.04f), new Color(0.3f, 0.31f, 0.34f), SurfaceTextures.Metal).Layer = root.Layer;
        Block(root, "Lintel", new Vector3(0f, 3.32f, 0f), new Vector3(1.1f, 0.28f, 2.2f), new Color(0.38f, 0.36f, 0.34f), SurfaceTextures.Stone).Layer = root.Layer;
        var rune = Shaped(root, "Rune", PrimitiveMesh.Box, new Vector3(-0.41f, 1.55f, -0.3f), new Vector3(0.02f, 0.4f, 0.4f), 0f, new Color(0.55f, 0.85f, 1f), null);
        rune.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        rune.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit") { Name = "Rune", Color = new Color(0.55f, 0.85f, 1f) };
        rune.Layer = root.Layer;
        // The blocking box reaches the map's ceiling, so neither a jump nor a flying monster gets over a closed gate.
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, GateBlockHeight / 2f, 0f);
        box.Size = new Vector3(0.8f, GateBlockHeight, 2f);
        // The view may reach a little past a closed gate, so a hero standing at it is not under the fight's buttons.
        root.AddComponent<KV.Combat.Dungeon.Gates.GateBoundaryConfig>().rightOffset = GateViewMargin;
        // The gate opens and closes by its own behaviour: the slab sinks into the ground and rises again.
        root.AddComponent<KV.Combat.Dungeon.Gates.StoneGateBehaviour>();
        return root;
    }

    /// <summary>Registers a spawner template for every spawn configuration file of the maps under the resource root.</summary>
    public static void RegisterSpawners(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var maps = Path.Combine(resources.Root, "Maps");
        if (!Directory.Exists(maps)) return;
        foreach (var file in Directory.EnumerateFiles(maps, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(resources.Root, file).Replace('\\', '/');
            var path = relative[..^".json".Length];
            if (!IsSpawnerPath(path) || resources.HasTemplate(path)) continue;
            resources.RegisterTemplate(path, () => Spawner(resources, path));
        }
    }

    /// <summary>"Maps/Map{m}/Spawner/{name}" or "Maps/Map{m}/Spawner/Preset/{name}".</summary>
    public static bool IsSpawnerPath(string path)
    {
        var parts = path.Split('/');
        return parts.Length is 4 or 5 && parts[0] == "Maps" && parts[1].StartsWith("Map", StringComparison.Ordinal)
            && parts[2] == "Spawner" && (parts.Length == 4 || parts[3] == "Preset");
    }

    private static GameObject Spawner(Kelvaron.Engine.Resources resources, string path)
    {
        var text = resources.LoadText(path) ?? throw new InvalidOperationException($"Spawn configuration '{path}' has no text");
        var go = new GameObject("Spawner_" + path[(path.LastIndexOf('/') + 1)..]);
        go.AddComponent<DungeonSpawnConfig>().config = SpawnConfigJson.LinesOf(text);
        return go;
    }

    /// <summary>The share of the camera's movement each backdrop layer follows: the sky stays, far hills drift.</summary>
    public const float SkyParallax = 1f, FarParallax = 0.6f, NearParallax = 0.3f;

    private static GameObject Terrain(string name, Palette palette, float length)
    {
        var root = new GameObject(name);
        var mid = length / 2f - 4f;
        // Ground strip with a lighter edge, then the backdrops from far to near, each a layer that follows the camera
        // by its share. A layer starts at the camera's place, so its blocks are laid out around it, wide enough that
        // the lag behind the camera over the whole map never shows an edge.
        // The earth reaches well below the view's bottom edge, however low the camera frames the fight.
        Block(root, "Ground", new Vector3(mid, -GroundDepth / 2f, 0f), new Vector3(length + 16f, GroundDepth, 4f), palette.Ground, palette.GroundSurface);
        Block(root, "GroundEdge", new Vector3(mid, -0.02f, 0f), new Vector3(length + 16f, 0.06f, 4.02f), palette.Edge, palette.EdgeSurface);
        // The sky layer follows the camera across and in depth but not up and down, so its sky is tall enough for
        // every height the camera reaches and wide enough for any window shape: drawn, it only ever covers the view.
        var sky = Layer(root, "SkyLayer", SkyParallax, 14f);
        Block(sky, "Sky", new Vector3(0f, 10f, 0f), new Vector3(300f, 160f, 0.2f), palette.Sky).Tag = "Background";
        Clouds(root, palette);
        var far = Layer(root, "FarLayer", FarParallax, 10f);
        var near = Layer(root, "NearLayer", NearParallax, 5f);
        var reach = length * (1f - NearParallax) + 30f;
        for (var i = 0; i < (int)(2f * reach / 9f) + 2; i++)
        {
            var x = -reach + i * 9f;
            var h = 4f + (i * 37 % 5);
            Far(far, i, x, h, palette);
            var n = 2f + (i * 23 % 3);
            Near(near, i, x + 4f, n, palette);
        }
        StageProps.Dress(root, palette.Props, length, palette.Edge);
        return root;
    }

    /// <summary>How deep the drawn earth below the ground line reaches, in world units.</summary>
    private const float GroundDepth = 10f;

    /// <summary>The ground line the backdrop blocks stand on, in their layer.</summary>
    private const float Foot = -3.2f;

    /// <summary>
    /// A far backdrop piece of height <paramref name="h"/> at <paramref name="x"/>: a tree line with a rounded crown,
    /// a ruined wall broken off in a step, a wall with a tower rising from it, or a ridge with a peak.
    /// </summary>
    private static void Far(GameObject layer, int i, float x, float h, Palette palette)
    {
        var body = Block(layer, "Far" + i, new Vector3(x, h / 2f + Foot, 0f), new Vector3(7f, h, 0.4f), palette.Far, palette.FarSurface);
        body.Tag = "Background";
        var top = h + Foot;
        var side = i % 2 == 0 ? -1f : 1f;
        var part = palette.Shape switch
        {
            Scenery.Trees => Shaped(layer, "Far" + i + "Crown", PrimitiveMesh.Sphere, new Vector3(x + side * 1.2f, top, 0f), new Vector3(4.6f, 3.2f, 0.4f), 0f, palette.Far, palette.FarSurface),
            Scenery.Columns => Block(layer, "Far" + i + "Step", new Vector3(x - side * 2f, top + 0.6f, 0f), new Vector3(3f, 1.2f, 0.4f), palette.Far, palette.FarSurface),
            Scenery.Battlements => Block(layer, "Far" + i + "Tower", new Vector3(x + side * 2.2f, top + 1.1f, 0f), new Vector3(2.2f, 2.2f, 0.4f), palette.Far, palette.FarSurface),
            _ => Shaped(layer, "Far" + i + "Peak", PrimitiveMesh.Box, new Vector3(x + side * 1.4f, top, 0f), new Vector3(3.4f, 3.4f, 0.4f), 45f, palette.Far, palette.FarSurface),
        };
        part.Tag = "Background";
    }

    /// <summary>
    /// A near backdrop piece of height <paramref name="n"/> at <paramref name="x"/>: a tree (trunk and crown), a
    /// column with its capital, a tower with two merlons, or a crag with a leaning point.
    /// </summary>
    private static void Near(GameObject layer, int i, float x, float n, Palette palette)
    {
        var top = n + Foot;
        switch (palette.Shape)
        {
            case Scenery.Trees:
                // A taller, narrower trunk under a crown in the ground edge's green: a round one, a pine's tiers or a
                // tall narrow one, so the row does not repeat one tree.
                var trunk = n + 1.4f;
                Block(layer, "Near" + i, new Vector3(x, trunk / 2f + Foot, 0f), new Vector3(0.9f, trunk, 0.6f), palette.Near, palette.NearSurface).Tag = "Background";
                var leaves = new Color(palette.Edge.R * 0.62f, palette.Edge.G * 0.62f, palette.Edge.B * 0.62f);
                switch (i % 3)
                {
                    case 0:
                        Shaped(layer, "Near" + i + "Crown", PrimitiveMesh.Sphere, new Vector3(x, trunk + Foot + 0.6f, 0f), new Vector3(3.2f, 2.8f, 0.6f), 0f, leaves, SurfaceTextures.Grass).Tag = "Background";
                        break;
                    case 1:
                        string[] tiers = ["PineLow", "PineMid", "PineTop"];
                        for (int t = 0; t < 3; t++)
                            Shaped(layer, "Near" + i + tiers[t], PrimitiveMesh.Cone, new Vector3(x, trunk + Foot - 0.4f + t * 1.1f, 0f), new Vector3(3.4f - t * 0.9f, 1.1f, 0.6f), 0f,
                                leaves * (0.9f + t * 0.08f), SurfaceTextures.Grass).Tag = "Background";
                        break;
                    default:
                        Shaped(layer, "Near" + i + "Crown", PrimitiveMesh.Sphere, new Vector3(x, trunk + Foot + 1.2f, 0f), new Vector3(2f, 4f, 0.6f), 0f, leaves * 1.1f, SurfaceTextures.Grass).Tag = "Background";
                        Shaped(layer, "Near" + i + "CrownSide", PrimitiveMesh.Sphere, new Vector3(x + 0.9f, trunk + Foot - 0.1f, 0f), new Vector3(1.4f, 1.6f, 0.6f), 0f, leaves, SurfaceTextures.Grass).Tag = "Background";
                        break;
                }
                break;
            case Scenery.Columns:
                Shaped(layer, "Near" + i, PrimitiveMesh.Cylinder, new Vector3(x, n / 2f + Foot, 0f), new Vector3(1.3f, n / 2f, 0.6f), 0f, palette.Near, palette.NearSurface).Tag = "Background";
                Block(layer, "Near" + i + "Capital", new Vector3(x, top + 0.15f, 0f), new Vector3(2f, 0.3f, 0.6f), palette.Near, palette.NearSurface).Tag = "Background";
                break;
            case Scenery.Battlements:
                Block(layer, "Near" + i, new Vector3(x, n / 2f + Foot, 0f), new Vector3(3f, n, 0.6f), palette.Near, palette.NearSurface).Tag = "Background";
                foreach (var side in new[] { -1f, 1f })
                    Block(layer, "Near" + i + "Merlon" + (side < 0 ? "L" : "R"), new Vector3(x + side * 1.05f, top + 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f), palette.Near, palette.NearSurface).Tag = "Background";
                break;
            default:
                Block(layer, "Near" + i, new Vector3(x, n / 2f + Foot, 0f), new Vector3(3f, n, 0.6f), palette.Near, palette.NearSurface).Tag = "Background";
                Shaped(layer, "Near" + i + "Point", PrimitiveMesh.Box, new Vector3(x + (i % 2 == 0 ? -0.5f : 0.5f), top, 0f), new Vector3(1.8f, 1.8f, 0.6f), 45f, palette.Near, palette.NearSurface).Tag = "Background";
                break;
        }
    }

    /// <summary>A lit shape (a box, sphere or cylinder) turned <paramref name="degrees"/> about the view's axis, in a colour and surface.</summary>
    private static GameObject Shaped(GameObject parent, string name, PrimitiveMesh mesh, Vector3 centre, Vector3 size, float degrees, Color color, string? surface)
    {
        var go = Block(parent, name, centre, size, color, surface);
        go.GetComponent<MeshRenderer>()!.Mesh = mesh;
        if (degrees != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return go;
    }

    /// <summary>The share of the camera's movement the drifting clouds show, and the width of one band of them.</summary>
    public const float CloudParallax = 0.4f, CloudBandWidth = 30f;

    /// <summary>
    /// A band of clouds before the sky, repeated without end: three copies of one band wrap round as the camera goes.
    /// The copies move by the layer's share again on top of the layer, so the layer takes half the clouds' share.
    /// </summary>
    private static void Clouds(GameObject root, Palette palette)
    {
        var layer = Layer(root, "CloudLayer", CloudParallax / 2f, 13f);
        var follow = layer.GetComponent<CameraFollowTarget>()!;
        var white = new Color(MathF.Min(1f, palette.Sky.R + 0.07f), MathF.Min(1f, palette.Sky.G + 0.07f), MathF.Min(1f, palette.Sky.B + 0.08f));
        follow.tiled = true;
        follow.tileWidth = CloudBandWidth;
        follow.tileTemplate = new Template("Maps/CloudBand", () =>
        {
            var band = new GameObject("CloudBand");
            Cloud(band, "Cloud0", new Vector3(-10f, 5.6f, 0f), 6f, 0.45f, white);
            Cloud(band, "Cloud1", new Vector3(4f, 6.4f, 0f), 8f, 0.55f, white);
            Cloud(band, "Cloud2", new Vector3(11f, 5.1f, 0f), 4f, 0.35f, white);
            return band;
        });
    }

    /// <summary>
    /// One cloud: a long flat body with rounded puffs rising from its top, the middle one highest, so it reads as a
    /// cloud and not as a slab. <paramref name="width"/> and <paramref name="height"/> are its body's.
    /// </summary>
    private static void Cloud(GameObject band, string name, Vector3 centre, float width, float height, Color color)
    {
        var cloud = new GameObject(name);
        cloud.Transform.SetParent(band.Transform, false);
        cloud.Transform.LocalPosition = centre;
        Shaped(cloud, name + "Body", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(width, height * 1.6f, 0.1f), 0f, color, null).Tag = "Background";
        (float X, float W, float H)[] puffs = [(-0.24f, 0.34f, 2.4f), (0.02f, 0.42f, 3.2f), (0.26f, 0.3f, 2.2f)];
        foreach (var (x, w, h) in puffs)
            Shaped(cloud, name + "Puff", PrimitiveMesh.Sphere, new Vector3(x * width, height * h * 0.3f, 0f), new Vector3(w * width, height * h, 0.1f), 0f, color, null).Tag = "Background";
    }

    /// <summary>A backdrop layer at world depth <paramref name="z"/> that follows the camera by <paramref name="factor"/>.</summary>
    private static GameObject Layer(GameObject root, string name, float factor, float z)
    {
        var layer = new GameObject(name);
        layer.Transform.SetParent(root.Transform, false);
        // Before the follower: it sets the follower's depth from where the camera really stands when it starts.
        layer.AddComponent<BackdropDepth>().depth = z;
        var follow = layer.AddComponent<CameraFollowTarget>();
        follow.parallaxFactor = factor;
        // A layer starts where the camera stands; its blocks are laid out 3.2 units below that, on the ground line.
        follow.offset = new Vector3(0f, -Foot - CameraHeight, z + CameraDistance);
        return layer;
    }

    /// <summary>How far in front of a default map camera the stage's plane lies.</summary>
    internal const float CameraDistance = 16f;


    private static GameObject TerrainCollider(string name, float length)
    {
        var root = new GameObject(name) { Layer = LayerUtils.ToEngineLayer(GameLayer.HardBlock) };
        var bounds = root.AddComponent<MapColliderBoundaries>();
        // The bottom object stands at the floor's surface (what bouncing projectiles rest on); its box lies below it.
        var bottom = new GameObject("bottom") { Layer = root.Layer };
        bottom.Transform.SetParent(root.Transform, false);
        Box(bottom, "Ground", new Vector3(length / 2f - 4f, -0.5f, 0f), new Vector3(length + 16f, 1f, 4f));
        bounds.bottom = bottom;
        bounds.top = Box(root, "Ceiling", new Vector3(length / 2f - 4f, 12.5f, 0f), new Vector3(length + 16f, 1f, 4f));
        bounds.left = Box(root, "WallLeft", new Vector3(WallInnerLeft - 0.5f, 6f, 0f), new Vector3(1f, 14f, 4f));
        bounds.right = Box(root, "WallRight", new Vector3(length + 0.5f, 6f, 0f), new Vector3(1f, 14f, 4f));
        return root;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A lit block in a colour; with a surface texture (bark, grass, stone, …) the stage's shader reads it over the block.</summary>
    private static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color color, string? surface = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        if (surface is not null) renderer.SharedMaterial.SetTexture(SurfaceTextures.TextureProperty, surface);
        return go;
    }
}

/// <summary>
/// Puts a backdrop layer at its depth behind the stage whatever the window's shape: a narrow window's camera stands
/// farther back (to show the stage's width), and a layer placed at a fixed distance in front of the camera would
/// then stand in front of the fighters. Runs once, before the layer's <see cref="CameraFollowTarget"/> starts.
/// </summary>
[ExecutionOrder(ExecutionOrder.ScreenSpaceFollower - 1)]
public sealed class BackdropDepth : Behaviour
{
    /// <summary>The layer's world depth behind the stage's plane (z = 0).</summary>
    public float depth;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Camera.Main is not { } camera || GetComponent<CameraFollowTarget>() is not { } follow) return;
        // A follower that has started keeps what it was given.
        if (follow.ViewWidth == 0f) follow.offset = follow.offset with { Z = depth - camera.Transform.Position.Z };
        Enabled = false;
    }
}
