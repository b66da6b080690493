/*
 * Checks that a dust reward builds its own kind of visual info, which carries the amount and the
 * very configuration object it was given.
 */
using KV.ES;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Entry;

public sealed class DustRewardVisualTests
{
    /// <summary>
    /// The shown text groups thousands, so 12500 gives "12,500", and zero still shows as "0".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(40, "40")]
    [InlineData(12500, "12,500")]
    public void Dust_shows_through_its_own_visual_info_with_the_amount_it_holds(int amount, string text)
    {
        using var kit = new EquipmentKit();
        var info = Assert.IsType<DustRewardLogic.DustRewardVisualInfo>(new DustRewardLogic(amount).RewardVisualInfo(kit.Hero, kit.Config));

        Assert.Equal(amount, info.Quantity);
        Assert.Same(kit.Config, info.ConfigManager);
        Assert.Equal(KV.Feature.E.EquipmentUtilities.GetDustIconName(), info.IconName());
        Assert.Equal(text, info.BottomCenterText());
    }
}
