/*
 * Turns the catalogue JSON into ordered document lists, one per known collection. Load begins with
 * empty lists and fills in what passes the checks, so a bad part is logged and dropped at its own
 * level (file, collection, document or field) while the rest still loads.
 */
using System.Text.Json;
using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>Reads ContentRoot/catalogue.json: collection -> ordered object of document id -> fields.</summary>
public static class CatalogueLoader
{
    /// <summary>Always returns every catalogue collection (empty when the file is missing or malformed) so seeding clears stale data.</summary>
    public static Dictionary<string, IReadOnlyList<StoredDocument>> Load(string contentRoot, Action<string> log)
    {
        var result = Collections.Catalogue.ToDictionary(c => c, _ => (IReadOnlyList<StoredDocument>)[], StringComparer.Ordinal);
        var path = Path.Combine(contentRoot, "catalogue.json");
        JsonDocument json;
        try
        {
            // Nesting deeper than 16 throws JsonException and so counts as a malformed file. The
            // parsed document rents pooled memory, hence the using block below.
            json = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"level=error msg=\"catalogue not loaded, serving an empty catalogue\" file=catalogue.json reason={e.GetType().Name}");
            return result;
        }
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                log("level=error msg=\"catalogue.json must be an object, serving an empty catalogue\"");
                return result;
            }
            foreach (var collection in json.RootElement.EnumerateObject())
            {
                if (!Collections.IsCatalogue(collection.Name) || collection.Value.ValueKind != JsonValueKind.Object)
                {
                    log($"level=warn msg=\"catalogue entry skipped\" collection={Sanitize(collection.Name)}");
                    continue;
                }
                var docs = new List<StoredDocument>();
                // JSON allows a repeated name and the enumeration yields both, so the first valid
                // document keeps the id. Add is tested last: after a skipped "a": 5, a later "a":
                // {} is still accepted.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var doc in collection.Value.EnumerateObject())
                {
                    if (!Collections.IsValidId(doc.Name) || doc.Value.ValueKind != JsonValueKind.Object || !seen.Add(doc.Name))
                    {
                        log($"level=warn msg=\"catalogue document skipped\" collection={collection.Name} id={Sanitize(doc.Name)}");
                        continue;
                    }
                    var fields = FieldCodec.ParseCatalogueFields(doc.Value, field =>
                        log($"level=warn msg=\"catalogue field skipped, not a scalar\" collection={collection.Name} id={doc.Name} field={Sanitize(field)}"));
                    // List order is file order, which the store keeps as the collection's order.
                    docs.Add(new StoredDocument(doc.Name, fields));
                }
                // Unlike document ids, a collection named twice takes its last object whole,
                // without merging.
                result[collection.Name] = docs;
            }
        }
        return result;
    }

    /// <summary>
    /// Percent-encoding keeps unchecked names from breaking a log line or its key=value form: "a b"
    /// becomes "a%20b". The cut to 64 comes first, so the encoded text can be longer.
    /// </summary>
    private static string Sanitize(string text) => Uri.EscapeDataString(text.Length > 64 ? text[..64] : text);
}
