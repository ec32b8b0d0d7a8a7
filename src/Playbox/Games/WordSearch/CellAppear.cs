using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>"CellAppear": a cell pops in after its turn in the level's stagger, and its letter grows with the cell.</summary>
public sealed class CellAppear : Component
{
    public const float PopSeconds = 0.25f;
    public float delay;
    private float age;
    private Label? letter;
    private float fittedSide = -1;

    protected override void Awake() => SceneObject.LocalScale = new(0, 0);

    protected override void Update()
    {
        age += Time.deltaTime;
        float t = Math.Clamp((age - delay) / PopSeconds, 0, 1);
        float s = t >= 1 ? 1 : Easing.Apply(Ease.OutBack, t);
        SceneObject.LocalScale = new(s, s);
        letter ??= SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Label>() : null;
        float side = SceneObject.LayoutRect.Width;
        if (letter == null || side <= 0 || MathF.Abs(side - fittedSide) < 0.5f) return;
        fittedSide = side;
        letter.FontSize = MathF.Max(Theme.Smallest, side * 0.56f);
    }
}
