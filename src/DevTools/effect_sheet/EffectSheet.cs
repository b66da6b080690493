using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using KV.Content.Templates;

namespace KV.Dev;

/// <summary>
/// The effect sheet for review: every effect the game ships (each template under "Effect/") played in a headless
/// host to the middle of its life and painted as one frame from the side, as the fight's camera sees it: its glowing
/// bodies as their painted pictures, its particles in their shapes, its lines and trails as soft ribbons, all added
/// over a dark ground. A fight's effect stands beside a mark of a fighter's height (1.8 units) at one scale for all;
/// a screen's effect fills its frame. Each is written as a PNG named after its path, with a contact sheet of them all.
/// </summary>
public static class EffectSheet
{
    public const string ContactSheetName = "_contact-sheet.png";
    public const string IndexName = "_index.txt";
    public const int FrameSize = 160;

    /// <summary>Units across a fight effect's frame: a fighter (1.8) stands a little under half of it.</summary>
    public const float WorldSpan = 4.4f;

    /// <summary>One effect's frame and what it drew.</summary>
    public sealed record Frame(string Path, ImageRgba Image, int Pieces, int Fallbacks, int Colours, bool Screen);

    public sealed record Result(IReadOnlyList<Frame> Frames, IReadOnlyList<string> Empty)
    {
        public int Fallbacks => Frames.Sum(f => f.Fallbacks);

        /// <summary>Frames that are one flat colour (or next to it): a plain shape, not a painted one.</summary>
        public IReadOnlyList<string> Flat => Frames.Where(f => f.Colours < MinimumColours).Select(f => f.Path).ToList();

        public string Summary() =>
            $"Effect sheet: {Frames.Count} effects, {Fallbacks} pieces without a picture of their own, {Flat.Count} flat, {Empty.Count} draw nothing";
    }

    /// <summary>Distinct colours a painted frame has at least (a flat disc over the ground has two or three).</summary>
    public const int MinimumColours = 24;

    /// <summary>Every shipped effect's frame into <paramref name="folder"/> (made if missing).</summary>
    public static Result WriteAll(string folder)
    {
        var result = PaintAll();
        Directory.CreateDirectory(folder);
        foreach (var frame in result.Frames)
            File.WriteAllBytes(System.IO.Path.Combine(folder, frame.Path.Replace('/', '_') + ".png"), PngWriter.Encode(frame.Image));
        File.WriteAllBytes(System.IO.Path.Combine(folder, ContactSheetName), PngWriter.Encode(IconSheet.ContactSheet(result.Frames.Select(f => f.Image).ToList(), FrameSize)));
        File.WriteAllLines(System.IO.Path.Combine(folder, IndexName), result.Frames.Select((f, i) => $"{i + 1}\t{f.Path}"));
        return result;
    }

    /// <summary>The template paths of every shipped effect, in order.</summary>
    public static IReadOnlyList<string> EffectPaths() =>
        GameTemplates.Paths.Where(p => p.StartsWith("Effect/", StringComparison.Ordinal)).Distinct().OrderBy(p => p, StringComparer.Ordinal).ToList();

