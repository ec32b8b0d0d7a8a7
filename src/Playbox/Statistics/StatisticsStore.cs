using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Wire;

namespace Playbox.Statistics;

/// <summary>How a game ended, for its statistics.</summary>
public enum GameOutcome { Won, TimeOut, OutOfMoves, GaveUp }

/// <summary>
/// The statistics of each game and difficulty. This device's counts live in the preferences store under "Stats …"
/// keys; the other devices of the same player are read from the player's document and kept under "StatsOthers", and
/// what the player sees is their sum. Hand-edited keys read as the nearest true counts and are written back repaired
/// with the next game.
/// </summary>
/// <remarks>
/// Across devices: games, wins, losses, hints and the score total add up; the best score, the fastest win and the
/// longest streak are the best of any device (a streak is counted on one device, since games on two devices cannot be
/// put in one order); the current streak is that of the device that played the game and difficulty last; the chart
/// takes the 20 latest scores of all devices.
/// </remarks>
public sealed class StatisticsStore : IPlayerDocumentPart
{
    public const string DeviceKey = "StatsDevice", GenerationKey = "StatsGeneration", OthersKey = "StatsOthers";
    private const string Prefix = "Stats ";

    private readonly Engine engine;
    private Preferences Prefs => engine.Prefs;

    private StatisticsStore(Engine engine) => this.engine = engine;

    public static StatisticsStore Of(Engine e)
    {
        var s = e.GetStatic<StatisticsStore>();
        if (s == null) e.SetStatic(s = new StatisticsStore(e));
        return s;
    }

    /// <summary>The wall clock the games are dated by; a test may set its own.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    /// <summary>Raised after a game was recorded, a reset, or other devices' counts arrived.</summary>
    public event Action? Changed;

    public static string Key(GameInfo g, int difficulty, string counter) =>
        Prefix + g.TrophyPrefix + " " + GameTable.DifficultyNames[Clamp(difficulty) - 1] + " " + counter;

    public static string LastKey(GameInfo g) => Prefix + g.TrophyPrefix + " Last";

    private static int Clamp(int difficulty) => Math.Clamp(difficulty, 1, 3);

    /// <summary>This device's id in the player's document, made the first time it is asked for.</summary>
    public string DeviceId
    {
        get
        {
            var id = Prefs.GetString(DeviceKey);
            if (!StatisticsEntry.IsDeviceField(StatisticsEntry.FieldPrefix + id))
                Prefs.SetString(DeviceKey, id = Guid.NewGuid().ToString("N")[..16]);
            return id;
        }
    }

    public string DeviceField => StatisticsEntry.FieldPrefix + DeviceId;

    public int Generation => Math.Max(0, ReadInt(GenerationKey));

    // ---- this device

    /// <summary>This device's counts, repaired where the stored values cannot be true; never throws.</summary>
    public StatCounts Own(GameInfo g, int difficulty)
    {
        var v = new int[StatCounts.Names.Length];
        for (int i = 0; i < v.Length; i++) v[i] = ReadInt(Key(g, difficulty, StatCounts.Names[i]));
        return StatCounts.FromArray(v).Repaired();
    }

    public List<StatScore> OwnLast(GameInfo g) => ParseLast(Prefs.HasKey(LastKey(g)) ? ReadText(LastKey(g)) : "");

    /// <summary>
    /// Counts one game: <paramref name="seconds"/> is how long a win took (0 when unknown), <paramref name="hints"/>
    /// the hints it used. A given-up game counts as played and lost and ends the streak, but its score is not kept.
    /// </summary>
    public void Record(GameInfo g, int difficulty, GameOutcome outcome, int score, float seconds = 0, int hints = 0)
    {
        difficulty = Clamp(difficulty);
        score = Math.Max(0, score);
        var c = Own(g, difficulty);
        var now = Stamp(Now());
        c.Played = StatCounts.AddSaturating(c.Played, 1);
        switch (outcome)
        {
            case GameOutcome.Won:
                c.Won = StatCounts.AddSaturating(c.Won, 1);
                c.Streak = StatCounts.AddSaturating(c.Streak, 1);
                c.LongestStreak = Math.Max(c.LongestStreak, c.Streak);
                var ms = (int)Math.Clamp(seconds * 1000.0, 0, int.MaxValue);
                if (ms > 0 && (c.FastestMs == 0 || ms < c.FastestMs)) c.FastestMs = ms;
                break;
            case GameOutcome.TimeOut: c.TimeOuts = StatCounts.AddSaturating(c.TimeOuts, 1); c.Streak = 0; break;
            case GameOutcome.OutOfMoves: c.OutOfMoves = StatCounts.AddSaturating(c.OutOfMoves, 1); c.Streak = 0; break;
            default: c.GaveUp = StatCounts.AddSaturating(c.GaveUp, 1); c.Streak = 0; break;
        }
        c.Hints = StatCounts.AddSaturating(c.Hints, Math.Max(0, hints));
        c.LastPlayed = Math.Max(c.LastPlayed, now);
        if (outcome != GameOutcome.GaveUp)
        {
            c.ScoreSum = StatCounts.AddSaturating(c.ScoreSum, score);
            c.Best = Math.Max(c.Best, score);
            var last = OwnLast(g);
            last.Add(new StatScore(now, difficulty, score));
            if (last.Count > StatisticsEntry.MaxLast) last.RemoveRange(0, last.Count - StatisticsEntry.MaxLast);
            Prefs.SetString(LastKey(g), FormatLast(last));
        }
        WriteOwn(g, difficulty, c.Repaired());
        Changed?.Invoke();
    }

