namespace Playbox.Scenes;

/// <summary>
/// Shrinks a popup whose card (and the badge standing over its top edge) is taller than the window allows, so it is always
/// whole on screen with every button in reach; its text keeps the on-screen floor, growing in the window's own units.
/// </summary>
public sealed class WindowFit : Component
{
    /// <summary>How far a badge stands above the card's top edge.</summary>
    public float Overhang { get; set; }
    /// <summary>Shrunk further, a window's text could no longer grow to the floor inside its boxes.</summary>
    public const float Least = 0.6f;

    private WindowFade? fade;
    private Vector2 played = Vector2.One, written = Vector2.One;

    /// <summary>The scale at which a window <paramref name="height"/> high with <paramref name="overhang"/> fits a canvas <paramref name="canvasHeight"/> high.</summary>
    public static float For(float height, float overhang, float canvasHeight) =>
        Math.Clamp((canvasHeight - 2 * Theme.Margin) / MathF.Max(1, height + 2 * overhang), Least, 1);

    protected override void Update()
    {
        float fit = For(SceneObject.SizeDelta.Y, Overhang, Engine.Screen.CanvasSize.Y);
        fade ??= SceneObject.GetComponent<WindowFade>();
        if (fade != null) { fade.Fit = fit; return; }
        // A window with an animator of its own (added before this): the scale it plays, shrunk once per frame it writes.
        var s = SceneObject.LocalScale;
        if (s != written) played = s;
        written = played * fit;
        SceneObject.LocalScale = written;
    }
}
