using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>The colours and texts the shop screens share: rarity colours as label markup, names of rarities and equipment.</summary>
public static class ShopLook
{
    /// <summary>The eight-digit RRGGBBAA hex of a HUD style, with <paramref name="multiplier"/> on all four channels.</summary>
    public static string Hex(TextStyleId style, Color fallback, float multiplier = 1f)
    {
        var c = StyleColor(style, fallback);
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture,
            $"{B(c.R * multiplier):X2}{B(c.G * multiplier):X2}{B(c.B * multiplier):X2}{B(c.A * multiplier):X2}");
    }

    public static Color StyleColor(TextStyleId style, Color fallback) => UiStyleUtils.StyleOf(style)?.color.ToColor() ?? fallback;

    public static TextStyleId RarityStyle(Rarity rarity) => AbsVisualInfo.RarityStyleOf(rarity);

    public static Color RarityColor(Rarity rarity) => StyleColor(RarityStyle(rarity), UIStyle.Text);

    public static string RarityHex(Rarity rarity) => Hex(RarityStyle(rarity), UIStyle.Text);

    public static string DefaultHex => Hex(TextStyleId.TextDefault, UIStyle.Text);

    public static string OrangeHex => Hex(TextStyleId.TextOrange, UIStyle.Accent);

    /// <summary>The localized name of the rarity: the text of its upper-case name (EPIC, LEGENDARY...).</summary>
    public static string RarityName(Rarity rarity) => LocalizedTerms.Resolve(rarity.ToString().ToUpperInvariant());

    /// <summary>"[HEX]text[-]".</summary>
    public static string Coloured(string hex, string text) => "[" + hex + "]" + text + "[-]";

    /// <summary>The localized format filled in; a format whose placeholders do not fit shows as it stands (logged).</summary>
    public static string Format(string key, params object[] values)
    {
        var format = LocalizedTerms.Resolve(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            Log.Warning("Shop text has a bad placeholder: " + key);
            return format;
        }
    }

    /// <summary>The display name of a grade-One, level-0 item of the definition as the player's character sees it.</summary>
    public static string EquipmentName(EquipmentConfigId id, MainCharacterData player, ConfigManager config)
    {
        try
        {
            return EquipmentUtilities.GetName(id, EquipmentUtilities.CharacterOf(player), config);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return id.Slot.ToString();
        }
    }

    /// <summary>The rarity of a reward as the player sees it; Common when its look cannot be read.</summary>
    public static Rarity RarityOf(AbsRewardLogic reward, MainCharacterData? player, ConfigManager? config) =>
        ItemView.VisualOf(reward, player, config)?.Rarity() ?? Rarity.Common;

    /// <summary>Switches an effect object on from its start ("plays" it), its particles afresh even mid-flight; null does nothing.</summary>
    public static void Play(GameObject? effect)
    {
        if (effect is null || !EngineObject.IsAlive(effect)) return;
        effect.SetActive(false);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(effect);
    }

    public static void Stop(GameObject? effect)
    {
        if (effect is not null && EngineObject.IsAlive(effect)) effect.SetActive(false);
    }

    /// <summary>The player's number of draw cards of the scope.</summary>
    public static int Cards(MainCharacterData player, CardScope scope) =>
        ResourceBalances.Balance(player, scope == CardScope.All ? ResourceType.CardAll : ResourceType.CardSpecific, default);
}
