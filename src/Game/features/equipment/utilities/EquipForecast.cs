using KV.Events;

using KV.Core.Gameplay;

namespace KV.Feature.E;

/// <summary>
/// What wearing a piece does before it is worn: the hero's power now and with the piece in place of its slot's worn
/// one, and the worn piece's sub stats that the new one does not carry (they go with it).
/// </summary>
public sealed class EquipForecast
{
    private EquipForecast(int powerNow, int powerAfter, IReadOnlyList<(StatType Type, double Value)> lost)
    {
        PowerNow = powerNow;
        PowerAfter = powerAfter;
        Lost = lost;
    }

    public int PowerNow { get; }
    public int PowerAfter { get; }
    public int Change => PowerAfter - PowerNow;

    /// <summary>
    /// The worn piece's sub stats of a type the new piece has no sub stat of, as the worn piece's panel shows them: the
    /// panel compares main stat with main stat and a sub stat with the other's of the same type, so these go unseen.
    /// </summary>
    public IReadOnlyList<(StatType Type, double Value)> Lost { get; }

    public static EquipForecast Of(MainCharacterData hero, EquipmentCollectData piece, ConfigManager config)
    {
        var now = PowerRating.RatePlayer(hero, config);
        var after = PowerRating.Rate(StatCalculator.ComputeStats(hero, config, [piece]), config);
        var lost = new List<(StatType, double)>();
        if (EquipmentUtilities.GetEquipped(hero, piece.EquipmentConfigId.Slot) is { } worn && worn.collectId != piece.collectId)
        {
            var character = EquipmentUtilities.CharacterOf(hero);
            var kept = piece.EquipmentConfigId.SubStats.Select(s => s.StatType).ToHashSet();
            foreach (var sub in worn.EquipmentConfigId.SubStats)
            {
                var value = EquipmentUtilities.GetSubStatValue(sub, worn.EquipmentConfigId.Rarity, character, config);
                if (!kept.Contains(sub.StatType) && value > 0 && lost.All(l => l.Item1 != sub.StatType)) lost.Add((sub.StatType, value));
            }
        }
        return new EquipForecast(now, after, lost);
    }

    /// <summary>"Power 1,894 → 1,884 (-10)": the power after in red when lower, in green when higher.</summary>
    public string PowerText()
    {
        var inv = CultureInfo.InvariantCulture;
        var after = PowerAfter.ToString("#,0", inv);
        var shown = Change < 0 ? Coloured(after, EquipmentUtilities.DeltaLoss) : Change > 0 ? Coloured(after, EquipmentUtilities.DeltaGain) : after;
        return LocalizedTerms.Resolve("POWER") + " " + PowerNow.ToString("#,0", inv) + " → " + shown
               + (Change == 0 ? string.Empty : " (" + ComparePopup.Signed(Change, StatType.Invalid) + ")");
    }

    /// <summary>The stats that go with the worn piece, in red ("Lost: Health 63"); empty when none do.</summary>
    public string LostText() => Lost.Count == 0
        ? string.Empty
        : Coloured(string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("EQUIP_LOST_STATS_FORMAT"),
            string.Join(", ", Lost.Select(l => EquipmentUtilities.GetStatName(l.Type) + " " + EquipmentUtilities.GetStatValueText(l.Value, l.Type, true)))),
            EquipmentUtilities.DeltaLoss);

    private static string Coloured(string text, string colour) => "[" + colour + "]" + text + "[-]";
}
