using Kelvaron.Game.Tests.Driver;
using Kelvaron.Protocol.Accounts;
using KV.Feature.ST;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>
/// A player whose climb is on the leaderboard (so its device id is published in its character id) comes back after
/// its token's lifetime: the game signs in again with the recovery key it kept, and is the same user, whose tower
/// character still takes its uploads.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ExpiredSignInTests
{
    [Fact]
    public void A_game_whose_token_expired_signs_back_in_to_its_user_and_still_climbs_with_its_own_character()
    {
        // One long season around now, so the clock moved past the token's lifetime stays in it.
        using var server = new TowerServer(new Dictionary<string, string?>
        {
            ["Tower:FirstSeasonStart"] = DateTimeOffset.UtcNow.AddDays(-1).ToString("O"),
            ["Tower:SeasonDays"] = "60",
        });
        var store = (Kelvaron.Server.Tower.TowerStore)server.Server.Services.GetService(typeof(Kelvaron.Server.Tower.TowerStore))!;
        var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        try
        {
            var user = ServerSession.For(game.Host).UserId;
            Assert.NotNull(user);
            Assert.True(SignInShapes.IsRecoveryKey(game.Host.Preferences.GetString(ServerSession.RecoveryKeyKey, string.Empty)), "no recovery key is kept");
            var season = game.Get<TowerSeasonManager>().SeasonId;
            var character = TowerUtils.GetTowerCharacterId(hero).Id;
            // Two floors reach the leaderboard.
            TowerSteps.StartFloor(game, tower, 1);
            TowerSteps.WinAfter(game, 40);
            game.Click(TowerSteps.WinButtons(game).btn_next!);
            Assert.True(game.Until(() => TowerSteps.Shown<TowerWinPopup>(game) is null && game.ActiveScene == "Dungeon" && !game.Loading, 1800));
            TowerSteps.WinAfter(game, 40);
            Assert.True(game.UntilAnswered(() => store.Find(season, character) is { Floor: 2, Progress: > 0 }), "the climb was not uploaded; log: " + TowerSteps.Problems(game));
            // The server holds the climb before its answer reaches the game; the game keeps the rank it brings (which the
            // leaderboard notice after the restart reads) only once the answer is in.
            Assert.True(game.UntilAnswered(() => hero.TowerModeData.GetCurrentRank() > 0), "the upload's answer never came; log: " + TowerSteps.Problems(game));

            // The token's lifetime passes before the player comes back.
            server.Time.Now += Kelvaron.Server.Accounts.AccountStore.DefaultLifetime + TimeSpan.FromDays(1);
            game = game.Reboot();
            game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, server.Address);
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            TowerSteps.DismissNotices(game);
            TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
            Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in after the restart; log: " + TowerSteps.Problems(game));
            Assert.Equal(user, ServerSession.For(game.Host).UserId);
            Assert.Contains(game.Log.Entries, e => e.Message == "Signed in " + user);
            Assert.DoesNotContain(game.Log.Entries, e => e.Level >= Kelvaron.Engine.LogLevel.Warning && e.Message.StartsWith("Sign-in", StringComparison.Ordinal));
            var logFrom = game.Log.Entries.Count;

            // The third floor's upload goes through for its own character.
            TowerSteps.OpenTower(game);
            tower = TowerSteps.TowerShown(game);
            // Its climb's rank comes back, and the tower tells it once that it is on the leaderboard.
            // The notice may have come up, and been closed, while the tower's other notices were dismissed.
            var towerData = game.Get<KV.ES.MainCharacterData>().TowerModeData;
            Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game) is not null || towerData.IsNotifiedJoinLeaderboard),
                "no leaderboard notice; log: " + TowerSteps.Problems(game));
            // That notice may stand over the day's claim: each notice is closed from the top down.
            for (var i = 0; i < 8 && game.TopmostPopup is not TowerPopup; i++)
            {
                if (game.TopmostPopup is TowerJoinLeaderboardNotifyPopup join) TowerSteps.CloseJoinNotice(game, join);
                TowerSteps.DismissNotices(game);
            }
            Assert.True(game.TopmostPopup is TowerPopup, "still on top: " + game.TopmostPopup?.GetType().Name);
            TowerSteps.StartFloor(game, tower, 3);
            TowerSteps.WinAfter(game, 40);
            Assert.True(game.UntilAnswered(() => store.Find(season, character) is { Floor: 3 }), "the third floor was not uploaded; log: " + TowerSteps.Problems(game));
            var key = game.Host.Preferences.GetString(ServerSession.RecoveryKeyKey, string.Empty);
            Assert.True(SignInShapes.IsRecoveryKey(key));
            Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log.Entries.Skip(logFrom), GameDriver.IsFault);
        }
        finally
        {
            game.Dispose();
        }
    }
}
