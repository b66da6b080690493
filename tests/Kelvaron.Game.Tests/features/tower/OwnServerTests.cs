/*
 * Plays the tower and the cloud save end to end on a server that runs inside the test process.
 * LocalGameServer.Provide receives a callback that gets a database path, starts a server there and
 * returns its address with the server itself. The tests then wait for the session to sign in
 * before they use anything that needs a user. The first checks results both in the game and in the
 * server's own stores, the second restarts the game to see that the user stays, and the third sets
 * another address and expects the callback to stay unused. LocalGameServer.Stop ends a server that
 * was provided, so it stands in a finally block.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Server;
using Kelvaron.Server.CloudSaves;
using KV.Config;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.ST;
using KV.Scenes;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>
/// With no server address set, the game runs its own server in its process (as the desktop program gives it one):
/// the tower opens from the hub, a climb uploads, and a cloud save round-trips, all on that server.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class OwnServerTests
{
    [Fact]
    public void Without_a_server_address_the_tower_and_cloud_saves_work_on_the_games_own_server()
    {
        // Both are filled from inside the callback, which runs while NewPlayerOnHub is still
        // bringing the game up; the asserts below prove it was called.
        RunningServer? own = null;
        string? databasePath = null;
        using var game = TowerSteps.NewPlayerOnHub(null, booted => LocalGameServer.Provide(booted.Host, path =>
        {
            databasePath = path;
            own = RunningServer.Start(path, settings: TowerServer.WithoutRunTimeCheck());
            return (own.Address, own);
        }));
        try
        {
            Assert.NotNull(own);
            Assert.Equal(Path.Combine(game.DataDirectory, "server", LocalGameServer.DatabaseFile), databasePath);
            Assert.True(File.Exists(databasePath));
            Assert.Equal(own!.Address.GetLeftPart(UriPartial.Authority), ServerAddress.Current());
            Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in; log: " + TowerSteps.Problems(game));

            // The hub's challenge tile opens the tower, and two floors cleared upload the climb.
            TowerSteps.OpenTower(game);
            var tower = TowerSteps.TowerShown(game);
            Assert.NotNull(tower);
            var hero = game.Get<MainCharacterData>();
            TowerSteps.StartFloor(game, tower, 1);
            TowerSteps.WinAfter(game, 40);
            game.Click(TowerSteps.WinButtons(game).btn_next!);
            // The first win popup must be gone and the next floor's scene loaded before the second
            // win, or WinAfter could meet the floor just finished.
            Assert.True(game.Until(() => TowerSteps.Shown<TowerWinPopup>(game) is null && game.ActiveScene == "Dungeon" && !game.Loading, 1800));
            TowerSteps.WinAfter(game, 40);
            // The rank comes from the server's answer, so once it is 1 the upload has been stored
            // and the store can be read without another wait.
            Assert.True(game.UntilAnswered(() => hero.TowerModeData.GetCurrentRank() == 1), "no rank came back; log: " + TowerSteps.Problems(game));
            var store = (Kelvaron.Server.Tower.TowerStore)own.Services.GetService(typeof(Kelvaron.Server.Tower.TowerStore))!;
            var entry = store.Find(game.Get<TowerSeasonManager>().SeasonId, TowerUtils.GetTowerCharacterId(hero).Id);
            Assert.NotNull(entry);
            Assert.Equal(2, entry!.Floor);
            Assert.True(entry.Progress > 0);
            // A published record moves its entry of the last-update index, which only its owner reads.
            new global::Tower.Cloud.TowerMainCharacterDataStorage(TowerUtils.GetTowerCharacterId(hero), new global::Tower.Cloud.DefaultHttpEndPoints(), game.Get<ConfigManager>())
                .Save(hero, 1234, 1_900_000_000);
            // This path must match the one Save writes to, with the character id as its last part.
            var index = "tower/mainCharacterData/lastUpdate/timeById/" + entry.CharacterId;
            var cloudIndex = (CloudSaveStore)own.Services.GetService(typeof(CloudSaveStore))!;
            // The read gives null until the write has arrived, and the pattern turns that into
            // another round of waiting. The time 1,900,000,000 still fits an int, whose limit is
            // 2,147,483,647.
            Assert.True(game.UntilAnswered(() => cloudIndex.Read(CloudSaveStore.Segments(index)!) is { } time && (int)time == 1_900_000_000), "no index entry; log: " + TowerSteps.Problems(game));

            // Back on the hub, the account tab's save goes up to the same server and its load reads it back.
            game.Click(TowerSteps.WinButtons(game).Transform.FindDescendant("btn_back")!.GameObject);
            Assert.True(game.Arrived("Main"));
            TowerSteps.DismissNotices(game);
            TowerSteps.CloseAllTo<MainPopup>(game);
            game.Click(game.Find<MainPopup>()!.resources!.btn_settings!);
            Assert.True(game.Until(() => game.TopmostPopup is SettingWindow, 60));
            game.Step(2);
            var account = (KV.Feature.ST.UserData)((SettingWindow)game.TopmostPopup!).account!;
            // The count is taken before the click so that Skip looks only at newer entries: with
            // 200 entries logged, the search starts at the 201st and an earlier save's success
            // cannot pass for this one.
            var log = game.Log.Entries.Count;
            game.Click(account.btnSave!);
            Assert.True(game.UntilAnswered(() => game.Log.Entries.Skip(log).Any(e => e.Message.StartsWith("FirebaseSaveService:Save() success", StringComparison.Ordinal))),
                "the cloud save did not go up; log: " + TowerSteps.Problems(game));
            var cloud = (CloudSaveStore)own.Services.GetService(typeof(CloudSaveStore))!;
            // The cast to a nullable int lets a missing node fail the comparison with 1 instead of
            // throwing.
            Assert.Equal(1, (int?)cloud.Read(CloudSaveStore.Segments("userData/data/" + CloudAccount.UserId() + "/count")!));
            // The save's waiting popup has to close first, so the click on load does not land
            // while it is still up.
            Assert.True(game.Until(() => !game.Host.FindObjectsOfType<WaitCallbackPopup>().Any(p => p.GameObject.ActiveInHierarchy), 600));
            game.Click(account.btnLoad!);
            Assert.True(game.UntilAnswered(() => game.Find<ComparePopup>() is { GameObject.ActiveInHierarchy: true }),
                "the cloud save did not come back; log: " + TowerSteps.Problems(game));
            // Reads the whole log, from boot on: an error that the game got over quietly during
            // the climb or the save fails the test here too.
            Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception
                || (e.Level >= LogLevel.Warning && (e.Message.Contains("offline", StringComparison.Ordinal) || e.Message.Contains("server", StringComparison.OrdinalIgnoreCase))));
        }
        finally
        {
            // Runs before the game is disposed, because the using declaration ends only with the
            // method, after this block.
            LocalGameServer.Stop(game.Host);
        }
    }

    [Fact]
    public void The_games_own_server_keeps_its_user_across_runs_on_a_new_port()
    {
        // Has to be called after each boot, since Reboot hands back a driver whose host has been
        // given no server yet.
        static void Own(GameDriver booted) => LocalGameServer.Provide(booted.Host, path =>
        {
            var server = RunningServer.Start(path);
            return (server.Address, server);
        });
        // Not a using declaration, because such a variable cannot be assigned again and the reboot
        // below replaces it.
        var game = GameDriver.Boot();
        try
        {
            Own(game);
            Assert.True(game.UntilTitleReady());
            Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in; log: " + TowerSteps.Problems(game));
            var first = ServerSession.For(game.Host).UserId;
            // The first server is stopped before the reboot, so the second opens the database
            // after the first has let go of it. The user id can only match if it was kept on disk.
            LocalGameServer.Stop(game.Host);
            game = game.Reboot();
            Own(game);
            Assert.True(game.UntilTitleReady());
            Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in after the restart; log: " + TowerSteps.Problems(game));
            Assert.Equal(first, ServerSession.For(game.Host).UserId);
        }
        finally
        {
            // Works on whichever driver the variable holds, so a failure before or after the
            // reboot cleans up the game that is running.
            LocalGameServer.Stop(game.Host);
            game.Dispose();
        }
    }

    [Fact]
    public void A_set_address_points_the_game_elsewhere_and_its_own_server_is_not_started()
    {
        using var elsewhere = new TowerServer();
        // The callback also throws, but an exception could be caught on its way up; the flag shows
        // the call even then.
        var started = false;
        using var game = GameDriver.Boot();
        // Stored before Provide is called, so the address is already there when it is decided
        // whether a server of the game's own is needed.
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, elsewhere.Address);
        LocalGameServer.Provide(game.Host, path =>
        {
            started = true;
            throw new InvalidOperationException("not wanted");
        });
        Assert.True(game.UntilTitleReady());
        Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in; log: " + TowerSteps.Problems(game));
        Assert.False(started);
        Assert.Equal(elsewhere.Address, ServerAddress.Current());
        Assert.Equal(elsewhere.Address + "/" + Kelvaron.Protocol.Tower.TowerRoutes.JoinSeason, new global::Tower.Cloud.DefaultHttpEndPoints().JoinSeason());
    }
}
