using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Playbox.Server.Http;

/// <summary>A bounded set of short hashes of tokens that belonged to a live session on this instance.</summary>
internal sealed class VerifiedTokens
{
    private const int Capacity = 100_000;
    private readonly ConcurrentDictionary<string, byte> _keys = new(StringComparer.Ordinal);
    private int _count; // ConcurrentDictionary.Count takes every lock: too dear on each request

    public static string Key(string token) => Key(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The same key from the token's SHA-256, which the session look-up has made already.</summary>
    public static string Key(byte[] tokenHash) => Convert.ToHexString(tokenHash, 0, 8);

    public void Add(byte[] tokenHash)
    {
        var key = Key(tokenHash);
        if (_keys.ContainsKey(key))
            return;
        if (Interlocked.Increment(ref _count) > Capacity)
        {
            _keys.Clear(); // forgetting only costs a session its own partition until its next request
            Interlocked.Exchange(ref _count, 0);
        }
        _keys.TryAdd(key, 0);
    }

    public bool Contains(string key) => _keys.ContainsKey(key);
}
