namespace Playbox.Platform.UI;

/// <summary>Clips its object's children to its rectangle.</summary>
public interface IClipper
{
    bool Clips { get; }
    /// <summary>Offset applied to children (a scroll view's content position).</summary>
    Vector2 ChildOffset { get; }
}
