using Kelvaron.Engine.Threading;

namespace KV.Core;

/// <summary>
/// One HTTP(S) GET whose done flag is polled each frame. The request runs on a worker; its outcome reaches the
/// main thread through the engine's dispatch queue, so <see cref="IsDone"/>, <see cref="Text"/> and
/// <see cref="Error"/> change only there. Only http and https addresses are sent; an answer past
/// <see cref="GameHttp.DefaultAnswerLimit"/> bytes ends the request with an error, as does a redirect.
/// </summary>
public sealed class WebGetRequest : IAsyncOperation, IDisposable
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => GameHttp.NewClient(System.Threading.Timeout.InfiniteTimeSpan));

    private readonly CancellationTokenSource _cancel = new();
    private bool _sent;

    public WebGetRequest(string url, TimeSpan? timeout = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Timeout = timeout ?? TimeSpan.FromSeconds(30);
    }

    public string Url { get; }
    public TimeSpan Timeout { get; }

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Null when the request ended with a success status; otherwise why it failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body (also of an error status); empty until done.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The HTTP status code, 0 when no response arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Starts the request. Call on the main thread; <paramref name="dispatcher"/> defaults to the engine host's queue.</summary>
    public WebGetRequest Send(MainThreadDispatcher? dispatcher = null)
    {
        if (_sent) throw new InvalidOperationException("The request was sent already.");
        _sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(0, string.Empty, "Only http and https addresses can be requested: " + Url);
            return this;
        }

        var target = dispatcher ?? EngineHost.RequireCurrent().Dispatcher;
        var token = _cancel.Token;
        _cancel.CancelAfter(GameHttp.Bounded(Timeout));
        _ = Task.Run(async () =>
        {
            int code = 0;
            string body = string.Empty;
            string? error;
            try
            {
                using var response = await SharedClient.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                code = (int)response.StatusCode;
                body = await GameHttp.ReadText(response, GameHttp.DefaultAnswerLimit, token).ConfigureAwait(false);
                error = response.IsSuccessStatusCode
                    ? null
                    : "HTTP/1.1 " + code.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
            catch (OperationCanceledException)
            {
                error = "Request timed out or was aborted";
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                error = e.Message;
            }
            if (token.IsCancellationRequested && error is null) error = "Request timed out or was aborted";
            target.Enqueue(() => Finish(code, body, error));
        });
        return this;
    }

    /// <summary>Abandons the request; a completion arriving later is ignored.</summary>
    public void Abort()
    {
        if (IsDone) return;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        Finish(0, string.Empty, "Request aborted");
    }

    public void Dispose()
    {
        Abort();
        _cancel.Dispose();
    }

    private void Finish(int code, string body, string? error)
    {
        if (IsDone) return;
        ResponseCode = code;
        Text = body;
        Error = error;
        IsDone = true;
    }
}
