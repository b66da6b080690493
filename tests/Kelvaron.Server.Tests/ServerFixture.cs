using System.Net.Http.Json;
using System.Text.Json;

namespace Kelvaron.Server.Tests;

/// <summary>A real server on a free port over its own database file, and a client that calls its functions.</summary>
public sealed class ServerFixture : IDisposable
{
    public static readonly DateTimeOffset SeasonOneStart = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-tests", Guid.NewGuid().ToString("N"));

    public ServerFixture(int seasonDays = 14, int transitionMinutes = 0)
    {
        Directory.CreateDirectory(_folder);
        Time = new SettableTimeProvider(SeasonOneStart.AddDays(1));
        Server = RunningServer.Start(Path.Combine(_folder, "server.db"), Time, new Dictionary<string, string?>
        {
            ["Tower:FirstSeasonStart"] = SeasonOneStart.ToString("O"),
            ["Tower:SeasonDays"] = seasonDays.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Tower:TransitionMinutes"] = transitionMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        Http = new HttpClient { BaseAddress = Server.Address };
    }

    public SettableTimeProvider Time { get; }
    public RunningServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>Calls a tower function with the query (already encoded) and returns the whole answer.</summary>
    public JsonElement Call(string function, string query)
    {
        var text = Http.GetStringAsync("us-central1/tower-" + function + "?" + query).GetAwaiter().GetResult();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public static int Error(JsonElement answer) => answer.GetProperty("error").GetInt32();

    public JsonElement Upload(string id, int floor, string times, long progress, int league = 20, string name = "Ada") =>
        Call("setCharacterProgress", $"characterId={id}&floor={floor}&times={times}&progress={progress}&leagueId={league}" +
            $"&displayName={Uri.EscapeDataString(name)}&groupId=1&level=5&power=120&version=1.0.0.0&country=Freedonia");

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
