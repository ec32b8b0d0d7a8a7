/*
 * Refits the corner radius when the width, polled each frame, changes by half a unit or more.
 */
namespace Playbox.Games.Sliding;

/// <summary>Rounds a cell's slot to its size.</summary>
public sealed class SlotLook : Component
{
    /// <summary>
    /// Negative, so the first positive width is fitted.
    /// </summary>
    private float fitted = -1;

    protected override void Update()
    {
        float side = SceneObject.SizeDelta.X;
        if (side <= 0 || MathF.Abs(side - fitted) < 0.5f) return;
        fitted = side;
        if (GetComponent<Image>() is { } slot) slot.CornerRadius = MathF.Max(8, side * 0.08f);
    }
}
