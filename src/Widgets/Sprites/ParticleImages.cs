using System.Collections.Concurrent;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

/// <summary>
/// The images particles are drawn with, by shape: white with soft edges (the particle's colour tints them). A
/// particle system names its shape by its renderer material's "_MainTex" key; without one it is a soft dot.
/// </summary>
public static class ParticleImages
{
    public const string TextureProperty = "_MainTex";
    public const string Prefix = "particle_";
    public const string Soft = Prefix + "soft";
    public const string Spark = Prefix + "spark";
    public const string Star = Prefix + "star";
    public const string Smoke = Prefix + "smoke";
    public const string Ring = Prefix + "ring";
    public const string Shard = Prefix + "shard";
    public const string Leaf = Prefix + "leaf";
    public const string Glint = Prefix + "glint";
    public const string Ember = Prefix + "ember";

    public static readonly string[] All = [Soft, Spark, Star, Smoke, Ring, Shard, Leaf, Glint, Ember];

    private static readonly ConcurrentDictionary<string, ImageRgba> Cache = new(StringComparer.Ordinal);

    public static bool IsParticle(string? key) => key is not null && key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The image of a shape key (a soft dot for a key no shape has), made once.</summary>
    public static ImageRgba Paint(string key) => Cache.GetOrAdd(key, static k => PaintNew(k, 64));

    public static ImageRgba PaintNew(string key, int size)
    {
        var c = new IconCanvas(size);
        var white = Color.White;
        switch (key)
        {
            case Spark:
                // A four-rayed flash: long thin rays over a small hot core.
                c.Glow(Union(Taper(0f, -0.95f, 0f, 0.95f, 0.02f, 0.02f), Taper(-0.95f, 0f, 0.95f, 0f, 0.02f, 0.02f)), white with { A = 0.9f }, 0.12f);
                c.Glow(Circle(0f, 0f, 0.12f), white, 0.35f);
                break;
            case Star:
                c.Glow(Star5, white with { A = 0.5f }, 0.12f);
                c.Flat(Place(Star5, 0f, 0f, 0.85f), white);
                break;
            case Smoke:
                c.Glow(Union(Circle(-0.25f, -0.1f, 0.3f), Circle(0.2f, 0.05f, 0.35f), Circle(0f, 0.3f, 0.25f)), white with { A = 0.55f }, 0.45f);
                break;
            case Ring:
                c.Glow(Sd.Ring(0f, 0f, 0.62f, 0.06f), white, 0.22f);
                break;
            case Shard:
                c.Glow(Place(Diamond, 0f, 0f, 0.8f), white with { A = 0.4f }, 0.12f);
                c.Flat(Place(Diamond, 0f, 0f, 0.75f), white);
                break;
            case Leaf:
                c.Flat(Rot(Ellipse(0f, 0f, 0.3f, 0.8f), 35f), white);
                c.Flat(Rot(Seg(0f, -0.7f, 0f, 0.7f, 0.03f), 35f), new Color(0.8f, 0.8f, 0.8f));
                break;
            case Glint:
                c.Glow(Star(0f, 0f, 4, 0.95f, 0.12f), white, 0.1f);
                c.Glow(Circle(0f, 0f, 0.08f), white, 0.3f);
                break;
            case Ember:
                c.Glow(Circle(0f, 0f, 0.25f), white with { A = 0.8f }, 0.6f);
                c.Flat(Circle(0f, 0f, 0.18f), white);
                break;
            default:
                c.Glow(Circle(0f, 0f, 0.1f), white, 0.9f);
                break;
        }
        return c.ToImage(shadow: false);
    }
}
