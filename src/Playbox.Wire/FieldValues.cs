using System.Globalization;
using System.Text.Json;

namespace Playbox.Wire;

/// <summary>
/// Document fields as JSON, the same at both ends: a value is text, a whole number (read back as long), a
/// floating-point number (read back as double), true or false, or null. Writers take any .NET integer or
/// floating-point type, so a caller's int or float needs no conversion first.
/// </summary>
public static class FieldValues
{
    /// <summary>Reads a scalar; false for an object or an array, which no field holds.</summary>
    public static bool TryRead(JsonElement value, out object? result)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String: result = value.GetString(); return true;
            case JsonValueKind.Number: result = value.TryGetInt64(out var l) ? l : (object)value.GetDouble(); return true;
            case JsonValueKind.True: result = true; return true;
            case JsonValueKind.False: result = false; return true;
            case JsonValueKind.Null or JsonValueKind.Undefined: result = null; return true;
            default: result = null; return false;
        }
    }

    /// <summary>True for the .NET types <see cref="Write"/> takes (null included).</summary>
    public static bool IsSupported(object? value) => value is null or string or bool or long or int or short or sbyte or byte or ushort or uint
        or ulong or double or float or decimal;

    public static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case long or int or short or sbyte: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong or uint or ushort or byte: writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture)); break;
            case double d: writer.WriteNumberValue(d); break;
            case float f: writer.WriteNumberValue(f); break;
            case decimal m: writer.WriteNumberValue(m); break;
            default:
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"field values must be text, a number, true, false or null, not {value.GetType().Name}"));
        }
    }

    /// <summary>Writes a field map as one JSON object.</summary>
    public static void WriteMap<TValue>(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, TValue>> fields)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            Write(writer, value);
        }
        writer.WriteEndObject();
    }
}
