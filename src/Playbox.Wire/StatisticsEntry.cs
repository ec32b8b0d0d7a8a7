using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Playbox.Wire;

/// <summary>One game's statistics on one device: the counts of each difficulty (1–3) and its last scores.</summary>
public sealed class GameStats
{
    public readonly StatCounts?[] ByDifficulty = new StatCounts?[3];
    public List<StatScore> Last { get; } = new();

    public StatCounts? Of(int difficulty) => difficulty is >= 1 and <= 3 ? ByDifficulty[difficulty - 1] : null;
}

/// <summary>
/// The statistics one device keeps in the player's document, under <see cref="FieldPrefix"/> and its device id, as
/// JSON text: each device writes only its own entry, so two devices never overwrite each other's counts, and readers
/// add the entries up. <see cref="Generation"/> is the reset generation the entry counts in: a reset raises it, and
/// counts only go down with a newer generation.
/// </summary>
public sealed class StatisticsEntry
{
    public const string FieldPrefix = "Stats_";
    /// <summary>The player's reset generation, the highest any device has raised it to.</summary>
    public const string GenerationField = "StatsGeneration";
    public const int MaxLength = 16 * 1024, MaxGames = 32, MaxLast = 20, MaxGameName = 32, MaxGeneration = 1_000_000;
    /// <summary>The most device entries one document holds.</summary>
    public const int MaxDevices = 32;
    public static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public int Generation { get; set; }
    public Dictionary<string, GameStats> Games { get; } = new(StringComparer.Ordinal);

    /// <summary>"Stats_" and 8 to 32 letters or digits.</summary>
    public static bool IsDeviceField(string name) =>
        name.StartsWith(FieldPrefix, StringComparison.Ordinal) && name.Length - FieldPrefix.Length is >= 8 and <= 32 &&
        name.AsSpan(FieldPrefix.Length).IndexOfAnyExcept(IdChars) < 0;

    private static readonly SearchValues<char> IdChars = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");

    private static bool IsGameName(string name) =>
        name.Length is > 0 and <= MaxGameName && name.All(c => char.IsAsciiLetterOrDigit(c) || c == ' ');

    public GameStats Game(string name)
    {
        if (!Games.TryGetValue(name, out var g)) Games[name] = g = new GameStats();
        return g;
    }

    public string Format()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("g", Generation);
            w.WriteStartObject("games");
            foreach (var (name, game) in Games)
            {
                w.WriteStartObject(name);
                for (int d = 1; d <= 3; d++)
                {
                    if (game.Of(d) is not { } c) continue;
                    w.WriteStartArray(d.ToString(CultureInfo.InvariantCulture));
                    foreach (var x in c.ToArray()) w.WriteNumberValue(x);
                    w.WriteEndArray();
                }
                w.WriteStartArray("last");
                foreach (var s in game.Last)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(s.Time); w.WriteNumberValue(s.Difficulty); w.WriteNumberValue(s.Score);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads an entry and checks every bound; <paramref name="error"/> says what is wrong when it fails.</summary>
    public static bool TryParse(string? text, out StatisticsEntry entry, out string error)
    {
        entry = new StatisticsEntry();
        error = "";
        if (text == null || text.Length > MaxLength) { error = $"statistics are text of at most {MaxLength} characters"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 6 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "statistics must be an object"; return false; }
            if (!root.TryGetProperty("g", out var g) || !g.TryGetInt32(out var gen) || gen is < 0 or > MaxGeneration)
            { error = "statistics need a generation \"g\" from 0 to " + MaxGeneration; return false; }
            entry.Generation = gen;
            if (!root.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Object)
            { error = "statistics need a \"games\" object"; return false; }
            foreach (var game in games.EnumerateObject())
            {
                if (!IsGameName(game.Name) || entry.Games.ContainsKey(game.Name)) { error = "a game name is not valid"; return false; }
                if (entry.Games.Count == MaxGames) { error = $"at most {MaxGames} games"; return false; }
                if (game.Value.ValueKind != JsonValueKind.Object) { error = "a game's statistics must be an object"; return false; }
                var stats = entry.Game(game.Name);
                foreach (var part in game.Value.EnumerateObject())
                {
                    if (part.Name == "last")
                    {
                        if (!ReadLast(part.Value, stats.Last)) { error = $"\"last\" holds at most {MaxLast} [time, difficulty 1-3, score] triples"; return false; }
                        continue;
                    }
                    if (part.Name is not ("1" or "2" or "3") || stats.Of(part.Name[0] - '0') != null) { error = "difficulties are \"1\", \"2\" and \"3\""; return false; }
                    if (!ReadInts(part.Value, StatCounts.Names.Length, out var values)) { error = "counts are whole numbers from 0 to 2147483647"; return false; }
                    var counts = StatCounts.FromArray(values);
                    if (counts.Inconsistency() is { } why) { error = why; return false; }
                    stats.ByDifficulty[part.Name[0] - '1'] = counts;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            error = "statistics are not valid JSON";
            return false;
        }
    }

    private static bool ReadInts(JsonElement array, int max, out List<int> values)
    {
        values = new List<int>();
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() > max) return false;
        foreach (var x in array.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out var v) || v < 0) return false;
            values.Add(v);
        }
        return true;
    }

    private static bool ReadLast(JsonElement array, List<StatScore> into)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() > MaxLast) return false;
        foreach (var item in array.EnumerateArray())
        {
            if (!ReadInts(item, 3, out var v) || v.Count != 3 || v[1] is < 1 or > 3) return false;
            into.Add(new StatScore(v[0], v[1], v[2]));
        }
        return true;
    }

    /// <summary>
    /// True when this entry may replace <paramref name="stored"/>, the same device's entry already kept: a newer
    /// generation may bring anything, the same generation only counts that went on from the stored ones, an older none.
    /// </summary>
    public bool MayReplace(StatisticsEntry stored)
    {
        if (Generation != stored.Generation) return Generation > stored.Generation;
        foreach (var (name, old) in stored.Games)
        {
            if (!Games.TryGetValue(name, out var now)) { if (old.ByDifficulty.Any(c => c != null)) return false; continue; }
            for (int d = 1; d <= 3; d++)
                if (old.Of(d) is { } before && (now.Of(d) is not { } after || !before.CanBeFollowedBy(after))) return false;
        }
        return true;
    }
}
