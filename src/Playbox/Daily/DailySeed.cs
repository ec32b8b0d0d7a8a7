using System.Globalization;

namespace Playbox.Daily;

/// <summary>The deal of a game's daily: from the local calendar date, the game's row and the content's version.</summary>
public static class DailySeed
{
    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <param name="gameKey">The row's stable key (its score field), never its index, which a reordered table moves.</param>
    public static uint For(DateOnly day, string gameKey, string catalogueVersion) =>
        (uint)StableHash.Of($"daily|{DayText(day)}|{gameKey}|{catalogueVersion}");

    /// <summary>The short tag of a catalogue version that a game ID carries (10 bits).</summary>
    public static int CatalogueTag(string catalogueVersion) => (int)(StableHash.Of("catalogue|" + catalogueVersion) & 0x3FF);

    /// <summary>The player's calendar date at <paramref name="now"/>, in the zone the clock is in.</summary>
    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.DateTime);
}
