using System.Net;
using System.Text;
using System.Net.Http.Json;
using System.Text.Json;
using Kelvaron.Server.Tests.Stores;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Server.Tests;

/// <summary>A real server on a free port over a fresh database of the store, and a client that calls its functions.</summary>
public sealed class ServerFixture : IDisposable
{
    public static readonly DateTimeOffset SeasonOneStart = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    public ServerFixture(TestStore store, int seasonDays = 14, int transitionMinutes = 0, IReadOnlyDictionary<string, string?>? settings = null)
    {
        Store = store;
        Database = store.NewDatabase();
        Time = new SettableTimeProvider(SeasonOneStart.AddDays(1));
        var all = new Dictionary<string, string?>
        {
            ["Tower:FirstSeasonStart"] = SeasonOneStart.ToString("O"),
            ["Tower:SeasonDays"] = seasonDays.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Tower:TransitionMinutes"] = transitionMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        Server = RunningServer.Start(Database, Time, all);
        (Http, UserId, _) = Server.SignIn();
    }

    /// <summary>The store the server's database lies in (disposed with the fixture).</summary>
    public TestStore Store { get; }

    /// <summary>The server's database setting (a file's path or a connection string).</summary>
    public string Database { get; }

    /// <summary>The signed-in user of <see cref="Http"/>.</summary>
    public string UserId { get; }

    public SettableTimeProvider Time { get; }
    public RunningServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>Calls a tower function with the query (already encoded) and returns the whole answer.</summary>
    public JsonElement Call(string function, string query) => Call(Http, function, query);

    public static JsonElement Call(HttpClient http, string function, string query)
    {
        var text = http.GetStringAsync("us-central1/tower-" + function + "?" + query).GetAwaiter().GetResult();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public static HttpResponseMessage Send(HttpClient http, string method, string path, string? body, HttpStatusCode? expected = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        var response = http.Send(request);
        if (expected is { } status) Assert.Equal(status, response.StatusCode);
        return response;
    }

    public static string Body(HttpResponseMessage response) => response.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    public static int Error(JsonElement answer) => answer.GetProperty("error").GetInt32();

    /// <summary>Uploads after the clock moved on by the times, as long as playing those floors takes.</summary>
    public JsonElement Upload(string id, int floor, string times, long progress, int league = 20, string name = "Ada")
    {
        Play(times);
        return Upload(Http, id, floor, times, progress, league, name);
    }

    /// <summary>Moves the clock on by the sum of the completion times ("30,40"), as a climb of those floors lasts.</summary>
    public void Play(string times) => Time.Now += TimeSpan.FromSeconds(times.Split(',', StringSplitOptions.RemoveEmptyEntries).Sum(int.Parse));

    public static JsonElement Upload(HttpClient http, string id, int floor, string times, long progress, int league = 20, string name = "Ada") =>
        Call(http, "setCharacterProgress", $"characterId={id}&floor={floor}&times={times}&progress={progress}&leagueId={league}" +
            $"&displayName={Uri.EscapeDataString(name)}&groupId=1&level=5&power=120&version=1.0.0.0&country=Freedonia");

    /// <summary>The server's tables, each row as its values in order, rows sorted: two dumps are equal when nothing stored changed.</summary>
    public static string Rows(RunningServer server)
    {
        var database = server.Services.GetRequiredService<Kelvaron.Server.Storage.Database>();
        using var connection = database.Open();
        var text = new System.Text.StringBuilder();
        foreach (var table in new[] { "users", "cloud_nodes", "tower_owners", "tower_entries", "tower_profiles", "gift_codes", "gift_code_users" })
        {
            using var command = Kelvaron.Server.Storage.Database.Command(connection, "SELECT * FROM " + table);
            using var reader = command.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read())
                rows.Add(string.Join(" | ", Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            rows.Sort(StringComparer.Ordinal);
            text.Append(table).Append('\n').AppendJoin('\n', rows).Append('\n');
        }
        return text.ToString();
    }

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
        Store.Dispose();
    }
}
