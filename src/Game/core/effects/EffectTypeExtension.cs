using Kelvaron.Engine;
using KV.Core.Resources;

namespace KV.Core.Effects;

/// <summary>Builds the screen effect named by an <see cref="EffectType"/>.</summary>
public static class EffectTypeExtension
{
    /// <summary>
    /// A copy of the effect's template under <paramref name="parent"/>, inactive, with the template's scale and the
    /// parent's layer throughout; null for <see cref="EffectType.None"/> or an effect without a template.
    /// </summary>
    public static GameObject? Instantiate(this EffectType effectType, GameObject parent, int queueOffset,
        bool addRenderQueueController, bool disablePlayOnAwake)
    {
        var template = ConfigLoader.EffectTemplate(effectType);
        if (effectType == EffectType.None || template is null) return null;
        var copy = UiTree.AddChild(parent, template, out var templateScale);
        copy.SetActive(false);
        copy.Transform.LocalScale = templateScale;
        copy.SetLayerRecursively(parent.Layer);
        if (addRenderQueueController && copy.GetComponent<ParticleRenderQueueController>() is null)
            copy.AddComponent<ParticleRenderQueueController>().queueOffset = queueOffset;
        _ = disablePlayOnAwake;
        return copy;
    }

    /// <summary>Shows an effect and plays its particles again from the start.</summary>
    public static void ReplayParticles(GameObject? effect)
    {
        if (effect is null || !EngineObject.IsAlive(effect)) return;
        effect.SetActive(true);
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Stop();
            particles.Clear();
            particles.Play();
        }
    }
}
