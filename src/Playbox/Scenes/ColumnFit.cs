namespace Playbox.Scenes;

/// <summary>Keeps a column no wider than the canvas allows (narrow windows keep their margins), less an inset on each side.</summary>
public sealed class ColumnFit : Component, ISizeFitter
{
    public float Inset { get; set; }

    public void Fit(SceneObject owner, Vector2 parentSize) =>
        owner.SizeDelta = owner.SizeDelta with { X = MathF.Min(Theme.ColumnWidth, parentSize.X) - 2 * Inset };
}
