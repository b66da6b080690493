using Kelvaron.Engine;

namespace KV.Content.Templates;

/// <summary>The screen effects named by the effect configuration.</summary>
public static class EffectTemplates
{
    [Template("Effect/Effect_UI/Tap")] private static GameObject Tap() => Burst("Tap", new Color(1f, 0.9f, 0.6f));
    [Template("Effect/Effect_UI/UnlockNewFeature")] private static GameObject Unlock() => Burst("UnlockNewFeature", new Color(0.6f, 0.9f, 1f));

    private static GameObject Burst(string name, Color color)
    {
        var root = UiKit.Root(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = 0.4f;
        ps.Main.StartSize = 12f;
        ps.Main.StartSpeed = 120f;
        ps.Main.StartColor = color;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        root.AddComponent<ParticleSystemRenderer>();
        return root;
    }
}
