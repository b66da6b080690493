using KV.Account;
using KV.Feature.E;

namespace KV.Core.Gameplay;

/// <summary>The one factory that turns a reward kind and its two numbers into a reward logic.</summary>
public static class RewardUtils
{
    /// <summary>
    /// A new reward logic of the kind: amount kinds get value × quantity, id kinds the value. Kinds without a
    /// reward logic (undefined, plain equipment, numbers outside the kinds) give null; so do the kinds whose
    /// feature is not part of the game yet, with a warning. <paramref name="level"/>, when above 0, is the level
    /// an equipment reward's item starts at.
    /// </summary>
    public static AbsRewardLogic? CreateRewardLogic(RewardKind kind, int value, int quantity, ConfigManager? config, bool allowShowRandom, int level = 0)
    {
        var amount = unchecked(value * quantity);
        switch (kind)
        {
            case RewardKind.Gold: return new GoldRewardLogic(amount);
            case RewardKind.Diamond: return new DiamondRewardLogic(amount);
            case RewardKind.Exp: return new ExpRewardLogic(amount);
            case RewardKind.Dust: return new DustRewardLogic(amount);
            case RewardKind.Fragment: return new FragmentRewardLogic(amount);
            case RewardKind.AdventureKey: return new AdventureKeyRewardLogic(amount);
            case RewardKind.Selection: return new SelectionRewardLogic(value);
            case RewardKind.UnlockCharacter: return new UnlockCharacterLogic(value);
            case RewardKind.UnlockPremiumBattlePass: return new UnlockPremiumBattlePassLogic();
            case RewardKind.RandomEquipment:
            case RewardKind.Obscure:
                return new ObscureRewardLogic(value, quantity, allowShowRandom, level);
            case RewardKind.TowerKey: return new global::Tower.TowerKeyRewardLogic(amount);
            case RewardKind.TowerToken: return new global::Tower.TowerTokenRewardLogic(amount);
            case RewardKind.BossEntryKey: return new KV.Feature.BM.BossKeyRewardLogic(amount);
            case RewardKind.BossToken: return new KV.Feature.BM.BossTokenRewardLogic(amount);
            case RewardKind.SkillShard: return new KV.Feature.S.RandomSkillShardRewardLogic(value, allowShowRandom);
            case RewardKind.AltarToken: return new global::AltarOfDarkness.AltarCoinRewardLogic(amount);
            case RewardKind.AltarKey: return new global::AltarOfDarkness.AltarKeyRewardLogic(amount);
            default:
                return null;
        }
    }

    /// <summary>
    /// How much of a reward's item or currency the player holds now; 0 for a kind that is not counted. Keys count
    /// what is there at this moment, regenerated ones included, in whole keys.
    /// </summary>
    public static int GetOwnedQuantity(AbsRewardLogic reward, MainCharacterData player)
    {
        var type = reward.GetType();
        if (type == typeof(GoldRewardLogic)) return player.Gold.Value.Value;
        if (type == typeof(DiamondRewardLogic)) return player.Diamond.Value.Value;
        if (type == typeof(FragmentRewardLogic)) return player.InventoryData.FragmentStock.Amount;
        if (type == typeof(DustRewardLogic)) return player.InventoryData.DustStock.Amount;
        if (type == typeof(global::Gem.GemRewardLogic)) return player.ItemStorage.GemsOf(((global::Gem.GemRewardLogic)reward).GetGemId()).Count;
        if (type == typeof(CardRewardLogic)) return player.InventoryData.GetCardStock(((CardRewardLogic)reward).GetCardType()).Count;
        if (type == typeof(KV.Feature.BM.BossTokenRewardLogic)) return KV.Feature.BM.BossModeTokens.Count(player);
        if (type == typeof(global::Tower.TowerTokenRewardLogic)) return player.TowerModeData.TokenQuantity;
        if (type == typeof(PotionRewardLogic)) return player.ItemStorage.GetPotion(((PotionRewardLogic)reward).PotionType).GetQuantity();
        if (type == typeof(AdventureKeyRewardLogic)) return (int)player.AdventureKeys.CurrentKeys();
        if (type == typeof(KV.Feature.BM.BossKeyRewardLogic)) return (int)player.BossKeys.CurrentKeys();
        if (type == typeof(global::Tower.TowerKeyRewardLogic)) return (int)player.TowerKeys.CurrentKeys();
        if (type == typeof(KV.Feature.VP.VideoPointRewardLogic)) return player.VideoPointData.Quantity.Value;
        if (type == typeof(global::AltarOfDarkness.AltarKeyRewardLogic)) return (int)player.AltarOfDarknessData.Keys.CurrentKeys();
        if (type == typeof(global::AltarOfDarkness.AltarCoinRewardLogic)) return global::AltarOfDarkness.AltarCoins.Balance(player);
        return 0;
    }

    /// <summary>
    /// One entry per kind of reward and mergeable set, kinds in the order they first come: within a kind, the first
    /// reward takes in the quantity of every later one it says is the same (<paramref name="mergeAlike"/> is handed
    /// to that test). The list is new; an entry that took others in is the caller's own first reward, its quantity
    /// raised in place, and the rewards it took in are left out of the list but not changed.
    /// </summary>
    public static List<AbsRewardLogic> MergeRewards(IReadOnlyList<AbsRewardLogic> rewards, bool mergeAlike)
    {
        var groups = new List<List<AbsRewardLogic>>();
        foreach (var reward in rewards.ToList())
        {
            var group = groups.Find(g => g[0].GetType() == reward.GetType());
            if (group is null) groups.Add(group = new List<AbsRewardLogic>());
            group.Add(reward);
        }
        var result = new List<AbsRewardLogic>();
        foreach (var group in groups)
        {
            while (group.Count > 0)
            {
                var first = group[0];
                var taken = new List<AbsRewardLogic>();
                foreach (var other in group.Skip(1))
                {
                    if (!first.IsSameInfo(other, mergeAlike)) continue;
                    first.IncreaseQuantity(other.Quantity());
                    taken.Add(other);
                }
                group.RemoveAll(r => taken.Contains(r));
                result.Add(first);
                group.RemoveAt(0);
            }
        }
        return result;
    }
}

/// <summary>A reward of the configuration data as its reward logic.</summary>
public static class RewardInfoExtension
{
    /// <summary>The logic <see cref="RewardUtils.CreateRewardLogic"/> makes of the entry's kind, value and quantity; none for a kind it does not make.</summary>
    public static AbsRewardLogic? Parse(this RewardInfo? info, ConfigManager? config, bool allowShowRandom) => info is null ? null :
        RewardUtils.CreateRewardLogic(info.Kind, info.Value, info.Quantity, config, allowShowRandom);
}
