using System.Buffers;
using System.Text;

namespace KV.Core;

/// <summary>An answer longer than its call allows: the call gives up before reading more of it.</summary>
public sealed class AnswerTooLargeException(int limit)
    : IOException("The answer is longer than " + limit.ToString(CultureInfo.InvariantCulture) + " bytes")
{
    public int Limit { get; } = limit;
}

/// <summary>
/// The HTTP clients of the game's web requests. Each connection serves one request and is then closed by this
/// client. A connection kept idle between requests is later closed by the client's own clean-up while its
/// look-ahead read still waits on it; one that the server is asked to close ("Connection: close") is shut while
/// the server's own read loop turns, and the game's own server runs in this process. Either way the runtime
/// throws (and catches) an exception now and then. The game's requests are few and far apart, so nothing is
/// lost by not keeping connections.
/// No redirect is followed (the game's server gives none, and a redirect would send a request's body and token on
/// to wherever it points), and no answer is read past its bound: <see cref="DefaultAnswerLimit"/> unless the call
/// names a smaller one (<see cref="ReadText"/>).
/// </summary>
public static class GameHttp
{
    /// <summary>The most bytes an answer may hold when its call names no bound of its own.</summary>
    public const int DefaultAnswerLimit = 4 * 1024 * 1024;

    /// <summary>
    /// The least time any request is given before it is given up on; zero (the game's own) leaves each call's time-out
    /// as it is. A host that runs many games on one busy machine (the tests) raises it, since there the answer of a
    /// server in the same process can take longer than a call's time-out only because the machine is slow.
    /// </summary>
    public static TimeSpan LeastTimeout { get; set; } = TimeSpan.Zero;

    /// <summary>The time a call of <paramref name="timeout"/> is given: at least <see cref="LeastTimeout"/>.</summary>
    public static TimeSpan Bounded(TimeSpan timeout) => timeout < LeastTimeout ? LeastTimeout : timeout;

    public static HttpClient NewClient(TimeSpan timeout) =>
        // An answer given up on is not drained for the connection's reuse (none is reused): its connection closes at once.
        new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero, AllowAutoRedirect = false, MaxResponseDrainSize = 0, ResponseDrainTimeout = TimeSpan.Zero })
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = DefaultAnswerLimit,
        };

    /// <summary>
    /// The answer's body as UTF-8 text, read only up to <paramref name="limit"/> bytes: a longer answer (by its
    /// declared length or by what arrives) throws <see cref="AnswerTooLargeException"/> without reading on. Send the
    /// request with <see cref="HttpCompletionOption.ResponseHeadersRead"/>, so nothing is buffered before this.
    /// </summary>
    public static async Task<string> ReadText(HttpResponseMessage response, int limit, CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        if (response.Content.Headers.ContentLength is { } declared && declared > limit) throw new AnswerTooLargeException(limit);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit, 64 * 1024) + 1);
        try
        {
            using var body = new MemoryStream();
            while (true)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(0, buffer.Length), cancel).ConfigureAwait(false);
                if (read == 0) break;
                if (body.Length + read > limit) throw new AnswerTooLargeException(limit);
                body.Write(buffer, 0, read);
            }
            return Encoding.UTF8.GetString(Bom(body.GetBuffer().AsSpan(0, (int)body.Length)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ReadOnlySpan<byte> Bom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    /// <summary>How an address reads in a log line: its server and path, never its query (which may carry a key).</summary>
    public static string Where(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
