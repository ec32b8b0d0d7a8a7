using Playbox.Scenes;

namespace Playbox.Games.Sliding;

/// <summary>Sizes a piece's badge and borders to the piece, so 2 × 2 and 4 × 4 pieces look alike.</summary>
public sealed class PieceLook : Component
{
    private float fitted = -1;
    private bool highlighted;

    /// <summary>A piece that can slide, under the mouse: a bolder border.</summary>
    public void Highlight(bool on)
    {
        highlighted = on;
        fitted = -1;
    }

    protected override void Update()
    {
        float side = SceneObject.SizeDelta.X;
        if (side <= 0 || MathF.Abs(side - fitted) < 0.5f) return;
        fitted = side;
        float badge = Math.Clamp(side * 0.32f, 64, 100);
        float inset = MathF.Max(8, side * 0.045f);
        var number = SceneObject.GetChild(0);
        number.Place(new(0, 0), new(0, 0), new(inset, inset), new(badge, badge));
        if (number.GetChild(0).GetComponent<Label>() is { } label) label.FontSize = MathF.Max(Theme.Smallest, badge * 0.6f);
        if (SceneObject.GetChild(1).GetComponent<Image>() is { } outer) outer.OutlineWidth = MathF.Max(3, side * 0.016f) * (highlighted ? 2.5f : 1f);
        if (SceneObject.GetChild(2).GetComponent<Image>() is { } inner)
        {
            inner.OutlineWidth = 2;
            inner.SceneObject.Stretch(inset * 0.6f, inset * 0.6f, inset * 0.6f, inset * 0.6f);
        }
    }
}
