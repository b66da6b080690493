using Kelvaron.Engine.Rendering;
using KV.Combat.Dungeon.Gates;

namespace KV.Content.Templates;

/// <summary>
/// The effects a stage gate plays when it opens and closes without animations of its own: a dust burst where the
/// gate stood, a faint glowing arch left in the opened way, and a burst when the gate closes behind the hero.
/// </summary>
public static class GateEffectTemplates
{
    private static readonly Color Dust = new(0.78f, 0.72f, 0.6f);
    private static readonly Color Glow = new(0.6f, 0.85f, 1f, 0.45f);

    [Template("Effect/Common/gateEffect_Open")]
    private static GameObject Open() => Burst("gateEffect_Open", Dust, 24, 0.8f, 0f);

    [Template("Effect/Common/gateEffect_Close")]
    private static GameObject Close() => Burst("gateEffect_Close", Dust, 16, 0.6f, 0.3f);

    [Template("Effect/Common/gateEffect_Open_Phase2")]
    private static GameObject OpenPhase2()
    {
        var root = new GameObject("gateEffect_Open_Phase2");
        var arch = new GameObject("Arch");
        arch.Transform.SetParent(root.Transform, false);
        arch.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        arch.Transform.LocalScale = new Vector3(0.2f, 3.4f, 1.6f);
        var renderer = arch.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = EffectLook.Glowing(EffectShape.Arch, Glow);
        renderer.Material.SetFloat("_Scale", 1f);
        return root;
    }

    private static GameObject Burst(string name, Color color, int count, float seconds, float revealTime)
    {
        var root = new GameObject(name);
        var duration = root.AddComponent<KvGateOpeningOrClosingDuration>();
        duration.effectDuration = seconds;
        duration.revealTime = revealTime;
        var dust = new GameObject("Dust");
        dust.Transform.SetParent(root.Transform, false);
        dust.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = seconds;
        ps.Main.StartLifetime = seconds;
        ps.Main.StartSize = 0.35f;
        ps.Main.StartSpeed = 3f;
        ps.Main.StartColor = color;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        dust.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Smoke);
        return root;
    }
}
