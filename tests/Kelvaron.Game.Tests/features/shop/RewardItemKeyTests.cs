using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The key a shop purchase is reported under, by the bought reward's kind.</summary>
public sealed class RewardItemKeyTests
{
    // None of these kinds reads the hero or a table for its key.
    private static readonly ConfigManager Config = null!;
    private static readonly MainCharacterData Hero = new();

    public static TheoryData<AbsRewardLogic, string?> Keys() => new()
    {
        { new Gem.GemRewardLogic(new GemId(ItemStatType.AtkFlat, Rarity.Epic, GemShape.Square), 3), "Epic_AtkFlat" },
        { new Gem.GemRewardLogic(new GemId(ItemStatType.HpFlat, Rarity.Common, GemShape.Triangle), 1), "Common_HpFlat" },
        { new DustRewardLogic(250), "Dust_250" },
        { new FragmentRewardLogic(40), "Fragment_40" },
        { new GoldRewardLogic(1000), null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_reward_is_keyed_by_its_kind(AbsRewardLogic reward, string? key) =>
        Assert.Equal(key, RewardItemKey.ForReward(reward, Hero, Config));
}
