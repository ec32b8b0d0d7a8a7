using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Playbox.Server.Http;

/// <summary>
/// The socket transport with the connection caps applied where connections are accepted: one past a cap is closed
/// before the next is accepted, so a flood cannot pile up accepted sockets faster than they close and run the process
/// out of files. Endpoints that <paramref name="uncapped"/> names (the management listener) are left alone.
/// </summary>
internal sealed class LimitedTransportFactory(IConnectionListenerFactory inner, ConnectionLimits limits, Func<EndPoint, bool> uncapped)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public bool CanBind(EndPoint endpoint) => inner is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var free = uncapped(endpoint);
        var listener = await inner.BindAsync(endpoint, cancellationToken);
        return free ? listener : new Listener(listener, limits);
    }

    private sealed class Listener(IConnectionListener inner, ConnectionLimits limits) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                var connection = await inner.AcceptAsync(cancellationToken);
                if (connection is null || limits.TryAdmit(connection.RemoteEndPoint))
                    return connection;
                connection.Abort(new ConnectionAbortedException("connection limit"));
                await connection.DisposeAsync();
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
