/*
 * Plays a new account through a won fight to the hub, opens and closes the storage twice, then
 * reads the analytics log from the game's data directory. Sharing the driver's collection keeps
 * xUnit from running this class in parallel with others in that collection.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Feature.SW;

namespace Kelvaron.Game.Tests.Features.Storage;

/// <summary>The real game, headless: the account's first look at the storage is reported once, with the common parameters.</summary>
[Collection(GameDriver.Collection)]
public sealed class StorageFirstLookTests
{
    [Fact]
    public void The_first_look_at_the_storage_is_reported_once_per_account()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(30);
        for (var look = 0; look < 2; look++)
        {
            game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<ShowStorageSignal>().Dispatch();
            Assert.True(game.Until(() => game.Find<StorageWindow>() is { GameObject.ActiveInHierarchy: true }));
            // Waits until the window is really gone, so that the second round opens it anew and
            // does not find the first one still showing.
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => game.Find<StorageWindow>() is not { GameObject.ActiveInHierarchy: true }));
        }
        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Where(l => l.Contains("\"event\":\"Coreloop_ViewInventoryFirstTime\"", StringComparison.Ordinal)).ToList();
        // Two looks must leave exactly one line; none or two both fail here.
        var line = Assert.Single(lines);
        Assert.Contains("\"heroId\"", line, StringComparison.Ordinal);
        Assert.Contains("\"playTime\"", line, StringComparison.Ordinal);
        Assert.Contains("\"adventureHighestNode\"", line, StringComparison.Ordinal);
    }
}
