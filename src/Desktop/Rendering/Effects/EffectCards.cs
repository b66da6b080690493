using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;

namespace Kelvaron.Desktop.Rendering.Effects;

/// <summary>
/// An effect's glowing surface drawn as its painted picture: a card over the surface, in the plane of its two longest
/// axes (the picture's x along the longest), or facing the camera for a round one, reaching past the surface by the
/// picture's glow, tinted and faded by the surface's material. The material names the picture by its "_MainTex"
/// key (see <see cref="EffectImages"/>).
/// </summary>
public sealed class EffectCards : IDisposable
{
    private readonly Dictionary<string, Texture2D> _pictures = new(StringComparer.Ordinal);

    /// <summary>The painted picture a material names (uploaded on first use), or none.</summary>
    public static string? PictureOf(Engine.Material material)
    {
        var key = material.GetTexture(ParticleImages.TextureProperty);
        return EffectImages.IsEffect(key) ? key : null;
    }

    /// <summary>Upload the picture of a key now (so the frame that first shows it does not pay for it).</summary>
    public Texture2D Texture(string key)
    {
        if (_pictures.TryGetValue(key, out var texture)) return texture;
        texture = TextureCache.Upload(EffectImages.Paint(key)!);
        _pictures[key] = texture;
        return texture;
    }

    /// <summary>
    /// Draw the card of a primitive surface with the world matrix <paramref name="m"/>, additively. Call inside the
    /// world pass (the camera's matrices loaded, depth writes off).
    /// </summary>
    public void Draw(string key, PrimitiveMesh mesh, in Matrix4x4 m, EColor color, Vector3 cameraRight, Vector3 cameraUp, RenderStats stats)
    {
        if (!EffectImages.Card(key, mesh, in m, cameraRight, cameraUp, out var centre, out var u, out var v)) return;
        var texture = Texture(key);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(Math.Clamp(color.R, 0, 1), Math.Clamp(color.G, 0, 1), Math.Clamp(color.B, 0, 1), Math.Clamp(color.A, 0, 1));
        Corner(centre - u - v, 0, 1);
        Corner(centre + u - v, 1, 1);
        Corner(centre + u + v, 1, 0);
        Corner(centre - u + v, 0, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        stats.Add(1, 2);
    }

    private static void Corner(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var t in _pictures.Values) Raylib.UnloadTexture(t);
        _pictures.Clear();
    }
}
