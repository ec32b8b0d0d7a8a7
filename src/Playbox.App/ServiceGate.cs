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

    /// <summary>
    /// Connections one transport keeps to the service. Requests made while it starts all go at once when it listens:
    /// unbounded, they opened dozens of connections, each holding buffers at both ends, that idled for minutes.
    /// </summary>
    public const int MaxConnections = 4;

    public ServiceGate(Task ready)
        : base(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5), PooledConnectionLifetime = TimeSpan.FromMinutes(5), MaxConnectionsPerServer = MaxConnections,
        })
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

    /// <summary>
    /// One request to the service's health check, made as soon as it listens. The first request through the HTTP
    /// client and through the service's pipeline costs tens of milliseconds of one-off set-up; made here, on a worker
    /// while the window and the boot screen are still being made, it is not paid by the boot screen's first request.
    /// </summary>
    public static async Task WarmUpAsync(string baseAddress)
    {
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { Timeout = TimeSpan.FromSeconds(5) };
            using var response = await client.GetAsync(baseAddress + "health", HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException) { /* the real requests will say what is wrong */ }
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
