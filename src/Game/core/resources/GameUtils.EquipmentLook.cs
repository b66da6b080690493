using KV.Core.Effects;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Core;

/// <summary>What an equipment slot shows on a character model: the worn item's design and rarity, or nothing.</summary>
public readonly record struct EquipmentLook(int DesignId, int Rarity, bool HasItem)
{
    public EquipmentLook(int designId, int rarity) : this(designId, rarity, true) { }

    public static EquipmentLook Empty => default;

    /// <summary>The look of the item worn in <paramref name="slot"/> of the player's adventure loadout.</summary>
    public static EquipmentLook LookOfSlot(MainCharacterData player, EquipmentSlot slot) => LookOfItem(EquipmentUtilities.GetEquipped(player, slot));

    public static EquipmentLook LookOfItem(EquipmentCollectData? item) =>
        item is null ? Empty : new EquipmentLook(item.EquipmentConfigId.Id, (int)item.EquipmentConfigId.Rarity);
}

/// <summary>The effect objects of an equipment look: its base effects, always carried over, and the extra ones shown only on request.</summary>
public sealed class EquipmentEffectConfig : Behaviour
{
    public const int MainGroup = 1;
    public const int ExtraGroup = 2;

    public List<GameObject> baseEffects = new();
    public List<GameObject> extraEffects = new();

    public List<GameObject> Group(int group) => group == MainGroup ? baseEffects : extraEffects;

    /// <summary>Destroys every base and then every extra effect object that still exists; the lists stay as they are.</summary>
    public void ClearEffects()
    {
        foreach (var effect in baseEffects)
            if (effect is { IsDestroyed: false }) Destroy(effect);
        foreach (var effect in extraEffects)
            if (effect is { IsDestroyed: false }) Destroy(effect);
    }
}

// The worn weapon's look on a model shown outside fights: the look's template is copied, its weapon surface,
// animation and effect objects move onto the model's own skeleton by bone name, and the copy is thrown away.
public static partial class GameUtils
{
    public const string WeaponPartName = "weapon";

    /// <summary>Skeleton roots, tried in order (the game's own figures use the last).</summary>
    public static readonly string[] SkeletonRootNames = ["root", "All_jnt", "All_joint"];

    public static void ApplyWeaponLook(GameObject target, MainCharacterData data, bool withExtraEffects, ConfigManager configuration) =>
        ApplyLook(target, MakeCharacterId(data), EquipmentLook.LookOfSlot(data, EquipmentSlot.Weapon), withExtraEffects, configuration);

    /// <summary>The character key of the player's character: its group and sub id.</summary>
    public static CharacterId MakeCharacterId(MainCharacterData data) => new(data.GroupId, data.SubId);

    public static void ApplyLook(GameObject target, CharacterId character, EquipmentLook look, bool withExtraEffects, ConfigManager configuration) =>
        ApplySlotLook(target, character, EquipmentSlot.Weapon, look, WeaponPartName, configuration, withExtraEffects);

    /// <summary>The template path of a slot's look for a character: the design's when it has a template, else the slot's default.</summary>
    public static string LookPath(CharacterId character, EquipmentSlot slot, EquipmentLook look, ConfigManager configuration)
    {
        var visuals = configuration.Get<EquipmentVisualConfig>();
        var path = string.Empty;
        var fallback = visuals.GetDefault(slot);
        if (fallback.Path.Length > 0)
        {
            var candidate = fallback.PathFor(character);
            if (AssetLoader.GetTemplate(candidate) is not null) path = candidate;
        }
        if (look.HasItem && visuals.TryGetVisual(slot, look.DesignId, out var design))
        {
            var candidate = design.ModelPathFor(character);
            if (AssetLoader.GetTemplate(candidate) is not null) path = candidate;
        }
        return path;
    }

    internal static void ApplySlotLook(GameObject target, CharacterId character, EquipmentSlot slot, EquipmentLook look, string partName,
        ConfigManager configuration, bool withExtraEffects) =>
        TransplantFromPath(LookPath(character, slot, look, configuration), partName, withExtraEffects, target);

    public static void TransplantFromPath(string path, string partName, bool withExtraEffects, GameObject target)
    {
        var template = AssetLoader.GetTemplate(path);
        if (template is null)
        {
            Log.Error("Not found equipment visual: " + path);
            return;
        }
        var copy = template.Instantiate();
        copy.SetActive(false);
        try
        {
            TransplantSurface(partName, copy, target);
            TransplantAnimationAndEffects(partName, copy, target, withExtraEffects);
        }
        finally
        {
            EngineObject.DestroyImmediate(copy);
        }
    }

