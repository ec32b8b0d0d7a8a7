namespace Playbox.Platform.UI;

/// <summary>Clips children to this object's rectangle.</summary>
public sealed class RectMask : Component, IClipper
{
    public bool Clips => true;
    public Vector2 ChildOffset => Vector2.Zero;
}
