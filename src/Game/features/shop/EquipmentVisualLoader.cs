using KV.Core;
using KV.Core.Resources;

namespace KV.Feature.S;

/// <summary>
/// Puts the 3D model of a weapon, as one character sees it, into a holder of a screen and readies it for showing:
/// the look's animation clip turning it, its cameras off and its effects' particles sized with the screen. The model
/// path comes from the item designs; a design without a model logs "Not found equipment visual: " and the path
/// and leaves the holder as it was.
/// </summary>
public abstract class EquipmentVisualLoader
{
    public const string AnimationFolder = "Effect/UI_Kelvaron/Animation/";

    /// <summary>The name of the clip the model plays for <paramref name="character"/>.</summary>
    public abstract string AnimationClipName(CharacterId character);

    /// <summary>The weapon <paramref name="itemId"/> of <paramref name="character"/> as the only child of <paramref name="holder"/>, or null.</summary>
    public GameObject? LoadVisual(int itemId, CharacterId character, GameObject? holder, ConfigManager config)
    {
        var wanted = config.Get<EquipmentVisualConfig>().TryGetVisual(EquipmentSlot.Weapon, itemId, out var design) ? design.ModelPathFor(character) : string.Empty;
        // Asked only for a path the resources know: a design pointing nowhere is this loader's own line below.
        var host = EngineHost.Current;
        var template = wanted.Length > 0 && host is not null && host.Resources.HasTemplate(wanted) ? AssetLoader.GetTemplate(wanted) : null;
        if (template is null || holder is null)
        {
            Log.Error("Not found equipment visual: " + wanted);
            return null;
        }
        for (var i = holder.Transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(holder.Transform.GetChild(i).GameObject);
        var model = AssetLoader.Instantiate(holder, template, keepTemplateScale: true);
        model.SetLayerRecursively(holder.Layer);

        if (GameUtils.LoadCached<AnimationClip>(AnimationFolder + AnimationClipName(character)) is { } clip)
        {
            var animation = model.GetComponent<Animation>() ?? model.AddComponent<Animation>();
            animation.CullingType = AnimationCullingType.AlwaysAnimate;
            if (animation.GetClip(clip.Name) is null) animation.AddClip(clip, clip.Name);
            animation.Clip = clip;
            animation.Play(clip.Name);
        }
        foreach (var camera in model.GetComponentsInChildren<Camera>(includeInactive: true)) camera.GameObject.SetActive(false);
        // The look's effects grow and shrink with the screen that shows the model.
        if (model.GetComponentInChildren<EquipmentEffectConfig>(includeInactive: true) is { } effects)
            foreach (var effect in effects.baseEffects.Concat(effects.extraEffects))
                if (effect is { IsDestroyed: false })
                    foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                        particles.Main.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        return model;
    }

    /// <summary>Each skinned surface of the model gets a copy of its own material; the copies, in surface order.</summary>
    public static List<Material> CopyMaterials(GameObject? model)
    {
        var copies = new List<Material>();
        foreach (var skin in Surfaces(model))
        {
            var copy = new Material(skin.SharedMaterial);
            skin.Material = copy;
            copies.Add(copy);
        }
        return copies;
    }

    /// <summary>Each skinned surface gets a copy of <paramref name="template"/> carrying the surface's own main texture; the copies.</summary>
    public static List<Material> ApplyTemplateMaterial(GameObject? model, Material? template)
    {
        var copies = new List<Material>();
        if (template is null) return copies;
        foreach (var skin in Surfaces(model))
        {
            var copy = new Material(template);
            copy.SetTexture(MainTexture, skin.SharedMaterial.GetTexture(MainTexture));
            skin.Material = copy;
            copies.Add(copy);
        }
        return copies;
    }

    /// <summary>Surface i gets materials[i], for every i the list reaches.</summary>
    public static void RestoreMaterials(GameObject? model, IReadOnlyList<Material> materials)
    {
        if (model is null || model.IsDestroyed) return;
        var surfaces = Surfaces(model);
        for (var i = 0; i < materials.Count && i < surfaces.Count; i++) surfaces[i].Material = materials[i];
    }

    /// <summary>Switches every effect object of the model's look on or off, main and extra alike.</summary>
    public static void SetEffectsActive(GameObject? model, bool on)
    {
        if (model is null || model.IsDestroyed || model.GetComponentInChildren<EquipmentEffectConfig>(includeInactive: true) is not { } effects) return;
        foreach (var effect in effects.baseEffects.Concat(effects.extraEffects))
            if (effect is { IsDestroyed: false }) effect.SetActive(on);
    }

    public const string MainTexture = "_MainTex";

    private static List<SkinnedMeshRenderer> Surfaces(GameObject? model) =>
        model is null || model.IsDestroyed ? new List<SkinnedMeshRenderer>() : model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).ToList();

    protected static string ClipName(string prefix, CharacterId character) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, character.GroupId);
}

/// <summary>The weapon banner's models idle: "Weapon_Idle_char" and the character number.</summary>
public sealed class BannerWeaponVisualLoader : EquipmentVisualLoader
{
    public override string AnimationClipName(CharacterId character) => ClipName("Weapon_Idle_char", character);
}

/// <summary>The draw presentation's weapon plays its card clip: "Weapon_Card_char" and the character number.</summary>
public sealed class CardWeaponVisualLoader : EquipmentVisualLoader
{
    public override string AnimationClipName(CharacterId character) => ClipName("Weapon_Card_char", character);
}
