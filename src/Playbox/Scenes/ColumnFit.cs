namespace Playbox.Scenes;

/// <summary>
/// Keeps a column no wider than the canvas allows (narrow windows keep their margins), less an inset on each side;
/// in landscape windows it may grow to <see cref="LandscapeWidth"/>.
/// </summary>
public sealed class ColumnFit : Component, ISizeFitter
{
    public float Inset { get; set; }
    public float Width { get; set; } = Theme.ColumnWidth;
    /// <summary>The widest the column gets in a landscape window; by default as wide as in portrait.</summary>
    public float? LandscapeWidth { get; set; }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float max = Engine.Screen.Landscape ? LandscapeWidth ?? Width : Width;
        owner.SizeDelta = owner.SizeDelta with { X = MathF.Min(max, parentSize.X) - 2 * Inset };
    }
}
