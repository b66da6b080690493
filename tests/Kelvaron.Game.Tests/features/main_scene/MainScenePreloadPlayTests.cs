/*
 * Boots the game, brings a new player to the hub and waits until no entry of PreloadMainPopupsCmd
 * needs caching any more. It then takes the store popup from the injection binder, checks that it
 * is hidden, and opens it by signal to prove that the popup on top is that same object.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.NAV;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The hub makes its heavy screens ahead of their first opening, the store among them.</summary>
[Collection(GameDriver.Collection)]
public sealed class MainScenePreloadPlayTests
{
    [Fact]
    public void The_hub_makes_every_heavy_screen_hidden_ahead_and_the_store_opens_on_the_one_it_made()
    {
        using var game = GameDriver.Boot();
        HubSteps.NewPlayerOnHub(game);
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        Assert.Contains(PreloadMainPopupsCmd.Entries, e => e.type == typeof(DirectShopPopup));
        Assert.True(game.Until(() => PreloadMainPopupsCmd.Entries.All(e => !e.NeedsCaching(binder))),
            "not made: " + string.Join(", ", PreloadMainPopupsCmd.Entries.Where(e => e.NeedsCaching(binder)).Select(e => e.type.Name)));
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("cache DirectShopPopup", StringComparison.Ordinal));
        var made = binder.GetInstance<DirectShopPopup>();
        Assert.False(made.GameObject.ActiveSelf);

        binder.GetInstance<ShowDirectShopPopupSignal>().Dispatch(DirectShopTab.Diamond);
        Assert.True(game.Until(() => game.TopmostPopup is DirectShopPopup), "on top: " + game.TopmostPopup?.GetType().Name);
        // Identity matters here: a second store popup built on opening would pass the type check
        // above but not this one.
        Assert.Same(made, game.TopmostPopup);
    }
}
