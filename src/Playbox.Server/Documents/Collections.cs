using System.Buffers;

namespace Playbox.Server.Documents;

public static class Collections
{
    public const string Users = "UsersTable";

    /// <summary>Seeded from catalogue.json, read-only for clients.</summary>
    public static readonly IReadOnlyList<string> Catalogue = ["Images", "TriviaQuiz", "WordGames", "Updates"];

    /// <summary>The default integer fields of UsersTable (the service's options may add more); each has its own ranking index.</summary>
    public static readonly IReadOnlyList<string> ScoreFields = Wire.UserScoreFields.Default;

    public static readonly IReadOnlyList<string> UserStringFields = ["Username", "Nickname"];

    public const int MaxIdLength = 128;

    private static readonly SearchValues<char> IdChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");

    /// <summary>What a UsersTable document ranks with under a score field: its whole number there, else nothing.</summary>
    public static long? ScoreOf(IReadOnlyDictionary<string, object> fields, string scoreField) =>
        fields.TryGetValue(scoreField, out var v) && v is long l ? l : null;

    /// <summary>The name a UsersTable document shows in rankings, if it has one.</summary>
    public static string? NicknameOf(IReadOnlyDictionary<string, object> fields) =>
        fields.TryGetValue("Nickname", out var n) ? n as string : null;

    /// <summary>The most score fields a store takes: a write says which it was given in the bits of one long.</summary>
    public const int MaxScoreFields = 60;

    /// <summary>The bit of <see cref="GivenColumns"/> that says the name was given.</summary>
    public const long NameGiven = 1L << 62;

    /// <summary>Which ranking columns a write gives: bit k for score field k, <see cref="NameGiven"/> for the name.</summary>
    public static long GivenColumns(IReadOnlyDictionary<string, object> fields, IReadOnlyList<string> scoreFields)
    {
        var mask = fields.ContainsKey("Nickname") ? NameGiven : 0;
        for (var k = 0; k < scoreFields.Count; k++)
            if (fields.ContainsKey(scoreFields[k]))
                mask |= 1L << k;
        return mask;
    }

    /// <summary>The score fields a store is made with, refused when there are more than it can mark.</summary>
    public static IReadOnlyList<string> CheckScoreFields(IReadOnlyList<string> scoreFields) =>
        scoreFields.Count <= MaxScoreFields ? scoreFields
            : throw new ArgumentException($"at most {MaxScoreFields} score fields", nameof(scoreFields));

    public static bool IsCatalogue(string collection) => Catalogue.Contains(collection, StringComparer.Ordinal);

    public static bool IsKnown(string collection) => collection == Users || IsCatalogue(collection);

    public static bool IsValidId(string id) =>
        id.Length is > 0 and <= MaxIdLength && !id.AsSpan().ContainsAnyExcept(IdChars);
}
