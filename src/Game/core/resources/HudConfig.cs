using Kelvaron.Engine;
using Kelvaron.Engine.Json;

namespace KV.Core.Resources;

/// <summary>The HUD text and colour styles (stored as numbers).</summary>
public enum HudStyle
{
    NORMAL_DAMAGE = 0, EquipmentCommon = 1, EquipmentUncommon = 2, EquipmentMagic = 3, EquipmentRare = 4,
    EquipmentLegendary = 5, HealDamage = 6, CriticalDamage = 7, Immune = 8, DmgOnChar = 9, EquipmentUltimate = 10,
    EquipmentMythic = 11, TextDefault = 12, TextGreen = 13, TextOrange = 14, TextRed = 15, TextDisable = 16,
    TextInfo = 17, TextInfoGray = 18, TextSizeInfo = 19, TextSizeTitle = 20, TextSizeDefault = 21,
    TextSizeButtonMain = 22, TextSizeMainStat = 23, TextSizeSubTitle = 24, TextSizeSubTitle2 = 25,
    TextSizeSubInfo = 26, TextSizeStatCompare = 27, TextSizeEnhanceLevel = 28, TextSizeInfoBig = 29,
    DmgOnCharFire = 30, DmgOnCharLightning = 31, DmgOnCharPoison = 32, DmgOnCharIce = 33, DmgOnEnemyFire = 34,
    DmgOnEnemyLightning = 35, DmgOnEnemyPoison = 36, DmgOnEnemyIce = 37, TextSizeButton = 38, TextSizePrice = 39,
    TextSubStat = 40, TextSetBonus = 41, GuardBreak = 42,
}

/// <summary>A colour as the configuration assets store it: four channels 0 to 1.</summary>
public sealed class ConfigColor
{
    public float r = 1f, g = 1f, b = 1f, a = 1f;

    public Color ToColor() => new(r, g, b, a);

    public static ConfigColor From(Color c) => new() { r = c.R, g = c.G, b = c.B, a = c.A };
}

/// <summary>One style of the HUD configuration.</summary>
public sealed class HudStyleEntry
{
    [JsonEnumAsNumber] public HudStyle type;
    public int groupType;
    public ConfigColor color = new();
    public ConfigColor outlineColor = new() { r = 0, g = 0, b = 0 };
    public ConfigColor gradientTop = new();
    public ConfigColor gradientBot = new();
    public int size = 14;
    public int outlineSize = 1;
}

/// <summary>The HUD configuration asset: text colours and sizes by style.</summary>
public sealed class HUDCfg
{
    public List<HudStyleEntry> sets = new();

    /// <summary>The first entry of the style, or null.</summary>
    public HudStyleEntry? GetStyle(HudStyle style)
    {
        foreach (var e in sets)
        {
            if (e.type == style) return e;
        }
        return null;
    }
}

/// <summary>HUD style lookups on the loaded HUD configuration.</summary>
public static class UiStyleUtils
{
    public static HudStyleEntry? StyleOf(HudStyle style) => GameUtils.GetHudConfig()?.GetStyle(style);
}

/// <summary>The configuration assets read from JSON text assets.</summary>
public static class ConfigAssets
{
    /// <summary>Teach the resource store to read the configuration assets from their JSON files.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        resources.RegisterTextReader<HUDCfg>((_, text) => JsonMapper.Default.Deserialize<HUDCfg>(text));
        resources.RegisterTextReader<SoundCfg>((_, text) => JsonMapper.Default.Deserialize<SoundCfg>(text));
        resources.RegisterTextReader<EffectCfg>((_, text) => JsonMapper.Default.Deserialize<EffectCfg>(text));
    }
}
