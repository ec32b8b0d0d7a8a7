/*
 * Applies an AnswerLook to whichever parts of an answer button are present and remembers it in
 * Look.
 */
using Playbox.Platform;

namespace Velmora;

/// <summary>The parts of an answer button a look changes: its card, caption and marks.</summary>
public sealed class AnswerButton : Component
{
    public FlatButton? Button;
    public Image? Card;
    public Label? Caption;
    public SceneObject? Tick, Cross, Dot;
    public AnswerLook? Look { get; private set; }

    public void Show(AnswerLook look)
    {
        Look = look;
        // With a button the fill goes through its base colour; the card is filled directly only
        // without one.
        if (Button != null) Button.SetBaseColor(look.Fill);
        else if (Card != null) Card.Color = look.Fill;
        if (Card != null) Card.OutlineColor = look.Outline;
        if (Caption != null) Caption.Color = look.Text;
        // Comparing each mark separately hides the previous one, and None hides all three.
        Tick?.SetActive(look.Mark == AnswerMark.Tick);
        Cross?.SetActive(look.Mark == AnswerMark.Cross);
        Dot?.SetActive(look.Mark == AnswerMark.Dot);
    }
}
