/*
 * Converts between JSON and field maps or ServiceDocument records, leaving the rules for scalars
 * to FieldValues. ReadDocument and WriteDocument share one shape, {"id":…,"fields":{…}}, which
 * lets DocumentCache reload what it saved and ServiceClient parse answers with the same code.
 */
using System.Text.Json;
using Playbox.Wire;

namespace Playbox.Service.Client;

/// <summary>Field maps and documents as JSON, through the shared <see cref="FieldValues"/>.</summary>
internal static class FieldJson
{
    public static Dictionary<string, object?> Read(JsonElement obj)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A document without "fields" arrives as a default element of kind Undefined and gets an
        // empty map; EnumerateObject would throw on it.
        if (obj.ValueKind != JsonValueKind.Object)
            return fields;
        foreach (var property in obj.EnumerateObject())
            fields[property.Name] = ReadValue(property.Value);
        return fields;
    }

    /// <summary>A scalar as <see cref="FieldValues"/> reads it; an object or array keeps its JSON text.</summary>
    public static object? ReadValue(JsonElement value) => FieldValues.TryRead(value, out var v) ? v : value.GetRawText();

    public static void Write(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> fields) => FieldValues.WriteMap(writer, fields);

    public static void WriteValue(Utf8JsonWriter writer, object? value) => FieldValues.Write(writer, value);

    /// <summary>
    /// A missing id throws KeyNotFoundException and a null one JsonException; ServiceClient and
    /// DocumentCache catch both.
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
