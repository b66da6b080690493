using Kelvaron.Game.Tests.Driver;
using KV.Core.Prefs;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>Once the account is loaded, a pause or a quit of the application forces its save, through the run's event listener.</summary>
[Collection(GameDriver.Collection)]
public sealed class AppEventSaveTests
{
    [Fact]
    public void The_loaded_account_joins_the_listeners_pause_and_quit_lists_once_and_a_pause_writes_it_at_once()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var listener = AppEventListener.Instance!;
        var (pause, quit) = (listener.PauseListenerCount, listener.QuitListenerCount);

        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.Equal((pause + 1, quit + 1), (listener.PauseListenerCount, listener.QuitListenerCount));

        var store = game.Cross.GetInstance<SaveAndLoadController>();
        var account = store.Target!;
        store.Delete();
        store.SetTarget(account);
        Assert.False(store.MainFileExists);
        game.Host.Application.RaisePause(true);
        Assert.True(store.MainFileExists);
        game.Host.Application.RaisePause(false);

        // A later load of the account (the way back to the hero choice loads it again) adds no second pair.
        store.SubscribeAppEvents(listener);
        Assert.Equal((pause + 1, quit + 1), (listener.PauseListenerCount, listener.QuitListenerCount));
    }
}
