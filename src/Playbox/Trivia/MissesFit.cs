using Playbox.Scenes;

namespace Velmora;

/// <summary>
/// Keeps the finished window's "To remember" view as tall as its misses, or as the window leaves room for (never under
/// <see cref="Least"/>): the rest scrolls, so the window's buttons stay on screen.
/// </summary>
public sealed class MissesFit : Component
{
    public SceneObject? Window;
    public SceneObject? Content;
    public float Least = 288;

    protected override void Update()
    {
        if (Window == null || Content == null || Window.GetComponent<FinishedExtras>() is not { } extras) return;
        var line = SceneObject;
        float overhang = Window.GetComponent<WindowFit>()?.Overhang ?? 0;
        float room = Engine.Screen.CanvasSize.Y - 2 * Theme.Margin - 2 * overhang - (Window.SizeDelta.Y - line.SizeDelta.Y);
        float want = MathF.Min(Content.SizeDelta.Y, MathF.Max(Least, room));
        if (MathF.Abs(want - line.SizeDelta.Y) < 0.5f) return;
        line.SizeDelta = line.SizeDelta with { Y = want };
        extras.Arrange();
    }
}
