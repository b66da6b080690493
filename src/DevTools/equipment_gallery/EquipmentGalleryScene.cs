using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;

namespace KV.Dev.EquipmentGallery;

/// <summary>
/// Developer scene: the equipment screen over the main scene's hub, for a new hero of group 1 with a bag of items
/// of every rarity (with pairs of one design to ascend and evolve), a stock of gold and dust, and the real equipment commands; nothing it does reaches the
/// player's save.
/// </summary>
public static class EquipmentGalleryScene
{
    [SceneBuilder("EquipmentGallery", developerOnly: true)]
    public static void Build(Scene scene) => GalleryKit.Open<EquipmentGalleryContextView>("EquipmentGallery");
}

public sealed class EquipmentGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new EquipmentGalleryContext(this);
}

public sealed class EquipmentGalleryContext(EquipmentGalleryContextView view) : HubGalleryContext(view)
{
    protected override string ScratchFolder => "kelvaron-equipment-gallery";

    protected override void Stock(MainCharacterData hero, ConfigManager config)
    {
        hero.AddGold(50_000, RewardSource.Developer);
        hero.InventoryData.DustStock.AddAmount(500, RewardSource.Developer);
        var generator = new EquipmentGenerator();
        var character = EquipmentUtilities.CharacterOf(hero);
        GameRandom.InitState(42);
        foreach (var (slot, rarity, id) in new[]
                 {
                     (EquipmentSlot.Weapon, Rarity.Legendary, 4), (EquipmentSlot.Ring, Rarity.Epic, 4), (EquipmentSlot.Chest, Rarity.Magic, 2),
                     (EquipmentSlot.Amulet, Rarity.Mythic, 3), (EquipmentSlot.Helm, Rarity.Epic, 3), (EquipmentSlot.Pant, Rarity.Legendary, 4),
                 })
        {
            if (config.IsReady) hero.ItemStorage.AddNewEquipment(generator.Generate(slot, rarity, EquipmentGrade.One, id, character, config), config);
        }
        // A piece at its first limit-break level, whose panel leads to the limit-break view.
        if (config.IsReady)
            hero.ItemStorage.AddNewEquipment(generator.Generate(EquipmentSlot.Ring, Rarity.Legendary, EquipmentGrade.One, 2, character, config), config)
                .SetLevel(EquipmentUtilities.GetLimitBreakLevel(0, config));
        if (!config.IsReady) return;
        // Pieces of one design to ascend and evolve with (an Epic helm of grade Two evolves, with two others to choose
        // its material from), and Common pieces to recycle.
        foreach (var (slot, rarity, grade, id) in new[]
                 {
                     (EquipmentSlot.Weapon, Rarity.Magic, EquipmentGrade.One, 2), (EquipmentSlot.Weapon, Rarity.Magic, EquipmentGrade.One, 2),
                     (EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.Two, 2), (EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.Two, 2),
                     (EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.Two, 2),
                     (EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, 1), (EquipmentSlot.Pant, Rarity.Common, EquipmentGrade.One, 1),
                 })
        {
            var definition = generator.Generate(slot, rarity, grade, id, character, config);
            definition.SetGrade(grade);
            hero.ItemStorage.AddNewEquipment(definition, config);
        }
    }

    // The equipment screen over the hub, on the gallery's bag; Escape goes back to the hub.
    protected override void OpenScreen() => InjectionBinder.GetInstance<ShowEquipmentPopupSignal>().Dispatch();
}
