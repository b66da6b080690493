using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Core;

public static partial class GameUtils
{
    /// <summary>
    /// A new run-around effect under <paramref name="parent"/>, on the parent's layer throughout; null (logged by
    /// the template lookup) when its template is missing.
    /// </summary>
    public static ParticleRunAroundController? AddRunAroundEffect(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var template = AssetLoader.GetTemplate(UiPaths.ParticleRunAroundFx);
        if (template is null) return null;
        var copy = UiTree.AddChild(parent, template);
        copy.SetLayerRecursively(parent.Layer);
        return copy.GetComponent<ParticleRunAroundController>();
    }
}
