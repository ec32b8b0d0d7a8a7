using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>One row of the profile: a category's picture, name, cup and best score.</summary>
public sealed class CategoryScrollItem : Component
{
    public List<Sprite> CupSprites = new();
    public Image? Image;
    public Image? CupImage;
    public Label? NameText;
    public Label? HighScoreText;
    public Color HighScoreTextColor = Color.Hex("#2E2A4F");
    public Color NoHighScoreTextColor = Color.Hex("#7A7599");
}
