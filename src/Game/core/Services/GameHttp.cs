namespace KV.Core;

/// <summary>
/// The HTTP clients of the game's web requests. Each request asks for its connection to be closed once the
/// answer is read: a connection kept idle between requests is later closed by the client's own clean-up while
/// its look-ahead read still waits on it, and the runtime throws (and catches) an exception for that every time.
/// The game's requests are few and far apart, so nothing is lost by not keeping connections.
/// </summary>
public static class GameHttp
{
    public static HttpClient NewClient(TimeSpan timeout)
    {
        var client = new HttpClient { Timeout = timeout };
        client.DefaultRequestHeaders.ConnectionClose = true;
        return client;
    }
}
