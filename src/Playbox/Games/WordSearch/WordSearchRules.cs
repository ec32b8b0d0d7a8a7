using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>The word search's tables and arithmetic without a host: difficulty, points, level keys, layout, cells under a pointer, lines.</summary>
public static class WordSearchRules
{
    /// <summary>Seconds on the clock when a game starts.</summary>
    public const float StartTime = 30f;

    /// <summary>Category index and seconds added per found word of a difficulty; null for none or an unknown value.</summary>
    public static (int levelIndicator, int bonusTime)? ForDifficulty(int difficulty) => difficulty switch
    {
        1 => (0, 10),
        2 => (1, 7),
        3 => (2, 5),
        _ => null,
    };

    public static float WordPoints(int difficulty) => difficulty * 100f;

    /// <summary>Preference key of a category's level counter: the index, then the words, no space.</summary>
    public static string LevelKey(int categoryIndex) => categoryIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Word Search Level";

    public static string LevelLabel(string categoryName, int level) => $"{categoryName} - Level {level + 1}";

    /// <summary>Side of a square cell so that exactly <paramref name="size"/> cells with their spacing fill a row.</summary>
    public static float CellSide(float width, float spacingX, float paddingLeft, float paddingRight, int size) =>
        Grid.CellSide(width, spacingX, paddingLeft, paddingRight, size);

    /// <summary>Top padding that centres the rows vertically, cut towards zero.</summary>
    public static int CenteredTopPadding(float height, float side, float spacingY, int size) =>
        (int)(height * 0.5f - (side + spacingY) * size * 0.5f);

    /// <summary>Index of the centre nearest the point (the lowest index on a tie), or -1 when even that one lies beyond the threshold.</summary>
    public static int ClosestCell(Vector2 point, ReadOnlySpan<Vector2> centres, float threshold)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < centres.Length; i++)
        {
            float d = Vector2.Distance(point, centres[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best >= 0 && bestDistance <= threshold ? best : -1;
    }

    /// <summary>The pointer's threshold is half a cell; the touch input's is wider, a finger being less exact.</summary>
    public static float PointerThreshold(float width) => width * 0.5f;
    public static float TouchThreshold(float width) => width / 1.2f;

    /// <summary>A line from one cell centre to another: its size, centre and angle in degrees.</summary>
    public static (Vector2 size, Vector2 centre, float degrees) LineShape(Vector2 p1, Vector2 p2, float thickness, float width, float lineEndLength)
    {
        float length = Vector2.Distance(p1, p2) + width * lineEndLength;
        var centre = (p1 + p2) / 2;
        float degrees = MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 57.29578f;
        return (new Vector2(length, thickness), centre, degrees);
    }

    /// <summary>A line marks a word when its two different ends are the word's ends, either way round.</summary>
    public static bool Marks(wordData word, int start, int end) =>
        start != end && (start == word.startPosition && end == word.endPosition || start == word.endPosition && end == word.startPosition);

    /// <summary>The banner over a new level's grid: the level's number counted from 1.</summary>
    public static string LevelBannerText(int storedLevel) => "Level " + (storedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
