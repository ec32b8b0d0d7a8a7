namespace Playbox.Cloud;

/// <summary>A part of the app that keeps fields of its own in the player's document, beside the profile and the scores.</summary>
public interface IPlayerDocumentPart
{
    /// <summary>The fields this device writes with every document write.</summary>
    IEnumerable<KeyValuePair<string, object?>> Fields();

    /// <summary>Takes in the document as the service keeps it (what the player's other devices wrote), on the main thread.</summary>
    void Read(IReadOnlyDictionary<string, object?> document);
}

/// <summary>
/// The parts that add to the player's document, per engine. Their fields go with every write, which merges into the
/// document rather than replacing it, so what one device does not name (another device's entry) stays.
/// </summary>
public sealed class PlayerDocumentParts
{
    private readonly List<IPlayerDocumentPart> parts = new();

    public static PlayerDocumentParts Of(Engine e)
    {
        var p = e.GetStatic<PlayerDocumentParts>();
        if (p == null) e.SetStatic(p = new PlayerDocumentParts());
        return p;
    }

    public void Add(IPlayerDocumentPart part) { if (!parts.Contains(part)) parts.Add(part); }

    internal bool Any => parts.Count > 0;

    internal Dictionary<string, object?> With(Dictionary<string, object?> fields)
    {
        foreach (var part in parts)
            foreach (var (k, v) in part.Fields()) fields[k] = v;
        return fields;
    }

    /// <summary>Reads the document and hands it to every part, then runs <paramref name="then"/>, on the main thread; a failed read is logged.</summary>
    internal void Read(Engine e, DocumentReference doc, Action? then = null)
    {
        if (!Any) { then?.Invoke(); return; }
        doc.GetSnapshotAsync().ContinueWithOnMainThread(e, t =>
        {
            if (t.IsCompletedSuccessfully)
                foreach (var part in parts) part.Read(t.Result.ToDictionary());
            else e.Log.Warning($"Reading the player document failed: {t.Exception?.GetBaseException().Message}");
            then?.Invoke();
        });
    }

    /// <summary>
    /// The first write of a run, as one write in flight: reads the document, hands it to the parts on the main
    /// thread, then merges <paramref name="fields"/> and the parts' own into it. A failed read still writes.
    /// </summary>
    internal async Task ReadThenMergeAsync(Engine e, DocumentReference doc, Dictionary<string, object?> fields)
    {
        IReadOnlyDictionary<string, object?>? stored = null;
        if (Any)
        {
            try { stored = (await doc.GetSnapshotAsync().ConfigureAwait(false)).ToDictionary(); }
            catch (CloudException ex) { e.Log.Warning($"Reading the player document failed: {ex.Message}"); }
        }
        var ready = new TaskCompletionSource<Dictionary<string, object?>>(TaskCreationOptions.RunContinuationsAsynchronously);
        e.Post(() =>
        {
            try
            {
                if (stored != null) foreach (var part in parts) part.Read(stored);
                ready.SetResult(With(fields));
            }
            catch (Exception ex) { ready.SetException(ex); }
        });
        await MergeAsync(doc, await ready.Task.ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>Writes fields into the document, making it when there is none; what the write does not name stays.</summary>
    internal static async Task MergeAsync(DocumentReference doc, IReadOnlyDictionary<string, object?> fields)
    {
        try
        {
            await doc.UpdateAsync(fields).ConfigureAwait(false);
        }
        catch (CloudException e) when (e.Status == 404)
        {
            await doc.SetAsync(fields).ConfigureAwait(false);
        }
    }
}
