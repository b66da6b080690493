using KV.Core.Resources;

namespace KV.Feature.E;

/// <summary>
/// The rules of one power-up of one item: what the item becomes, which pieces serve as materials and in what
/// order, the price, the number of materials, the captions, the signal that performs it and its effects.
/// </summary>
public abstract class PowerUpLogic(EquipmentCollectData item)
{
    public EquipmentCollectData Item { get; } = item;

    /// <summary>A new item as the item will be after the power-up; the item itself is left as it is.</summary>
    public abstract EquipmentCollectData GetPreviewItem(CharacterId character, ConfigManager config);

    public abstract ICollectFilter GetMaterialFilter(MainCharacterData player, ConfigManager config);
    public abstract ICollectComparer GetMaterialSorter(MainCharacterData player, ConfigManager config);

    /// <summary>The price, or none when the power-up costs nothing.</summary>
    public abstract CurrencyAmount? GetCost(ConfigManager config);

    public abstract int GetMaterialCount(ConfigManager config);
    public abstract string GetSelectCaption();
    public abstract string GetActionCaption();
    public abstract string GetTitle();
    public abstract EffectType GetStartEffect();
    public abstract EffectType GetResultEffect();

    /// <summary>Hands the chosen materials to the power-up's command.</summary>
    public abstract void Submit(IInjectionBinder binder, List<EquipmentCollectData> materials);

    /// <summary>What a material slot that is still empty shows.</summary>
    public abstract KV.Feature.MS.ItemVisualInfo GetEmptySlotVisual(MainCharacterData player, ConfigManager config);

    /// <summary>An open material slot: the piece it wants, in shadow.</summary>
    protected static KV.Feature.MS.ItemVisualInfo Shadow(string icon) => new(icon, "EquipmentIcon", Rarity.Common) { IconColor = new Color(0, 0, 0, 0.6f) };

    protected abstract string RequirementKey { get; }

    /// <summary>"Requires …" naming the item in its rarity's colour.</summary>
    public string Tip(CharacterId character, ConfigManager config)
    {
        var definition = Item.EquipmentConfigId;
        var d = TextColors.Hex(Kelvaron.Widgets.UIStyle.Text);
        var r = EquipmentUtilities.RarityHex(definition.Rarity) + "FF";
        var n = LocalizedTerms.Resolve(definition.Rarity.ToString().ToUpperInvariant());
        var m = EquipmentUtilities.GetName(definition, character, config);
        var inner = string.Format(CultureInfo.InvariantCulture, "[{0}]{1}", r, n + " " + m);
        return string.Format(CultureInfo.InvariantCulture, "[{0}]{1}", d,
            string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve(RequirementKey), inner));
    }
}

/// <summary>Grade One to Two, paid in gold, with pieces of the same design as materials.</summary>
public sealed class AscendLogic(EquipmentCollectData item) : PowerUpLogic(item)
{
    public override EquipmentCollectData GetPreviewItem(CharacterId character, ConfigManager config) =>
        new EquipmentGenerator().Ascend(Item, character, config, copy: true);

    public override ICollectFilter GetMaterialFilter(MainCharacterData player, ConfigManager config) => new AscendMaterialFilter(Item, player);

    public override ICollectComparer GetMaterialSorter(MainCharacterData player, ConfigManager config)
    {
        var character = EquipmentUtilities.CharacterOf(player);
        return new EquipmentComparer(character, config, EquipmentSortComparers.CreateComparer(EquipmentSortType.Visual, character, config));
    }

    public override CurrencyAmount? GetCost(ConfigManager config) => new(CurrencyType.Gold, EquipmentUtilities.GetAscendGold(Item, config));

    public override int GetMaterialCount(ConfigManager config) =>
        config.Get<EquipmentAscendConfig>().GetAscendInfo(Item.EquipmentConfigId.Rarity)?.materialCount ?? 0;

    public override string GetSelectCaption() => LocalizedTerms.Resolve("SELECT_MATERIAL_TO_ASCEND");
    public override string GetActionCaption() => LocalizedTerms.Resolve("ASCEND");
    public override string GetTitle() => LocalizedTerms.Resolve("ASCEND");
    public override EffectType GetStartEffect() => EffectType.AscendEquipmentStart;
    public override EffectType GetResultEffect() => EffectType.AscendEquipmentResult;
    protected override string RequirementKey => "ASCEND_REQUIRE_MATERIAL";

    public override void Submit(IInjectionBinder binder, List<EquipmentCollectData> materials) =>
        binder.GetInstance<AscendEquipmentSignal>().Dispatch(Item, materials);

