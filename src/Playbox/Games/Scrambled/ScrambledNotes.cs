using System.Globalization;

namespace Playbox.Games.Scrambled;

/// <summary>The two notes over the board that come and go by themselves: the seconds a word adds, and the new level's card.</summary>
public static class ScrambledNotes
{
    /// <summary>"+4" floating up from the clock; nothing when no seconds are added.</summary>
    public static void ShowBonus(SceneObject? note, float seconds)
    {
        if (note == null || seconds <= 0) return;
        note.SetActive(true);
        if (note.GetComponent<Label>() is { } l) l.Text = "+" + seconds.ToString(CultureInfo.InvariantCulture);
        note.GetComponent<Animator>()?.Play("TimeBonus");
    }

    /// <summary>The level card as a new level's first word arrives: "Level 3!" and the words' new length.</summary>
    public static void ShowLevel(SceneObject? card, string? level, int letters)
    {
        if (card == null) return;
        if (card.Find("Title")?.GetComponent<Label>() is { } title) title.Text = level + "!";
        if (card.Find("Text")?.GetComponent<Label>() is { } text)
            text.Text = $"The words have {letters.ToString(CultureInfo.InvariantCulture)} letters now.";
        card.SetActive(true);
    }
}
