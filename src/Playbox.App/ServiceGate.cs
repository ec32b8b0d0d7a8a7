using System.Net;
using System.Net.Sockets;

namespace Playbox.App;

/// <summary>
/// The transport to the embedded service: a request made before the service listens waits for it (a service that
/// failed to start lets the request through, to fail as a service that is down does).
/// </summary>
internal sealed class ServiceGate : DelegatingHandler
{
    private readonly Task ready;

    public ServiceGate(Task ready)
        : base(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        this.ready = ready;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (!ready.IsCompleted)
        {
            try { await ready.WaitAsync(cancellationToken).ConfigureAwait(false); }
            catch (Exception e) when (e is not OperationCanceledException) { }
        }
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A loopback port nobody listens on now, for the service to take.</summary>
    public static int FreeLoopbackPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
