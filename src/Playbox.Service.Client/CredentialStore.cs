/*
 * Persists one player id and its secret as a small JSON object, reading and writing through
 * AtomicFile. Save refuses a missing or empty part, and Load accepts only an object holding both
 * strings, so a caller is handed a complete pair or null. Nothing is cached in memory: each Load
 * goes back to the disk.
 */
using System.Text.Json;

namespace Playbox.Service.Client;

public sealed record StoredCredential(string PlayerId, string Credential);

/// <summary>Keeps the long-lived sign-in secret on disk (e.g. DATA/session.json), user-only (0600), written atomically.</summary>
public sealed class CredentialStore(string path)
{
    public string Path { get; } = path;

    public void Save(StoredCredential credential)
    {
        // Load treats an empty string as corruption, so empty parts are refused here, before the
        // existing file is touched.
        ArgumentException.ThrowIfNullOrEmpty(credential.PlayerId);
        ArgumentException.ThrowIfNullOrEmpty(credential.Credential);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("playerId", credential.PlayerId);
            writer.WriteString("credential", credential.Credential);
            writer.WriteEndObject();
        }
        AtomicFile.Write(Path, buffer.WrittenSpan);
    }

    /// <summary>Null when there is no file; a corrupt file is renamed aside and also gives null.</summary>
    public StoredCredential? Load()
    {
        var bytes = AtomicFile.TryReadAll(Path);
        if (bytes == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("playerId", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } playerId &&
                root.TryGetProperty("credential", out var c) && c.ValueKind == JsonValueKind.String && c.GetString() is { Length: > 0 } secret)
                return new StoredCredential(playerId, secret);
        }
        catch (JsonException)
        {
        }
        // Reached for malformed JSON and also for valid JSON with a missing, empty or non-string
        // member, such as {"playerId":"p1","credential":""}.
        AtomicFile.SetAside(Path);
        return null;
    }

    public void Delete()
    {
        if (File.Exists(Path))
            File.Delete(Path);
    }
}
