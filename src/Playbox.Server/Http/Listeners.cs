using System.Net;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Playbox.Server.Http;

/// <summary>Kestrel endpoints made from listen URLs ("http://127.0.0.1:0;http://[::1]:5080"), each with its own connection middleware.</summary>
internal sealed class Listeners
{
    private readonly List<(string Host, int Port, ListenOptions Options)> _endpoints = [];

    /// <summary>The endpoints this made, as objects: the transport is handed these very ones to bind.</summary>
    public HashSet<EndPoint> EndPoints { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Listens on every URL of <paramref name="urls"/>; "localhost" is both loopbacks (with a port given), "*", "+" and
    /// other names every address. <paramref name="ownEndPoints"/>: every endpoint one of <see cref="EndPoints"/>
    /// (IPv4 only for "localhost" and every address).
    /// </summary>
    public static Listeners Listen(KestrelServerOptions kestrel, string urls, Action<ListenOptions> configure, bool ownEndPoints = false)
    {
        var listeners = new Listeners();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "*" and "+" are not host names Uri takes.
            var parsed = new Uri(url.Replace("://*", "://any-address", StringComparison.Ordinal).Replace("://+", "://any-address", StringComparison.Ordinal));
            if (parsed.Scheme != Uri.UriSchemeHttp)
                throw new ArgumentException($"only http:// listen URLs are served (TLS belongs to the proxy in front): {url}");
            var port = parsed.Port;
            var host = parsed.Host;
            void Keep(ListenOptions o)
            {
                listeners._endpoints.Add((host, port, o));
                configure(o);
            }
            if (IPAddress.TryParse(parsed.IdnHost.Trim('[', ']'), out var ip) || ownEndPoints)
            {
                var endPoint = new IPEndPoint(ip ?? (host == "localhost" ? IPAddress.Loopback : IPAddress.Any), port);
                listeners.EndPoints.Add(endPoint);
                kestrel.Listen(endPoint, Keep);
            }
            else if (host == "localhost" && port != 0)
                kestrel.ListenLocalhost(port, Keep);
            else if (host == "localhost")
                kestrel.Listen(IPAddress.Loopback, port, Keep);
            else
                kestrel.ListenAnyIP(port, Keep);
        }
        return listeners;
    }

    /// <summary>After start: the first endpoint's address with the port it was given, e.g. "http://127.0.0.1:43123/".</summary>
    public string? FirstAddress()
    {
        if (_endpoints.Count == 0)
            return null;
        var (host, port, options) = _endpoints[0];
        if (options.EndPoint is IPEndPoint bound && (port == 0 || host != "localhost"))
        {
            var address = bound.Address.Equals(IPAddress.Any) || bound.Address.Equals(IPAddress.IPv6Any) ? "localhost"
                : bound.Address.ToString();
            return bound.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && address != "localhost"
                ? $"http://[{address}]:{bound.Port}/" : $"http://{address}:{bound.Port}/";
        }
        return $"http://{host}:{port}/";
    }
}
