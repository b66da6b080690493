using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace KV.Content.Templates;

/// <summary>The skill effects and missile visuals the shipped skill configurations name: glowing primitives with a spark burst.</summary>
public static class SkillEffectTemplates
{
    [Template("Effect/Common/hitSpark")] private static GameObject HitSpark() => Spark("hitSpark", new Color(1f, 0.85f, 0.45f), 0.5f);
    [Template("Effect/Hero/shockwave")] private static GameObject Shockwave() => Spark("shockwave", new Color(0.55f, 0.8f, 1f), 1.4f);
    [Template("Effect/Monster/boneArrow")] private static GameObject BoneArrow() => Missile("boneArrow", PrimitiveMesh.Box, new Vector3(0.7f, 0.12f, 0.12f), new Color(0.92f, 0.88f, 0.78f));
    [Template("Effect/Monster/fireBolt")] private static GameObject FireBolt() => Missile("fireBolt", PrimitiveMesh.Sphere, new Vector3(0.45f), new Color(1f, 0.45f, 0.15f));
    [Template("Effect/Monster/soundRing")] private static GameObject SoundRing() => Missile("soundRing", PrimitiveMesh.Sphere, new Vector3(0.8f, 0.8f, 0.1f), new Color(0.7f, 0.6f, 1f));
    [Template("Effect/Boss/darkWave")] private static GameObject DarkWave() => Missile("darkWave", PrimitiveMesh.Box, new Vector3(0.4f, 1.6f, 0.3f), new Color(0.45f, 0.2f, 0.65f));

    private static GameObject Missile(string name, PrimitiveMesh mesh, Vector3 size, Color color)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = size;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("Additive") { Color = color };
        return root;
    }

    private static GameObject Spark(string name, Color color, float size)
    {
        var root = Missile(name, PrimitiveMesh.Sphere, new Vector3(size), new Color(color.R, color.G, color.B, 0.6f));
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = 0.3f;
        ps.Main.StartSize = 0.15f * size;
        ps.Main.StartSpeed = 4f * size;
        ps.Main.StartColor = color;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 10));
        root.AddComponent<ParticleSystemRenderer>();
        return root;
    }
}
