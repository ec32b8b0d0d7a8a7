using System.Collections;
using Playbox.Platform;

namespace Velmora;

/// <summary>
/// The band that fades in over a question after it is answered, saying right or wrong (each with its own icon,
/// so colour is never the only sign), and fades out before the next one. Only its opacities ever change.
/// </summary>
public sealed class QuestionResultUi : Component
{
    /// <summary>The band's opacity once faded in; the answers beneath stay readable.</summary>
    public const float ImageOpacity = 0.859375f;

    public Image? Image;
    public SceneObject? CorrectText;
    public SceneObject? WrongText;

    protected override void OnDisable() => Hide();

    public void FadeIn(bool correct, float seconds)
    {
        StartCoroutine(FadeInImage(correct, seconds));
        StartCoroutine(FadeInText(correct, seconds));
    }

    public void FadeOut(bool correct, float seconds)
    {
        StartCoroutine(FadeOutImage(seconds));
        StartCoroutine(FadeOutText(correct, seconds));
    }

    public IEnumerator FadeInImage(bool correct, float seconds)
    {
        CorrectText?.SetActive(correct);
        WrongText?.SetActive(!correct);
        if (Image == null) yield break;
        yield return Fade(() => Image.Color.A, a => Image.Color = Image.Color.WithAlpha(a), ImageOpacity, seconds, finalStep: false);
    }

    public IEnumerator FadeInText(bool correct, float seconds)
    {
        var text = correct ? CorrectText : WrongText;
        if (text == null) yield break;
        // The text starts from the band's opacity, so the two rise together.
        float from = Image?.Color.A ?? 0;
        SetOpacity(text, from);
        yield return Fade(() => from, a => SetOpacity(text, a), 1f, seconds, finalStep: false);
    }

    public IEnumerator FadeOutImage(float seconds)
    {
        if (Image == null) yield break;
        yield return Fade(() => Image.Color.A, a => Image.Color = Image.Color.WithAlpha(a), 0f, seconds, finalStep: true);
    }

    public IEnumerator FadeOutText(bool correct, float seconds)
    {
        var text = correct ? CorrectText : WrongText;
        if (text == null) yield break;
        yield return Fade(() => Opacity(text), a => SetOpacity(text, a), 0f, seconds, finalStep: true);
    }

    /// <summary>Every part clear, colours kept.</summary>
    public void Hide()
    {
        if (Image != null) Image.Color = Image.Color.WithAlpha(0);
        if (CorrectText != null) SetOpacity(CorrectText, 0);
        if (WrongText != null) SetOpacity(WrongText, 0);
    }

    private IEnumerator Fade(Func<float> start, Action<float> set, float target, float seconds, bool finalStep)
    {
        float a0 = start(), t = 0;
        while (t < 1)
        {
            set(a0 + (target - a0) * t);
            yield return null;
            t += Time.deltaTime / seconds;
        }
        if (finalStep) set(target);
    }

    /// <summary>A text's opacity is its group's, so a label and its icon fade as one.</summary>
    private static float Opacity(SceneObject o) => o.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    private static void SetOpacity(SceneObject o, float a) =>
        (o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).Alpha = a;
}
