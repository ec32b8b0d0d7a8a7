/*
 * Makes random url-safe ids and secrets, and turns a secret into a SHA-256 digest to be compared
 * in constant time.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Playbox.Server.Auth;

internal static class Secrets
{
    /// <summary>128-bit id, 22 url-safe chars.</summary>
    public static string NewPlayerId() => Random(16);

    /// <summary>256-bit secret, 43 url-safe chars.</summary>
    public static string NewSecret() => Random(32);

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>
    /// The time taken does not depend on where the bytes differ; spans of unequal length give false
    /// at once.
    /// </summary>
    public static bool HashEquals(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);

    private static string Random(int bytes)
    {
        Span<byte> buffer = stackalloc byte[bytes];
        RandomNumberGenerator.Fill(buffer);
        return Base64Url.EncodeToString(buffer);
    }
}
