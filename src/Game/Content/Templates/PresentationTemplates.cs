using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Effects;
using KV.Fx;

namespace KV.Content.Templates;

/// <summary>The presentation effects of the fight that are not a skill's own: the finishing blow's shockwave.</summary>
public static class PresentationTemplates
{
    public static readonly Color WaveCore = new(0.75f, 0.92f, 1f, 0.7f);
    public static readonly Color WaveEdge = new(1f, 1f, 1f, 0.35f);

    /// <summary>A flat ring of light that grows from the beaten boss and is gone at its widest; its colour shimmers.</summary>
    [Template(FinishBlowPresentation.ShockwavePath)]
    private static GameObject FinishShockwave()
    {
        var root = new GameObject("finishShockwave");
        var wave = root.AddComponent<Shockwave>();
        wave.startScale = 0.4f;
        wave.growSpeed = 9f;
        wave.maxScale = 6f;
        wave.destroyAtMax = true;
        var body = new GameObject("Ring");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.08f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = new Material("Additive") { Color = WaveCore };
        var motion = body.AddComponent<MaterialMotionController>();
        var shimmer = new MaterialMotion { propertyName = "_Color", propertyType = MaterialPropertyType.Color, speed = 2f };
        shimmer.gradient.ColorKeys.Add((0f, WaveCore with { A = 1f }));
        shimmer.gradient.ColorKeys.Add((0.5f, WaveEdge with { A = 1f }));
        shimmer.gradient.ColorKeys.Add((1f, WaveCore with { A = 1f }));
        shimmer.gradient.AlphaKeys.Add((0f, WaveCore.A));
        shimmer.gradient.AlphaKeys.Add((0.5f, WaveEdge.A));
        shimmer.gradient.AlphaKeys.Add((1f, WaveCore.A));
        motion.motions.Add(shimmer);
        body.AddComponent<MateriaMotionModifier>().speed = 2f;
        return root;
    }
}
