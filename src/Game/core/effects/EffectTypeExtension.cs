using KV.Core.Resources;

namespace KV.Core.Effects;

/// <summary>Builds the screen effect named by an <see cref="EffectType"/>.</summary>
public static class EffectTypeExtension
{
    /// <summary>
    /// A copy of the effect's template under <paramref name="parent"/>, inactive, with the template's scale and the
    /// layer of the screen it plays on throughout (see <see cref="DrawingLayer"/>); null for <see cref="EffectType.None"/> or an effect without a template.
    /// </summary>
    public static GameObject? Instantiate(this EffectType effectType, GameObject parent, int queueOffset,
        bool addRenderQueueController, bool disablePlayOnAwake)
    {
        var template = ConfigLoader.EffectTemplate(effectType);
        if (effectType == EffectType.None || template is null) return null;
        var copy = UiTree.AddChild(parent, template, out var templateScale);
        copy.SetActive(false);
        copy.Transform.LocalScale = templateScale;
        copy.SetLayerRecursively(DrawingLayer(parent));
        if (addRenderQueueController && copy.GetComponent<ParticleRenderQueueController>() is null)
            copy.AddComponent<ParticleRenderQueueController>().queueOffset = queueOffset;
        _ = disablePlayOnAwake;
        return copy;
    }

    /// <summary>
    /// The layer an effect under <paramref name="parent"/> must be on to be drawn with the screen it belongs to: that
    /// of the nearest panel or UI root above it. A screen's own objects keep the layer they were built on (the
    /// default one) under a root placed on a UI layer, and an effect on the default layer would be drawn by the
    /// fight's camera, in world units, far larger than the screen it plays on.
    /// </summary>
    public static int DrawingLayer(GameObject parent)
    {
        for (var t = parent.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Kelvaron.Widgets.UIPanel>() is not null || t.GameObject.GetComponent<Kelvaron.Widgets.UIRoot>() is not null)
                return t.GameObject.Layer;
        return parent.Layer;
    }

    /// <summary>Shows an effect and plays its particles again from the start.</summary>
    public static void ReplayEffect(GameObject? effect)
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
