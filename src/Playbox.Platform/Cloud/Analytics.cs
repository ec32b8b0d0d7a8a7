using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Playbox.Wire;

namespace Playbox.Platform.Cloud;

/// <summary>
/// Custom events with parameters (the games' analytics) and the cloud analytics settings. Events are kept in
/// memory for tests, appended to a JSON-lines file in the data folder and sent to the service in batches.
/// </summary>
public sealed class Analytics
{
    private readonly ConcurrentQueue<RecordedEvent> recorded = new();
    private readonly ConcurrentQueue<AnalyticsEvent> outbox = new();
    private readonly object fileLock = new();
    private readonly string? filePath;

    public Analytics(string channel, string? dataDir)
    {
        Channel = channel;
        if (dataDir != null) filePath = Path.Combine(dataDir, "analytics.jsonl");
    }

    public string Channel { get; }
    public bool CollectionEnabled { get; set; } = true;
    public string? UserId { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public Dictionary<string, string> UserProperties { get; } = new();

    public IReadOnlyList<RecordedEvent> Events => recorded.ToArray();
    public IEnumerable<RecordedEvent> Named(string name) => recorded.Where(e => e.Name == name);

    public void SetUserProperty(string name, string value) => UserProperties[name] = value;
    public void SetUserId(string id) => UserId = id;
    public void SetSessionTimeoutDuration(TimeSpan t) => SessionTimeout = t;

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!CollectionEnabled) return;
        var p = parameters ?? new Dictionary<string, object?>();
        var e = new RecordedEvent(Channel, name, p, DateTimeOffset.UtcNow);
        recorded.Enqueue(e);
        outbox.Enqueue(new AnalyticsEvent(name, p, e.Time));
        Append(e);
    }

    public void LogEvent(string name, params (string key, object? value)[] parameters) =>
        LogEvent(name, parameters.ToDictionary(p => p.key, p => p.value));

    private void Append(RecordedEvent e)
    {
        if (filePath == null) return;
        try
        {
            // Written by hand, as on the wire: the app is compiled ahead of time, where the serializer cannot reflect.
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("channel", e.Channel);
                w.WriteString("name", e.Name);
                w.WriteString("time", e.Time.ToString("O", CultureInfo.InvariantCulture));
                w.WritePropertyName("parameters");
                // A value the wire does not carry (an enum, say) is kept as its text rather than failing the event.
                FieldValues.WriteMap(w, e.Parameters.Select(p => KeyValuePair.Create(p.Key,
                    FieldValues.IsSupported(p.Value) ? p.Value : Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
                w.WriteEndObject();
            }
            buffer.Write("\n"u8);
            lock (fileLock) File.AppendAllBytes(filePath, buffer.WrittenSpan);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Takes the events not yet sent to the service (at most <paramref name="max"/>).</summary>
    public List<AnalyticsEvent> TakeOutbox(int max = 100)
    {
        var list = new List<AnalyticsEvent>();
        while (list.Count < max && outbox.TryDequeue(out var e)) list.Add(e);
        return list;
    }

    public void ReturnToOutbox(IEnumerable<AnalyticsEvent> events)
    {
        foreach (var e in events) outbox.Enqueue(e);
    }
}
