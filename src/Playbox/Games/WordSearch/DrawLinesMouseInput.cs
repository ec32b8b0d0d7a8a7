using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Lines from the mouse (press, hold, release of the primary button) and from the keyboard: arrows move a cursor
/// ring over the cells, Enter starts a line and Enter again ends it, Backspace undoes, and Escape drops a line in
/// progress instead of pausing.
/// </summary>
public sealed class DrawLinesMouseInput : DrawLinesInput
{
    /// <summary>The cursor ring over the cell it is on, in the overlay.</summary>
    public SceneObject? cursorRing;
    /// <summary>The cell under the keyboard cursor; -1 until an arrow is pressed.</summary>
    public int cursor = -1;
    public GridKeys? keys;
    private bool fromKeyboard;
    private long escapeFrame = -1;

    /// <summary>True in the frame Escape dropped a line, so that the same key does not also pause.</summary>
    public bool KeptEscape => escapeFrame == Time.frameCount || drawing && Input.GetKeyDown(Key.Escape);

    protected override float Threshold(float width) => WordSearchRules.PointerThreshold(width);

    protected override void Start()
    {
        base.Start();
        keys ??= GetComponent<GridKeys>();
        if (keys != null) keys.input = this;
    }

    protected override void Update()
    {
        RefitLines();
        if (!Live)
        {
            if (drawing && wordSearch != null && (wordSearch.gameOver || !wordSearch.AcceptsLines)) DropLine();
            ShowCursor();
            return;
        }
        if (Input.GetKeyDown(Key.Escape) && drawing)
        {
            DropLine();
            escapeFrame = Time.frameCount;
        }
        if (Input.GetKeyDown(Key.Backspace)) wordSearch!.Undo();
        // With no control in focus the board takes the keyboard, so the arrows play at once.
        if (keys != null && (Engine.Ui.Selected == null || !Engine.Ui.Selected.IsActiveAndEnabled)) Engine.Ui.SetSelected(keys);
        if (keys != null && keys.IsSelected) MoveCursor();

        if (Input.GetMouseButtonDown(0) && !drawing && !OnControl())
        {
            fromKeyboard = false;
            pointer = Input.MouseCanvasPosition;
            Press();
        }
        else if (drawing && !fromKeyboard && Input.GetMouseButton(0))
        {
            pointer = Input.MouseCanvasPosition;
            Hold();
        }
        if (drawing && !fromKeyboard && Input.GetMouseButtonUp(0)) Release();
        ShowCursor();
    }

    /// <summary>Enter on the focused grid: the first starts a line at the cursor, the second ends it there.</summary>
    public void KeyPressed()
    {
        if (!Live || cursor < 0 || cursor >= wordSearch!.characters.Count) { if (Live && cursor < 0) { cursor = 0; ShowCursor(); } return; }
        pointer = CursorPoint();
        if (!drawing)
        {
            fromKeyboard = true;
            Press();
        }
        else if (fromKeyboard)
        {
            Hold();
            Release();
        }
    }

    private void MoveCursor()
    {
        int n = wordSearch!.size;
        if (n <= 0) return;
        int dx = (Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Left) ? 1 : 0);
        int dy = (Input.GetKeyDown(Key.Down) ? 1 : 0) - (Input.GetKeyDown(Key.Up) ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        if (cursor < 0 || cursor >= n * n) cursor = 0;
        else cursor = Math.Clamp(cursor / n + dy, 0, n - 1) * n + Math.Clamp(cursor % n + dx, 0, n - 1);
        if (drawing && fromKeyboard)
        {
            pointer = CursorPoint();
            Hold();
        }
    }

    private Vector2 CursorPoint() =>
        wordSearch!.characters[cursor].label?.SceneObject.WorldRect.Center ?? Vector2.Zero;

    private void ShowCursor()
    {
        if (cursorRing == null) return;
        bool show = cursor >= 0 && keys != null && keys.IsSelected && Live && cursor < wordSearch!.characters.Count;
        cursorRing.SetActive(show);
        if (!show) return;
        var cell = wordSearch!.characters[cursor].label?.SceneObject.Parent;
        if (cell == null) return;
        cursorRing.AnchorMin = Vector2.Zero; cursorRing.AnchorMax = Vector2.Zero; cursorRing.Pivot = new(0.5f, 0.5f);
        cursorRing.AnchoredPosition = cell.AnchoredPosition;
        cursorRing.SizeDelta = cell.SizeDelta;
    }

    /// <summary>A press on a control (the undo button, the header) is the control's, not a line's.</summary>
    private bool OnControl() => Engine.Ui.HitTest(Input.MouseCanvasPosition)?.GetComponentInParent<Selectable>() is { } s && s is not GridKeys;
}
