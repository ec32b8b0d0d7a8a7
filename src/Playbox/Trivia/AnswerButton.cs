using Playbox.Platform;

namespace Velmora;

/// <summary>The parts of an answer button a look changes: its card, caption and marks.</summary>
public sealed class AnswerButton : Component
{
    public FlatButton? Button;
    public Image? Card;
    public Label? Caption;
    public SceneObject? Tick, Cross, Dot;
    /// <summary>The badge on a right answer the player did not pick.</summary>
    public SceneObject? Missed;
    public AnswerLook? Look { get; private set; }
    public bool IsMissed => Missed is { ActiveSelf: true };

    /// <summary>Shows a look; any missed badge goes with the look before it.</summary>
    public void Show(AnswerLook look)
    {
        Look = look;
        Missed?.SetActive(false);
        if (Button != null) Button.SetBaseColor(look.Fill);
        else if (Card != null) Card.Color = look.Fill;
        if (Card != null) Card.OutlineColor = look.Outline;
        if (Caption != null) Caption.Color = look.Text;
        Tick?.SetActive(look.Mark == AnswerMark.Tick);
        Cross?.SetActive(look.Mark == AnswerMark.Cross);
        Dot?.SetActive(look.Mark == AnswerMark.Dot);
    }

    /// <summary>Marks the answer as a right one the player did not pick, over whatever look it shows.</summary>
    public void ShowMissed() => Missed?.SetActive(true);
}
