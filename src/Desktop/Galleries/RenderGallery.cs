/*
 * Builds a complete test scene in code: camera, backdrop, ground, three simple characters, props
 * and a UI panel. Build places free objects through Box and assembles characters through Character
 * and Part, then adds small behaviours that move, spin or flash them on each update. The panel
 * registers itself with the engine host when enabled, refills its draw list in every LateUpdate
 * and takes itself out when disabled. If the host has no image provider, the panel lends it one
 * that paints its sprites in memory, so the gallery needs no image files of its own.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Galleries;

/// <summary>
/// A developer scene to look at the renderer: a lit side-on stage with a ground strip, backdrop layers, primitives
/// of every kind with blob shadows, a flashing target, transparent and additive surfaces, and a small UI panel
/// that uses every kind of draw command.
/// </summary>
public static class RenderGallery
{
    /// <summary>
    /// The scene looks along positive Z: the camera stands at z -16, the cast near z 0 and the
    /// backdrop from z 8 to 24, so a larger z is farther away.
    /// </summary>
    [SceneBuilder("RenderGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 32f;
        camera.BackgroundColor = new Color(0.52f, 0.66f, 0.80f);
        cam.Transform.Position = new Vector3(0, 2.6f, -16f);
        cam.Transform.Rotation = EulerMath.FromEuler(5f, 0, 0);

        // Far to near: sky band, hills, trees.
        Box(scene, "Sky Glow", PrimitiveMesh.Quad, new Vector3(0, 6, 24), new Vector3(80, 18, 1), new Color(0.70f, 0.80f, 0.90f), shader: "Unlit");
        // Hill centres run from x -20 to 20 in steps of 8. The two remainders vary them without
        // random numbers: depth alternates between 16 and 18, and height cycles through 9, 11 and
        // 13, so the scene looks the same on each run.
        for (int i = 0; i < 6; i++)
        {
            float x = -20 + i * 8f;
            Box(scene, "Hill", PrimitiveMesh.Sphere, new Vector3(x, -2.5f, 16 + (i % 2) * 2), new Vector3(14, 9 + (i % 3) * 2, 6),
                new Color(0.40f, 0.55f, 0.58f));
        }
        for (int i = 0; i < 7; i++)
        {
            float x = -13 + i * 4.3f;
            Box(scene, "Trunk", PrimitiveMesh.Cylinder, new Vector3(x, 0.8f, 8), new Vector3(0.35f, 0.8f, 0.35f), new Color(0.36f, 0.27f, 0.22f));
            Box(scene, "Crown", PrimitiveMesh.Sphere, new Vector3(x, 2.6f, 8), new Vector3(2.2f, 2.6f, 2.2f),
                Color.FromHsv(0.30f + (i % 3) * 0.03f, 0.45f, 0.55f));
        }

        // The ground strip: a grassy top over an earth side.
        Box(scene, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.1f, 1.5f), new Vector3(40, 0.2f, 13), new Color(0.42f, 0.58f, 0.33f));
        // The grass box is centred at -0.1 and 0.2 high, so its top lies at y 0, where the
        // characters' feet are. This box spans -2.2 to -0.2 and meets it from below; being
        // slightly shallower in z, it leaves the grass a small overhang.
        Box(scene, "Soil", PrimitiveMesh.Box, new Vector3(0, -1.2f, 1.55f), new Vector3(40, 2f, 12.8f), new Color(0.40f, 0.30f, 0.24f));

        // The cast: a warm hero, a cool monster, a larger boss with an accent, props.
        var hero = Character(scene, "Hero", new Vector3(-4.5f, 0, 0), new Color(0.92f, 0.55f, 0.30f), 1f);
        hero.AddComponent<Bob>().Speed = 2.2f;
        var monster = Character(scene, "Monster", new Vector3(-0.5f, 0, 0), new Color(0.35f, 0.55f, 0.85f), 0.85f);
        monster.AddComponent<FlashPulse>();
        var boss = Character(scene, "Boss", new Vector3(4.5f, 0, 0.8f), new Color(0.50f, 0.35f, 0.70f), 1.45f);
        // The crest is a separate scene object, not a child of the boss. Its position repeats the
        // boss's x and z, so moving the boss means changing both.
        Box(scene, "Boss Crest", PrimitiveMesh.Box, new Vector3(4.5f, 2.95f, 0.8f), new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 0.80f, 0.25f))
            .Transform.Rotation = EulerMath.FromEuler(0, 45, 45);

        var crate = Box(scene, "Crate", PrimitiveMesh.Box, new Vector3(-7.2f, 0.5f, 0.5f), Vector3.One, new Color(0.70f, 0.52f, 0.32f), shadow: true);
        crate.Transform.Rotation = EulerMath.FromEuler(0, 20, 0);
        var orb = Box(scene, "Orb", PrimitiveMesh.Sphere, new Vector3(7.4f, 1.6f, 0), new Vector3(0.9f, 0.9f, 0.9f), new Color(1f, 0.85f, 0.4f), shadow: true);
        orb.AddComponent<Bob>().Speed = 1.4f;
        orb.AddComponent<Spin>();
        Box(scene, "Glass", PrimitiveMesh.Capsule, new Vector3(1.9f, 1, -1f), new Vector3(0.6f, 0.5f, 0.6f), new Color(0.6f, 0.9f, 1f, 0.35f),
            shader: "Transparent", shadow: true);
        var glow = Box(scene, "Glow", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), new Color(0.5f, 0.3f, 0.08f, 1f),
            shader: "Additive");
        // As a child of the orb, the glow follows its bobbing. The local scale set next replaces
        // the one given to Box and is relative to the orb: 1.6 times 0.9 gives about 1.44.
        glow.Transform.SetParent(orb.Transform, false);
        glow.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        // Raised 0.01 above the grass top at y 0, so that the two surfaces don't lie in the same
        // plane and flicker.
        Box(scene, "Marker", PrimitiveMesh.Plane, new Vector3(-4.5f, 0.01f, -1.6f), new Vector3(1.6f, 1, 0.6f), new Color(1f, 0.9f, 0.5f, 0.6f),
            shader: "Transparent");

        var ui = new GameObject("Gallery UI", scene);
        ui.AddComponent<GalleryPanel>();
    }

    /// <summary>
    /// The root itself is not scaled; size is multiplied into each part's offset and scale instead.
    /// Moving the root, as Bob does, carries the whole figure along.
    /// </summary>
    private static GameObject Character(Scene scene, string name, Vector3 feet, Color body, float size)
    {
        var root = new GameObject(name, scene);
        root.Transform.Position = feet;
        var torso = Part(root, "Body", PrimitiveMesh.Capsule, new Vector3(0, 0.5f * size, 0), new Vector3(0.9f, 0.5f, 0.7f) * size, body);
        torso.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        var head = Part(root, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.42f * size, 0), new Vector3(0.75f, 0.75f, 0.75f) * size,
            Color.Lerp(body, Color.White, 0.25f));
        foreach (float side in new[] { -1f, 1f })
        {
            // The offset is in the head's scaled space, while Part takes the scale in world units.
            // The eyes therefore move outward on a larger head but keep their size on all three
            // characters.
            Part(head, "Eye", PrimitiveMesh.Sphere, new Vector3(0.17f * side, 0.08f, -0.42f), new Vector3(0.16f, 0.2f, 0.1f), new Color(0.08f, 0.08f, 0.1f));
        }
        Part(root, "Weapon", PrimitiveMesh.Box, new Vector3(0.62f * size, 0.8f * size, -0.2f), new Vector3(0.12f, 1.3f, 0.12f) * size,
            new Color(0.80f, 0.82f, 0.86f)).Transform.LocalRotation = EulerMath.FromEuler(0, 0, -25);
        return root;
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 localPos, Vector3 worldScale, Color color)
    {
        var go = new GameObject(name, parent.Scene);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPos;
        // Divides out the parent's scale so the part ends up at worldScale. This holds for a
        // uniformly scaled, nonzero parent whose scale is already set: under the hero's head at
        // 0.75, an eye width of 0.16 becomes about 0.213 locally.
        go.Transform.LocalScale = worldScale / Max(parent.Transform.LossyScale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material { Color = color };
        return go;
    }

    private static float Max(Vector3 v) => Math.Max(v.X, Math.Max(v.Y, v.Z));

    private static GameObject Box(Scene scene, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Color color,
        string shader = "Lit", bool shadow = false)
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.CastsBlobShadow = shadow;
        // Each object gets its own material, so changing one colour leaves the others alone. The
        // shader name also picks the queue, by exact match: a further blended shader must be added
        // to this test or it gets 2000.
        r.SharedMaterial = new Material(shader)
        {
            Color = color,
            RenderQueue = shader is "Transparent" or "Additive" ? 3000 : 2000,
        };
        return go;
    }

    private sealed class Bob : Behaviour
    {
        /// <summary>
        /// NaN marks a resting height not yet read. The first update takes it from the object, so
        /// the position must be set before then; later changes to Y are overwritten, while X and Z
        /// are kept.
        /// </summary>
        private float _base = float.NaN;
        public float Speed { get; set; } = 2f;

        protected override void Update()
        {
            var host = EngineHost.Current!;
            var p = Transform.LocalPosition;
            if (float.IsNaN(_base)) _base = p.Y;
            // The absolute sine makes a bounce that never dips below the resting height. One
            // bounce lasts pi / Speed seconds, about 1.43 for the hero at 2.2.
            Transform.LocalPosition = p with { Y = _base + MathF.Abs(MathF.Sin((float)host.Time.Time * Speed)) * 0.25f };
        }
    }

    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 60f * EngineHost.Current!.Time.DeltaTime, 0));
    }

    /// <summary>Hit flash on every renderer below, twice a second.</summary>
    private sealed class FlashPulse : Behaviour
    {
        /// <summary>
        /// Collected once, on the first update, so parts added to the character after that don't
        /// flash.
        /// </summary>
        private List<MeshRenderer>? _renderers;

        protected override void Update()
        {
            _renderers ??= GameObject.GetComponentsInChildren<MeshRenderer>();
            // The time wraps every two seconds, giving one flash per two seconds: strength 1 at t
            // 0, 0.5 at 0.075, and 0 from 0.15 on. The remainder is taken in double precision,
            // before the cast, so long runs don't coarsen it.
            float t = (float)(EngineHost.Current!.Time.Time % 2.0);
            float flash = t < 0.15f ? 1f - t / 0.15f : 0f;
            foreach (var r in _renderers) r.Flash = flash;
        }
    }

    /// <summary>The gallery's UI: a panel with a title and every draw command kind.</summary>
    private sealed class GalleryPanel : Behaviour, IUiDrawSource
    {
        private static readonly Color PanelColor = new(0.09f, 0.11f, 0.15f, 0.88f);
        private static readonly Color Border = new(1f, 1f, 1f, 0.12f);
        private static readonly Color Title = new(0.97f, 0.94f, 0.86f);
        private static readonly Color Body = new(0.78f, 0.82f, 0.88f);
        private static readonly Color Accent = new(1f, 0.74f, 0.28f);
        /// <summary>
        /// The names are sprite keys and also seed the generated icons, so renaming one changes its
        /// look. Positions matter too: LateUpdate treats indexes 3 and 4 specially.
        /// </summary>
        private static readonly string[] Icons = { "sword", "shield", "potion", "gem", "coin" };
        /// <summary>
        /// Remembered from OnEnable so that OnDisable undoes its work on the same host, even if the
        /// current host has changed since.
        /// </summary>
        private EngineHost? _host;
        private GalleryImages? _ownImages;

        public int Order => 100;
        public bool Visible => true;
        public DrawList DrawList { get; } = new();

        protected override void OnEnable()
        {
            _host = EngineHost.Current;
            if (_host is null) return;
            if (_host.Images is null) _host.Images = _ownImages = new GalleryImages();
            _host.UiLayers.Add(this);
        }

        protected override void OnDisable()
        {
            if (_host is null) return;
            _host.UiLayers.Remove(this);
            // Removes the provider only if it is still this panel's own; one that somebody else
            // has set in the meantime stays.
            if (_ownImages is not null && ReferenceEquals(_host.Images, _ownImages)) _host.Images = null;
        }

        protected override void LateUpdate()
        {
            var d = DrawList;
            // The same list is reused for each frame, so without clearing, the commands would pile
            // up. Those below are added back to front: shadow, panel, then contents.
            d.Clear();
            float x = 28, y = 28, w = 380, h = 212;
            d.AddRect(new Rect(x + 3, y + 6, w, h), new Color(0, 0, 0, 0.25f), 16); // shadow
            d.AddRect(new Rect(x, y, w, h), PanelColor, 16, 1.5f, Border);
            d.AddText(new Rect(x + 22, y + 18, w - 44, 34), "Render Gallery", 28, Title, bold: true);
            d.AddText(new Rect(x + 22, y + 58, w - 44, 22), "Lit stage, blob shadows, hit flash", 16, Body);
            d.AddLine(new Vector2(x + 22, y + 88), new Vector2(x + w - 22, y + 88), 1.5f, new Color(1, 1, 1, 0.14f));
            for (int i = 0; i < Icons.Length; i++)
            {
                // Cells are 56 wide and 68 apart. The fifth ends at 378, inside the content edge
                // at 386; a sixth would not fit.
                var cell = new Rect(x + 22 + i * 68, y + 104, 56, 56);
                // Add returns a reference to the stored command, so the fields are filled in
                // place. Finish writing them before adding the next command, which may move the
                // storage.
                ref var frame = ref d.Add(DrawKind.SlicedSprite);
                frame.Rect = cell;
                frame.Atlas = "Gallery";
                frame.Sprite = "frame";
                frame.Slice = new Vector4(10, 10, 10, 10);
                frame.Color = i == 3 ? Accent : Color.White;
                d.AddSprite(new Rect(cell.X + 10, cell.Y + 10, 36, 36), "Gallery", Icons[i], Color.White, i == 4 ? 15f : 0f);
            }
            // A clipped ticker: the text runs past the panel's edge and is cut by the clip rectangle.
            var clip = new Rect(x + 22, y + 172, w - 44, 24);
            d.PushClip(clip);
            d.AddRect(clip, new Color(1, 1, 1, 0.06f), 6);
            d.AddText(new Rect(x + 30, y + 174, 800, 20), "Steady frames draw without allocating - textures and fonts are cached", 15, Accent);
            d.PopClip();
        }
    }

    /// <summary>Images for the gallery when no widget atlas provider is set: simple readable icons by name.</summary>
    private sealed class GalleryImages : IImageProvider
    {
        private readonly Dictionary<string, ImageRgba> _images = new(StringComparer.Ordinal);

        public ImageRgba GetSprite(string atlas, string sprite)
        {
            // The cache key is the sprite name alone; the atlas is ignored. Any name gets an
            // image, since one other than "frame" is painted as an icon.
            if (_images.TryGetValue(sprite, out var img)) return img;
            img = sprite == "frame" ? Frame() : Icon(sprite);
            _images[sprite] = img;
            return img;
        }

        public ImageRgba? GetTexture(string key) => null;

        private static ImageRgba Frame()
        {
            var img = new ImageRgba(32, 32);
            for (int y = 0; y < 32; y++)
            {
                for (int x = 0; x < 32; x++)
                {
                    // Distance in pixels to the nearest side, 0 at the rim. Pixel (5, 1) gives 1,
                    // which is below 2 and so belongs to the brighter border.
                    int edge = Math.Min(Math.Min(x, y), Math.Min(31 - x, 31 - y));
                    var c = edge < 2 ? new Color(1, 1, 1, 0.55f) : new Color(1, 1, 1, 0.10f);
                    img.Set(x, y, c);
                }
            }
            return img;
        }

        private static ImageRgba Icon(string name)
        {
            // An FNV-1a style hash that relies on uint multiplication wrapping around. Unlike
            // string.GetHashCode, it gives the same value in each process, so an icon keeps its
            // colour and shape between runs.
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            var baseColor = Color.FromHsv((h % 360) / 360f, 0.55f, 0.95f);
            var img = new ImageRgba(64, 64);
            // The shift leaves 23 bits, so the cast can't turn negative and the result is 3 to 6
            // sides.
            int sides = 3 + (int)(h >> 9) % 4;
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    float dx = (x - 31.5f) / 30f, dy = (y - 31.5f) / 30f;
                    float angle = MathF.Atan2(dy, dx);
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float sector = MathF.Tau / sides;
                    // Distance from the centre to the polygon's side in this direction, with
                    // corners at radius 1. For a triangle it is 1 at angle 0 and 0.5 at 60
                    // degrees. The double remainder brings Atan2's negative angles into one
                    // sector: -60 becomes 60.
                    float poly = MathF.Cos(sector / 2) / MathF.Cos(((angle % sector) + sector) % sector - sector / 2);
                    float edge = poly - r;
                    if (edge < 0) continue;
                    float shade = 0.75f + 0.35f * (1 - (dy + 1) / 2);
                    var c = Color.Lerp(baseColor * shade, Color.White, edge < 0.08f ? 0.5f : 0f);
                    // One pixel is 1/30 in these units, so alpha rises from 0 to 1 over the
                    // outermost pixel and smooths the outline. Setting it here also discards
                    // whatever the shading did to alpha.
                    img.Set(x, y, c with { A = Math.Clamp(edge * 30f, 0f, 1f) });
                }
            }
            return img;
        }
    }
}
