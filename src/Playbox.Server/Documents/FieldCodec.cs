using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Playbox.Wire;

namespace Playbox.Server.Documents;

/// <summary>Converts document field maps between JSON and dictionaries of string, long, double or bool, with the shared <see cref="FieldValues"/>.</summary>
public static class FieldCodec
{
    internal static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>Validates a UsersTable field map; throws a <see cref="FieldException"/> on any violation.</summary>
    internal static Dictionary<string, object> ParseUserFields(JsonElement fields, Func<string, bool> isScoreField)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw new FieldException("\"fields\" must be an object");
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            var name = property.Name;
            var value = property.Value;
            if (isScoreField(name))
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var score) || score < 0)
                    throw new FieldException($"field {name} must be a whole number from 0 to 2147483647");
                result[name] = (long)score;
            }
            else if (Collections.UserStringFields.Contains(name, StringComparer.Ordinal))
            {
                if (value.ValueKind != JsonValueKind.String)
                    throw new FieldException($"field {name} must be a string");
                // One spelling per name: "é" typed as one code point or as two is the same nickname. (Embedded in the
                // app, which runs without ICU, text is kept as typed: one player has no one to be confused with.)
                var text = Normalized(value.GetString()!);
                // A document made before the player picked a nickname carries an empty one: that is "none", not a name.
                var verdict = name == "Nickname" && text.Length > 0 ? NicknameRules.Standard.Check(text) : NicknameRules.CheckCharacters(text);
                if (!verdict.IsValid)
                    throw new FieldException($"field {name} {verdict.Reason}");
                result[name] = text;
            }
            else if (StatisticsFields.IsStatisticsField(name))
            {
                result[name] = StatisticsFields.Parse(name, value);
            }
            else
            {
                throw new FieldException($"unknown field {Truncate(name)}");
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

    /// <summary>A non-null scalar, read by the shared <see cref="FieldValues"/>.</summary>
    public static bool TryScalar(JsonElement element, out object value)
    {
        value = null!;
        if (!FieldValues.TryRead(element, out var v) || v is null) return false;
        value = v;
        return true;
    }

    public static void WriteFields(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> fields) => FieldValues.WriteMap(writer, fields);

    public static void WriteValue(Utf8JsonWriter writer, object value) => FieldValues.Write(writer, value);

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

    private static string Normalized(string text)
    {
        try
        {
            return text.Normalize(NormalizationForm.FormC);
        }
        catch (PlatformNotSupportedException)
        {
            return text;
        }
    }

    internal static string Truncate(string text) =>
        text.Length <= 64 ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..64]}...");
}
