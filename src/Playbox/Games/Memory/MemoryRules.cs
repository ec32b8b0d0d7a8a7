namespace Playbox.Games.Memory;

/// <summary>The memory game's rules without a host: the level and difficulty tables, scoring, sizing and draws.</summary>
public static class MemoryRules
{
    /// <summary>Tiles across and down of the six levels, in level-index order.</summary>
    public static readonly (int x, int y)[] LevelTable = { (2, 2), (2, 3), (4, 2), (5, 2), (3, 4), (4, 4) };

    /// <summary>A game is two levels in a row.</summary>
    public const int LevelsPerGame = 2;

    /// <summary>Name and first level index of a difficulty; null name for none or an unknown value.</summary>
    public static (string? name, int firstLevel) ForDifficulty(int difficulty) => difficulty switch
    {
        1 => ("Easy", 0),
        2 => ("Medium", 2),
        3 => ("Hard", 4),
        _ => (null, 0),
    };

    /// <summary>Pictures a whole game needs, so that both of its levels fill.</summary>
    public static int PicturesNeeded(int difficulty)
    {
        int first = ForDifficulty(difficulty).firstLevel, total = 0;
        for (int i = first; i < first + LevelsPerGame; i++) total += LevelTable[i].x * LevelTable[i].y / 2;
        return total;
    }

    /// <summary>Points of a match that makes the current run <paramref name="run"/> long.</summary>
    public static float PairPoints(int difficulty, int run) => difficulty * run * 100f;

    /// <summary>Side of a square cell when <paramref name="x"/> cells and their spacing fill the width.</summary>
    public static float CellSide(float width, float spacingX, float paddingLeft, float paddingRight, int x) =>
        Scenes.Grid.CellSide(width, spacingX, paddingLeft, paddingRight, x);

    /// <summary>Top padding that centres <paramref name="y"/> rows vertically, cut towards zero.</summary>
    public static int CenteredTopPadding(float height, float side, float spacingY, int y) =>
        (int)(height * 0.5f - (side + spacingY) * y * 0.5f);

    /// <summary>Draws <paramref name="count"/> items at random, removing each from the pool.</summary>
    public static List<T> Draw<T>(List<T> pool, int count, Func<int, int, int> range)
    {
        var drawn = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            int k = range(0, pool.Count);
            drawn.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return drawn;
    }
}
