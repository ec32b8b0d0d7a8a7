using System.Globalization;
using Playbox.Scenes;

namespace Playbox.GameParts;

/// <summary>
/// A game's countdown: time left, bonus seconds, the fill bar (time left ÷ starting time, coloured by
/// <see cref="TimerBarColor"/>) and the label (time left rounded to the nearest second, halves to even). The clock
/// only runs when its timer icon exists, as in every game; the time-up signal comes once.
/// </summary>
public sealed class Countdown
{
    public Countdown(float time, CountdownOrder order, SceneObject? icon = null, Image? bar = null, Label? text = null)
    {
        Time = time;
        TimeLeft = time;
        Order = order;
        Icon = icon; Bar = bar; Text = text;
    }

    /// <summary>Seconds at the start.</summary>
    public float Time { get; set; }
    public float TimeLeft { get; set; }
    public CountdownOrder Order { get; }
    public SceneObject? Icon { get; set; }
    public Image? Bar { get; set; }
    public Label? Text { get; set; }
    /// <summary>False stops the clock (while a board is missing, after the end).</summary>
    public bool Running { get; set; } = true;
    /// <summary>True from the frame time ran out.</summary>
    public bool Expired { get; private set; }
    /// <summary>The countdown group exists only when its timer icon was found.</summary>
    public bool Exists => Icon != null;

    /// <summary>Starts again from <see cref="Time"/> (a new level with its own clock).</summary>
    public void Reset(float time)
    {
        Time = time; TimeLeft = time; Expired = false;
        Show();
    }

    public void AddBonus(float seconds) => TimeLeft += seconds;

    /// <summary>One frame of the clock; true on the one frame time runs out.</summary>
    public bool Tick(float deltaTime)
    {
        if (!Running || Expired) return false;
        if (Order == CountdownOrder.TestThenDecrement)
        {
            if (TimeLeft <= 0) return Expired = true;
            if (!Exists) return false;
            TimeLeft -= deltaTime;
            Show();
            return false;
        }
        if (!Exists) return false;
        TimeLeft -= deltaTime;
        Show();
        return Expired = TimeLeft <= 0;
    }

    public void Show()
    {
        if (Bar != null) Bar.FillAmount = Fraction(TimeLeft, Time);
        if (Text != null) Text.Text = Format(TimeLeft);
    }

    public static float Fraction(float timeLeft, float time) => time > 0 ? Math.Clamp(timeLeft / time, 0, 1) : 0;

    /// <summary>Whole seconds, halves to even, never below zero.</summary>
    public static string Format(float timeLeft) => MathF.Max(0, MathF.Round(timeLeft)).ToString("0", CultureInfo.InvariantCulture);
}
