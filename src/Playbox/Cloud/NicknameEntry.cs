using System.Text;
using Playbox.Wire;

namespace Playbox.Cloud;

/// <summary>
/// What the profile's fields take: the service's nickname rules, plus only characters the app's font can draw, so
/// a nickname never shows as placeholders in anyone's ranking.
/// </summary>
public static class NicknameEntry
{
    /// <summary>The most characters the profile's fields take.</summary>
    public const int Limit = 24;

    public const string CannotShowText = "That character can't be shown, so it was left out.";

    /// <summary>The nickname rules the service applies, and the font's reach.</summary>
    public static NicknameRules Rules { get; } = NicknameRules.Standard.And(r => !FontCoverage.CanDraw(r.Value));

    /// <summary>The text without the characters the font cannot draw, and whether any were dropped.</summary>
    public static (string kept, bool dropped) Drawable(string text)
    {
        var kept = new StringBuilder(text.Length);
        bool dropped = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (FontCoverage.CanDraw(rune.Value)) kept.Append(rune.ToString());
            else dropped = true;
        }
        return (dropped ? kept.ToString() : text, dropped);
    }

    /// <summary>The message for a refused nickname.</summary>
    public static string Message(NicknameVerdict verdict) => "Nickname " + verdict.Reason + ".";

    /// <summary>
    /// What the player is told when the service refused a profile write: its own words for a nickname it turned down
    /// ("nickname_taken: Username in use", "bad_field: field Nickname contains …"), else null.
    /// </summary>
    public static string? Refusal(CloudException e)
    {
        if (e.Status == 409) return ProfileSettings.InUseText;
        if (e.Status != 400) return null;
        const string field = "field Nickname ";
        int at = e.Reason.IndexOf(field, StringComparison.Ordinal);
        return at >= 0 ? "Nickname " + e.Reason[(at + field.Length)..].TrimEnd('.') + "." : "The service did not take this nickname.";
    }
}
