/*
 * Holds settings in memory and mirrors them to a JSON file when a path is given. The constructor
 * loads the file, getters and setters then touch only the dictionary, and Flush writes the whole
 * store back. Real changes set Dirty, which tells Flush there is work, and raise Version, which
 * readers can compare. Each entry is saved as an object with a type tag "t" and a value "v", so
 * that an int and a float stay distinct after reloading.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Playbox.Platform.Storage;

/// <summary>
/// Typed values under string keys, kept in one JSON file. A set that changes nothing writes nothing;
/// changes are flushed at the end of the frame by writing a temporary file and renaming it over the old one.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means the store lives in memory only: nothing is loaded, and Flush just clears Dirty.
    /// </summary>
    private readonly string? path;
    private readonly Log log;

    public Preferences(string? path, Log log)
    {
        this.path = path;
        this.log = log;
        if (path != null) Load();
    }

    public bool Dirty { get; private set; }

    /// <summary>Counts the changes since the store was opened, so a reader can tell cheaply that something changed.</summary>
    public int Version { get; private set; }
    /// <summary>
    /// The minimum date lets the first write through without a wait.
    /// </summary>
    private DateTime retryAfter = DateTime.MinValue;
    /// <summary>
    /// Limits a run of failed writes to one error line, and lets the next success report the
    /// recovery.
    /// </summary>
    private bool failureLogged;
    public int FlushCount { get; private set; }
    public string? FilePath => path;

    /// <summary>
    /// Fills the dictionary directly instead of through Set, so a freshly loaded store is not Dirty
    /// and its Version is 0.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path!)) as JsonObject
                       ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry {key} is not an object");
                var type = (string?)entry["t"];
                var v = entry["v"];
                values[key] = type switch
                {
                    "int" => v!.GetValue<int>(),
                    "float" => v!.GetValue<float>(),
                    "string" => v!.GetValue<string>(),
                    _ => throw new JsonException($"entry {key} has unknown type {type}"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // Entries read before the bad one are dropped too, so a damaged file never leaves a
            // half-loaded store.
            values.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path!, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            log.Error($"Preferences file {path} could not be read ({e.Message}); kept aside as {aside}, starting with an empty store.");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Getters do not convert: a key stored as the float 2 makes GetInt return the default, just as
    /// a missing key does.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        // Equals on boxed values compares type as well as value, so setting the float 1 over the
        // int 1 counts as a change and replaces the stored type.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Dirty = true;
        Version++;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) { Dirty = true; Version++; }
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Dirty = true;
        Version++;
    }

    /// <summary>
    /// Returns a copy, so later changes to the store do not show in it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>Writes the store when something changed. Called by the engine at the end of every frame.</summary>
    public void Flush()
    {
        if (!Dirty) return;
        if (path == null) { Dirty = false; return; }
        // After a failed write, try again a little later rather than every frame.
        if (DateTime.UtcNow < retryAfter) return;
        // Cleared before the write; the catch below sets it again, so a failed save is still
        // pending.
        Dirty = false;
        var root = new JsonObject();
        foreach (var (k, v) in values)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["t"] = "int", ["v"] = i },
                float f => new JsonObject { ["t"] = "float", ["v"] = f },
                _ => new JsonObject { ["t"] = "string", ["v"] = (string)v },
            };
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Sits beside the real file, so the move below is a rename within one directory.
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                root.WriteTo(w);
                w.Flush();
                // Forces the data to disk before the rename, so the old file is not replaced by
                // one whose contents are still only cached.
                fs.Flush(flushToDisk: true);
            }
            // Until this point the previous file is untouched, so a write that fails earlier
            // leaves the last good save in place.
            File.Move(tmp, path, overwrite: true);
            FlushCount++;
            if (failureLogged) { failureLogged = false; log.Info("Preferences saved again."); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dirty = true;
            retryAfter = DateTime.UtcNow.AddSeconds(2);
            if (!failureLogged) log.Error($"Preferences could not be saved (retrying every 2 s): {e.Message}");
            failureLogged = true;
        }
    }
}
