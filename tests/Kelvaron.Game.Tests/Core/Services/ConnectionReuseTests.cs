using System.Net;
using System.Net.Sockets;
using System.Text;
using KV.Core;

namespace Kelvaron.Game.Tests.Core.Services;

/// <summary>
/// A server on 127.0.0.1 that answers one request and keeps its head; it closes the connection after the answer
/// only when the request asked for that, as an HTTP/1.1 server does, and otherwise waits to see whether the client
/// closes it.
/// </summary>
internal sealed class OneAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<string> _head;

    public OneAnswerServer()
    {
        _listener.Start();
        _head = Task.Run(Serve);
    }

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>The request line and headers the client sent.</summary>
    public string Head => _head.Wait(TimeSpan.FromSeconds(10)) ? _head.Result : string.Empty;

    /// <summary>Whether the client closed the connection after the answer (without being asked to by the server).</summary>
    public bool ClientClosed { get; private set; }

    private async Task<string> Serve()
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[4096];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) break;
            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var head = request.ToString();
        bool close = head.Contains("\r\nConnection: close", StringComparison.OrdinalIgnoreCase);
        var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\n"
            + (close ? "Connection: close\r\n" : string.Empty) + "\r\nok");
        await stream.WriteAsync(reply);
        if (!close)
        {
            // A client that keeps the connection for reuse sends nothing more; one that is done with it closes it.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                ClientClosed = await stream.ReadAsync(buffer, wait.Token) == 0;
            }
            catch (OperationCanceledException)
            {
            }
        }
        return head;
    }

    public void Dispose() => _listener.Stop();
}

/// <summary>
/// The game's web requests close their connection themselves once the answer is read. A connection left idle for
/// reuse is later closed by the client's own clean-up under a waiting read, which throws inside the runtime about a
/// minute after every request to the game server; one the server is asked to close ("Connection: close") is shut
/// while the server's read loop turns, which now and then throws inside the game's own server under load.
/// </summary>
public sealed class ConnectionReuseTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Requests => new() { "text", "tower", "web get" };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_closes_its_connection_itself_after_the_answer(string kind)
    {
        using var server = new OneAnswerServer();
        string? answer = null;
        int? answeredOn = null;
        WebGetRequest? get = null;
        switch (kind)
        {
            case "text":
                HttpTextRequest.Get(server.Address, TimeSpan.FromSeconds(5), outcome => (answer, answeredOn) = (outcome.Body, Environment.CurrentManagedThreadId));
                break;
            case "tower":
                Tower.Cloud.WebRequestRunner.Get(server.Address, 5, (_, body) => (answer, answeredOn) = (body, Environment.CurrentManagedThreadId));
                break;
            default:
                get = new WebGetRequest(server.Address).Send();
                break;
        }
        // The answer comes on the thread pool, so the wait is measured on the wall clock: a busy machine may take
        // seconds to run the request's task, and a frame count would give up before it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(5);
            bool answered = (get?.IsDone ?? false) ? (answer = get.Text) is not null : answer is not null;
            return answered || DateTime.UtcNow > deadline;
        }, int.MaxValue) && answer is not null, "no answer");
        Assert.Equal("ok", answer);
        Assert.DoesNotContain("\r\nConnection: close\r\n", server.Head, StringComparison.OrdinalIgnoreCase);
        Assert.True(server.ClientClosed, "the client kept the connection");
        // The text and tower requests hand their answers to the main thread through the game's dispatcher.
        if (get is null)
        {
            Assert.True(KV.Core.Prefs.MainThreadDispatch.Exists());
            Assert.Equal(Environment.CurrentManagedThreadId, answeredOn);
        }
        get?.Dispose();
    }
}
