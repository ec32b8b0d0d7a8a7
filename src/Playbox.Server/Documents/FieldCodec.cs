using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Playbox.Server.Http;

namespace Playbox.Server.Documents;

/// <summary>Converts document field maps between JSON and dictionaries of string, long, double or bool.</summary>
public static class FieldCodec
{
    internal static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>Validates a UsersTable field map; throws a 400 on any violation.</summary>
    internal static Dictionary<string, object> ParseUserFields(JsonElement fields, Func<string, bool> isScoreField)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw ApiException.BadRequest("\"fields\" must be an object");
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            var name = property.Name;
            var value = property.Value;
            if (isScoreField(name))
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var score) || score < 0)
                    throw ApiException.BadRequest($"field {name} must be a whole number from 0 to 2147483647");
                result[name] = (long)score;
            }
            else if (Collections.UserStringFields.Contains(name, StringComparer.Ordinal))
            {
                if (value.ValueKind != JsonValueKind.String)
                    throw ApiException.BadRequest($"field {name} must be a string");
                var text = value.GetString()!;
                if (text.EnumerateRunes().Count() > Collections.MaxStringLength)
                    throw ApiException.BadRequest($"field {name} is longer than {Collections.MaxStringLength} characters");
                if (text.Any(char.IsControl))
                    throw ApiException.BadRequest($"field {name} contains control characters");
                // Direction overrides and zero-width characters could make one ranking row pass for another.
                if (text.Any(c => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
                    throw ApiException.BadRequest($"field {name} contains invisible or text-direction characters");
                result[name] = text;
            }
            else
            {
                throw ApiException.BadRequest($"unknown field {Truncate(name)}");
            }
        }
        return result;
    }

    /// <summary>Lenient parse for seeded content: keeps scalars, reports and drops the rest.</summary>
    internal static Dictionary<string, object> ParseCatalogueFields(JsonElement fields, Action<string> warn)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            if (TryScalar(property.Value, out var value))
                result[property.Name] = value;
            else
                warn(property.Name);
        }
        return result;
    }

    public static bool TryScalar(JsonElement element, out object value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String: value = element.GetString()!; return true;
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            case JsonValueKind.Number:
                value = element.TryGetInt64(out var l) ? l : (object)element.GetDouble();
                return true;
            default: value = null!; return false;
        }
    }

    public static void WriteFields(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> fields)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case string s: writer.WriteStringValue(s); break;
            case long l: writer.WriteNumberValue(l); break;
            case int i: writer.WriteNumberValue(i); break;
            case double d: writer.WriteNumberValue(d); break;
            case bool b: writer.WriteBooleanValue(b); break;
            default: throw new ArgumentException($"unsupported field type {value.GetType().Name}");
        }
    }

    public static string Serialize(IReadOnlyDictionary<string, object> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteFields(writer, fields);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static Dictionary<string, object> Deserialize(string json)
    {
        using var doc = JsonDocument.Parse(json, ParseOptions);
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in doc.RootElement.EnumerateObject())
            if (TryScalar(property.Value, out var value))
                result[property.Name] = value;
        return result;
    }

    internal static string Truncate(string text) =>
        text.Length <= 64 ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..64]}...");
}
