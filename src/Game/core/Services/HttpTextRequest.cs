using System.Text;

namespace KV.Core;

/// <summary>
/// One HTTP exchange of text: a POST of a JSON body (UTF-8, so non-ASCII text arrives as typed) or a GET, run
/// off the main thread; the outcome (status, body, or why it failed) is handed back on the main thread through
/// the game's <see cref="KV.Core.Prefs.MainThreadDispatch"/>. Only http and https addresses are sent; a request to the signed-in server carries
/// the sign-in's token (<see cref="KV.Feature.ST.ServerSession"/>). An answer longer than the call's bound
/// (<see cref="GameHttp.DefaultAnswerLimit"/> unless it names one) is given up on with one log line, and a redirect
/// is an error status like any other. When the server answers 401 to a request that carried the token (the token
/// ran out or was renewed), the session signs in again and the request is sent once more; a second 401 is the outcome.
/// </summary>
public static class HttpTextRequest
{
    private static readonly HttpClient Client = GameHttp.NewClient(System.Threading.Timeout.InfiniteTimeSpan);

    public sealed record Outcome(int Status, string Body, string? Error)
    {
        public bool Ok => Error is null;
    }

    public static void Post(string address, string json, TimeSpan timeout, Action<Outcome> done, int limit = GameHttp.DefaultAnswerLimit) =>
        Send(HttpMethod.Post, address, json, timeout, done, limit);

    public static void Get(string address, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Get, address, null, timeout, done);

    public static void Put(string address, string json, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Put, address, json, timeout, done);

    public static void Patch(string address, string json, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Patch, address, json, timeout, done);

    public static void Delete(string address, TimeSpan timeout, Action<Outcome> done) => Send(HttpMethod.Delete, address, null, timeout, done);

    /// <summary>Sends one request; called on the main thread, where the outcome comes back through the game's dispatcher.</summary>
    public static void Send(HttpMethod method, string address, string? json, TimeSpan timeout, Action<Outcome> done, int limit = GameHttp.DefaultAnswerLimit)
    {
        var dispatcher = KV.Core.Prefs.MainThreadDispatch.Instance();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            dispatcher.Enqueue(() => done(new Outcome(0, string.Empty, "Only http and https addresses can be requested")));
            return;
        }
        var exchange = new Exchange(method, uri, json, timeout, limit, done, dispatcher, KV.Feature.ST.ServerSession.Current);
        if (exchange.Session is { } session) session.WhenReady(uri, () => Start(exchange, renewed: false));
        else Start(exchange, renewed: false);
    }

    private sealed record Exchange(HttpMethod Method, Uri Uri, string? Json, TimeSpan Timeout, int Limit, Action<Outcome> Done,
        KV.Core.Prefs.MainThreadDispatch Dispatcher, KV.Feature.ST.ServerSession? Session);

    private static void Start(Exchange exchange, bool renewed)
    {
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            string? token = null;
            var tooLong = false;
            using var cancel = new CancellationTokenSource(GameHttp.Bounded(exchange.Timeout));
            try
            {
                using var request = new HttpRequestMessage(exchange.Method, exchange.Uri);
                if (exchange.Json is not null) request.Content = new StringContent(exchange.Json, Encoding.UTF8, "application/json");
                token = exchange.Session?.Authorize(request);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                var body = await GameHttp.ReadText(response, exchange.Limit, cancel.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                outcome = new Outcome(status, body, response.IsSuccessStatusCode ? null : "HTTP " + status.ToString(CultureInfo.InvariantCulture));
            }
            catch (OperationCanceledException)
            {
                outcome = new Outcome(0, string.Empty, "Request timed out");
            }
            catch (AnswerTooLargeException e)
            {
                tooLong = true;
                outcome = new Outcome(0, string.Empty, e.Message);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                outcome = new Outcome(0, string.Empty, e.Message);
            }
            exchange.Dispatcher.Enqueue(() => Finish(exchange, outcome, token, renewed, tooLong));
        });
    }

    private static void Finish(Exchange exchange, Outcome outcome, string? token, bool renewed, bool tooLong)
    {
        if (tooLong) Log.Warning("The answer of " + GameHttp.Where(exchange.Uri) + " is longer than " + exchange.Limit.ToString(CultureInfo.InvariantCulture) + " bytes; the request gives up");
        if (outcome.Status == 401 && token is not null && !renewed && exchange.Session is { } session)
        {
            session.Renew(exchange.Uri, token, ok =>
            {
                if (ok) Start(exchange, renewed: true);
                else exchange.Done(outcome);
            });
            return;
        }
        exchange.Done(outcome);
    }
}