    public override KV.Feature.MS.ItemVisualInfo GetEmptySlotVisual(MainCharacterData player, ConfigManager config) =>
        Shadow(EquipmentUtilities.GetEmptySlotIconName(Item.EquipmentConfigId.Slot));
}

/// <summary>One rarity up and back to grade One, paid with the evolve price, with pieces of the same design as materials.</summary>
public sealed class EvolveLogic(EquipmentCollectData item) : PowerUpLogic(item)
{
    public override EquipmentCollectData GetPreviewItem(CharacterId character, ConfigManager config) =>
        new EquipmentGenerator().Evolve(Item, character, config, copy: true);

    public override ICollectFilter GetMaterialFilter(MainCharacterData player, ConfigManager config) => new EvolveMaterialFilter(Item, player);

    public override ICollectComparer GetMaterialSorter(MainCharacterData player, ConfigManager config) =>
        new EquipmentComparer(EquipmentUtilities.CharacterOf(player), config, null);

    public override CurrencyAmount? GetCost(ConfigManager config) => EquipmentUtilities.GetEvolveCost(Item, config);

    public override int GetMaterialCount(ConfigManager config) =>
        config.Get<EquipmentEvolveConfig>().GetEvolveInfo(Item.EquipmentConfigId.Rarity)?.materialCount ?? 0;

    public override string GetSelectCaption() => LocalizedTerms.Resolve("SELECT_MATERIAL_TO_EVOLVE");
    public override string GetActionCaption() => LocalizedTerms.Resolve("EVOLVE");
    public override string GetTitle() => LocalizedTerms.Resolve("EVOLVE");
    public override EffectType GetStartEffect() => EffectType.EvolveEquipmentStart;
    public override EffectType GetResultEffect() => EffectType.EvolveEquipmentResult;
    protected override string RequirementKey => "EVOLVE_REQUIRE_MATERIAL";

    public override void Submit(IInjectionBinder binder, List<EquipmentCollectData> materials) =>
        binder.GetInstance<EvolveEquipmentSignal>().Dispatch(Item, materials);

    public override KV.Feature.MS.ItemVisualInfo GetEmptySlotVisual(MainCharacterData player, ConfigManager config) =>
        Shadow(EquipmentUtilities.GetIconName(Item.EquipmentConfigId, EquipmentUtilities.CharacterOf(player), config));
}

/// <summary>Pieces that may be spent on ascending the target.</summary>
public sealed class AscendMaterialFilter(EquipmentCollectData target, MainCharacterData player) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData candidate && EquipmentUtilities.IsAscendMaterial(candidate, target, player);
}

/// <summary>Pieces that may be spent on evolving the target.</summary>
public sealed class EvolveMaterialFilter(EquipmentCollectData target, MainCharacterData player) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData candidate && EquipmentUtilities.IsEvolveMaterial(candidate, target, player);
}

/// <summary>
/// The default order of equipment lists: an optional first comparer, then higher rarity, then slot (Weapon, Helm,
/// Chest, Pant, Amulet, Ring), then higher main stat, then higher design id.
/// </summary>
public sealed class EquipmentComparer(CharacterId character, ConfigManager config, ICollectComparer? first) : ICollectComparer
{
    public static readonly EquipmentSlot[] SlotOrder =
        [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Amulet, EquipmentSlot.Ring];

    public int Compare(ICollectable a, ICollectable b)
    {
        if (a is not EquipmentCollectData x || b is not EquipmentCollectData y) return 0;
        var r = first?.Compare(a, b) ?? 0;
        if (r == 0) r = Math.Sign(y.EquipmentConfigId.Rarity.CompareTo(x.EquipmentConfigId.Rarity));
        if (r == 0) r = Math.Sign(Array.IndexOf(SlotOrder, x.EquipmentConfigId.Slot).CompareTo(Array.IndexOf(SlotOrder, y.EquipmentConfigId.Slot)));
        if (r == 0)
        {
            var mx = (float)EquipmentUtilities.GetMainStat(x, character, config);
            var my = (float)EquipmentUtilities.GetMainStat(y, character, config);
            r = Math.Sign(my.CompareTo(mx));
        }
        if (r == 0) r = Math.Sign(y.EquipmentConfigId.Id.CompareTo(x.EquipmentConfigId.Id));
        return r;
    }
}

/// <summary>What opens the power-up popup: the logic of the power-up.</summary>
public sealed class ShowPowerUpPopupParameter(PowerUpLogic logic) : PopupParameter
{
    public PowerUpLogic Logic { get; } = logic;
}

/// <summary>The label markup of a colour: eight hexadecimal digits, red, green, blue and alpha.</summary>
public static class TextColors
{
    public static string Hex(Kelvaron.Engine.Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}");
}
