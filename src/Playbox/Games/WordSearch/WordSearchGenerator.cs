using Playbox.Shell;

namespace Playbox.Games.WordSearch;

/// <summary>
/// The word search's puzzles and grids without a host: buckets of words by length, the five puzzles in their three
/// categories, the words of a level, and placement — through a letter already in the grid first, else at random
/// cells — with restarts up to a bound counted over the whole visit. All draws come from the one random source.
/// </summary>
public sealed class WordSearchGenerator
{
    /// <summary>Grid restarts allowed in one visit of the screen, over all its levels.</summary>
    public const int MaxResets = 3000;
    public const string CouldNotCreate =
        "Could not create puzzle, please allow more directions, add shorter words, increase grid size or use less words";

    private readonly GameRandom random;
    // Reused across attempts: a failing visit runs thousands of them within one frame.
    private readonly List<int> anchorCellBuffer = new(), anchorLetterBuffer = new(), enabledBuffer = new(8), leftBuffer = new(8), orderBuffer = new(8);
    private int[] writtenBuffer = new int[8];
    private string[] beforeBuffer = new string[8];
    private static readonly string[] OneLetter = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    public List<string> allWords;
    public readonly List<string> threeLetters = new(), fourLetters = new(), fiveLetters = new(), sixLetters = new(), sevenLetters = new();
    public category easyCategory = new(), mediumCategory = new(), hardCategory = new();
    public wordPuzzle easyPuzzleOne = new(), easyPuzzleTwo = new(), mediumPuzzleOne = new(), mediumPuzzleTwo = new(), hardPuzzle = new();
    public readonly List<category> categories = new();
    public int category;
    public int size;
    public List<string> words = new();
    public readonly List<wordData> allWordData = new();
    public readonly List<characterCell> characters = new();
    public readonly string[] alphabet = Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).ToArray();
    public readonly int[] possibleDirections = new int[8];
    /// <summary>Up, up-right, right, down-right, down, down-left, left, up-left.</summary>
    public bool[] enabledDirections = { true, true, true, true, true, true, true, true };
    public int triesBeforeResetting = 50;
    public int tries;
    public int resetCount;
    public bool textFileWords;
    public bool includeWordsWithSameLength;
    /// <summary>Per word of the level: the cell it shares with an earlier word when it was placed through it, else -1.</summary>
    public int[] anchorCells = Array.Empty<int>();

    /// <summary>Where the generation's warnings and errors go (the engine log in the game).</summary>
    public Action<string> warning = _ => { }, error = _ => { };

    public WordSearchGenerator(List<string> allWords, GameRandom random)
    {
        this.allWords = allWords;
        this.random = random;
    }

    // ---- pool, buckets, puzzles, categories

    /// <summary>Fisher–Yates in place, on the list the generator was given (the game gives it its own copy).</summary>
    public void ShuffleList()
    {
        for (int k = allWords.Count - 1; k >= 1; k--)
        {
            int j = random.Range(0, k + 1);
            (allWords[k], allWords[j]) = (allWords[j], allWords[k]);
        }
    }

    /// <summary>The first five usable words of each length class, in pool order; 8 letters or more are not used.</summary>
    public void PopulateWordLists()
    {
        var findable = WordPieces.Clean(allWords, out int dropped);
        foreach (var word in findable)
        {
            var bucket = word.Length switch
            {
                <= 3 => threeLetters,
                4 => fourLetters,
                5 => fiveLetters,
                6 => sixLetters,
                7 => sevenLetters,
                _ => null,
            };
            if (bucket != null && bucket.Count <= 4) bucket.Add(word);
        }
        if (dropped > 0) warning($"Word list: {dropped} pieces skipped (empty, one letter, or with spaces or control characters).");
        CreateWordPuzzles();
    }

    public void InstantiateWordPuzzles()
    {
        easyPuzzleOne = new wordPuzzle();
        easyPuzzleTwo = new wordPuzzle();
        mediumPuzzleOne = new wordPuzzle();
        mediumPuzzleTwo = new wordPuzzle();
        hardPuzzle = new wordPuzzle();
    }

    /// <summary>Each puzzle takes its bucket itself (not a copy) and a side one longer than its words.</summary>
    public void CreateWordPuzzles()
    {
        InstantiateWordPuzzles();
        (easyPuzzleOne.size, easyPuzzleOne.words) = (4, threeLetters);
        (easyPuzzleTwo.size, easyPuzzleTwo.words) = (5, fourLetters);
        (mediumPuzzleOne.size, mediumPuzzleOne.words) = (6, fiveLetters);
        (mediumPuzzleTwo.size, mediumPuzzleTwo.words) = (7, sixLetters);
        (hardPuzzle.size, hardPuzzle.words) = (8, sevenLetters);
    }

    public void InstantiateCategories()
    {
        easyCategory = new category();
        mediumCategory = new category();
        hardCategory = new category();
    }

    public void CreateCategories()
    {
        InstantiateCategories();
        easyCategory.name = "Easy";
        mediumCategory.name = "Medium";
        hardCategory.name = "Hard";
        easyCategory.wordPuzzles.AddRange(new[] { easyPuzzleOne, easyPuzzleTwo });
        mediumCategory.wordPuzzles.AddRange(new[] { mediumPuzzleOne, mediumPuzzleTwo });
        hardCategory.wordPuzzles.Add(hardPuzzle);
        categories.AddRange(new[] { easyCategory, mediumCategory, hardCategory });
    }

    // ---- a level

    /// <summary>
    /// Sets the level's side, words and word records from puzzle <paramref name="level"/> of the category;
    /// false (after logging why) when the text source runs out of words that fit.
    /// </summary>
    public bool ChooseWords(int categoryIndex, int level)
    {
        category = categoryIndex;
        var cat = categories[category];
        var puzzle = cat.wordPuzzles[level];
        size = puzzle.size;
        words = textFileWords ? new List<string>() : puzzle.words;
        allWordData.Clear();
        if (textFileWords)
        {
            var candidates = (cat.words ?? "").Split(' ').ToList();
            int longest = includeWordsWithSameLength ? size : size - 1;
            while (words.Count < puzzle.numberOfWords)
            {
                if (candidates.Count == 0)
                {
                    error($"Not enough words in text file of category '{cat.name}'. Please make sure to add at least {puzzle.numberOfWords} words with a maximum of {longest} characters.");
                    return false;
                }
                int k = random.Range(0, candidates.Count);
                var candidate = candidates[k];
                candidates.RemoveAt(k);
                if (candidate.Length <= longest) words.Add(candidate);
            }
        }
        foreach (var w in words) allWordData.Add(new wordData { word = w });
        anchorCells = new int[words.Count];
        return true;
    }

    /// <summary>Index steps of the eight directions on a grid of side <see cref="size"/>.</summary>
    public void SetDirections()
    {
        int n = size;
        int[] steps = { -n, 1 - n, 1, n + 1, n, n - 1, -1, -n - 1 };
        steps.CopyTo(possibleDirections, 0);
    }

    /// <summary>Restarts the grid until every word is placed or the visit's bound is spent; false after logging the failure.</summary>
    public bool BuildGrid()
    {
        resetCharacters();
        while (resetCount < MaxResets)
            if (placedCharacters()) return true;
        error(CouldNotCreate);
        return false;
    }

    /// <summary>Size² empty cells; a restart on the same side empties the cells it has instead of making new ones.</summary>
    public void resetCharacters()
    {
        if (characters.Count == size * size)
        {
            foreach (var cell in characters) { cell.character = ""; cell.label = null; }
            return;
        }
        characters.Clear();
        for (int i = 0; i < size * size; i++) characters.Add(new characterCell { x = i % size, y = i / size });
    }

    /// <summary>One attempt at every word; on failure the grid is emptied and the restart counted.</summary>
    public bool placedCharacters()
    {
        for (int i = 0; i < words.Count; i++)
        {
            if (addedWordUsingCorrespondingCharacter(words[i], i)) continue;
            while (tries < triesBeforeResetting)
            {
                if (addedWordRandomly(words[i], i)) break;
                tries++;
            }
            if (tries >= triesBeforeResetting)
            {
                resetCharacters();
                tries = 0;
                resetCount++;
                return false;
            }
            tries = 0;
        }
        return true;
    }

    /// <summary>Hides the word through a letter already in the grid: letter positions first to last, cells upwards.</summary>
    public bool addedWordUsingCorrespondingCharacter(string word, int wordIndex)
    {
        var cells = anchorCellBuffer;
        var positions = anchorLetterBuffer;
        cells.Clear();
        positions.Clear();
        for (int p = 0; p < word.Length; p++)
        {
            var letter = Letter(word[p]);
            for (int c = 0; c < characters.Count; c++)
                if (characters[c].character == letter) { cells.Add(c); positions.Add(p); }
        }
        for (int j = 0; j < cells.Count; j++)
            if (validDirection(word, false, cells, positions, 0, j, wordIndex))
            {
                anchorCells[wordIndex] = cells[j];
                return true;
            }
        return false;
    }

    public bool addedWordRandomly(string word, int wordIndex)
    {
        anchorCells[wordIndex] = -1;
        anchorCellBuffer.Clear();
        anchorLetterBuffer.Clear();
        return validDirection(word, true, anchorCellBuffer, anchorLetterBuffer, random.Range(0, size * size), 0, wordIndex);
    }

    /// <summary>
    /// Tries one anchor in every enabled direction, in random order. A refused direction gives each cell it wrote
    /// its letter back, so cells shared with other words keep theirs.
    /// </summary>
    public bool validDirection(string word, bool randomPosition, List<int> correspondingCharacterPositions,
        List<int> correspondingCharacterPositionsInWords, int start, int J, int wordIndex)
    {
        if (word.Length == 0) return false;
        var enabled = enabledBuffer;
        enabled.Clear();
        for (int i = 0; i < 8; i++)
            if (enabledDirections[i]) enabled.Add(possibleDirections[i]);
        int c = randomPosition ? start : correspondingCharacterPositions[J];
        int p = randomPosition ? 0 : correspondingCharacterPositionsInWords[J];
        int cellCount = size * size;
        if (writtenBuffer.Length < word.Length) { writtenBuffer = new int[word.Length]; beforeBuffer = new string[word.Length]; }
        var written = writtenBuffer;
        var before = beforeBuffer;
        Shuffle(enabled, orderBuffer);
        foreach (int d in orderBuffer)
        {
            int count = 0;
            for (; count < word.Length; count++)
            {
                int cell = c + (count - p) * d;
                var remembered = cell >= 0 && cell < cellCount ? characters[cell].character : "";
                if (!canAddCharacter(Letter(word[count]), d, cell, cell - d, c - p * d, count)) break;
                written[count] = cell;
                before[count] = remembered;
            }
            if (count < word.Length)
            {
                for (int w = 0; w < count; w++) characters[written[w]].character = before[w];
                continue;
            }
            allWordData[wordIndex].startPosition = written[0];
            allWordData[wordIndex].endPosition = written[count - 1];
            return true;
        }
        return false;
    }

    /// <summary>Every direction once, in an order drawn one pick at a time from those left.</summary>
    public List<int> shuffledDirections(List<int> directions)
    {
        var result = new List<int>(directions.Count);
        Shuffle(directions, result);
        return result;
    }

    private void Shuffle(List<int> directions, List<int> result)
    {
        var left = leftBuffer;
        left.Clear();
        left.AddRange(directions);
        result.Clear();
        while (left.Count > 0)
        {
            int k = random.Range(0, left.Count);
            result.Add(left[k]);
            left.RemoveAt(k);
        }
    }

    private static string Letter(char c) => c < OneLetter.Length ? OneLetter[c] : c.ToString();

    /// <summary>Writes the letter when the cell is in the grid, free or holding the same letter, and keeps the direction's row rule.</summary>
    public bool canAddCharacter(string character, int direction, int characterPosition, int previousCharacterPosition,
        int wordStartPosition, int indexInWord)
    {
        if (characterPosition < 0 || characterPosition >= size * size) return false;
        var cell = characters[characterPosition];
        if (cell.character != "" && cell.character != character) return false;
        if (indexInWord >= 1)
        {
            int row = cell.y, previousRow = characters[previousCharacterPosition].y;
            int n = size;
            bool ok = direction switch
            {
                _ when direction == 1 || direction == -1 => row == previousRow,
                _ when direction == n + 1 => row == previousRow + 1,
                _ when direction == -n - 1 => row == previousRow - 1,
                _ when direction == 1 - n || direction == n - 1 => row != previousRow,
                _ => true,
            };
            if (!ok) return false;
        }
        cell.character = character;
        return true;
    }

    /// <summary>Words no run of letters may read, in any of the eight directions, where a fill letter takes part.</summary>
    public IReadOnlySet<string>? blocked;

    /// <summary>Rounds of drawing fill letters again before the grid is taken as it is (one or two are the rule).</summary>
    public const int MaxRefills = 200;

    /// <summary>
    /// Gives every empty cell a random fill letter, then draws again the fill letters of any blocked word that reads
    /// along a row, a column or a diagonal, either way round, until none does. A blocked word made of placed words'
    /// letters alone is left: those letters are the puzzle's.
    /// </summary>
    public void FillAll()
    {
        var fill = new bool[characters.Count];
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i].character != "") continue;
            fill[i] = true;
            characters[i].character = alphabet[random.Range(0, alphabet.Length)];
        }
        if (blocked is not { Count: > 0 }) return;
        var lines = Lines(size);
        for (int round = 0; round < MaxRefills; round++)
        {
            bool clean = true;
            foreach (var line in lines)
            {
                var text = string.Concat(line.Select(i => characters[i].character.Length > 0 ? characters[i].character[0] : ' '));
                foreach (var (start, length) in Blocklist.Occurrences(text, blocked).ToList())
                    for (int k = start; k < start + length; k++)
                        if (fill[line[k]])
                        {
                            characters[line[k]].character = alphabet[random.Range(0, alphabet.Length)];
                            clean = false;
                        }
            }
            if (clean) return;
        }
        warning("Fill letters still read a blocked word after " + MaxRefills + " rounds.");
    }

    /// <summary>The cells of every row, column and diagonal of a side-n grid three or more cells long, in reading order.</summary>
    public static List<int[]> Lines(int n)
    {
        var lines = new List<int[]>();
        for (int r = 0; r < n; r++) lines.Add(Enumerable.Range(0, n).Select(c => r * n + c).ToArray());
        for (int c = 0; c < n; c++) lines.Add(Enumerable.Range(0, n).Select(r => r * n + c).ToArray());
        for (int d = -(n - 1); d <= n - 1; d++)
        {
            var down = new List<int>();
            var up = new List<int>();
            for (int r = 0; r < n; r++)
            {
                int c = r + d;
                if (c >= 0 && c < n) down.Add(r * n + c);
                c = n - 1 - r + d;
                if (c >= 0 && c < n) up.Add(r * n + c);
            }
            if (down.Count >= 3) lines.Add(down.ToArray());
            if (up.Count >= 3) lines.Add(up.ToArray());
        }
        return lines;
    }

    /// <summary>Gives an empty cell a random fill letter and returns the cell's letter as shown: upper-cased.</summary>
    public string FillCell(int index)
    {
        var cell = characters[index];
        if (cell.character == "") cell.character = alphabet[random.Range(0, alphabet.Length)];
        return cell.character.ToUpperInvariant();
    }
}
