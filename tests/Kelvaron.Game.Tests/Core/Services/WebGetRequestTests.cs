/*
 * Runs WebGetRequest against a small local server and checks its status, body and error. A reply
 * is received on a worker thread but becomes visible only when the host steps, so WaitFor
 * alternates sleeping and stepping until the request is done. Addresses that cannot be sent fail
 * inside Send, and an aborted request keeps its abort error whatever arrives later.
 */
using KV.Core;
using Kelvaron.Game.Tests.Core.Math;

namespace Kelvaron.Game.Tests.Core.Services;

public sealed class WebGetRequestTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    // Up to 30 s: the reply comes on a worker thread, which the tests running beside this one can keep waiting.
    private void WaitFor(WebGetRequest request)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(10);
            _host.Step();
        }
    }

    [Fact]
    public void A_reply_arrives_on_the_main_thread_with_its_status_and_body()
    {
        using var server = new FakeTimeServer(path => path == "/ok" ? (200, "fine") : (404, "missing"));
        using var ok = new WebGetRequest($"http://{server.Host}/ok").Send();
        using var missing = new WebGetRequest($"http://{server.Host}/nope").Send();
        // Nothing has stepped the host yet, so the request cannot be done, however fast the server
        // answers.
        Assert.False(ok.IsDone);
        WaitFor(ok);
        WaitFor(missing);

        Assert.Equal((200, "fine", (string?)null), (ok.ResponseCode, ok.Text, ok.Error));
        Assert.Equal((404, "missing"), (missing.ResponseCode, missing.Text));
        // A 404 fills the error with the status line, yet the body stays readable.
        Assert.StartsWith("HTTP/1.1 404", missing.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Only_http_addresses_are_sent(string url)
    {
        using var request = new WebGetRequest(url).Send();
        // Done without a single step: a refused address never waits for the network.
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void An_aborted_request_ignores_a_late_reply()
    {
        using var server = new FakeTimeServer(_ => (200, "late"), delay: TimeSpan.FromMilliseconds(200));
        var request = new WebGetRequest($"http://{server.Host}/").Send();
        request.Abort();
        // The server answers after 200 ms, so 400 ms lets the reply arrive, and the frames that
        // follow give it the chance to be delivered.
        Thread.Sleep(400);
        _host.Frames(3);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(string.Empty, request.Text);
        request.Dispose();
    }
}
