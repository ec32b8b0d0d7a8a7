using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace Playbox.Server.Http;

/// <summary>
/// Caps the connections open at once, in all and per address, below the process's open-file limit: past a cap a new
/// connection is closed at once without an answer, and the ones already open carry on. Counted here (admitted by
/// <see cref="LimitedTransportFactory"/>, counted out by <see cref="Wrap"/>), since Kestrel's own limit is server-wide
/// only; the management listener is not counted, so health checks still get through.
/// </summary>
internal sealed class ConnectionLimits
{
    private readonly Dictionary<IPAddress, int> _byAddress = new();
    private readonly HashSet<IPAddress> _uncapped;
    private int _open;
    private long _refusedTotal;
    private long _refusedAddress;

    public ConnectionLimits(int max, int perAddress, IEnumerable<IPAddress> uncapped)
    {
        Max = max;
        PerAddress = perAddress;
        _uncapped = uncapped.Select(Normal).ToHashSet();
    }

    public int Max { get; private set; }
    public int PerAddress { get; private set; }
    public int Open => Volatile.Read(ref _open);
    public long RefusedTotal => Interlocked.Read(ref _refusedTotal);
    public long RefusedAddress => Interlocked.Read(ref _refusedAddress);

    /// <summary>
    /// The counter for a process, its caps set by <see cref="Measure"/>. A trusted proxy carries many players'
    /// connections: its address is not capped on its own.
    /// </summary>
    public static ConnectionLimits For(ServerOptions options) => new(0, 0, options.TrustedProxies);

    /// <summary>
    /// The caps: from the options, or else from the open-file limit less what the process has open and room for more.
    /// Called once the database is open, just before listening, when most of what the process keeps open is.
    /// </summary>
    public ConnectionLimits Measure(ServerOptions options)
    {
        var max = options.MaxConnections > 0 ? options.MaxConnections : FromFileLimit(OpenFileLimit.Read(), OpenFileLimit.InUse());
        var perAddress = options.MaxConnectionsPerAddress > 0 ? options.MaxConnectionsPerAddress : Math.Max(16, max / 4);
        (Max, PerAddress) = (max, Math.Min(perAddress, max));
        return this;
    }

    /// <summary>
    /// Below the limit by what is open already (the runtime's own files and assemblies, often 150 or more) and room for
    /// what comes later: assemblies loaded on first use, the database's connections and files, content files being
    /// sent, log files, and connections being closed as fast as new ones come in.
    /// </summary>
    internal static int FromFileLimit(long? fileLimit, int inUse)
    {
        if (fileLimit is not { } limit)
            return 4096;
        var reserve = inUse + 128 + limit / 16;
        return (int)Math.Clamp(limit - reserve, 16, 100_000);
    }

    /// <summary>Counts a connection the transport accepted in; false, counting nothing, past a cap.</summary>
    public bool TryAdmit(EndPoint? remote) => TryEnter(AddressOf(remote));

    /// <summary>The connection middleware that counts an admitted connection out when it ends.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(AddressOf(connection.RemoteEndPoint));
        }
    };

    private static IPAddress AddressOf(EndPoint? remote) => remote is IPEndPoint ip ? Normal(ip.Address) : IPAddress.None;

    private bool TryEnter(IPAddress address)
    {
        if (Interlocked.Increment(ref _open) > Max)
        {
            Interlocked.Decrement(ref _open);
            Interlocked.Increment(ref _refusedTotal);
            return false;
        }
        if (_uncapped.Contains(address))
            return true;
        lock (_byAddress)
        {
            var count = _byAddress.GetValueOrDefault(address);
            if (count >= PerAddress)
            {
                Interlocked.Decrement(ref _open);
                Interlocked.Increment(ref _refusedAddress);
                return false;
            }
            _byAddress[address] = count + 1;
        }
        return true;
    }

    private void Leave(IPAddress address)
    {
        Interlocked.Decrement(ref _open);
        if (_uncapped.Contains(address))
            return;
        lock (_byAddress)
        {
            var count = _byAddress.GetValueOrDefault(address) - 1;
            if (count <= 0)
                _byAddress.Remove(address);
            else
                _byAddress[address] = count;
        }
    }

    /// <summary>IPv4 as itself (also when mapped into IPv6); IPv6 by its /64, which one subscriber usually holds whole.</summary>
    internal static IPAddress Normal(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"max_connections={Max} per_address={PerAddress}");
}
