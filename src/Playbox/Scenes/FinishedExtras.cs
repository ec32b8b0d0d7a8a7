namespace Playbox.Scenes;

/// <summary>
/// The finished window's extras: lines under the scores that parts add to (a par, the deal's ID with a Copy button, a
/// statistics line, a daily's "Copy result"). Only shown lines take room: the window grows by them and its buttons
/// move down, so a game without extras looks as it always did.
/// </summary>
public sealed class FinishedExtras : Component
{
    public const float TextLine = 72;
    public const float ButtonLine = Theme.ButtonHeight;

    private SceneObject? area;
    private float top, baseHeight;
    private readonly List<(SceneObject Item, float Y)> below = new();
    private readonly List<SceneObject> lines = new();

    /// <summary>The extras of a finished window built by the kit.</summary>
    public static FinishedExtras Of(SceneObject finishedWindow) =>
        finishedWindow.GetComponent<FinishedExtras>()
        ?? throw new InvalidOperationException($"{finishedWindow.Name} has no FinishedExtras: it was not built by GameUi.");

    /// <summary>Set by the kit's builder: the card, the y under the scores, and the controls that move down.</summary>
    internal void Init(SceneObject card, float linesTop, params SceneObject[] movedDown)
    {
        area = Ui.Obj(Engine, "Extras", card);
        Layout.Row(area, linesTop, 0, Theme.Margin);
        top = linesTop;
        baseHeight = SceneObject.SizeDelta.Y;
        foreach (var o in movedDown)
            below.Add((o, o.AnchoredPosition.Y));
    }

    private SceneObject Area => area ?? throw new InvalidOperationException("FinishedExtras used before the kit set it up.");

    public IReadOnlyList<SceneObject> Lines => lines;

    /// <summary>An empty line, shown, in the order lines are added.</summary>
    public SceneObject AddLine(string name, float height = TextLine)
    {
        var line = Ui.Obj(Engine, name, Area);
        Layout.Row(line, 0, height);
        lines.Add(line);
        Arrange();
        return line;
    }

    /// <summary>A line of one caption-sized text.</summary>
    public Label AddText(string name, string text = "")
    {
        var label = Ui.Text(Engine, "Text", AddLine(name), text, Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        label.Wrap = false;
        return label;
    }

    /// <summary>A line with a text on the left and a button on the right ("ID ABCD-EFGH-JKMN" and "Copy").</summary>
    public (Label Text, Button Button) AddTextAndButton(string name, string buttonName, string buttonText, float buttonWidth = 300)
    {
        var line = AddLine(name, ButtonLine);
        var label = Ui.Text(Engine, "Text", line, "", Theme.Body, Theme.Text, FontWeight.Bold, TextAlign.Left);
        label.SceneObject.Stretch(0, 0, buttonWidth + Theme.Step, 0);
        label.Wrap = false;
        var button = Ui.Button(Engine, buttonName, line, buttonText, Ui.ButtonStyle.Secondary);
        button.SceneObject.Place(new(1, 0), new(1, 0), Vector2.Zero, new(buttonWidth, ButtonLine));
        return (label, button);
    }

    /// <summary>A line that is one full-width button ("Copy result").</summary>
    public Button AddButton(string name, string buttonName, string buttonText)
    {
        var button = Ui.Button(Engine, buttonName, AddLine(name, ButtonLine), buttonText, Ui.ButtonStyle.Secondary);
        button.SceneObject.Stretch();
        return button;
    }

    public void SetShown(string name, bool shown)
    {
        var line = lines.Find(l => l.Name == name) ?? throw new InvalidOperationException($"No extras line \"{name}\".");
        if (line.ActiveSelf == shown)
            return;
        line.SetActive(shown);
        Arrange();
    }

    /// <summary>Stacks the shown lines and moves the window's controls under them.</summary>
    public void Arrange()
    {
        float y = 0;
        foreach (var line in lines)
        {
            if (!line.ActiveSelf)
                continue;
            line.AnchoredPosition = new(0, y);
            y += line.SizeDelta.Y + Theme.Step;
        }
        Area.SizeDelta = new(Area.SizeDelta.X, y);
        foreach (var (item, baseY) in below)
            item.AnchoredPosition = new(item.AnchoredPosition.X, baseY + y);
        SceneObject.SizeDelta = new(SceneObject.SizeDelta.X, baseHeight + y);
        Area.AnchoredPosition = new(Area.AnchoredPosition.X, top);
    }
}
