namespace Playbox.Platform.UI;

/// <summary>Marks a root of UI; its rectangle is the whole canvas.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}
