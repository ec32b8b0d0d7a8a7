/*
 * Immutable record of one pointer dispatch, handed to the handler methods; a copy made with `with`
 * changes single fields.
 */
namespace Playbox.Platform.UI;

public sealed record PointerEvent
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Position { get; init; }
    /// <summary>
    /// Movement since the last frame, already converted from pixels to canvas units.
    /// </summary>
    public Vector2 Delta { get; init; }
    public Vector2 PressPosition { get; init; }
    public int Button { get; init; }
    public SceneObject? Target { get; init; }
}
