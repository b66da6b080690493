using Kelvaron.Server;

namespace Kelvaron.Desktop;

/// <summary>The game's own server for a run with no server address: on a free loopback port over the given database.</summary>
internal static class LocalServer
{
    public static (Uri Address, IDisposable Stop) Start(string databasePath)
    {
        var server = RunningServer.Start(databasePath);
        return (server.Address, server);
    }
}
