using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>"WordFound": when the word's tick shows, it pops and the word is struck through and greyed.</summary>
public sealed class WordLabelView : Component
{
    public const float PopSeconds = 0.35f;
    private SceneObject? tick;
    private Label? text;
    private StrikeThrough? strike;
    private float age = -1;

    protected override void Awake()
    {
        text = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Label>() : null;
        strike = text?.SceneObject.GetComponent<StrikeThrough>();
        tick = SceneObject.ChildCount > 1 && SceneObject.GetChild(1).ChildCount > 0 ? SceneObject.GetChild(1).GetChild(0) : null;
    }

    public bool Found => age >= 0;

    protected override void Update()
    {
        if (tick == null) return;
        if (!tick.ActiveSelf) { age = -1; return; }
        if (age < 0)
        {
            age = 0;
            if (text != null) text.Color = Theme.TextMuted;
        }
        age += Time.deltaTime;
        float t = Math.Clamp(age / PopSeconds, 0, 1);
        // Up past full size, then back: a small, quick pop.
        float s = t < 0.6f ? Easing.Apply(Ease.OutQuad, t / 0.6f) * 1.3f : 1.3f - 0.3f * Easing.Apply(Ease.InOutQuad, (t - 0.6f) / 0.4f);
        tick.LocalScale = new(s, s);
        if (strike != null) strike.Progress = Math.Clamp(age / (PopSeconds * 0.8f), 0, 1);
    }
}
