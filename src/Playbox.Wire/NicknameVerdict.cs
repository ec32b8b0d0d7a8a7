using System.Globalization;

namespace Playbox.Wire;

/// <summary>A nickname's verdict: valid, or the problem and the code point it was found at (-1 where none applies).</summary>
public readonly record struct NicknameVerdict(NicknameProblem Problem, int CodePoint)
{
    public static NicknameVerdict Valid => new(NicknameProblem.None, -1);

    public bool IsValid => Problem == NicknameProblem.None;

    /// <summary>What is wrong, to follow a field's name ("Nickname contains invisible characters").</summary>
    public string Reason => Problem switch
    {
        NicknameProblem.None => "is valid",
        NicknameProblem.Blank => "is blank",
        NicknameProblem.TooLong => string.Create(CultureInfo.InvariantCulture, $"is longer than {NicknameRules.MaxLength} characters"),
        NicknameProblem.Control => "contains control characters",
        NicknameProblem.LineBreak => "contains a line break",
        NicknameProblem.Invisible => "contains invisible or text-direction characters",
        NicknameProblem.Filler => "contains a blank filler character",
        NicknameProblem.TooManyMarks => string.Create(CultureInfo.InvariantCulture, $"has more than {NicknameRules.MaxMarksPerLetter} marks on one letter"),
        NicknameProblem.MixedScripts => "mixes Latin, Cyrillic or Greek letters within one word",
        NicknameProblem.CannotShow => "contains a character that cannot be shown",
        _ => "is not allowed",
    };
}
