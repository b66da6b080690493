namespace KV.Core.Resources;

/// <summary>The named text styles of the game (stored by member name in data; the numbers are kept as given).</summary>
public enum TextStyleId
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

/// <summary>How the style editor groups the styles; nothing at run time reads it.</summary>
public enum TextStyleCategory
{
    DMG = 0,
    Text = 1,
    TextColor = 2,
    TextSize = 3,
}

/// <summary>A colour as the configuration assets store it: four channels 0 to 1.</summary>
public sealed class ConfigColor
{
    public float r = 1f, g = 1f, b = 1f, a = 1f;

    public Color ToColor() => new(r, g, b, a);

    public static ConfigColor From(Color c) => new() { r = c.R, g = c.G, b = c.B, a = c.A };

    public ConfigColor Copy() => new() { r = r, g = g, b = b, a = a };
}

/// <summary>One named text style: text, outline and gradient colours, a size and an outline distance.</summary>
public sealed class TextStyle
{
    public TextStyleId type;
    public TextStyleCategory category;
    public ConfigColor color = new();
    public ConfigColor outlineColor = new() { r = 0, g = 0, b = 0 };
    public ConfigColor gradientTop = new();
    public ConfigColor gradientBottom = new() { r = 0, g = 0, b = 0 };
    public int size = 14;
    public int outlineDistance = 1;

    public TextStyle() { }

    public TextStyle(TextStyleId id) => type = id;

    public TextStyle(TextStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        type = other.type;
        category = other.category;
        color = other.color.Copy();
        outlineColor = other.outlineColor.Copy();
        gradientTop = other.gradientTop.Copy();
        gradientBottom = other.gradientBottom.Copy();
        size = other.size;
        outlineDistance = other.outlineDistance;
    }
}

/// <summary>The labels the style editor shows for each style id and category.</summary>
public static class TextStyleLabels
{
    private static readonly Dictionary<TextStyleId, string> Ids = new()
    {
        [TextStyleId.NORMAL_DAMAGE] = "Damage On Enemy", [TextStyleId.EquipmentCommon] = "Equipment Common",
        [TextStyleId.EquipmentUncommon] = "Equipment Magic", [TextStyleId.EquipmentMagic] = "Equipment Epic",
        [TextStyleId.EquipmentRare] = "Equipment Legendary", [TextStyleId.EquipmentLegendary] = "Equipment Mythic",
        [TextStyleId.HealDamage] = "Heal Damage", [TextStyleId.CriticalDamage] = "Critical Damage", [TextStyleId.Immune] = "Immune",
        [TextStyleId.DmgOnChar] = "Damage On Char", [TextStyleId.EquipmentUltimate] = "Equipment Ultimate2",
        [TextStyleId.EquipmentMythic] = "Equipment Ultimate", [TextStyleId.TextDefault] = "Text Default",
        [TextStyleId.TextGreen] = "Text Green", [TextStyleId.TextOrange] = "Text Orange", [TextStyleId.TextRed] = "Text Red",
        [TextStyleId.TextDisable] = "Text Disable", [TextStyleId.TextInfo] = "Text Info", [TextStyleId.TextInfoGray] = "Text Info Gray",
        [TextStyleId.TextSizeInfo] = "Text Size Info", [TextStyleId.TextSizeTitle] = "Text Size Title",
        [TextStyleId.TextSizeDefault] = "Text Size Default", [TextStyleId.TextSizeButtonMain] = "Text Size Button Main",
        [TextStyleId.TextSizeMainStat] = "Text Size Main Stat", [TextStyleId.TextSizeSubTitle] = "Text Size Sub Title",
        [TextStyleId.TextSizeSubTitle2] = "Text Size Sub Title2", [TextStyleId.TextSizeSubInfo] = "Text Size Sub Info",
        [TextStyleId.TextSizeStatCompare] = "Text Size Stat Compare", [TextStyleId.TextSizeEnhanceLevel] = "Text Size Enhance Level",
        [TextStyleId.TextSizeInfoBig] = "Text Size Info Big", [TextStyleId.DmgOnCharFire] = "Dmg On Char Fire",
        [TextStyleId.DmgOnCharLightning] = "Dmg On Char Lightning", [TextStyleId.DmgOnCharPoison] = "Dmg On Char Poison",
        [TextStyleId.DmgOnCharIce] = "Dmg On Char Ice", [TextStyleId.DmgOnEnemyFire] = "Dmg On Enemy Fire",
        [TextStyleId.DmgOnEnemyLightning] = "Dmg On Enemy Lightning", [TextStyleId.DmgOnEnemyPoison] = "Dmg On Enemy Poison",
        [TextStyleId.DmgOnEnemyIce] = "Dmg On Enemy Ice", [TextStyleId.TextSizeButton] = "Text Size Button",
        [TextStyleId.TextSizePrice] = "Text Size Price Big", [TextStyleId.TextSubStat] = "Text Sub Stat",
        [TextStyleId.TextSetBonus] = "Text Set Bonus", [TextStyleId.GuardBreak] = "Guard Break",
    };

    private static readonly Dictionary<TextStyleCategory, string> Categories = new()
    {
        [TextStyleCategory.DMG] = "Damage", [TextStyleCategory.Text] = "Text",
        [TextStyleCategory.TextColor] = "Text Color", [TextStyleCategory.TextSize] = "Text Size",
    };

    public static string LabelOf(TextStyleId id) => Ids.TryGetValue(id, out var label) ? label : id.ToString();

    public static string LabelOf(TextStyleCategory category) => Categories.TryGetValue(category, out var label) ? label : category.ToString();
}

/// <summary>
/// The game-wide table of named text styles. Ids are meant to be unique; a lookup takes the first match. The
/// floating combat texts take their whole look from it, screens their label colours and sizes.
/// </summary>
public sealed class HUDCfg
{
    public TextStyle[] sets = [];

    /// <summary>The first style with the id, or null.</summary>
    public TextStyle? GetStyle(TextStyleId id)
    {
        foreach (var e in sets)
        {
            if (e.type == id) return e;
        }
        return null;
    }

    public bool HasStyle(TextStyleId id) => GetStyle(id) is not null;

    /// <summary>Appends a default style for the id unless one exists (whatever its category).</summary>
    public void AddStyle(TextStyleId id, TextStyleCategory category)
    {
        if (HasStyle(id)) return;
        var grown = new TextStyle[sets.Length + 1];
        Array.Copy(sets, grown, sets.Length);
        grown[^1] = new TextStyle(id) { category = category };
        sets = grown;
    }

    /// <summary>Removes that very style object when the table holds it.</summary>
    public void RemoveStyle(TextStyle style)
    {
        int index = Array.IndexOf(sets, style);
        if (index < 0) return;
        var shrunk = new TextStyle[sets.Length - 1];
        Array.Copy(sets, 0, shrunk, 0, index);
        Array.Copy(sets, index + 1, shrunk, index, sets.Length - index - 1);
        sets = shrunk;
    }
}

/// <summary>HUD style lookups on the loaded HUD configuration.</summary>
public static class UiStyleUtils
{
    public static TextStyle? StyleOf(TextStyleId style) => GameUtils.GetHudConfig()?.GetStyle(style);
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
