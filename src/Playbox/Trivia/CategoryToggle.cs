using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>The picture and name of one category toggle.</summary>
public sealed class CategoryToggle : Component
{
    public Label? CategoryName;
    public Image? CategoryImage;
}
