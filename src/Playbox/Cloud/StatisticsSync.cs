using Playbox.Statistics;

namespace Playbox.Cloud;

/// <summary>
/// The statistics' side of the player's document: this device writes its own entry beside the scores and reads the
/// other devices' entries back, so the counts of all the player's devices add up.
/// </summary>
internal static class StatisticsSync
{
    /// <summary>Adds this device's statistics fields to a document write.</summary>
    public static Dictionary<string, object?> With(Engine e, Dictionary<string, object?> fields)
    {
        foreach (var (k, v) in StatisticsStore.Of(e).DocumentFields()) fields[k] = v;
        return fields;
    }

    /// <summary>Reads the player's document and takes in the other devices' statistics, then runs <paramref name="then"/> on the main thread.</summary>
    public static void Read(Engine e, DocumentReference doc, Action? then = null) =>
        doc.GetSnapshotAsync().ContinueWithOnMainThread(e, t =>
        {
            if (t.IsCompletedSuccessfully) StatisticsStore.Of(e).Absorb(t.Result.ToDictionary());
            else e.Log.Warning($"Reading the player document for statistics failed: {t.Exception?.GetBaseException().Message}");
            then?.Invoke();
        });

    /// <summary>
    /// Writes fields into the document, making it when there is none. A merge, not a replacement: what the write does
    /// not name (the other devices' statistics) stays.
    /// </summary>
    public static async Task MergeAsync(DocumentReference doc, IReadOnlyDictionary<string, object?> fields)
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
