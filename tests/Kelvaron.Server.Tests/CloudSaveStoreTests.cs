using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Kelvaron.Server.Tests;

/// <summary>The user records on the real server: whole snapshots under a counter, read back as they were sent.</summary>
public sealed class CloudSaveStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-tests", Guid.NewGuid().ToString("N"));
    private readonly RunningServer _server;
    private readonly HttpClient _http;

    public CloudSaveStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"));
        _http = new HttpClient { BaseAddress = _server.Address };
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private HttpResponseMessage Save(string user, string data, long time) =>
        _http.PostAsJsonAsync("userData/" + user, new { saveTime = time, data }).GetAwaiter().GetResult();

    private HttpStatusCode Status(string user) => _http.Send(new HttpRequestMessage(HttpMethod.Get, "userData/" + user)).StatusCode;

    private JsonElement Load(string user) =>
        JsonDocument.Parse(_http.GetStringAsync("userData/" + user).GetAwaiter().GetResult()).RootElement.Clone();

    [Fact]
    public void Each_save_moves_the_counter_on_and_a_load_reads_the_latest_record_with_its_text_intact()
    {
        Assert.Equal(HttpStatusCode.NotFound, Status("ada"));
        Assert.Equal(HttpStatusCode.OK, Save("ada", "{\"gold\":1}", 100).StatusCode);
        Assert.Equal(1, Load("ada").GetProperty("counter").GetInt32());
        const string second = "{\"name\":\"Zoë 勇者\",\"gold\":2}";
        Save("ada", second, 200);
        var loaded = Load("ada");
        Assert.Equal(2, loaded.GetProperty("counter").GetInt32());
        Assert.Equal(200, loaded.GetProperty("saveTime").GetInt64());
        Assert.Equal(second, loaded.GetProperty("data").GetString());
        Assert.Equal(HttpStatusCode.NotFound, Status("bob"));
    }

    [Theory]
    [InlineData("..%2F..%2Fetc", "{}")]
    [InlineData("ada", "not json")]
    public void Bad_ids_and_bodies_are_refused_and_store_nothing(string user, string data)
    {
        Assert.Equal(HttpStatusCode.BadRequest, Save(user, data, 1).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Status("ada"));
    }
}
