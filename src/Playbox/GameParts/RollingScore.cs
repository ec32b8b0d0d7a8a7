using System.Globalization;

namespace Playbox.GameParts;

/// <summary>
/// A game's score and the label that shows it rolling up: every frame the shown value moves towards the score by
/// the factor frame time × 10 and is shown rounded up.
/// </summary>
public sealed class RollingScore(Label? label = null)
{
    public Label? Label { get; set; } = label;
    /// <summary>The real score.</summary>
    public float Score { get; set; }
    /// <summary>The value on the label, catching up with <see cref="Score"/>.</summary>
    public float Shown { get; set; }
    /// <summary>Also rolls down towards a lower score (a game whose moves cost points).</summary>
    public bool RollsDown { get; set; }
    /// <summary>The label's text from the shown value and the score; the shown value rounded up when null.</summary>
    public Func<float, float, string>? Text { get; set; }

    /// <summary>Adds points; the label rolls towards the new score from the next frame.</summary>
    public void Add(float points)
    {
        Score += points;
        Show();
    }

    /// <summary>One frame of the roll.</summary>
    public void Step(float deltaTime)
    {
        if (RollsDown ? Score == Shown : Score <= Shown) return;
        Shown = Next(Shown, Score, deltaTime);
        Show();
    }

    public void Show()
    {
        if (Label != null) Label.Text = Text?.Invoke(Shown, Score) ?? Format(Shown);
    }

    public static float Next(float shown, float score, float deltaTime) =>
        shown + (score - shown) * Math.Clamp(deltaTime * 10, 0, 1);

    /// <summary>The shown value rounded up: a score is never shown lower than it has reached.</summary>
    public static string Format(float shown) => MathF.Ceiling(shown).ToString("0", CultureInfo.InvariantCulture);
}
