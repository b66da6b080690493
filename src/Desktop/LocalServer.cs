using Kelvaron.Server;

namespace Kelvaron.Desktop;

/// <summary>
/// The game's own server for a run with no server address: on a free loopback port over the given database,
/// stopped when the program ends (after the run's own report).
/// </summary>
internal static class LocalServer
{
    private static readonly List<RunningServer> Running = new();

    public static (Uri Address, IDisposable Stop) Start(string databasePath, bool checkRunTimes = true)
    {
        var server = RunningServer.Start(databasePath,
            settings: checkRunTimes ? null : new Dictionary<string, string?> { [Kelvaron.Server.Tower.TowerFunctions.CheckRunTimesSetting] = "false" });
        lock (Running) Running.Add(server);
        return (server.Address, server);
    }

    public static void StopAll()
    {
        RunningServer[] servers;
        lock (Running)
        {
            servers = Running.ToArray();
            Running.Clear();
        }
        foreach (var server in servers) server.Dispose();
    }
}
