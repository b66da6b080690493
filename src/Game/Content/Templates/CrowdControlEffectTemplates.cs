using Kelvaron.Engine.Rendering;
using KV.Core.Effects;
using KV.Core.Gameplay;

namespace KV.Content.Templates;

/// <summary>The effects a crowd-control modifier plays on the character it holds.</summary>
public static class CrowdControlEffectTemplates
{
    public const string StunBurst = "Effect/Common/stunBurst";
    public const string StunStars = "Effect/Common/stunStars";

    private static readonly Color StarColor = new(1f, 0.82f, 0.2f, 0.95f);

    /// <summary>The flash at the onset of a stun: it plays through once, also when the stun is over before it.</summary>
    [Template(StunBurst)]
    private static GameObject Burst()
    {
        var root = new GameObject("stunBurst");
        root.AddComponent<VfxTag>().tag = VfxTag.Kind.Startup;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.25f;
        ps.Main.StartLifetime = 0.35f;
        ps.Main.StartSize = 0.12f;
        ps.Main.StartSpeed = 3f;
        ps.Main.StartColor = StarColor;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        root.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Star);
        return root;
    }

    /// <summary>
    /// Three stars circling over the head for as long as the stun lasts. They share one material of their own (made
    /// anew for every copy) that dissolves by "_Cutoff", so the stun fades them out as it runs down.
    /// </summary>
    [Template(StunStars)]
    private static GameObject Stars()
    {
        var root = new GameObject("stunStars");
        // Held level over a head that tilts as the stunned body sways or falls.
        root.AddComponent<KV.SceneTools.CacheRotation>();
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        // Tilted toward the camera so the circle reads from the side-on view.
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
        var spin = ring.AddComponent<Rotate>();
        spin.speedX = 0f;
        spin.speedY = 300f;
        var material = new Material("Additive") { Name = "StunStars", RenderQueue = 3100 }.Pictured(EffectShape.Star, StarColor);
        material.SetFloat("_Cutoff", 0f);
        const int count = 3;
        for (var i = 0; i < count; i++)
        {
            var angle = i * 2f * MathF.PI / count;
            var star = new GameObject("Star" + i);
            star.Transform.SetParent(ring.Transform, false);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.35f, 0f, MathF.Sin(angle) * 0.35f);
            star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            star.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.06f);
            var renderer = star.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Box;
            renderer.SharedMaterial = material;
            // The stars stay over the fight's other see-through surfaces (dust, trails, glows) that they pass.
            KV.SceneTools.SortingLayerTool.AddTo(star, SortingLayers.Effect);
        }
        return root;
    }
}
