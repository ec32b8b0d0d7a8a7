using System.Text;

namespace Playbox.Daily;

/// <summary>
/// A deal's short, typeable ID: game, difficulty, timed or not, seed and the content's version tag, then a check
/// character; twelve characters of Crockford's base 32 (no I, L, O or U, so nothing looks like another), shown in
/// three groups of four.
/// </summary>
public readonly record struct GameId(int Game, int Difficulty, bool Timed, uint Seed, int CatalogueTag)
{
    public const int Length = 12;
    public const int MaxGames = 32;
    public const int MaxDifficulties = 16;

    internal const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>"ABCD-EFGH-JKMN".</summary>
    public override string ToString()
    {
        if (Game is < 0 or >= MaxGames || Difficulty is < 0 or >= MaxDifficulties || CatalogueTag is < 0 or > 0x3FF)
            throw new InvalidOperationException($"No game ID holds game {Game}, difficulty {Difficulty}, tag {CatalogueTag}.");
        Span<int> digits = stackalloc int[Length];
        digits[0] = Game;
        digits[1] = Difficulty * 2 + (Timed ? 1 : 0);
        for (var i = 0; i < 7; i++)
            digits[2 + i] = (int)((ulong)Seed >> (5 * (6 - i)) & 31);
        digits[9] = CatalogueTag >> 5 & 31;
        digits[10] = CatalogueTag & 31;
        digits[11] = CheckDigit(digits[..11]);
        var text = new StringBuilder(Length + 2);
        for (var i = 0; i < Length; i++)
        {
            if (i is 4 or 8)
                text.Append('-');
            text.Append(Alphabet[digits[i]]);
        }
        return text.ToString();
    }

    /// <summary>Luhn's check over base 32: catches every single wrong character and nearly every swap of two.</summary>
    internal static int CheckDigit(ReadOnlySpan<int> digits)
    {
        var factor = 2;
        var sum = 0;
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            var addend = factor * digits[i];
            factor = factor == 2 ? 1 : 2;
            sum += addend / 32 + addend % 32;
        }
        return (32 - sum % 32) % 32;
    }

    /// <summary>
    /// Reads what a player typed or pasted: case, spaces and dashes do not matter, and O, I and L are read as 0, 1 and 1.
    /// </summary>
    /// <param name="catalogueTag">This install's content version tag.</param>
    /// <param name="difficulties">The number of difficulties of a game index, or null for an unknown game.</param>
    public static GameIdReading Parse(string? text, int catalogueTag, Func<int, int?> difficulties)
    {
        var digits = new List<int>(Length);
        foreach (var raw in text ?? "")
        {
            if (raw is ' ' or '-' or '\t')
                continue;
            var c = char.ToUpperInvariant(raw);
            c = c switch { 'O' => '0', 'I' or 'L' => '1', _ => c };
            var d = Alphabet.IndexOf(c);
            if (d < 0)
                return GameIdReading.Fail(GameIdProblem.BadCharacter, $"\"{raw}\" is not a character of game IDs.");
            digits.Add(d);
        }
        if (digits.Count == 0)
            return GameIdReading.Fail(GameIdProblem.Empty, "Type or paste a game ID.");
        if (digits.Count != Length)
            return GameIdReading.Fail(GameIdProblem.WrongLength, $"A game ID has 12 letters and digits; this one has {digits.Count}.");
        if (CheckDigit(digits.ToArray().AsSpan(0, Length - 1)) != digits[Length - 1])
            return GameIdReading.Fail(GameIdProblem.BadCheck, "That ID has a typo somewhere: its last character does not match the rest.");
        ulong seed = 0;
        for (var i = 2; i < 9; i++)
            seed = seed << 5 | (uint)digits[i];
        if (seed > uint.MaxValue)
            return GameIdReading.Fail(GameIdProblem.BadCheck, "That ID has a typo somewhere: it is not one Playbox makes.");
        var id = new GameId(digits[0], digits[1] / 2, digits[1] % 2 == 1, (uint)seed, digits[9] << 5 | digits[10]);
        if (difficulties(id.Game) is not { } count)
            return GameIdReading.Fail(GameIdProblem.UnknownGame, "That ID is for a game this Playbox does not have.");
        if (id.Difficulty >= count)
            return GameIdReading.Fail(GameIdProblem.UnknownGame, "That ID asks for a difficulty its game does not have.");
        if (id.CatalogueTag != catalogueTag)
            return GameIdReading.Fail(GameIdProblem.OtherCatalogue,
                "That ID was dealt from another version of the game content, so its board cannot be dealt here.");
        return new GameIdReading(id, GameIdProblem.None, "");
    }
}

public enum GameIdProblem { None, Empty, BadCharacter, WrongLength, BadCheck, UnknownGame, OtherCatalogue }

/// <summary>A parsed ID, or why it could not be read, in words a player can act on.</summary>
public readonly record struct GameIdReading(GameId Id, GameIdProblem Problem, string Message)
{
    public bool Ok => Problem == GameIdProblem.None;

    internal static GameIdReading Fail(GameIdProblem problem, string message) => new(default, problem, message);
}
