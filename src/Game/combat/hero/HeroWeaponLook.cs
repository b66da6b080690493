using Kelvaron.Engine;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace KV.Combat.Hero;

/// <summary>
/// Puts the look of the player's equipped weapon on the hero's model once the model is ready: the model's weapon
/// parts (the renderers named "weapon") take the colour of the weapon's rarity; no weapon keeps the model's own look.
/// Its readiness never fails: a model that does not load leaves the hero fighting without the look.
/// </summary>
public sealed class HeroWeaponLook
{
    public const string AttachPoint = CreatureSceneObject.WeaponRendererName;

    private readonly Promise ready = new();
    private readonly Dictionary<SurfaceRenderer, Color> ownColours = new();
    private GameObject? view;

    public HeroWeaponLook(MainCharacterData mainCharacterData, ConfigManager? configManager, EntitySceneObject viewLoader)
    {
        ArgumentNullException.ThrowIfNull(mainCharacterData);
        ArgumentNullException.ThrowIfNull(viewLoader);
        ConfigManager = configManager;
        Weapon = EquipmentUtilities.GetEquipped(mainCharacterData, EquipmentSlot.Weapon);
        viewLoader.LoadingPromise.Then(() =>
        {
            view = viewLoader.SceneObject;
            Apply();
            ready.Resolve();
        }, e =>
        {
            Log.Error("HeroWeaponLook: the hero's model did not load: " + e.Message);
            ready.Resolve();
        });
    }

    public ConfigManager? ConfigManager { get; }
    private EquipmentCollectData? Weapon { get; set; }

    public IPromise Ready() => ready;

    public EquipmentCollectData? CurrentWeapon() => Weapon;

    /// <summary>Changes the worn weapon; the look follows at once when the model is there.</summary>
    public void SetWeapon(EquipmentCollectData? item)
    {
        Weapon = item;
        Apply();
    }

    private void Apply()
    {
        if (view is null) return;
        foreach (var renderer in view.GetComponentsInChildren<SurfaceRenderer>(true))
        {
            if (renderer.GameObject.Name != AttachPoint) continue;
            if (!ownColours.TryGetValue(renderer, out var own)) ownColours[renderer] = own = renderer.SharedMaterial.Color;
            renderer.Material.Color = Weapon is null ? own : EquipmentUtilities.RarityColor(Weapon.EquipmentConfigId.Rarity);
        }
    }
}
