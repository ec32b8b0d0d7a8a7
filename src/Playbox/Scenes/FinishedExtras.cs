namespace Playbox.Scenes;

/// <summary>
/// The finished window's extras: lines under the scores that parts add to (a par, the deal's ID with a Copy button, a
/// statistics line, a daily's "Copy result"). Only shown lines take room: the window grows by them and its buttons
/// move down, so a game without extras looks as it always did.
/// </summary>
public sealed class FinishedExtras : Component
{
    public const float TextLine = 72;

    private SceneObject? area;
    private float applied;
    private readonly List<SceneObject> below = new();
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
        below.AddRange(movedDown);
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

    /// <summary>
    /// A line with a text on the left and small buttons on the right, in the order given ("ABCD-EFGH-JKMN" with "Copy"
    /// and "Copy result"); the text gives way to the buttons.
    /// </summary>
    public (Label Text, Button[] Buttons) AddTextAndButtons(string name, params (string Name, string Text, float Width)[] buttons)
    {
        var line = AddLine(name);
        float right = 0;
        var made = new Button[buttons.Length];
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            var (buttonName, text, width) = buttons[i];
            var b = Ui.Button(Engine, buttonName, line, text, Ui.ButtonStyle.Secondary, fontSize: Theme.Caption);
            b.SceneObject.Place(new(1, 0), new(1, 0), new(-right, 0), new(width, TextLine));
            b.SceneObject.GetComponent<Image>()!.CornerRadius = TextLine / 2;
            made[i] = b;
            right += width + Theme.Step;
        }
        var label = Ui.Text(Engine, "Text", line, "", Theme.Caption, Theme.Text, FontWeight.Bold, TextAlign.Left);
        label.SceneObject.Stretch(0, 0, right, 0);
        label.Wrap = false;
        return (label, made);
    }

    public void SetShown(string name, bool shown)
    {
        var line = lines.Find(l => l.Name == name) ?? throw new InvalidOperationException($"No extras line \"{name}\".");
        if (line.ActiveSelf == shown)
            return;
        line.SetActive(shown);
        Arrange();
    }

    /// <summary>Stacks the shown lines and moves the window's controls under them, by the change since the last time.</summary>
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
        float change = y - applied;
        applied = y;
        foreach (var item in below)
            item.AnchoredPosition += new Vector2(0, change);
        SceneObject.SizeDelta += new Vector2(0, change);
    }
}
