/*
 * Drives the booted game to the hub and inspects its resources bar. One test walks the entries for
 * a reward, a plus where the resource is sold, and the icon size; the other follows the tower
 * key's plus from its purchase logic to the popup it opens and back out with Escape. Each test
 * boots its own game and disposes it at the end.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.ES;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real game, headless: every entry of the resources bar describes its resource, and each key's plus sells it.</summary>
[Collection(GameDriver.Collection)]
public sealed class ResourcesBarEntryTests
{
    [Fact]
    public void Every_entry_describes_its_resource_and_the_four_keys_have_a_plus()
    {
        using var game = GameDriver.Boot();
        var hub = HubSteps.Reach(game);
        var bar = hub.resources!;
        Assert.All(ResourcesView.EntryOrder, type => Assert.NotNull(ResourcesView.RewardOf(type)));
        foreach (var key in new[] { ResourceType.Stamina, ResourceType.BossKey, ResourceType.TowerKey, ResourceType.AltarKey })
            Assert.NotNull(bar.Entry(key)!.Plus);
        // The tokens are earned, not bought.
        Assert.Null(bar.Entry(ResourceType.BossToken)!.Plus);
        Assert.Null(bar.Entry(ResourceType.TowerToken)!.Plus);
        // Each shown picture stands at the bar's icon height in its own proportions, its scale untouched.
        foreach (var fit in bar.GameObject.GetComponentsInChildren<KV.Core.UI.AutoUpdateIconSize>(includeInactive: false))
        {
            Assert.Equal(ResourcesView.IconHeight, fit.sprite!.Height);
            Assert.Equal(Kelvaron.Widgets.AspectRatioSource.BasedOnHeight, fit.sprite.KeepAspectRatio);
            Assert.Equal(System.Numerics.Vector3.One, fit.sprite.Transform.LocalScale);
        }
        // The loop above would pass on an empty set, so this makes sure that at least one active
        // icon was really measured.
        Assert.NotEmpty(bar.GameObject.GetComponentsInChildren<KV.Core.UI.AutoUpdateIconSize>(includeInactive: false));
    }

    [Fact]
    public void The_tower_key_plus_opens_the_purchase_popup_with_the_tower_keys()
    {
        using var game = GameDriver.Boot();
        var hub = HubSteps.Reach(game);
        var hero = game.Get<MainCharacterData>();
        var bar = hub.resources!;
        Assert.IsType<global::Tower.BuyTowerKeyLogic>(bar.PurchaseLogicOf(ResourceType.TowerKey, hero, game.Get<ConfigManager>()));
        bar.OnPlus(ResourceType.TowerKey);
        // The popup need not be on top at once, so the test waits for it; on failure the message
        // names the type that was there instead.
        Assert.True(game.Until(() => game.TopmostPopup is PurchaseCurrencyPopup), "on top: " + game.TopmostPopup?.GetType().Name);
        game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is MainPopup));
    }
}
