namespace Playbox.Scenes;

/// <summary>What a hint did: given (and what it cost), or nothing, with the reason the player reads.</summary>
public readonly record struct AssistResult(bool Done, string? Note = null)
{
    public static AssistResult Given => new(true);
    public static AssistResult Nothing(string note) => new(false, note);
}

/// <summary>
/// A game's hint and undo: the Hint and Undo buttons, the keys H and Ctrl+Z (Ctrl+H where letters type, as in the
/// scrambled word), and a short note when there is nothing to hint. Neither works after the end, while paused or
/// while the game says it is busy (an animation); the game decides what a hint shows and what it costs.
/// </summary>
public sealed class GameAssist : Component
{
    public const string HintButtonName = "HintButton", UndoButtonName = "UndoButton", NoteName = "AssistNote";
    public const float NoteSeconds = 1.6f;

    /// <summary>False after the end, while paused or during an animation: the buttons and keys then do nothing.</summary>
    public Func<bool> Ready { get; set; } = () => true;
    public Func<AssistResult>? Hint { get; set; }
    public Func<bool>? Undo { get; set; }
    public Button? HintButton, UndoButton;
    public Label? Note;

    private float noteLeft;

    public int Hints { get; private set; }

    /// <summary>Raised for each hint given, so the game's statistics count it.</summary>
    public event Action? Hinted;
    public int Undos { get; private set; }

    /// <summary>True where typed letters go to the game, so H types and Ctrl+H hints.</summary>
    private bool LettersType => Engine.Ui.LetterKeysOwner != null;

    /// <summary>The key that hints, as the tooltips and the help name it.</summary>
    public string HintKeyName => LettersType ? "Ctrl+H" : "H";

    protected override void Update()
    {
        if (noteLeft > 0 && (noteLeft -= Time.unscaledDeltaTime) <= 0 && Note != null) Note.Text = "";
        if (Engine.Ui.Selected is TextInput { IsFocused: true }) return;
        bool control = Input.ControlHeld;
        if (Hint != null && Input.GetKeyDown(Key.H) && control == LettersType) PressHint();
        if (Undo != null && control && Input.GetKeyDown(Key.Z)) PressUndo();
    }

    public void PressHint()
    {
        if (Hint == null || !Ready()) return;
        var r = Hint();
        if (r.Done) { Hints++; Hinted?.Invoke(); }
        Say(r.Note ?? "");
    }

    public void PressUndo()
    {
        if (Undo == null || !Ready()) return;
        if (Undo()) Undos++;
    }

    /// <summary>Shows a short note by the buttons, for a moment.</summary>
    public void Say(string text)
    {
        if (Note == null) return;
        Note.Text = text;
        noteLeft = text.Length == 0 ? 0 : NoteSeconds;
    }

    /// <summary>
    /// The buttons in a row on <paramref name="parent"/> (the game places the row), each naming its key on hover and
    /// focus, and the note above them.
    /// </summary>
    public static GameAssist Build(Engine e, SceneObject parent, bool hint, bool undo, string name = "Assist")
    {
        var row = Ui.Obj(e, name, parent);
        var assist = row.AddComponent<GameAssist>();
        Button Make(string buttonName, string text, string tip)
        {
            var b = Ui.Button(e, buttonName, row, text, Ui.ButtonStyle.Secondary, fontSize: TextSize);
            b.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(ButtonWidth, ButtonHeight));
            Ui.Tip(b.SceneObject, tip);
            return b;
        }
        if (hint)
        {
            assist.HintButton = Make(HintButtonName, "Hint", "Hint (H)");
            assist.HintButton.OnClick.AddListener(assist.PressHint);
        }
        if (undo)
        {
            assist.UndoButton = Make(UndoButtonName, "Undo", "Undo (Ctrl+Z)");
            assist.UndoButton.OnClick.AddListener(assist.PressUndo);
        }
        assist.FitButtons(float.MaxValue);
        assist.Note = Ui.Text(e, NoteName, row, "", Theme.Caption, Theme.TextOnBackground, FontWeight.Regular);
        assist.Note.SceneObject.Place(new(0.5f, 1), new(0.5f, 1), new(0, -ButtonHeight - 8), new(900, 56));
        assist.Note.RaycastTarget = false;
        return assist;
    }

    /// <summary>Lays the buttons side by side, centred, each at most <see cref="ButtonWidth"/> and all within <paramref name="width"/>.</summary>
    public void FitButtons(float width)
    {
        var shown = new[] { HintButton, UndoButton }.Where(b => b != null).ToArray();
        if (shown.Length == 0) return;
        float each = Math.Min(ButtonWidth, (width - Theme.Step * (shown.Length - 1)) / shown.Length);
        float x = -(shown.Length * each + (shown.Length - 1) * Theme.Step) / 2 + each / 2;
        foreach (var b in shown)
        {
            b!.SceneObject.SizeDelta = new(each, b.SceneObject.SizeDelta.Y);
            b.SceneObject.AnchoredPosition = new(x, 0);
            x += each + Theme.Step;
        }
    }

    public const float ButtonWidth = 240, ButtonHeight = 104, TextSize = Theme.Caption + 4;
    /// <summary>The room a game leaves under its board for the row and its note.</summary>
    public const float Room = ButtonHeight + 56 + 2 * Theme.Margin;

    /// <summary>Names the hint key on the hint button's tooltip once the game's keys are known.</summary>
    protected override void Start()
    {
        if (HintButton != null) Ui.Tip(HintButton.SceneObject, "Hint (" + HintKeyName + ")");
    }
}
