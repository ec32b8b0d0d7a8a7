using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;

namespace Playbox.Server.Http;

internal static class HttpJson
{
    private const string JsonContentType = "application/json; charset=utf-8";

    public static async Task WriteAsync(HttpContext ctx, int status, Action<Utf8JsonWriter> body)
    {
        // A pooled buffer: a growing one cost every answer several arrays (a ranking, 8 KB), and at hundreds of
        // thousands of answers a second those collections were the service's pauses.
        var buffer = new PooledBuffer(4096);
        try
        {
            using (var writer = new Utf8JsonWriter(buffer))
                body(writer);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = JsonContentType;
            ctx.Response.ContentLength = buffer.Written.Length;
            await ctx.Response.Body.WriteAsync(buffer.Written);
        }
        finally
        {
            buffer.Return();
        }
    }

    /// <summary>Bytes written into an array from the shared pool, which goes back once the answer is sent.</summary>
    private sealed class PooledBuffer(int size) : IBufferWriter<byte>
    {
        private byte[] _array = ArrayPool<byte>.Shared.Rent(size);
        private int _written;

        public ReadOnlyMemory<byte> Written => _array.AsMemory(0, _written);

        public void Advance(int count) => _written += count;

        public Memory<byte> GetMemory(int sizeHint = 0) => Room(sizeHint).AsMemory(_written);

        public Span<byte> GetSpan(int sizeHint = 0) => Room(sizeHint).AsSpan(_written);

        private byte[] Room(int sizeHint)
        {
            var needed = Math.Max(sizeHint, 1);
            if (_array.Length - _written < needed)
            {
                var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_array.Length * 2, _written + needed));
                _array.AsSpan(0, _written).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(_array);
                _array = bigger;
            }
            return _array;
        }

        public void Return()
        {
            ArrayPool<byte>.Shared.Return(_array);
            _array = [];
        }
    }

    public static Task WriteErrorAsync(HttpContext ctx, int status, string code, string message) =>
        WriteAsync(ctx, status, w =>
        {
            w.WriteStartObject();
            w.WriteString("error", code);
            w.WriteString("message", message);
            w.WriteEndObject();
        });

    /// <summary>Reads the whole body, bounded by <paramref name="maxBytes"/>, and parses it as a JSON object.</summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpContext ctx, long maxBytes)
    {
        if (ctx.Request.ContentLength > maxBytes)
            throw ApiException.TooLarge();
        var body = new ArrayBufferWriter<byte>((int)Math.Min(ctx.Request.ContentLength ?? 1024, maxBytes) + 1);
        try
        {
            while (true)
            {
                // Room for the rest of a body of known length and one byte more, to see it end: a fixed 4 KB asked
                // for each read made every small upload allocate that much.
                var memory = body.GetMemory(ctx.Request.ContentLength is long length && length >= body.WrittenCount
                    ? (int)Math.Min(length - body.WrittenCount + 1, 4096) : 4096);
                var read = await ctx.Request.Body.ReadAsync(memory, ctx.RequestAborted);
                if (read == 0)
                    break;
                body.Advance(read);
                if (body.WrittenCount > maxBytes)
                    throw ApiException.TooLarge();
            }
        }
        catch (BadHttpRequestException e) // Kestrel's own body limit or a broken chunked body
        {
            throw e.StatusCode == 413 ? ApiException.TooLarge() : ApiException.BadRequest("unreadable request body");
        }
        if (body.WrittenCount == 0)
            throw ApiException.BadRequest("a JSON body is required");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body.WrittenMemory, FieldCodec.ParseOptions);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("malformed JSON body");
        }
        catch (InvalidOperationException) // the duplicate-name check reads names, and a name may not decode
        {
            throw ApiException.BadRequest("the JSON body holds text that is not valid UTF-8 or has an unpaired surrogate");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw ApiException.BadRequest("the JSON body must be an object");
        }
        if (!HasValidText(doc.RootElement))
        {
            doc.Dispose();
            throw ApiException.BadRequest("the JSON body holds text that is not valid UTF-8 or has an unpaired surrogate");
        }
        return doc;
    }

    /// <summary>
    /// The parser accepts invalid UTF-8 and lone surrogate escapes inside strings and throws only when one is read;
    /// checking every string and name once here keeps that out of the handlers.
    /// </summary>
    private static bool HasValidText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    return IsWellFormed(element.GetString()!);
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        if (!HasValidText(item))
                            return false;
                    return true;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                        if (!IsValidName(property) || !HasValidText(property.Value))
                            return false;
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsValidName(JsonProperty property) => IsWellFormed(property.Name);

    /// <summary>False for a surrogate without its partner, which no encoder can write back out.</summary>
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }
        return true;
    }

    public static string? OptionalString(JsonElement obj, string name, int maxLength)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw ApiException.BadRequest($"\"{name}\" must be a string");
        var text = value.GetString()!;
        if (text.Length > maxLength)
            throw ApiException.BadRequest($"\"{name}\" is too long");
        return text;
    }

    public static string RequiredString(JsonElement obj, string name, int maxLength) =>
        OptionalString(obj, name, maxLength) is { Length: > 0 } text ? text : throw ApiException.BadRequest($"\"{name}\" is required");

    public static string RouteValue(HttpContext ctx, string name) => ctx.Request.RouteValues[name] as string ?? "";
}