    /// <summary>Paint every shipped effect's frame in a headless host of its own.</summary>
    public static Result PaintAll()
    {
        var data = Directory.CreateTempSubdirectory("kelvaron-effect-sheet-");
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = data.FullName });
            GameTemplates.Install(host);
            var frames = new List<Frame>();
            var empty = new List<string>();
            foreach (var path in EffectPaths())
            {
                var frame = Paint(host, path);
                if (frame is null) empty.Add(path);
                else frames.Add(frame);
            }
            return new Result(frames, empty);
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One effect played to mid-life and painted; null when it draws nothing at all.</summary>
    public static Frame? Paint(EngineHost host, string path)
    {
        var template = host.Resources.GetTemplate(path) ?? throw new ArgumentException("no template at " + path, nameof(path));
        var root = template.Instantiate();
        try
        {
            // Each effect's particles draw the same sequence on every sheet, so a sheet painted twice is the same.
            var systems = root.GetComponentsInChildren<ParticleSystem>(true);
            for (var i = 0; i < systems.Count; i++) systems[i].RandomSeed = (uint)(i + 1);
            root.SetActive(true);
            Stage(root);
            float life = MidLife(root);
            const float step = 1f / 60f;
            bool moves = root.GetComponentsInChildren<TrailRenderer>(true).Count > 0;
            for (float t = 0f; t < life; t += step)
            {
                // A trail shows only behind what moves: the effect flies a short arc while it plays.
                if (moves) root.Transform.Position = new Vector3(-1.2f + 2.4f * t / life, 0.3f * MathF.Sin(t / life * MathF.PI), 0f);
                host.Step(step);
            }
            foreach (var flash in root.GetComponentsInChildren<KV.Core.Effects.FlashOverLife>(true)) flash.ShowAt(flash.seconds * 0.5f);
            return Draw(root, path);
        }
        finally
        {
            EngineObject.Destroy(root);
            host.Step(1f / 60f);
        }
    }

    /// <summary>What an effect needs about it to show in the sheet as in a fight: a bolt's ends and joints.</summary>
    private static void Stage(GameObject root)
    {
        foreach (var trail in root.GetComponentsInChildren<KV.Skills.LightningTrail>(true))
        {
            var start = new GameObject("Start");
            start.Transform.SetParent(root.Transform, false);
            start.Transform.LocalPosition = new Vector3(-1f, -0.5f, 0f);
            var end = new GameObject("End");
            end.Transform.SetParent(root.Transform, false);
            end.Transform.LocalPosition = new Vector3(1f, 0.6f, 0f);
            trail.start = start.Transform;
            trail.end = end.Transform;
        }
        // A bolt between joints: three of them across the frame, as a skill stretches it from a caster's hand.
        foreach (var spline in root.GetComponentsInChildren<LightningSpline>(true))
        {
            if (spline.Path.Count > 0) continue;
            foreach (var at in new[] { new Vector3(-1.1f, -0.4f, 0f), new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 0.6f, 0f) })
            {
                var joint = new GameObject("Joint");
                joint.Transform.SetParent(root.Transform, false);
                joint.Transform.LocalPosition = at;
                spline.Path.Add(joint.Transform);
            }
        }
    }

    /// <summary>
    /// The middle of an effect's life: halfway through its particles' life after their first burst, or once a
    /// steady emitter has filled its life with particles; at least a fifth of a second (a glow's flash at its middle).
    /// </summary>
    private static float MidLife(GameObject root)
    {
        float at = 0.2f;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(true))
        {
            float life = ps.Main.StartLifetime.ConstantMax;
            bool steady = ps.Emission.RateOverTime.ConstantMax > 0f;
            float burst = ps.Emission.Bursts.Count > 0 ? ps.Emission.Bursts.Min(b => b.Time) : 0f;
            at = MathF.Max(at, ps.Main.StartDelay + (steady ? MathF.Min(life, ps.Main.Duration) : burst + life * 0.45f));
        }
        return MathF.Min(at, 2.5f);
    }

    /// <summary>Up on the frame: the fight's camera stands a little above the stage and looks slightly down at it.</summary>
    public static readonly Vector3 ViewUp = Vector3.Normalize(new Vector3(0f, 1f, 0.3f));

    private readonly record struct Piece(Vector3 Centre, Vector3 U, Vector3 V, ImageRgba? Image, Color Tint);

    /// <summary>The effect as it stands now, from the side: its pieces gathered, fitted to the frame, added over the ground.</summary>
    public static Frame? Draw(GameObject root, string path)
    {
        var pieces = new List<Piece>();
        int fallbacks = 0;
        bool screen = root.GetComponentsInChildren<ParticleSystem>(true).Any(p => p.Main.StartSize.ConstantMax > 2f);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.IsActiveAndEnabled || r.SharedMaterial.Shader != "Additive" || r.CustomMesh is not null) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var key = r.SharedMaterial.GetTexture(ParticleImages.TextureProperty);
            if (EffectImages.IsEffect(key) && EffectImages.Card(key!, r.Mesh, in m, Vector3.UnitX, ViewUp, out var c, out var u, out var v))
                pieces.Add(new Piece(c, u, v, EffectImages.Paint(key!), r.SharedMaterial.EffectiveColor));
            else
            {
                fallbacks++;
                pieces.Add(new Piece(m.Translation, new Vector3(m.M11, m.M12, m.M13) * 0.5f, new Vector3(m.M21, m.M22, m.M23) * 0.5f, null, r.SharedMaterial.EffectiveColor));
            }
        }
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(false))
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            var key = renderer?.Material.GetTexture(ParticleImages.TextureProperty);
            ImageRgba? shape = ParticleImages.IsParticle(key) ? ParticleImages.Paint(key!) : EffectImages.IsEffect(key) ? EffectImages.Paint(key!) : null;
            if (shape is null) fallbacks++;
            var tint = renderer?.Material.Color ?? Color.White;
            bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            var stretch = renderer?.RenderMode == ParticleSystemRenderMode.Stretch;
            foreach (ref readonly var p in ps.Particles)
            {
                var at = local ? Vector3.Transform(p.Position, m) : p.Position;
                var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
                float half = p.Size * 0.5f;
                Vector3 u = new(half, 0f, 0f), v = new(0f, half, 0f);
                if (stretch && new Vector2(vel.X, vel.Y).LengthSquared() > 1e-8f)
                {
                    var dir = Vector3.Normalize(vel with { Z = 0f });
                    float length = p.Size * (renderer!.LengthScale) + vel.Length() * renderer.VelocityScale;
                    u = dir * (length * 0.5f);
                    v = new Vector3(-dir.Y, dir.X, 0f) * half;
                }
                else if (p.Rotation3D.Z != 0f)
                {
                    float cs = MathF.Cos(p.Rotation3D.Z), sn = MathF.Sin(p.Rotation3D.Z);
                    u = new Vector3(cs, sn, 0f) * half;
                    v = new Vector3(-sn, cs, 0f) * half;
                }
                pieces.Add(new Piece(at, u, v, shape ?? SoftDot, p.Color * tint));
            }
        }
        foreach (var line in root.GetComponentsInChildren<LineRenderer>(false))
        {
            if (!line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            int n = line.PositionCount;
            for (int i = 0; i < n - 1; i++)
                AddRibbon(pieces, line.GetWorldPosition(i), line.GetWorldPosition(i + 1), line.WidthAt(i / (n - 1f)), line.ColorAt(i / (n - 1f)));
        }
        foreach (var trail in root.GetComponentsInChildren<TrailRenderer>(false))
        {
            if (!trail.IsActiveAndEnabled || trail.PositionCount < 2) continue;
            float life = MathF.Max(1e-4f, trail.Time);
            for (int i = 0; i < trail.PositionCount - 1; i++)
            {
                float a = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
                AddRibbon(pieces, trail.GetPosition(i), trail.GetPosition(i + 1), trail.WidthAt(a), trail.ColorAt(a));
            }
        }
        if (pieces.Count == 0) return null;

        var origin = root.Transform.Position;
        float scale;
        Vector2 middle;
        if (screen)
        {
            // A screen's effect: fitted to its frame.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in pieces)
            {
                float rx = MathF.Abs(p.U.X) + MathF.Abs(p.V.X), ry = MathF.Abs(p.U.Y) + MathF.Abs(p.V.Y);
                minX = MathF.Min(minX, p.Centre.X - rx);
                maxX = MathF.Max(maxX, p.Centre.X + rx);
                minY = MathF.Min(minY, p.Centre.Y - ry);
                maxY = MathF.Max(maxY, p.Centre.Y + ry);
            }
            scale = FrameSize * 0.9f / MathF.Max(1e-3f, MathF.Max(maxX - minX, maxY - minY));
            middle = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        }
        else
        {
            scale = FrameSize / WorldSpan;
            middle = new Vector2(origin.X + 0.35f, origin.Y + 0.4f);
        }
        var rgb = new float[FrameSize * FrameSize * 3];
        if (!screen) FighterMark(rgb, scale, middle, origin);
        foreach (var p in pieces) Add(rgb, p, scale, middle);
        var image = new ImageRgba(FrameSize, FrameSize);
        var ground = new Color(0.07f, 0.08f, 0.11f);
        var colours = new HashSet<int>();
        for (int y = 0; y < FrameSize; y++)
        {
            for (int x = 0; x < FrameSize; x++)
            {
                int i = (y * FrameSize + x) * 3;
                var c = new Color(Math.Clamp(ground.R + rgb[i], 0f, 1f), Math.Clamp(ground.G + rgb[i + 1], 0f, 1f), Math.Clamp(ground.B + rgb[i + 2], 0f, 1f));
                image.Set(x, y, c);
                var (r, g, b, _) = c.ToBytes();
                colours.Add(r << 16 | g << 8 | b);
            }
        }
        return new Frame(path, image, pieces.Count, fallbacks, colours.Count, screen);
    }

    private static readonly ImageRgba RibbonImage = EffectImages.RibbonProfile(32);
    private static readonly ImageRgba SoftDot = ParticleImages.PaintNew("none", 32);

    private static void AddRibbon(List<Piece> pieces, Vector3 a, Vector3 b, float width, Color color)
    {
        var d = b - a;
        d.Z = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        var side = Vector3.Normalize(new Vector3(-d.Y, d.X, 0f)) * (width * 0.5f);
        pieces.Add(new Piece((a + b) * 0.5f, d * 0.5f, side, RibbonImage, color));
    }

    /// <summary>A faint upright bar of a fighter's height on the ground left of the effect, for its size.</summary>
    private static void FighterMark(float[] rgb, float scale, Vector2 middle, Vector3 origin)
    {
        var foot = new Vector2(origin.X - 1.35f, origin.Y - 0.9f);
        for (float h = 0f; h < 1.8f; h += 0.5f / scale)
        {
            var (x, y) = ToPixel(new Vector3(foot.X, foot.Y + h, 0f), scale, middle);
            for (int dx = -2; dx <= 2; dx++)
                Put(rgb, (int)x + dx, (int)y, new Color(0.16f, 0.17f, 0.2f));
        }
        for (float w = -0.5f; w <= 0.5f; w += 0.5f / scale)
        {
            var (x, y) = ToPixel(new Vector3(foot.X + w, foot.Y, 0f), scale, middle);
            Put(rgb, (int)x, (int)y, new Color(0.12f, 0.13f, 0.16f));
        }
    }

    private static (float X, float Y) ToPixel(Vector3 p, float scale, Vector2 middle) =>
        (FrameSize * 0.5f + (p.X - middle.X) * scale, FrameSize * 0.5f - (Vector3.Dot(p, ViewUp) - middle.Y) * scale);

    private static void Put(float[] rgb, int x, int y, Color c)
    {
        if ((uint)x >= FrameSize || (uint)y >= FrameSize) return;
        int i = (y * FrameSize + x) * 3;
        rgb[i] = MathF.Max(rgb[i], c.R);
        rgb[i + 1] = MathF.Max(rgb[i + 1], c.G);
        rgb[i + 2] = MathF.Max(rgb[i + 2], c.B);
    }

    /// <summary>One piece added over the frame: each pixel inside its card reads the picture there (a bare one is flat).</summary>
    private static void Add(float[] rgb, in Piece p, float scale, Vector2 middle)
    {
        var (cx, cy) = ToPixel(p.Centre, scale, middle);
        // The card's axes on the frame (pixels; y down).
        var u = new Vector2(p.U.X * scale, -Vector3.Dot(p.U, ViewUp) * scale);
        var v = new Vector2(p.V.X * scale, -Vector3.Dot(p.V, ViewUp) * scale);
        float det = u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(det) < 1e-4f) return;
        float rx = MathF.Abs(u.X) + MathF.Abs(v.X), ry = MathF.Abs(u.Y) + MathF.Abs(v.Y);
        int x0 = Math.Max(0, (int)(cx - rx)), x1 = Math.Min(FrameSize - 1, (int)(cx + rx) + 1);
        int y0 = Math.Max(0, (int)(cy - ry)), y1 = Math.Min(FrameSize - 1, (int)(cy + ry) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f - cx, py = y + 0.5f - cy;
                // The point in the card's own coordinates, -1 … 1 along each axis.
                float a = (px * v.Y - py * v.X) / det, b = (u.X * py - u.Y * px) / det;
                if (a < -1f || a > 1f || b < -1f || b > 1f) continue;
                Color texel;
                if (p.Image is { } image)
                {
                    int tx = Math.Clamp((int)((a + 1f) * 0.5f * image.Width), 0, image.Width - 1);
                    int ty = Math.Clamp((int)((1f - b) * 0.5f * image.Height), 0, image.Height - 1);
                    texel = image.Get(tx, ty);
                }
                else texel = Color.White;
                float w = texel.A * p.Tint.A;
                int i = (y * FrameSize + x) * 3;
                rgb[i] += texel.R * p.Tint.R * w;
                rgb[i + 1] += texel.G * p.Tint.G * w;
                rgb[i + 2] += texel.B * p.Tint.B * w;
            }
        }
    }
}
