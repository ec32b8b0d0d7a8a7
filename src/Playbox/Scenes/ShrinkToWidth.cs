namespace Playbox.Scenes;

/// <summary>
/// Scales a row that sizes itself to its content (the menu's round buttons) down so it stays within its parent's
/// width less <see cref="Reserved"/> (the room of a title beside it); it never grows past its own size.
/// </summary>
public sealed class ShrinkToWidth : Component
{
    public float Reserved;

    protected override void Update()
    {
        var parent = SceneObject.Parent;
        if (parent == null) return;
        float width = SceneObject.SizeDelta.X;
        float room = parent.LayoutRect.Width - Reserved;
        float scale = width <= 0 || room <= 0 ? 1 : Math.Min(1, room / width);
        if (MathF.Abs(SceneObject.LocalScale.X - scale) > 1e-3f) SceneObject.LocalScale = new(scale, scale);
    }
}
