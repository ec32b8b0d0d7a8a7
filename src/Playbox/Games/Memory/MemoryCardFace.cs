/*
 * Dresses a memory tile for the side it shows and for its current size. Awake looks up the tile's
 * parts by name, and a part that isn't found is skipped later. The tile's animation clips call
 * Show at the middle of a flip, when the card has no width, and Matched as removal starts. Update
 * refits corners, padding and mark whenever the layout changes the tile's side.
 */
using Playbox.Scenes;

namespace Playbox.Games.Memory;

/// <summary>
/// The tile's two faces: the accent back with its "?" and the white face with the picture; sizes its corners,
/// padding and mark to the tile, and keeps the picture's aspect except while the card turns.
/// </summary>
public sealed class MemoryCardFace : Component
{
    public Color backColor = Theme.Primary;
    public Color faceColor = Theme.Panel;
    private Button? button;
    private Image? card, picture, frame, flash;
    private Label? mark;
    private SceneObject? back, pictureObj;
    /// <summary>
    /// Side last fitted; -1 lets the first positive side pass the half-unit test in Update.
    /// </summary>
    private float fittedSide = -1;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        card = GetComponent<Image>();
        back = SceneObject.Find("Back");
        frame = SceneObject.Find("Back/Frame")?.GetComponent<Image>();
        mark = SceneObject.Find("Back/Mark")?.GetComponent<Label>();
        pictureObj = SceneObject.Find("Picture");
        picture = pictureObj?.GetComponent<Image>();
        flash = SceneObject.Find("Flash")?.GetComponent<Image>();
    }

    public void Show(bool faceUp)
    {
        if (card != null) card.Color = faceUp ? faceColor : backColor;
        back?.SetActive(!faceUp);
        pictureObj?.SetActive(faceUp);
    }

    public void Matched()
    {
        if (card == null) return;
        card.OutlineColor = Theme.Success;
        // A side of 200 gives 7; the minimum of 6 also covers a tile not fitted yet.
        card.OutlineWidth = MathF.Max(6, fittedSide * 0.035f);
    }

    protected override void Update()
    {
        var size = SceneObject.LayoutRect.Size;
        float side = MathF.Min(size.X, size.Y);
        // A flip narrows X while Y stays 1, so the picture must squeeze with the card. This runs
        // before the early return because scale changes without the layout size changing.
        if (picture != null) picture.PreserveAspect = MathF.Abs(SceneObject.LocalScale.X - SceneObject.LocalScale.Y) < 0.001f;
        if (side <= 0 || MathF.Abs(side - fittedSide) < 0.5f) return;
        fittedSide = side;
        float radius = MathF.Round(side * 0.13f);
        if (card != null) card.CornerRadius = radius;
        if (button != null) button.FocusRadius = radius;
        // Inset and radius shrink together: side 200 gives radius 26, inset 12 and frame radius
        // 14.
        if (frame != null) { frame.CornerRadius = MathF.Max(4, radius - side * 0.06f); frame.SceneObject.Stretch(side * 0.06f, side * 0.06f, side * 0.06f, side * 0.06f); }
        if (mark != null) { mark.FontSize = MathF.Max(Theme.Smallest, side * 0.46f); mark.MinSize = Theme.Smallest; }
        if (picture != null) picture.SpritePadding = side * 0.12f;
        if (flash != null) { flash.CornerRadius = radius; flash.OutlineWidth = MathF.Max(4, side * 0.03f); }
    }
}