    /// <summary>The skinned meshes below <paramref name="root"/> whose object is named with <paramref name="partName"/>, in hierarchy order.</summary>
    private static List<SkinnedMeshRenderer> PartSurfaces(GameObject root, string partName, bool activeOnly)
    {
        var found = new List<SkinnedMeshRenderer>();
        foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (!skin.GameObject.Name.Contains(partName, StringComparison.Ordinal)) continue;
            if (activeOnly && !skin.GameObject.ActiveInHierarchy) continue;
            found.Add(skin);
        }
        return found;
    }

    internal static void TransplantSurface(string partName, GameObject source, GameObject target)
    {
        var old = PartSurfaces(target, partName, activeOnly: true);
        // The copy lies inactive: its surfaces count as they are in the template.
        var fresh = PartSurfaces(source, partName, activeOnly: false);
        if (old.Count == 0 || fresh.Count == 0 || old.Count != fresh.Count)
        {
            Log.Error("Old Surface: " + old.Count + " newSurface: " + "False" + " " + partName + " " + target.Name + " " + source.Name);
            return;
        }
        var skeleton = SkeletonRoot(target.Transform)?.GameObject;
        for (var i = 0; i < old.Count; i++)
        {
            var into = old[i];
            var from = fresh[i];
            into.SharedMesh = from.SharedMesh;
            into.SharedMaterial = from.SharedMaterial;
            into.Bones = (Transform[])from.Bones.Clone();
            RebindBones(into, skeleton);
        }
    }

    internal static void TransplantAnimationAndEffects(string partName, GameObject source, GameObject target, bool withExtraEffects)
    {
        if (source.GetComponent<Animation>() is { } clips && clips.GetClipCount() > 0)
        {
            var animation = target.GetComponent<Animation>() ?? target.AddComponent<Animation>();
            string? first = null;
            foreach (var state in clips)
            {
                if (state.IsQueuedCopy) continue;
                if (animation.GetClip(state.Name) is null) animation.AddClip(state.Clip, state.Name);
                first ??= state.Name;
            }
            if (first is not null) animation.Play(first);
        }
        var part = FindBone(target.Transform, partName) ?? FindBone(target.Transform, partName + "_L");
        if (part is null) return;
        if (part.GameObject.GetComponent<EquipmentEffectConfig>() is { } existing)
        {
            // The earlier look's extra effects go too: kept, every change of look would add its extras once more.
            existing.ClearEffects();
            EngineObject.DestroyImmediate(existing);
        }
        var added = part.GameObject.AddComponent<EquipmentEffectConfig>();
        CopyEffects(source.GetComponentInChildren<EquipmentEffectConfig>(includeInactive: true), added, target, withExtraEffects);
    }

    public static void CopyEffects(EquipmentEffectConfig? sourceConfig, EquipmentEffectConfig newConfig, GameObject target, bool withExtraEffects)
    {
        if (sourceConfig is null) return;
        int[] groups = withExtraEffects ? [EquipmentEffectConfig.MainGroup, EquipmentEffectConfig.ExtraGroup] : [EquipmentEffectConfig.MainGroup];
        foreach (var group in groups)
        {
            foreach (var effect in sourceConfig.Group(group).ToList())
            {
                if (effect is null || effect.IsDestroyed) continue;
                newConfig.Group(group).Add(effect);
                var bone = effect.Transform.Parent is { } parent ? FindBone(target.Transform, parent.GameObject.Name) : null;
                if (bone is not null)
                {
                    var (position, rotation, scale) = (effect.Transform.LocalPosition, effect.Transform.LocalRotation, effect.Transform.LocalScale);
                    Reparent(effect, bone);
                    effect.Transform.LocalPosition = position;
                    effect.Transform.LocalRotation = rotation;
                    effect.Transform.LocalScale = scale;
                    ScaleParticles(effect, bone.LossyScale.X);
                }
                foreach (var skin in effect.GetComponentsInChildren<SkinnedMeshRenderer>())
                {
                    var bound = skin.Bones.Length > 0 && skin.Bones[0] is { } rootBone && rootBone.IsChildOf(target.Transform);
                    if (effect.Name.Contains("physic", StringComparison.OrdinalIgnoreCase) && bound) continue;
                    RebindBones(skin, target);
                }
            }
        }
    }

    /// <summary>Every bone of <paramref name="mesh"/> becomes the bone of the same name below <paramref name="owner"/> (none when absent).</summary>
    internal static void RebindBones(SkinnedMeshRenderer? mesh, GameObject? owner)
    {
        if (mesh is null || owner is null || mesh.Bones.Length == 0 || mesh.Bones[0] is null) return;
        var bones = (Transform[])mesh.Bones.Clone();
        for (var i = 0; i < bones.Length; i++)
            if (bones[i] is { } bone) bones[i] = FindBone(owner.Transform, bone.GameObject.Name)!;
        mesh.Bones = bones;
    }

    /// <summary><paramref name="root"/> itself when it has the name, else the direct path below it, else the first found below each child.</summary>
    internal static Transform? FindBone(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        if (root.Find(name) is { } direct) return direct;
        for (var i = 0; i < root.ChildCount; i++)
            if (TransformUtils.FindDeep(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    internal static Transform? SkeletonRoot(Transform root)
    {
        foreach (var name in SkeletonRootNames)
            if (TransformUtils.FindDeep(root, name) is { } found) return found;
        return null;
    }

    /// <summary>Moves <paramref name="go"/> under <paramref name="parent"/> where it stands, on the parent's layer.</summary>
    internal static void Reparent(GameObject go, Transform parent)
    {
        go.Transform.SetParent(parent, worldPositionStays: true);
        go.SetLayerRecursively(parent.GameObject.Layer);
    }

    public static void ScaleParticles(GameObject root, float factor)
    {
        foreach (var particles in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ParticleScaler.Scale(particles, factor, false);
    }
}
