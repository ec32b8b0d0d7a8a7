using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Playbox.Server.Http;

/// <summary>
/// Serves ContentRoot read-only. Anything that would leave the root (dot segments, encoded separators, absolute paths,
/// backslashes, symlinks pointing outside) and files over MaxFileBytes are answered exactly like a missing file: 404.
/// </summary>
internal sealed class StorageEndpoints
{
    public static void Map(Routes routes, ServerState state) =>
        routes.Group("/storage").Map("/{**path}", new StorageEndpoints(state.Options.ContentRoot, state.Options.MaxFileBytes).Get, "GET", "HEAD");

    /// <summary>
    /// Bounds a chain of links: one that points to itself is followed eight times and refused on
    /// the ninth.
    /// </summary>
    private const int MaxLinkHops = 8;

    /// <summary>
    /// Keys keep the leading dot, as FileInfo.Extension gives it, and ignore case, so ".PNG"
    /// matches; other extensions are sent as application/octet-stream.
    /// </summary>
    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".csv"] = "text/csv; charset=utf-8",
        [".txt"] = "text/plain; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".wav"] = "audio/wav",
        [".ogg"] = "audio/ogg",
        [".ttf"] = "font/ttf",
    };

    private readonly string _root;
    private readonly long _maxFileBytes;
    /// <summary>
    /// Keyed by resolved full path, so a link and its target share an entry; length and
    /// modification time tell whether the tag still holds.
    /// </summary>
    private readonly ConcurrentDictionary<string, (long Length, DateTime Modified, string ETag)> _etags = new(StringComparer.Ordinal);

    public StorageEndpoints(string contentRoot, long maxFileBytes)
    {
        // The root must be in its resolved form, since every link target is compared with it as a
        // string.
        _root = Canonical(Path.GetFullPath(contentRoot));
        _maxFileBytes = maxFileBytes;
    }

    public async Task Get(HttpContext ctx)
    {
        var relative = HttpJson.RouteValue(ctx, "path");
        if (relative.Length == 0)
        {
            // The app's connectivity probe GETs the storage base itself.
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("playbox storage\n");
            return;
        }
        var file = Resolve(relative) ?? throw ApiException.NotFound();
        var etag = await ETagAsync(file, ctx.RequestAborted);
        ctx.Response.Headers.ETag = etag;
        ctx.Response.Headers.CacheControl = "no-cache";
        if (NoneMatch(ctx.Request.Headers.IfNoneMatch, etag))
        {
            ctx.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        ctx.Response.ContentType = ContentTypes.GetValueOrDefault(file.Extension, "application/octet-stream");
        ctx.Response.ContentLength = file.Length;
        if (HttpMethods.IsHead(ctx.Request.Method))
            return;
        // Each send holds the file open: bounded, so many slow downloads cannot use up the files the connection caps
        // leave room for.
        if (!await _fileSends.WaitAsync(TimeSpan.FromSeconds(2), ctx.RequestAborted))
        {
            ctx.Response.Headers.RetryAfter = "1";
            throw new ApiException(503, "unavailable", "too many downloads right now; try again shortly");
        }
        try
        {
            await ctx.Response.SendFileAsync(file.FullName, ctx.RequestAborted);
        }
        finally
        {
            _fileSends.Release();
        }
    }

    /// <summary>Files sent at once, well inside the room the connection caps leave for open files.</summary>
    internal const int MaxFileSends = 64;

    private readonly SemaphoreSlim _fileSends = new(MaxFileSends);

    /// <summary>Maps a request path to a regular file under the root, or null.</summary>
    internal FileInfo? Resolve(string requestPath)
    {
        string decoded;
        try
        {
            // Decoding comes before the checks, so "..%2Fx" is seen as the segments ".." and "x"
            // and refused.
            decoded = Uri.UnescapeDataString(requestPath); // %2F and friends that routing left encoded
        }
        catch (UriFormatException)
        {
            return null;
        }
        // Backslash and colon are refused on every platform, since Windows reads them as a
        // separator and a drive mark.
        if (decoded.Length == 0 || decoded.Length > 1024 || decoded[0] == '/' || decoded.IndexOfAny(['\\', '\0', ':']) >= 0)
            return null;
        var segments = decoded.Split('/');
        // Empty segments come from "a//b" or a trailing slash, so "a/" finds nothing even if "a"
        // is a file.
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".."))
            return null;
        var path = Walk(_root, segments, 0);
        if (path is null)
            return null;
        var file = new FileInfo(path);
        // Exists must be tested first: Length throws for a missing file.
        if (!file.Exists || file.Length > _maxFileBytes || (file.Attributes & FileAttributes.Directory) != 0)
            return null;
        return file;
    }

    /// <summary>Follows each segment, resolving symlinks and refusing any that lead outside the root.</summary>
    private string? Walk(string current, IEnumerable<string> segments, int hops)
    {
        foreach (var segment in segments)
        {
            var next = Path.Join(current, segment);
            var info = new FileInfo(next);
            // LinkTarget is also null for a path that doesn't exist; such a path passes through
            // here and fails the Exists test in Resolve.
            if (info.LinkTarget is not null)
            {
                if (++hops > MaxLinkHops)
                    return null;
                // A relative target counts from the folder that holds the link, and GetFullPath
                // folds its dot segments: "../b" inside root/a becomes root/b, which the root
                // check can then compare.
                var target = Path.GetFullPath(info.LinkTarget, current);
                if (!IsUnderRoot(target))
                    return null;
                // The target may itself pass through links, so walk it again from the root.
                next = Walk(_root, Path.GetRelativePath(_root, target).Split(Path.DirectorySeparatorChar), hops);
                if (next is null)
                    return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The added separator keeps a sibling such as "/srv/data2" from passing for "/srv/data"; the
    /// root itself doesn't count as under it, so a link to it is refused.
    /// </summary>
    private bool IsUnderRoot(string fullPath) =>
        fullPath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private async Task<string> ETagAsync(FileInfo file, CancellationToken ct)
    {
        var key = file.FullName;
        // The file is read and hashed only when it has no entry or its length or time differs;
        // otherwise the stored tag is reused.
        if (_etags.TryGetValue(key, out var cached) && cached.Length == file.Length && cached.Modified == file.LastWriteTimeUtc)
            return cached.ETag;
        // A content hash makes it a strong validator.
        await using var stream = file.OpenRead();
        var hash = await SHA256.HashDataAsync(stream, ct);
        // Half of the SHA-256, 16 bytes, gives 32 hex digits; the quotes are part of the tag's
        // syntax, and NoneMatch needs them to parse it.
        var etag = "\"" + Convert.ToHexStringLower(hash.AsSpan(0, 16)) + "\"";
        _etags[key] = (file.Length, file.LastWriteTimeUtc, etag);
        return etag;
    }

    private static bool NoneMatch(Microsoft.Extensions.Primitives.StringValues header, string etag)
    {
        if (header.Count == 0)
            return false;
        // A header that can't be parsed counts as no match, so the client gets the whole file.
        if (!EntityTagHeaderValue.TryParseList(header, out var tags))
            return false;
        var current = EntityTagHeaderValue.Parse(etag);
        // "*" matches any file that was found, and the weak comparison lets W/"x" match "x".
        return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(current, useStrongComparison: false));
    }

    private static string Canonical(string root)
    {
        // Trimmed so that IsUnderRoot can append exactly one separator; a root that is itself a
        // link is replaced by its final target.
        var trimmed = Path.TrimEndingDirectorySeparator(root);
        var info = new DirectoryInfo(trimmed);
        return info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target
            ? Path.TrimEndingDirectorySeparator(target.FullName)
            : trimmed;
    }
}
