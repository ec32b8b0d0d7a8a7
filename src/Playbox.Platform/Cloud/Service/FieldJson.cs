/*
 * Converts field maps and whole service documents to and from JSON. Reading goes from ReadDocument
 * through Read to ReadValue, and writing mirrors it from WriteDocument through Write to
 * WriteValue. Both directions keep no state, and the caller owns the writer.
 */
using System.Globalization;
using System.Text.Json;

namespace Playbox.Platform.Cloud.Service;

/// <summary>Field maps as JSON: values are string, long, double, bool or null.</summary>
internal static class FieldJson
{
    public static Dictionary<string, object?> Read(JsonElement obj)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A missing "fields" property arrives here as an Undefined element and yields an empty
        // map, not an exception.
        if (obj.ValueKind != JsonValueKind.Object)
            return fields;
        // Assigning through the indexer lets the last of several equal names win, where Add would
        // throw.
        foreach (var property in obj.EnumerateObject())
            fields[property.Name] = ReadValue(property.Value);
        return fields;
    }

    /// <summary>
    /// Numbers become long when they parse as one, otherwise double: 5 gives long 5, 2.5 gives a
    /// double. The cast to object stops the conditional from widening the long to double, which
    /// would lose digits above 2^53. Arrays and objects come back as their raw JSON text.
    /// </summary>
    public static object? ReadValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.TryGetInt64(out var l) ? l : (object)value.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => value.GetRawText(),
    };

    public static void Write(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> fields)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case long l: writer.WriteNumberValue(l); break;
            case int i: writer.WriteNumberValue(i); break;
            case short s16: writer.WriteNumberValue(s16); break;
            case byte u8: writer.WriteNumberValue(u8); break;
            case uint u32: writer.WriteNumberValue(u32); break;
            // A whole double such as 5.0 is written as 5, so ReadValue returns it as a long.
            case double d: writer.WriteNumberValue(d); break;
            case float f: writer.WriteNumberValue(f); break;
            case decimal m: writer.WriteNumberValue(m); break;
            default:
                // Write has already emitted the property name by now, so the writer holds
                // incomplete JSON after this exception.
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"field values must be string, integer, floating point or bool, not {value.GetType().Name}"));
        }
    }

    /// <summary>
    /// An absent id makes GetProperty throw KeyNotFoundException, while a null id reaches the
    /// JsonException.
    /// </summary>
    public static ServiceDocument ReadDocument(JsonElement obj) =>
        new(obj.GetProperty("id").GetString() ?? throw new JsonException("document without id"),
            Read(obj.TryGetProperty("fields", out var f) ? f : default));

    public static void WriteDocument(Utf8JsonWriter writer, ServiceDocument doc)
    {
        writer.WriteStartObject();
        writer.WriteString("id", doc.Id);
        writer.WritePropertyName("fields");
        Write(writer, doc.Fields);
        writer.WriteEndObject();
    }
}
