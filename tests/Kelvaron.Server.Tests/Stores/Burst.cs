using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Kelvaron.Server.Tests.Stores;

/// <summary>
/// Many players writing at once through the servers of one database: each signs in (through the servers in turn),
/// then all send one PATCH of many children together, and once the first is answered (the rest in flight) a
/// bystander, signed in before, writes one small node. Every request is waited for up to <see cref="GiveUp"/>; one still unanswered
/// then counts as such.
/// </summary>
public static class Burst
{
    public static readonly TimeSpan GiveUp = TimeSpan.FromMinutes(5);

    /// <summary>One request's answer: its status (0: none within <see cref="GiveUp"/>), whether it said when to try again, how long it took.</summary>
    public sealed record Answer(int Status, bool RetryAfter, TimeSpan Took);

    /// <param name="Writes">The players' PATCHes.</param>
    /// <param name="Bystander">The bystander's small write.</param>
    /// <param name="AnsweredBeforeBystander">How many of the PATCHes were answered before the bystander was.</param>
    /// <param name="Took">From the first PATCH sent to the last answer.</param>
    public sealed record Outcome(IReadOnlyList<Answer> Writes, Answer Bystander, int AnsweredBeforeBystander, TimeSpan Took)
    {
        public string Summary()
        {
            var text = new StringBuilder();
            foreach (var group in Writes.GroupBy(w => w.Status).OrderBy(g => g.Key))
                text.Append(group.Count()).Append(" x ").Append(group.Key == 0 ? "no answer" : group.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(", ");
            var times = Writes.Where(w => w.Status != 0).Select(w => w.Took.TotalSeconds).Order().ToList();
            if (times.Count > 0)
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"PATCH answered in {times[0]:0.00}–{times[^1]:0.00} s (median {times[times.Count / 2]:0.00} s), ");
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"burst {Took.TotalSeconds:0.00} s; bystander {Bystander.Status} in {Bystander.Took.TotalSeconds:0.00} s, after {AnsweredBeforeBystander} of {Writes.Count} PATCHes");
            return text.ToString();
        }
    }

    public static async Task<Outcome> Run(IReadOnlyList<Uri> servers, int players, int children)
    {
        using var handler = new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        var bystander = await SignIn(http, servers[0]);
        var tokens = new List<(string User, string Token, Uri Server)>();
        for (var i = 0; i < players; i++)
        {
            var server = servers[i % servers.Count];
            var (user, token) = await SignIn(http, server);
            tokens.Add((user, token, server));
        }
        var bodies = tokens.Select(t => Body(children)).ToList();

        var clock = Stopwatch.StartNew();
        var answered = 0;
        var writes = tokens.Select((t, i) => Send(http, HttpMethod.Patch, new Uri(t.Server, "db/userData/data/" + t.User), t.Token, bodies[i], clock, () => Interlocked.Increment(ref answered))).ToList();
        // The bystander writes once the first PATCH is answered: the others are then at work or waiting their turn.
        await Task.WhenAny(writes);
        var mine = new Uri(servers[^1], "db/userData/data/" + bystander.User + "/count");
        var small = await Send(http, HttpMethod.Put, mine, bystander.Token, "7", Stopwatch.StartNew(), () => { });
        var before = Volatile.Read(ref answered);
        var all = await Task.WhenAll(writes);
        return new Outcome(all, small, before, clock.Elapsed);
    }

    /// <summary>Children "part{i}/value", each a small object, as a game's save of many parts.</summary>
    private static string Body(int children)
    {
        var body = new StringBuilder("{");
        for (var i = 0; i < children; i++)
            body.Append(i == 0 ? "" : ",").Append("\"part").Append(i).Append("/value\":{\"n\":").Append(i).Append(",\"text\":\"").Append('x', 40).Append("\"}");
        return body.Append('}').ToString();
    }

    private static async Task<(string User, string Token)> SignIn(HttpClient http, Uri server)
    {
        using var response = await http.PostAsync(new Uri(server, "auth/signIn"), new StringContent("{}", Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (answer.RootElement.GetProperty("userId").GetString()!, answer.RootElement.GetProperty("token").GetString()!);
    }

    private static async Task<Answer> Send(HttpClient http, HttpMethod method, Uri address, string token, string body, Stopwatch clock, Action done)
    {
        var start = clock.Elapsed;
        using var request = new HttpRequestMessage(method, address) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var giveUp = new CancellationTokenSource(GiveUp);
        try
        {
            using var response = await http.SendAsync(request, giveUp.Token);
            await response.Content.ReadAsStringAsync(giveUp.Token);
            done();
            return new Answer((int)response.StatusCode, response.Headers.RetryAfter is not null, clock.Elapsed - start);
        }
        catch (OperationCanceledException) when (giveUp.IsCancellationRequested)
        {
            return new Answer(0, false, clock.Elapsed - start);
        }
        catch (HttpRequestException)
        {
            // The connection was closed without an answer.
            return new Answer(0, false, clock.Elapsed - start);
        }
    }
}
