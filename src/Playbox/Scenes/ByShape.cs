namespace Playbox.Scenes;

/// <summary>
/// Lays out its object one way in portrait windows and another in landscape ones, switching when the window
/// changes shape. Each action places the object (and, where it must, its children) completely, so either can follow the other.
/// </summary>
public sealed class ByShape : Component, ISizeFitter
{
    public enum Shape { Portrait, Compact, Landscape }

    public Action<SceneObject>? Portrait { get; set; }
    public Action<SceneObject>? Landscape { get; set; }
    /// <summary>A small portrait window, where the smallest text grows past its designed size; null lays out as <see cref="Portrait"/>.</summary>
    public Action<SceneObject>? Compact { get; set; }
    private Shape? shown;

    /// <summary>The shape of the engine's window now.</summary>
    public static Shape Of(Screen screen) =>
        screen.Landscape ? Shape.Landscape : screen.CanvasToPixels * Theme.Smallest < Theme.MinTextPixels ? Shape.Compact : Shape.Portrait;

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        var shape = Of(Engine.Screen);
        if (shape == Shape.Compact && Compact == null) shape = Shape.Portrait;
        if (shown == shape) return;
        shown = shape;
        (shape switch { Shape.Landscape => Landscape, Shape.Compact => Compact, _ => Portrait })?.Invoke(owner);
    }
}
