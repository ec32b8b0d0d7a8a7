using System.Text.Json;

using Playbox.Wire;

namespace Playbox.Server.Documents;

/// <summary>
/// The statistics fields of a player document: the reset generation and one entry per device. Counts never go down
/// without a newer generation, so a late or repeated upload cannot undo a reset or lose games; a replacing write keeps
/// the statistics it does not name, since they are other devices' counts.
/// </summary>
internal static class StatisticsFields
{
    public static bool IsStatisticsField(string name) =>
        name == StatisticsEntry.GenerationField || StatisticsEntry.IsDeviceField(name);

    /// <summary>The field's checked value; a 400 when it is out of bounds.</summary>
    public static object Parse(string name, JsonElement value)
    {
        if (name == StatisticsEntry.GenerationField)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var g) || g is < 0 or > StatisticsEntry.MaxGeneration)
                throw new FieldException($"field {name} must be a whole number from 0 to {StatisticsEntry.MaxGeneration}");
            return (long)g;
        }
        if (value.ValueKind != JsonValueKind.String)
            throw new FieldException($"field {name} must be a string");
        if (!StatisticsEntry.TryParse(value.GetString(), out _, out var error))
            throw new FieldException($"field {name}: {error}");
        return value.GetString()!;
    }

    public static bool Named(IReadOnlyDictionary<string, object> fields) => fields.Keys.Any(IsStatisticsField);

    /// <summary>Whether a write needs the stored document for <see cref="Guard"/>: a replacing one always, else one that names statistics.</summary>
    public static bool NeedsStored(IReadOnlyDictionary<string, object> fields, bool replacing) => replacing || Named(fields);

    /// <summary>Drops what would take counts back, carries the stored statistics over a replacing write, and bounds the devices.</summary>
    public static void Guard(Dictionary<string, object> fields, IReadOnlyDictionary<string, object>? stored, bool replacing)
    {
        if (stored == null) { CheckDevices(fields.Keys); return; }
        foreach (var (name, old) in stored)
        {
            if (!IsStatisticsField(name)) continue;
            if (!fields.TryGetValue(name, out var value))
            {
                if (replacing) fields[name] = old;
                continue;
            }
            if (!Newer(name, value, old)) fields[name] = old;
        }
        CheckDevices(fields.Keys.Concat(stored.Keys).Distinct(StringComparer.Ordinal));
    }

    private static bool Newer(string name, object value, object old)
    {
        if (name == StatisticsEntry.GenerationField) return value is long g && (old is not long o || g >= o);
        if (old is not string oldText || !StatisticsEntry.TryParse(oldText, out var before, out _)) return true;
        return StatisticsEntry.TryParse(value as string, out var after, out _) && after.MayReplace(before);
    }

    private static void CheckDevices(IEnumerable<string> names)
    {
        if (names.Count(StatisticsEntry.IsDeviceField) > StatisticsEntry.MaxDevices)
            throw new FieldException($"at most {StatisticsEntry.MaxDevices} devices keep statistics in one document");
    }
}
