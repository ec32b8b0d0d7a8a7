using Playbox.Scenes;

namespace Playbox.Games;

/// <summary>
/// Words the letter games never show, read from the shipped blocklist: a scrambled row is mixed again and a
/// word-search fill letter drawn again while one reads anywhere in the letters, forwards or backwards.
/// </summary>
public static class Blocklist
{
    private sealed class Cache(HashSet<string> words) { public HashSet<string> Words { get; } = words; }

    /// <summary>The blocklist file: one word a line, blank lines and lines starting with '#' skipped; case is ignored.</summary>
    public static HashSet<string> Parse(string text)
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length > 0 && line[0] != '#') set.Add(line);
        }
        return set;
    }

    /// <summary>The shipped list, read once per engine; an unreadable file is a warning and an empty list.</summary>
    public static HashSet<string> Load(Engine e)
    {
        if (e.GetStatic<Cache>() is { } cache) return cache.Words;
        var dir = e.Resources.Load<AppSettings>("AppSettings")?.ContentDir ?? "content";
        var path = Path.Combine(dir, "words", "blocklist.txt");
        HashSet<string> words;
        try { words = Parse(File.ReadAllText(path)); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            e.Log.Warning($"Blocklist {path} could not be read: {x.Message}");
            words = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        }
        e.SetStatic(new Cache(words));
        return words;
    }

    /// <summary>True when a blocked word reads anywhere in <paramref name="letters"/>, forwards or backwards, ignoring case.</summary>
    public static bool ReadsIn(string letters, IReadOnlySet<string>? blocked) => FirstIn(letters, blocked) != null;

    /// <summary>The first blocked word reading in the letters either way round, with where it starts and how long it is, or null.</summary>
    public static (int start, int length)? FirstIn(string letters, IReadOnlySet<string>? blocked)
    {
        if (blocked == null || blocked.Count == 0 || letters.Length == 0) return null;
        var backwards = Reverse(letters);
        foreach (var word in blocked)
        {
            if (word.Length == 0 || word.Length > letters.Length) continue;
            int at = letters.IndexOf(word, StringComparison.OrdinalIgnoreCase);
            if (at >= 0) return (at, word.Length);
            at = backwards.IndexOf(word, StringComparison.OrdinalIgnoreCase);
            if (at >= 0) return (letters.Length - at - word.Length, word.Length);
        }
        return null;
    }

    /// <summary>Every place a blocked word reads in the letters, either way round: where it starts and how long it is.</summary>
    public static IEnumerable<(int start, int length)> Occurrences(string letters, IReadOnlySet<string>? blocked)
    {
        if (blocked == null || blocked.Count == 0 || letters.Length == 0) yield break;
        var backwards = Reverse(letters);
        foreach (var word in blocked)
        {
            if (word.Length == 0 || word.Length > letters.Length) continue;
            for (int at = letters.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0; at = letters.IndexOf(word, at + 1, StringComparison.OrdinalIgnoreCase))
                yield return (at, word.Length);
            for (int at = backwards.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0; at = backwards.IndexOf(word, at + 1, StringComparison.OrdinalIgnoreCase))
                yield return (letters.Length - at - word.Length, word.Length);
        }
    }

    private static string Reverse(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }
}
