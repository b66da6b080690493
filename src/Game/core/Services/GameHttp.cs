namespace KV.Core;

/// <summary>
/// The HTTP clients of the game's web requests. Each connection serves one request and is then closed by this
/// client. A connection kept idle between requests is later closed by the client's own clean-up while its
/// look-ahead read still waits on it; one that the server is asked to close ("Connection: close") is shut while
/// the server's own read loop turns, and the game's own server runs in this process. Either way the runtime
/// throws (and catches) an exception now and then. The game's requests are few and far apart, so nothing is
/// lost by not keeping connections.
/// </summary>
public static class GameHttp
{
    public static HttpClient NewClient(TimeSpan timeout) =>
        new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = timeout };
}
