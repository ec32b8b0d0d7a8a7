/*
 * Awake looks up the letter's parts once, and Update refits them as fractions of the cell's
 * shorter side whenever that side has changed.
 */
using Playbox.Scenes;

namespace Playbox.Games.Scrambled;

/// <summary>Sizes a letter's corners, ring, label and tick to its cell, so 3 and 8 letters look alike.</summary>
public sealed class LetterLook : Component
{
    private float fitted = -1;
    private Image? card, ring;
    private Label? text;
    private Button? button;

    protected override void Awake()
    {
        card = SceneObject.Find("Body")?.GetComponent<Image>();
        ring = SceneObject.Find("Outline")?.GetComponent<Image>();
        text = SceneObject.Find("Text")?.GetComponent<Label>();
        button = GetComponent<Button>();
    }

    protected override void Update()
    {
        var size = SceneObject.LayoutRect.Size;
        float side = MathF.Min(size.X, size.Y);
        // A cell not laid out yet has side 0 and waits; the starting -1 lets the first real side
        // through, and later changes under half a unit are ignored.
        if (side <= 0 || MathF.Abs(side - fitted) < 0.5f) return;
        fitted = side;
        float inset = MathF.Round(side * 0.06f);
        float radius = MathF.Round(side * 0.2f);
        foreach (var name in new[] { "Body", "Outline", "Text" }) SceneObject.Find(name)?.Stretch(inset, inset, inset, inset);
        if (card != null) card.CornerRadius = radius;
        // The floor of 5 keeps the ring visible on small cells: side 100 would give 4.5 and gets
        // 5, side 200 gets 9.
        if (ring != null) { ring.CornerRadius = radius; ring.OutlineWidth = MathF.Max(5, side * 0.045f); }
        if (button != null) button.FocusRadius = radius;
        if (text != null) { text.FontSize = MathF.Max(Theme.Smallest, side * 0.56f); text.MinSize = Theme.Smallest; }
    }
}
