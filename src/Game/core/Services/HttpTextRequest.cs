using System.Globalization;
using System.Text;
using Kelvaron.Engine;

namespace KV.Core;

/// <summary>
/// One HTTP exchange of text: a POST of a JSON body (UTF-8, so non-ASCII text arrives as typed) or a GET, run
/// off the main thread; the outcome (status, body, or why it failed) is handed back on the main thread through
/// the game's <see cref="KV.Core.Prefs.MainThreadDispatch"/>. Only http and https addresses are sent; a request to the signed-in server carries
/// the sign-in's token (<see cref="KV.Feature.ST.ServerSession"/>).
/// </summary>
public static class HttpTextRequest
{
    private static readonly HttpClient Client = GameHttp.NewClient(System.Threading.Timeout.InfiniteTimeSpan);

    public sealed record Outcome(int Status, string Body, string? Error)
    {
        public bool Ok => Error is null;
    }

    public static void Post(string address, string json, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Post, address, json, timeout, done);

    public static void Get(string address, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Get, address, null, timeout, done);

    public static void Put(string address, string json, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Put, address, json, timeout, done);

    public static void Patch(string address, string json, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Patch, address, json, timeout, done);

    public static void Delete(string address, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Delete, address, null, timeout, done);

    /// <summary>Sends one request; called on the main thread, where the outcome comes back through the game's dispatcher.</summary>
    public static void Send(HttpMethod method, string address, string? json, TimeSpan timeout, Action<Outcome> done)
    {
        var dispatcher = KV.Core.Prefs.MainThreadDispatch.Instance();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            dispatcher.Enqueue(() => done(new Outcome(0, string.Empty, "Only http and https addresses can be requested")));
            return;
        }
        if (KV.Feature.ST.ServerSession.Current is { } session) session.WhenReady(uri, () => Start(method, uri, json, timeout, done, dispatcher, session));
        else Start(method, uri, json, timeout, done, dispatcher, null);
    }

    private static void Start(HttpMethod method, Uri uri, string? json, TimeSpan timeout, Action<Outcome> done,
        KV.Core.Prefs.MainThreadDispatch dispatcher, KV.Feature.ST.ServerSession? session)
    {
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var request = new HttpRequestMessage(method, uri);
                if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
                session?.Authorize(request);
                using var response = await Client.SendAsync(request, cancel.Token).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                outcome = new Outcome(status, body, response.IsSuccessStatusCode ? null : "HTTP " + status.ToString(CultureInfo.InvariantCulture));
            }
            catch (OperationCanceledException)
            {
                outcome = new Outcome(0, string.Empty, "Request timed out");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                outcome = new Outcome(0, string.Empty, e.Message);
            }
            dispatcher.Enqueue(() => done(outcome));
        });
    }
}
