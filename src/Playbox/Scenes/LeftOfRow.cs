namespace Playbox.Scenes;

/// <summary>
/// Keeps a top-left heading's box clear of a row anchored at the top right (the menu's round buttons): the box is at
/// most <see cref="Width"/> wide and ends a step short of the row, so a narrow window shrinks the heading's text
/// instead of running it under the buttons as modules add theirs.
/// </summary>
public sealed class LeftOfRow : Component, ISizeFitter
{
    public SceneObject? Row { get; set; }
    public float Width { get; set; }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (Row == null) return;
        // The row's left edge: its right inset from the parent's right, less its width.
        float rowLeft = parentSize.X + Row.AnchoredPosition.X - Row.SizeDelta.X;
        float room = rowLeft - Theme.Step - owner.AnchoredPosition.X;
        owner.SizeDelta = owner.SizeDelta with { X = Math.Clamp(room, 0, Width) };
    }
}
