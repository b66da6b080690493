/*
 * Stops on the first broken altar entry by throwing InvalidOperationException, so a run that
 * returns has passed each throwing check. Validate goes through the shop's sheets first and the
 * dungeon nodes second, which means a shop fault hides node faults until it is cured. Node ids
 * come from AltarOfDarknessModeLogic, and rewards are built through their own reward logic instead
 * of being compared with a list of known types.
 */
using KV.Core.Prefs;
using KV.Flow;

namespace AltarOfDarkness;

/// <summary>
/// The altar's configuration: the shop has a tier for the node that opens the altar and every tier's sheet holds
/// more than seven products that can be made; every altar node has its dungeon entry, its node row, an existing
/// unlock stage when it names one, and first-time and obtainable rewards that can be made. The first fault throws.
/// </summary>
public sealed class AltarOfDarknessConfigValidator : ConfigValidator
{
    public const int MinimumSheetRows = 8;

    public AltarOfDarknessConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        ValidateShop();
        ValidateNodes();
    }

    private void ValidateShop()
    {
        var altar = configManager.Get<AltarOfDarknessConfig>();
        // The shop needs a tier at the dungeon that opens the feature. With no such dungeon, or
        // DungeonId.NULL, the check starts from map 1, node 1 at Normal.
        var unlock = FeatureUnlockRules.FindFeature(FeatureId.AltarOfDarkness, configManager)?.dungeonRequire;
        var start = unlock is null || unlock == DungeonId.NULL ? new DungeonId(1, 1, Difficulty.Normal) : new DungeonId(unlock);
        if (altar.GetCurrentUnlockInfo(start) is null) throw new InvalidOperationException("Not found shop unlock info");
        var character = new CharacterId(mainCharacterData.GroupId, mainCharacterData.SubId).Text;
        foreach (var tier in altar.AllUnlockInfos())
        {
            var rows = altar.GetSheet(tier.itemSheet);
            if (rows.Count < MinimumSheetRows) throw new InvalidOperationException("Not found reward for sheet " + tier.itemSheet);
            foreach (var row in rows)
            {
                // A zero value is only logged, with the row's weight and sheet; the row still goes
                // on to the reward check below.
                if (row.value == 0) Kelvaron.Engine.Log.Error(row.weight + " " + tier.itemSheet);
                // The generated reward is discarded: Generate runs so that a row whose logic
                // exists but fails while generating also stops validation.
                _ = (KV.Core.Gameplay.RewardUtils.CreateRewardLogic(row.ParsedItemType(), row.value, row.quantity, configManager, false)
                        ?? throw new InvalidOperationException("No reward for the product " + row.productId + " of sheet " + tier.itemSheet))
                    .Generate(character, configManager);
            }
        }
    }

    private void ValidateNodes()
    {
        var logic = new AltarOfDarknessModeLogic();
        var altar = configManager.Get<AltarOfDarknessConfig>();
        var dungeons = configManager.Get<DungeonConfig>();
        // The upper bound is inclusive; the altar's highest difficulty is Normal, so the body runs
        // once.
        for (var d = Difficulty.Normal; d <= logic.GetHighestDifficulty(configManager); d++)
        {
            foreach (var id in logic.ListIds(d))
            {
                if (dungeons.FindNode(id) is null) throw new InvalidOperationException("Not found config for " + id.Text);
                var info = altar.GetNodeInfo(id) ?? throw new InvalidOperationException("Not found node info for " + id.Text);
                // A node that names no stage skips this check; only a named stage has to exist.
                if (info.GetRequiredStage() is { } required && dungeons.FindNode(required) is null)
                    throw new InvalidOperationException("Not found dungeon to unlock boss node " + required.Text);
                var first = altar.GetFirstTimeRewards(id);
                // Tested apart from the loop, since an empty list would pass through foreach
                // without a fault.
                if (first.Count == 0) throw new InvalidOperationException("Altar Of Darkness " + id.Text + " reward is zero");
                foreach (var entry in first) MustMake(entry, id);
                var obtainable = altar.GetCompletionRewards(id);
                if (obtainable.Count == 0) throw new InvalidOperationException("Altar Of Darkness " + id.Text + " obtainable reward is zero");
                foreach (var entry in obtainable) MustMake(entry, id);
            }
        }
    }

    /// <summary>
    /// Serves both reward lists. It only asks that reward logic can be built and, unlike the shop
    /// check, does not generate the reward.
    /// </summary>
    private void MustMake(AltarFirstTimeReward entry, DungeonId id)
    {
        if (entry.CreateRewardLogic(configManager, 0) is null)
            throw new InvalidOperationException("Altar Of Darkness " + id.Text + " has a reward that makes nothing: " + entry.RewardTypeName);
    }
}
