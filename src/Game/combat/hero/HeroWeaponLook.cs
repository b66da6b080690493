using KV.Combat.World;
using KV.Feature.E;

namespace KV.Combat.Hero;

/// <summary>
/// Puts the look of the player's equipped weapon on the hero's model once the model is ready: on a figure with a
/// weapon joint the weapon's own model (or the hero's default one for no weapon) with its effects, their particles
/// scaled to the figure; on a model without one its weapon parts (the renderers named "weapon") take the colour of
/// the weapon's rarity. Its readiness never fails: a model that does not load leaves the hero fighting without the look.
/// </summary>
public sealed class HeroWeaponLook
{
    public const string AttachPoint = CreatureSceneObject.WeaponRendererName;

    private readonly Promise ready = new();
    private readonly Dictionary<SurfaceRenderer, Color> ownColours = new();
    private GameObject? view;

    private readonly MainCharacterData mainCharacterData;
    private readonly EntitySceneObject loader;

    public HeroWeaponLook(MainCharacterData mainCharacterData, ConfigManager? configManager, EntitySceneObject viewLoader)
    {
        ArgumentNullException.ThrowIfNull(mainCharacterData);
        ArgumentNullException.ThrowIfNull(viewLoader);
        this.mainCharacterData = mainCharacterData;
        loader = viewLoader;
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
        if (ConfigManager is not null && KV.Content.Templates.WeaponLookTemplates.PrepareWeaponSurface(view, out var covered))
        {
            var look = KV.Core.EquipmentLook.LookOfItem(Weapon);
            // The transplant reads the surfaces that are shown: a hero still waiting to enter the fight is shown for it.
            var hidden = !view.ActiveSelf;
            if (hidden) view.SetActive(true);
            try
            {
                KV.Core.GameUtils.ApplyLook(view, new CharacterId(mainCharacterData.GroupId, mainCharacterData.SubId), look, withExtraEffects: true, ConfigManager);
            }
            finally
            {
                if (hidden) view.SetActive(false);
            }
            (loader as CreatureSceneObject)?.WearOver(covered);
            return;
        }
        foreach (var renderer in view.GetComponentsInChildren<SurfaceRenderer>(true))
        {
            if (renderer.GameObject.Name != AttachPoint) continue;
            if (!ownColours.TryGetValue(renderer, out var own)) ownColours[renderer] = own = renderer.SharedMaterial.Color;
            renderer.Material.Color = Weapon is null ? own : EquipmentUtilities.RarityColor(Weapon.EquipmentConfigId.Rarity);
        }
    }
}