    private void WriteOwn(GameInfo g, int difficulty, StatCounts c)
    {
        var v = c.ToArray();
        for (int i = 0; i < v.Length; i++) Prefs.SetInt(Key(g, difficulty, StatCounts.Names[i]), v[i]);
    }

    /// <summary>Clears the statistics of every game here and, through a newer generation, on the player's other devices.</summary>
    public void Reset()
    {
        var generation = Math.Min(Generation + 1, StatisticsEntry.MaxGeneration);
        ClearOwn();
        Prefs.SetInt(GenerationKey, generation);
        Changed?.Invoke();
    }

    private void ClearOwn()
    {
        foreach (var key in Prefs.Snapshot().Keys)
            if (key.StartsWith(Prefix, StringComparison.Ordinal)) Prefs.DeleteKey(key);
        Prefs.DeleteKey(OthersKey);
    }

    /// <summary>This device's entry for the player's document.</summary>
    public StatisticsEntry OwnEntry()
    {
        var entry = new StatisticsEntry { Generation = Generation };
        foreach (var g in GameTable.Of(engine).All)
        {
            var last = OwnLast(g);
            var counts = new StatCounts?[3];
            for (int d = 1; d <= 3; d++) counts[d - 1] = Own(g, d) is { IsEmpty: false } c ? c : null;
            if (last.Count == 0 && counts.All(c => c == null)) continue;
            var stats = entry.Game(g.TrophyPrefix);
            counts.CopyTo(stats.ByDifficulty, 0);
            stats.Last.AddRange(last);
        }
        return entry;
    }

    /// <summary>The statistics fields this device writes into the player's document.</summary>
    public Dictionary<string, object?> DocumentFields() => new(StringComparer.Ordinal)
    {
        [StatisticsEntry.GenerationField] = Generation,
        [DeviceField] = OwnEntry().Format(),
    };

    IEnumerable<KeyValuePair<string, object?>> IPlayerDocumentPart.Fields() => DocumentFields();

    void IPlayerDocumentPart.Read(IReadOnlyDictionary<string, object?> document) => Absorb(document);

    // ---- the other devices

