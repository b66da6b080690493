using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace Kelvaron.Server;

/// <summary>
/// Listens on TCP without an accept left pending: it waits for the listening socket to become readable and only then
/// accepts, so closing the listener at stop ends the wait quietly instead of aborting an accept with an exception.
/// </summary>
internal sealed class QuietSocketListenerFactory(ILoggerFactory loggers) : IConnectionListenerFactory
{
    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not IPEndPoint ip) throw new NotSupportedException("Only IP addresses are listened on: " + endpoint);
        var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(ip);
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var factory = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), loggers.CreateLogger<QuietSocketListener>());
        return ValueTask.FromResult<IConnectionListener>(new QuietSocketListener(socket, factory));
    }
}

internal sealed class QuietSocketListener(Socket socket, SocketConnectionContextFactory factory) : IConnectionListener
{
    // How long one look at the listening socket waits before the stop flag is read again.
    private const int PollMicroseconds = 20_000;

    private volatile bool _stopped;

    public EndPoint EndPoint { get; } = socket.LocalEndPoint!;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (!_stopped && !cancellationToken.IsCancellationRequested)
        {
            // The look blocks a pool thread for at most the poll time; nothing is pending on the socket meanwhile.
            bool ready = await Task.Run(() => !_stopped && socket.Poll(PollMicroseconds, SelectMode.SelectRead)).ConfigureAwait(false);
            if (!ready || _stopped) continue;
            Socket accepted;
            try
            {
                accepted = socket.Accept();
            }
            catch (SocketException) when (_stopped)
            {
                return null;
            }
            accepted.NoDelay = true;
            return factory.Create(accepted);
        }
        return null;
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        _stopped = true;
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _stopped = true;
        socket.Dispose();
        factory.Dispose();
        return ValueTask.CompletedTask;
    }
}
