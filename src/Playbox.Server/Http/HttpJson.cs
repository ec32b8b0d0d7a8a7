using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;

namespace Playbox.Server.Http;

internal static class HttpJson
{
    private const string JsonContentType = "application/json; charset=utf-8";

    public static Task WriteAsync(HttpContext ctx, int status, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            body(writer);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = JsonContentType;
        ctx.Response.ContentLength = buffer.WrittenCount;
        return ctx.Response.Body.WriteAsync(buffer.WrittenMemory).AsTask();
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
                var memory = body.GetMemory(4096);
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
