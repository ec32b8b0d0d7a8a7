using System.Globalization;
using System.Text;

namespace Playbox.Wire;

/// <summary>
/// What a nickname may hold, judged by code point, the same in the app's entry field and in the service: nothing
/// invisible, no line breaks or blank fillers, no pile of marks on one letter, no word that mixes Latin with Cyrillic or
/// Greek, and not blank. A caller adds its own refusals (the app: characters its font cannot draw) with <see cref="And"/>.
/// </summary>
public sealed class NicknameRules
{
    /// <summary>Longest nickname, in code points.</summary>
    public const int MaxLength = 64;

    /// <summary>Most combining marks on one letter: enough for Vietnamese, Hebrew points or Devanagari, not for a "zalgo" pile.</summary>
    public const int MaxMarksPerLetter = 4;

    /// <summary>The rules every nickname meets.</summary>
    public static NicknameRules Standard { get; } = new([]);

    private readonly Func<Rune, bool>[] refused;

    private NicknameRules(Func<Rune, bool>[] refused) => this.refused = refused;

    /// <summary>These rules plus refusing every code point <paramref name="refuse"/> is true for (reported as <see cref="NicknameProblem.CannotShow"/>).</summary>
    public NicknameRules And(Func<Rune, bool> refuse)
    {
        ArgumentNullException.ThrowIfNull(refuse);
        return new NicknameRules([.. refused, refuse]);
    }

    /// <summary>Judges a nickname as typed.</summary>
    public NicknameVerdict Check(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var characters = CheckCharacters(text);
        if (!characters.IsValid) return characters;

        var blank = true;
        var marks = 0;
        var wordScript = Script.None;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                wordScript = Script.None;
                marks = 0;
                continue;
            }
            if (IsFiller(rune.Value)) return new(NicknameProblem.Filler, rune.Value);
            if (IsMark(rune))
            {
                if (++marks > MaxMarksPerLetter) return new(NicknameProblem.TooManyMarks, rune.Value);
                continue;
            }
            blank = false;
            marks = 0;
            var script = ScriptOf(rune.Value);
            if (script != Script.None)
            {
                if (wordScript != Script.None && wordScript != script) return new(NicknameProblem.MixedScripts, rune.Value);
                wordScript = script;
            }
            foreach (var refuse in refused)
                if (refuse(rune)) return new(NicknameProblem.CannotShow, rune.Value);
        }
        return blank ? new(NicknameProblem.Blank, -1) : NicknameVerdict.Valid;
    }

    /// <summary>
    /// Only the character rules (length, control and invisible characters, line breaks), for a text that may be empty
    /// and need not be a name anyone picks from a ranking, such as the player's own name.
    /// </summary>
    public static NicknameVerdict CheckCharacters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var count = 0;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return new(NicknameProblem.Invisible, text[i]);
            i += used;
            if (++count > MaxLength) return new(NicknameProblem.TooLong, -1);
            var cp = rune.Value;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator || cp is '\n' or '\r' or 0x85)
                return new(NicknameProblem.LineBreak, cp);
            if (category == UnicodeCategory.Control) return new(NicknameProblem.Control, cp);
            // Format characters (direction overrides, joiners) and every default-ignorable code point could make one
            // ranking row pass for another.
            if (IsFiller(cp)) continue;
            if (category == UnicodeCategory.Format || InRanges(UnicodeTables.DefaultIgnorable, cp))
                return new(NicknameProblem.Invisible, cp);
        }
        return NicknameVerdict.Valid;
    }

    /// <summary>
    /// The form two nicknames are compared in for uniqueness: compatibility-normalised (NFKC, where the runtime has the
    /// Unicode tables) and case-folded, surrounding blanks dropped and inner runs of blanks made one space, so "Bob",
    /// "bob " and "ｂｏｂ" are one name.
    /// </summary>
    public static string Key(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var folded = new StringBuilder(text.Length);
        var pendingSpace = false;
        foreach (var rune in Compatible(text).EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = folded.Length > 0;
                continue;
            }
            if (pendingSpace) folded.Append(' ');
            pendingSpace = false;
            AppendFolded(folded, rune.Value);
        }
        return Compatible(folded.ToString());
    }

    private static string Compatible(string text)
    {
        try
        {
            return text.Normalize(NormalizationForm.FormKC);
        }
        catch (PlatformNotSupportedException)
        {
            // Without ICU (the app's embedded service) only case folding applies.
            return text;
        }
        catch (ArgumentException)
        {
            return text;
        }
    }

    private static void AppendFolded(StringBuilder to, int cp)
    {
        var full = Array.BinarySearch(UnicodeTables.FullFoldFrom, cp);
        if (full >= 0)
        {
            to.Append(UnicodeTables.FullFoldTo[full]);
            return;
        }
        var simple = Array.BinarySearch(UnicodeTables.SimpleFoldFrom, cp);
        var folded = simple >= 0 ? UnicodeTables.SimpleFoldTo[simple] : cp;
        to.Append(new Rune(folded).ToString());
    }

    private static bool IsFiller(int cp) => cp is 0x3164 or 0x115F or 0x1160 or 0xFFA0 or 0x2800;

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private enum Script { None, Latin, Greek, Cyrillic }

    private static Script ScriptOf(int cp) =>
        InRanges(UnicodeTables.Latin, cp) ? Script.Latin
        : InRanges(UnicodeTables.Cyrillic, cp) ? Script.Cyrillic
        : InRanges(UnicodeTables.Greek, cp) ? Script.Greek
        : Script.None;

    /// <summary>Whether <paramref name="cp"/> falls in one of the inclusive pairs of an ascending table.</summary>
    private static bool InRanges(int[] pairs, int cp)
    {
        int lo = 0, hi = pairs.Length / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (cp < pairs[2 * mid]) hi = mid - 1;
            else if (cp > pairs[2 * mid + 1]) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