    /// <summary>
    /// Takes in the player's document: a newer reset generation clears this device's counts, and the other devices'
    /// entries of the current generation are kept for reading.
    /// </summary>
    public void Absorb(IReadOnlyDictionary<string, object?> document)
    {
        var docGeneration = document.TryGetValue(StatisticsEntry.GenerationField, out var g) && g is long l ? (int)Math.Clamp(l, 0, StatisticsEntry.MaxGeneration) : 0;
        if (docGeneration > Generation)
        {
            ClearOwn();
            Prefs.SetInt(GenerationKey, docGeneration);
        }
        var own = DeviceField;
        var kept = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in document)
            if (name != own && StatisticsEntry.IsDeviceField(name) && value is string text &&
                StatisticsEntry.TryParse(text, out var entry, out _) && entry.Generation == Generation)
                kept[name] = text;
        Prefs.SetString(OthersKey, FormatOthers(kept));
        Changed?.Invoke();
    }

    private IEnumerable<StatisticsEntry> Others()
    {
        if (!Prefs.HasKey(OthersKey)) yield break;
        var generation = Generation;
        List<string> texts = new();
        try
        {
            using var doc = JsonDocument.Parse(ReadText(OthersKey));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) yield break;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) texts.Add(p.Value.GetString()!);
        }
        catch (JsonException) { yield break; }
        foreach (var t in texts)
            if (StatisticsEntry.TryParse(t, out var e, out _) && e.Generation == generation) yield return e;
    }

    // ---- what the player sees

    /// <summary>The counts of every device of the player, by the rules above.</summary>
    public StatCounts Total(GameInfo g, int difficulty)
    {
        var all = new List<StatCounts> { Own(g, difficulty) };
        foreach (var e in Others())
            if (e.Games.TryGetValue(g.TrophyPrefix, out var s) && s.Of(Clamp(difficulty)) is { } c) all.Add(c);
        return Combine(all);
    }

    public static StatCounts Combine(IReadOnlyList<StatCounts> devices)
    {
        var t = new StatCounts();
        StatCounts? latest = null;
        foreach (var c in devices)
        {
            t.Played = StatCounts.AddSaturating(t.Played, c.Played);
            t.Won = StatCounts.AddSaturating(t.Won, c.Won);
            t.TimeOuts = StatCounts.AddSaturating(t.TimeOuts, c.TimeOuts);
            t.OutOfMoves = StatCounts.AddSaturating(t.OutOfMoves, c.OutOfMoves);
            t.GaveUp = StatCounts.AddSaturating(t.GaveUp, c.GaveUp);
            t.ScoreSum = StatCounts.AddSaturating(t.ScoreSum, c.ScoreSum);
            t.Hints = StatCounts.AddSaturating(t.Hints, c.Hints);
            t.Best = Math.Max(t.Best, c.Best);
            t.LongestStreak = Math.Max(t.LongestStreak, c.LongestStreak);
            if (c.FastestMs > 0 && (t.FastestMs == 0 || c.FastestMs < t.FastestMs)) t.FastestMs = c.FastestMs;
            if (c.Played > 0 && (latest == null || c.LastPlayed > latest.LastPlayed || c.LastPlayed == latest.LastPlayed && c.Streak > latest.Streak)) latest = c;
        }
        t.Streak = latest?.Streak ?? 0;
        t.LastPlayed = latest?.LastPlayed ?? 0;
        return t.Repaired();
    }

    /// <summary>The 20 latest scores of the game on every device, oldest first.</summary>
    public IReadOnlyList<StatScore> Last(GameInfo g)
    {
        var all = OwnLast(g);
        foreach (var e in Others())
            if (e.Games.TryGetValue(g.TrophyPrefix, out var s)) all.AddRange(s.Last);
        return all.OrderBy(s => s.Time).TakeLast(StatisticsEntry.MaxLast).ToList();
    }

    /// <summary>The finished window's line: "Played 12 · Won 8 · Streak 3".</summary>
    public string Line(GameInfo g, int difficulty)
    {
        var t = Total(g, difficulty);
        return string.Create(CultureInfo.InvariantCulture, $"Played {t.Played} · Won {t.Won} · Streak {t.Streak}");
    }

    // ---- reading hand-edited values

    /// <summary>A number key as a number: an int as it is, a number written as text or as a fraction as that number, anything else 0.</summary>
    private int ReadInt(string key)
    {
        var v = Prefs.GetInt(key, int.MinValue);
        if (v != int.MinValue || !Prefs.HasKey(key)) return v == int.MinValue ? 0 : v;
        if (int.TryParse(Prefs.GetString(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        var f = Prefs.GetFloat(key, float.NaN);
        return float.IsFinite(f) ? (int)Math.Clamp(f, int.MinValue, int.MaxValue) : 0;
    }

    private string ReadText(string key) => Prefs.GetString(key);

    private static int Stamp(DateTime t) => (int)Math.Clamp((t.ToUniversalTime() - StatisticsEntry.Epoch).TotalSeconds, 0, int.MaxValue);

    /// <summary>"time:difficulty:score" items apart by spaces; items that do not read are left out.</summary>
    public static List<StatScore> ParseLast(string text)
    {
        var list = new List<StatScore>();
        foreach (var item in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = item.Split(':');
            if (p.Length == 3 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var t) &&
                int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d is >= 1 and <= 3 &&
                int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                list.Add(new StatScore(t, d, s));
        }
        return list.Count > StatisticsEntry.MaxLast ? list.GetRange(list.Count - StatisticsEntry.MaxLast, StatisticsEntry.MaxLast) : list;
    }

    public static string FormatLast(IEnumerable<StatScore> scores) =>
        string.Join(' ', scores.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Time}:{s.Difficulty}:{s.Score}")));

    private static string FormatOthers(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in entries) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
