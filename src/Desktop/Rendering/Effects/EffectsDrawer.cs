using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;

namespace Kelvaron.Desktop.Rendering.Effects;

/// <summary>
/// Draws the host's particle systems (camera-facing quads of their shape's image, a soft dot by default, stretched
/// along the velocity in stretch mode),
/// line renderers and trail renderers (camera-facing ribbons) in the world pass.
/// </summary>
public sealed class EffectsDrawer : IWorldDrawer, IDisposable
{
    private Texture2D _soft;
    private bool _loaded;

    /// <summary>
    /// Paints and uploads every particle image now, not in the frame that first shows it: a fight's first spark or
    /// leaf would otherwise pay for painting it. The window asks for it right after its first frame (see
    /// <see cref="Renderer.PrepareStage"/>), which shows no effect and need not wait for them; an image drawn
    /// before then is painted when first drawn.
    /// </summary>
    public void PaintImages()
    {
        EnsureTexture();
        foreach (var key in Kelvaron.Widgets.ParticleImages.All) ImageOf(key);
    }

    public void Draw(in WorldDrawContext context)
    {
        var effects = EffectsSystem.Of(context.Host);
        if (effects.Systems.Count == 0 && effects.Lines.Count == 0 && effects.Trails.Count == 0) return;
        EnsureTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _drawnTexture = uint.MaxValue;
        _additive = false;
        var right = context.CameraRight;
        var up = context.CameraUp;
        var forward = context.CameraForward;

        // Indexed: foreach over an IReadOnlyList boxes its enumerator every frame.
        var lines = effects.Lines;
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            if (!line.IsActiveAndEnabled || !context.Draws(line.GameObject.Layer) || line.PositionCount < 2) continue;
            Begin(line.Material.Shader);
            Rlgl.SetTexture(_ribbon.Id);
            Rlgl.Begin(DrawMode.Quads);
            int n = line.PositionCount;
            Drew(context.Stats, _ribbon.Id, 2 * (n - 1));
            for (int i = 0; i < n - 1; i++)
            {
                float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
                Ribbon(line.GetWorldPosition(i), line.GetWorldPosition(i + 1), line.WidthAt(t0), line.WidthAt(t1), line.ColorAt(t0), line.ColorAt(t1), forward);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // Indexed: foreach over an IReadOnlyList boxes its enumerator every frame.
        var trails = effects.Trails;
        for (int k = 0; k < trails.Count; k++)
        {
            var trail = trails[k];
            if (!trail.IsActiveAndEnabled || !context.Draws(trail.GameObject.Layer) || trail.PositionCount < 2) continue;
            Begin(trail.Material.Shader);
            Rlgl.SetTexture(_ribbon.Id);
            Rlgl.Begin(DrawMode.Quads);
            int n = trail.PositionCount;
            Drew(context.Stats, _ribbon.Id, 2 * (n - 1));
            float life = MathF.Max(1e-4f, trail.Time);
            for (int i = 0; i < n - 1; i++)
            {
                // Points are oldest first; age 0 is the head at the object.
                float a0 = Math.Clamp(trail.GetAge(i) / life, 0, 1), a1 = Math.Clamp(trail.GetAge(i + 1) / life, 0, 1);
                Ribbon(trail.GetPosition(i), trail.GetPosition(i + 1), trail.WidthAt(a0), trail.WidthAt(a1), trail.ColorAt(a0), trail.ColorAt(a1), forward);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // Indexed: foreach over an IReadOnlyList boxes its enumerator every frame.
        var systems = effects.Systems;
        for (int k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !context.Draws(ps.GameObject.Layer)) continue;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            var mode = renderer?.RenderMode ?? ParticleSystemRenderMode.Billboard;
            var tint = renderer?.Material.Color ?? EColor.White;
            Begin(renderer?.Material.Shader ?? "Additive");
            var key = renderer?.Material.GetTexture(Kelvaron.Widgets.ParticleImages.TextureProperty);
            var image = ImageOf(key).Id;
            context.Stats.CountEffect(Kelvaron.Widgets.ParticleImages.IsParticle(key) || Kelvaron.Widgets.EffectImages.IsEffect(key));
            Rlgl.SetTexture(image);
            Drew(context.Stats, image, 2L * ps.ParticleCount);
            Rlgl.Begin(DrawMode.Quads);
            bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            var sizeScale = ps.Main.ScalingMode == ParticleSystemScalingMode.Hierarchy ? ps.Transform.LossyScale.X : 1f;
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
                var c = p.Color * tint;
                float size = p.Size * sizeScale;
                float half = size * 0.5f;
                Vector3 ax, ay;
                if (mode == ParticleSystemRenderMode.Stretch && vel.LengthSquared() > 1e-8f)
                {
                    var dir = Vector3.Normalize(vel);
                    float length = size * (renderer?.LengthScale ?? 2f) + vel.Length() * (renderer?.VelocityScale ?? 0f);
                    var side = Vector3.Cross(dir, forward);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : right;
                    ax = dir * (length * 0.5f);
                    ay = side * half;
                }
                else
                {
                    float rot = p.Rotation3D.Z;
                    float cs = MathF.Cos(rot), sn = MathF.Sin(rot);
                    ax = (right * cs + up * sn) * half;
                    ay = (up * cs - right * sn) * half;
                }
                Quad(pos, ax, ay, c);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        _additive = false;
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The blend of the next line, trail or system. Only a change of blend sends Raylib's batch on: effects drawn
    /// one after another in one blend share one upload of their vertices, in the order they are drawn (a texture
    /// change is a new draw inside the batch), so the picture is what one batch each would make.
    /// </summary>
    private void Begin(string shader)
    {
        bool additive = shader == "Additive";
        if (additive != _additive) _drawnTexture = uint.MaxValue; // the batch is sent on: the next draw is a call of its own
        _additive = additive;
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    private bool _additive;
    private uint _drawnTexture;

    /// <summary>Count an effect's triangles, and a draw call where its texture or blend parts it from the last one.</summary>
    private void Drew(RenderStats stats, uint texture, long triangles)
    {
        stats.Add(texture == _drawnTexture ? 0 : 1, triangles);
        _drawnTexture = texture;
    }

    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 forward)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(Vector3.Normalize(dir), forward);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Vertex(a - sa, ca, 0, 0);
        Vertex(b - sb, cb, 1, 0);
        Vertex(b + sb, cb, 1, 1);
        Vertex(a + sa, ca, 0, 1);
    }

    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay, EColor color)
    {
        Vertex(c - ax - ay, color, 0, 0);
        Vertex(c + ax - ay, color, 1, 0);
        Vertex(c + ax + ay, color, 1, 1);
        Vertex(c - ax + ay, color, 0, 1);
    }

    private static void Vertex(Vector3 p, EColor c, float u, float v)
    {
        Rlgl.Color4f(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly Dictionary<string, Texture2D> _shapes = new(StringComparer.Ordinal);

    private readonly EffectCards _pictures = new();

    /// <summary>The particle image of a shape key or the effect picture of a picture key (painted on first use), or the soft dot.</summary>
    private Texture2D ImageOf(string? key)
    {
        if (Kelvaron.Widgets.EffectImages.IsEffect(key)) return _pictures.Texture(key!);
        if (!Kelvaron.Widgets.ParticleImages.IsParticle(key)) return _soft;
        if (_shapes.TryGetValue(key!, out var texture)) return texture;
        texture = TextureCache.Upload(Kelvaron.Widgets.ParticleImages.Paint(key!));
        _shapes[key!] = texture;
        return texture;
    }

    private void EnsureTexture()
    {
        if (_loaded) return;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _ribbon = TextureCache.Upload(Kelvaron.Widgets.EffectImages.RibbonProfile(4));
        _loaded = true;
    }

    private Texture2D _ribbon;

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_soft);
            Raylib.UnloadTexture(_ribbon);
        }
        _pictures.Dispose();
        foreach (var t in _shapes.Values) Raylib.UnloadTexture(t);
        _shapes.Clear();
        _loaded = false;
    }
}
