/*
 * Checks the consumables table against the PotionType enum, stopping with an exception at the
 * first kind that fails.
 */
using KV.Core.Prefs;

namespace KV.Feature.PO;

/// <summary>Every potion kind has its consumable entry, and that entry names one of the two potion slots.</summary>
public sealed class PotionConfigValidator : ConfigValidator
{
    public PotionConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        var table = configManager.Get<ConsumableItemConfig>();
        foreach (var kind in Enum.GetValues<PotionType>())
        {
            // The key is the enum member's name, so renaming a member means renaming its entry
            // too.
            var entry = table.skills.GetValueOrDefault(kind.ToString())
                ?? throw new InvalidOperationException("Not found consumable item info for " + kind);
            var slot = Enum.Parse<PotionSlot>(entry.slot ?? string.Empty);
            // Enum.Parse also accepts numeric text: "7" parses without error, and only this test
            // rejects it.
            if (!Enum.IsDefined(slot)) throw new ArgumentException("Requested value '" + entry.slot + "' was not found.");
        }
    }
}
