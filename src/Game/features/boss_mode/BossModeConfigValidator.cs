using KV.Core.Prefs;
using KV.Feature.WM;

namespace KV.Feature.BM;

/// <summary>
/// The boss mode's configuration against the dungeon table: every boss dungeon is on the boss map, has its node
/// entry, an adventure stage that opens it and three stars whose rewards can be made; the shop has a sheet from the
/// first stage on, every sheet more than seven products that can be made, and a refresh price.
/// </summary>
public sealed class BossModeConfigValidator : ConfigValidator
{
    public const int MinimumSheetRows = 8;

    public BossModeConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        var logic = new BossModeLogic();
        var boss = configManager.Get<BossModeConfig>();
        var dungeons = configManager.Get<DungeonConfig>();
        var character = new CharacterId(mainCharacterData.GroupId, mainCharacterData.SubId).Text;
        var inv = CultureInfo.InvariantCulture;
        for (var d = Difficulty.Normal; d <= logic.GetHighestDifficulty(configManager); d++)
        {
            foreach (var id in WorldMapUtils.ListBossModeNodes(configManager, d))
            {
                if (id.Map < logic.GetLowestMapId()) throw new InvalidOperationException(" boss node mapId is " + id.Map.ToString(inv) + "< " + logic.GetLowestMapId().ToString(inv));
                if (id.Map > logic.GetHighestMapId()) throw new InvalidOperationException(" boss node mapId is " + id.Map.ToString(inv) + "> " + logic.GetHighestMapId().ToString(inv));
                var node = boss.FindNode(id) ?? throw new InvalidOperationException("Not found same config about node " + id.Text + " in BossModeConfig");
                if (dungeons.FindNode(node.GetRequiredStage()) is null) throw new InvalidOperationException("Not found dungeon to unlock boss node " + id.Text);
                var stars = StarInfo.BuildStarInfos(id, configManager);
                if (stars.Count != 3) throw new InvalidOperationException("Star info different 3 " + id.Text + " " + stars.Count.ToString(inv));
                foreach (var reward in stars.SelectMany(s => s.AllRewards(configManager)))
                    _ = reward.Generate(character, configManager).Generate(character, configManager);
            }
        }
        if (boss.GetUnlockInfo(new DungeonId(1, 1, Difficulty.Normal)) is null) throw new InvalidOperationException("Not found boss shop unlock info");
        foreach (var unlock in boss.GetAllUnlockInfos())
        {
            var rows = boss.GetSheet(unlock.GetItemSheet());
            if (rows.Count < MinimumSheetRows) throw new InvalidOperationException("Not found reward for sheet " + unlock.GetItemSheet());
            foreach (var row in rows)
            {
                _ = Enum.Parse<CurrencyType>(row.currency ?? string.Empty);
                _ = (KV.Core.Gameplay.RewardUtils.CreateRewardLogic(row.ParsedItemType(), row.value, row.quantity, configManager, false)
                    ?? throw new InvalidOperationException("No reward for the product " + row.productId.ToString(inv) + " of sheet " + unlock.GetItemSheet()))
                    .Generate(character, configManager);
            }
        }
        _ = boss.GetRefreshInfo();
    }
}
