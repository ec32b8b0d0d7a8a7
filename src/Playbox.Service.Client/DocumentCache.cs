using System.Buffers;
using System.Text.Json;

namespace Playbox.Service.Client;

/// <summary>
/// Last good documents per collection, kept in one JSON file (written atomically) so the caller can show something
/// when the service is unreachable. Thread-safe.
/// </summary>
public sealed class DocumentCache(string path)
{
    private readonly Lock _lock = new();
    private Dictionary<string, List<ServiceDocument>>? _collections;

    public string Path { get; } = path;

    /// <summary>Replaces a collection with a full GetCollection result. False when the file could not be written
    /// (the in-memory copy is still updated).</summary>
    public bool StoreCollection(string collection, IReadOnlyList<ServiceDocument> documents)
    {
        lock (_lock)
        {
            Loaded()[collection] = [.. documents];
            return Save();
        }
    }

    /// <summary>Adds or replaces one document of a collection.</summary>
    public bool StoreDocument(string collection, ServiceDocument document)
    {
        lock (_lock)
        {
            var all = Loaded();
            if (!all.TryGetValue(collection, out var list))
                all[collection] = list = [];
            var index = list.FindIndex(d => d.Id == document.Id);
            if (index >= 0)
                list[index] = document;
            else
                list.Add(document);
            return Save();
        }
    }

    /// <summary>The cached documents of a collection in the order stored, or null when none are cached.</summary>
    public IReadOnlyList<ServiceDocument>? TryGetCollection(string collection)
    {
        lock (_lock)
            return Loaded().TryGetValue(collection, out var list) ? list.ToArray() : null;
    }

    public ServiceDocument? TryGetDocument(string collection, string id)
    {
        lock (_lock)
            return Loaded().TryGetValue(collection, out var list) ? list.Find(d => d.Id == id) : null;
    }

    private Dictionary<string, List<ServiceDocument>> Loaded() => _collections ??= Read();

    private Dictionary<string, List<ServiceDocument>> Read()
    {
        var result = new Dictionary<string, List<ServiceDocument>>(StringComparer.Ordinal);
        var bytes = AtomicFile.TryReadAll(Path);
        if (bytes == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var collection in doc.RootElement.GetProperty("collections").EnumerateObject())
                result[collection.Name] = collection.Value.EnumerateArray().Select(FieldJson.ReadDocument).ToList();
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // A cache is disposable: start empty and overwrite it on the next store.
            return new Dictionary<string, List<ServiceDocument>>(StringComparer.Ordinal);
        }
    }

    private bool Save()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("collections");
            foreach (var (name, docs) in _collections!)
            {
                writer.WriteStartArray(name);
                foreach (var doc in docs)
                    FieldJson.WriteDocument(writer, doc);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(Path, buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
