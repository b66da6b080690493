using Kelvaron.Engine;
using Kelvaron.Server;

namespace Kelvaron.Desktop;

/// <summary>
/// The game server the developer's road tour plays the tower against when no server address is set: started in
/// this process on a free local port over a fresh database, with one rival already on the leaderboard (made
/// through the server's own functions), and stopped when the tour ends.
/// </summary>
internal sealed class TourServer : IDisposable
{
    private readonly RunningServer _server;
    private readonly string _folder;

    private TourServer(RunningServer server, string folder)
    {
        _server = server;
        _folder = folder;
    }

    public static TourServer? StartIfNoneSet(EngineHost host)
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Tower.Cloud.EnvironmentConfig.AddressVariable))
            || host.Preferences.GetString(Tower.Cloud.EnvironmentConfig.AddressSetting, string.Empty).Length > 0) return null;
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-tour-server", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The rival's climb is made at once, in no time at all: the tour's server leaves the check of run times off.
        var server = RunningServer.Start(Path.Combine(folder, "server.db"),
            settings: new Dictionary<string, string?> { [Kelvaron.Server.Tower.TowerFunctions.CheckRunTimesSetting] = "false" });
        var address = server.Address.ToString().TrimEnd('/');
        Environment.SetEnvironmentVariable(Tower.Cloud.EnvironmentConfig.AddressVariable, address);
        try
        {
            using var http = server.SignIn().Http;
            const string rival = "roadtourrival_1700000000";
            http.GetStringAsync("us-central1/tower-joinSeason?characterId=" + rival).GetAwaiter().GetResult();
            http.GetStringAsync("us-central1/tower-setCharacterProgress?characterId=" + rival
                + "&floor=3&times=41,52,63&progress=700&leagueId=20&displayName=Mirela&groupId=2&level=6&power=1400&version=1.0.0.0&country=N%2FA").GetAwaiter().GetResult();
        }
        catch (HttpRequestException e)
        {
            Log.Warning("Road tour: the rival could not be made on the tour's server: " + e.Message);
        }
        Log.Info("Road tour: the tower plays against a local game server at " + address);
        return new TourServer(server, folder);
    }

    public void Dispose()
    {
        _server.Dispose();
        Environment.SetEnvironmentVariable(Tower.Cloud.EnvironmentConfig.AddressVariable, null);
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
