using Playbox.Scenes;

namespace Playbox.Games.Matching;

/// <summary>
/// A card's look in each of its states: an accent outline while picked, a tick badge once matched, a cross badge
/// and a red outline after a wrong pick. Sizes its corners, padding and badge to the row the board gives it.
/// </summary>
public sealed class MatchingCardFace : Component
{
    public Color accent = Theme.Primary;
    private Image? back, picture;
    private Label? word;
    private SceneObject? tick, cross, mark;
    private float fitted = -1;

    protected override void Awake()
    {
        back = SceneObject.Find("Back")?.GetComponent<Image>();
        picture = SceneObject.Find("Image")?.GetComponent<Image>();
        word = SceneObject.Find("Text")?.GetComponent<Label>();
        mark = SceneObject.Find("Mark");
        tick = SceneObject.Find("Mark/Tick");
        cross = SceneObject.Find("Mark/Cross");
    }

    public void Selected() => Outline(accent, null);
    public void Correct() => Outline(Theme.Success, tick);
    public void Wrong() => Outline(Theme.Error, cross);
    public void Idle() => Outline(null, null);

    private void Outline(Color? color, SceneObject? badge)
    {
        if (back != null)
        {
            back.OutlineColor = color ?? Color.Clear;
            back.OutlineWidth = color == null ? 0 : MathF.Max(6, fitted * 0.045f);
        }
        tick?.SetActive(badge == tick && badge != null);
        cross?.SetActive(badge == cross && badge != null);
    }

    protected override void Update()
    {
        var size = SceneObject.LayoutRect.Size;
        float side = MathF.Min(size.X, size.Y);
        if (side <= 0 || MathF.Abs(side - fitted) < 0.5f) return;
        fitted = side;
        float radius = MathF.Min(Theme.PanelRadius, MathF.Round(side * 0.2f));
        if (back != null) { back.CornerRadius = radius; if (back.OutlineWidth > 0) back.OutlineWidth = MathF.Max(6, side * 0.045f); }
        if (picture != null) picture.SpritePadding = side * 0.1f;
        if (word != null) word.SceneObject.Stretch(side * 0.16f, 8, side * 0.16f, 8);
        if (mark != null)
        {
            float badge = MathF.Max(Theme.Smallest, side * 0.3f);
            mark.Place(new(1, 0), new(1, 0), new(-badge * 0.2f, badge * 0.2f), new(badge, badge));
        }
    }
}
