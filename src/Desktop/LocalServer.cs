using Kelvaron.Engine;
using Kelvaron.Server;

namespace Kelvaron.Desktop;

/// <summary>
/// The game's own server for a run with no server address: on a free loopback port over the given database,
/// stopped when the program ends (after the run's own report). Its port is taken at once and the server starts
/// beside the game: the title does not wait for it, a request to it waits until it answers.
/// </summary>
internal static class LocalServer
{
    private static readonly List<StartingServer> Running = new();

    public static (Uri Address, IDisposable Stop) Start(string databasePath, bool checkRunTimes = true)
    {
        // A start that fails is said on the game's thread (the requests that waited for it are refused).
        var dispatcher = Kelvaron.Engine.Threading.MainThreadDispatcher.Current;
        var server = RunningServer.StartBeside(databasePath,
            settings: checkRunTimes ? null : new Dictionary<string, string?> { [Kelvaron.Server.Tower.TowerFunctions.CheckRunTimesSetting] = "false" },
            failed: e =>
            {
                void Say() => Log.Warning("The game's own server could not start: " + e.Message);
                if (dispatcher is null) Say();
                else dispatcher.Enqueue(Say);
            });
        StartupPhases.Mark("own server's port taken");
        server.Started.ContinueWith(t => StartupPhases.Mark(t.Result ? "own server answers" : "own server did not start"), TaskScheduler.Default);
        lock (Running) Running.Add(server);
        return (server.Address, server);
    }

    public static void StopAll()
    {
        StartingServer[] servers;
        lock (Running)
        {
            servers = Running.ToArray();
            Running.Clear();
        }
        foreach (var server in servers) server.Dispose();
    }
}
