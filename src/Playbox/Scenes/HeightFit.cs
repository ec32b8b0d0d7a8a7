namespace Playbox.Scenes;

/// <summary>
/// Scales an object down, about its pivot, when its parent is shorter than <see cref="Height"/> plus a margin on each side
/// (a window's column in a short landscape canvas), so the card and everything placed over it keep their proportions.
/// </summary>
public sealed class HeightFit : Component, ISizeFitter
{
    public float Height { get; set; }
    public float Inset { get; set; } = Theme.Margin;

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float k = Height <= 0 ? 1 : Math.Clamp((parentSize.Y - 2 * Inset) / Height, 0.01f, 1f);
        owner.LocalScale = new Vector2(k, k);
    }
}
