using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Feature.DS;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>
/// A fight asked for on the command line with a seed waits for the server's sign-in answer: the answer runs the new
/// day's resets, whose seeded shop roll starts the shared random source again from the clock, so a fight begun
/// before it would draw other numbers on every run.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SeededFightSignInTests : IAsyncLifetime
{
    private StandInServer? _server;
    /// <summary>
    /// Completed from the test's thread; the option keeps the waiting request handler from running
    /// inline inside SetResult.
    /// </summary>
    private readonly TaskCompletionSource _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        _server = await StandInServer.StartAsync(app => app.MapPost("/auth/signIn", async () =>
        {
            await _answer.Task;
            return Results.Text("""{"userId":"slow","token":"t"}""", "application/json");
        }));
    }

    public async Task DisposeAsync()
    {
        // Releases a request still waiting when the test failed before answering, ahead of
        // stopping the server. The Try form is needed because a passing test has already set the
        // result.
        _answer.TrySetResult();
        if (_server is not null) await _server.DisposeAsync();
    }

    [Fact]
    public void A_seeded_test_fight_begins_only_after_the_sign_in_has_answered_and_the_new_day_has_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var game = GameDriver.Boot(folder, startScene: DungeonSelectorScene.SceneName, developer: true))
            {
                game.Host.Preferences.SetString(EnvironmentConfig.AddressSetting, _server!.Address);
                Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
                DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
                game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
                // Gives a fight that ignores the pending sign-in time to start and be logged.
                game.Step(120);
                Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Test fight: ", StringComparison.Ordinal));

                _answer.SetResult();
                Assert.True(game.UntilAnswered(() => HasLine(game, "Test fight: 1_1_Normal")), "the fight never began");
                var lines = game.Log.Entries.Select(e => e.Message).ToList();
                int signedIn = lines.FindIndex(m => m.StartsWith("Sign-in: ", StringComparison.Ordinal));
                int newDay = lines.FindIndex(m => m.StartsWith("New day ", StringComparison.Ordinal));
                int fight = lines.FindIndex(m => m == "Test fight: 1_1_Normal");
                // FindIndex gives -1 for a missing line, so the first two need their own check;
                // the fight's index is covered by having to exceed them.
                Assert.True(signedIn >= 0 && newDay >= 0 && fight > signedIn && fight > newDay, string.Join("\n", lines));
                Assert.True(game.Arrived("Dungeon"));
            }
        }
        finally
        {
            // The game is disposed by now, as its using block ends inside the try. A folder that
            // still cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static bool HasLine(GameDriver game, string line) => game.Log.Entries.Any(e => e.Message == line);
}
