using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Kelvaron.Server;

/// <summary>
/// Listens on TCP through the socket's event-based accept, which reports a closed listener as an error code rather
/// than an exception: closing the listener at stop ends the pending accept quietly, and nothing wakes while no one
/// connects. A socket already listening on the endpoint asked for (a port taken before the server started) is
/// listened on as it is.
/// </summary>
internal sealed class QuietSocketListenerFactory(ILoggerFactory loggers, Socket? listening = null) : IConnectionListenerFactory
{
    public const int Backlog = 512;

    private Socket? _listening = listening;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not IPEndPoint ip) throw new NotSupportedException("Only IP addresses are listened on: " + endpoint);
        if (Interlocked.Exchange(ref _listening, null) is { } taken)
        {
            if (taken.LocalEndPoint is IPEndPoint bound && bound.Port == ip.Port && bound.Address.Equals(ip.Address)) return Listen(taken);
            taken.Dispose();
        }
        var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(ip);
            socket.Listen(Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return Listen(socket);
    }

    private ValueTask<IConnectionListener> Listen(Socket socket)
    {
        var factory = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), loggers.CreateLogger<QuietSocketListener>());
        return ValueTask.FromResult<IConnectionListener>(new QuietSocketListener(socket, factory));
    }
}

internal sealed class QuietSocketListener : IConnectionListener
{
    private readonly Socket _socket;
    private readonly SocketConnectionContextFactory _factory;
    private readonly SocketAsyncEventArgs _accept = new();
    private TaskCompletionSource<(Socket? Accepted, SocketError Error)>? _pending;
    private volatile bool _stopped;

    public QuietSocketListener(Socket socket, SocketConnectionContextFactory factory)
    {
        _socket = socket;
        _factory = factory;
        EndPoint = socket.LocalEndPoint!;
        _accept.Completed += (_, e) => Finish(e);
    }

    public EndPoint EndPoint { get; }

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        // Kestrel asks for one connection at a time, so one accept is pending at the most.
        while (!_stopped)
        {
            var pending = new TaskCompletionSource<(Socket? Accepted, SocketError Error)>(TaskCreationOptions.RunContinuationsAsynchronously);
            _pending = pending;
            _accept.AcceptSocket = null;
            bool later;
            try
            {
                later = _socket.AcceptAsync(_accept);
            }
            catch (ObjectDisposedException) when (_stopped)
            {
                return null; // closed between the look at the flag and the accept
            }
            if (!later) Finish(_accept);
            var (accepted, error) = await pending.Task.ConfigureAwait(false);
            if (accepted is null)
            {
                // Closed at stop, or a client gone before it was taken: look again. Any other fault is the host's.
                if (_stopped || error is SocketError.ConnectionReset or SocketError.ConnectionAborted) continue;
                throw new SocketException((int)error);
            }
            accepted.NoDelay = true;
            return _factory.Create(accepted);
        }
        return null;
    }

    private void Finish(SocketAsyncEventArgs e)
    {
        var accepted = e.SocketError == SocketError.Success ? e.AcceptSocket : null;
        if (accepted is null) e.AcceptSocket?.Dispose();
        _pending!.TrySetResult((accepted, e.SocketError));
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        _stopped = true;
        _socket.Close(); // the pending accept completes with an error code
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _stopped = true;
        _socket.Dispose();
        _accept.Dispose();
        _factory.Dispose();
        return ValueTask.CompletedTask;
    }
}
