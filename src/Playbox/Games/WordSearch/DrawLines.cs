using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Drawing lines over the grid: a press on a letter starts a line, holding stretches it to the letter nearest the
/// pointer, and the release hands both cells to the controller, which keeps the line when it marks a new word.
/// Pointer and cells are measured in canvas units, so the thresholds hold at every window size. The two inputs
/// differ only in where press, hold and release come from and in how near a letter must be.
/// </summary>
public abstract class DrawLinesInput : Component
{
    public Template? line;
    public float lineWidth = 80;
    public bool lineWithCellWidth = true;
    /// <summary>Extra length in cell sides, so the line's round ends reach round the end letters.</summary>
    public float lineEndLength = 0.8f;
    public float lineTransparency = 0.42f;
    public bool randomColors = true;
    public WordSearch? wordSearch;
    public characterCell? startCharacterCell, endCharacterCell;
    public bool drawing;
    public SceneObject? currentLine;
    public readonly List<SceneObject> lines = new();
    /// <summary>Where a line that marked nothing flashes the error colour as it goes (over the grid, not in it).</summary>
    public SceneObject? flashLayer;
    public Template? wrongLine;

    /// <summary>The point the gesture is at, in canvas units.</summary>
    protected Vector2 pointer;
    private Vector2[] centres = Array.Empty<Vector2>();
    private bool refit;

    /// <summary>How far from a letter's centre, in the grid's units, the pointer still finds it.</summary>
    protected abstract float Threshold(float width);

    protected override void Start() => wordSearch ??= GetComponent<WordSearch>();

    /// <summary>The cell whose letter is nearest the pointer, or none beyond the threshold.</summary>
    public characterCell? closestCharacter()
    {
        if (wordSearch == null) return null;
        var cells = wordSearch.characters;
        if (centres.Length < cells.Count) centres = new Vector2[cells.Count];
        int n = 0;
        for (; n < cells.Count; n++)
        {
            var label = cells[n].label;
            if (label == null || label.SceneObject.IsDestroyed) return null;
            centres[n] = label.SceneObject.WorldRect.Center;
        }
        float scale = SceneObject.WorldScale.X;
        int i = WordSearchRules.ClosestCell(pointer, centres.AsSpan(0, n), Threshold(wordSearch.width) * scale);
        return i < 0 ? null : cells[i];
    }

    protected void Press()
    {
        endCharacterCell = null;
        startCharacterCell = closestCharacter();
        if (startCharacterCell == null || line == null) return;
        currentLine = Engine.Instantiate(line, SceneObject);
        currentLine.IgnoreLayout = true;
        // Under the letters, so they stay readable through it.
        currentLine.SetAsFirstSibling();
        if (randomColors && currentLine.GetComponent<LineCapsule>() is { } capsule)
        {
            var c = new Color(Random.Value, Random.Value, Random.Value, lineTransparency);
            capsule.Color = c;
            if (wordSearch != null) wordSearch.lastColor = c;
        }
        Shape(currentLine, startCharacterCell, startCharacterCell);
        drawing = true;
    }

    protected void Hold()
    {
        endCharacterCell = closestCharacter();
        if (endCharacterCell != null && currentLine != null && startCharacterCell != null) Shape(currentLine, startCharacterCell, endCharacterCell);
    }

    protected void Release()
    {
        drawing = false;
        var lineObj = currentLine;
        currentLine = null;
        var (start, end) = (startCharacterCell, endCharacterCell);
        (startCharacterCell, endCharacterCell) = (null, null);
        if (start == null || end == null || start == end || wordSearch == null)
        {
            if (lineObj != null) Engine.Destroy(lineObj);
            return;
        }
        int s = CellIndex(start), e = CellIndex(end);
        wordSearch.drewNewLine(s, e, false, CellPosition(end));
        // The line that finished a level went with the old board.
        if (lineObj == null || lineObj.IsDestroyed) return;
        lineObj.Name = $"{s}-{e}";
        lines.Add(lineObj);
        if (!wordSearch.deleteLine) return;
        if (wordSearch.wordNotFound) Flash(lineObj);
        undo();
        wordSearch.deleteLine = false;
    }

    /// <summary>Removes the newest kept line; the word it marked stays found.</summary>
    public void undo()
    {
        if (lines.Count == 0) return;
        var last = lines[^1];
        lines.RemoveAt(lines.Count - 1);
        Engine.Destroy(last);
    }

    /// <summary>Forgets the gesture in progress and its line (a pause, the end or a new level came in between).</summary>
    public void DropLine()
    {
        drawing = false;
        if (currentLine != null && !currentLine.IsDestroyed) Engine.Destroy(currentLine);
        currentLine = null;
        (startCharacterCell, endCharacterCell) = (null, null);
    }

    /// <summary>The cells moved (a new size of window): the kept lines follow on the next frame.</summary>
    public void Refit() => refit = true;

    protected void RefitLines()
    {
        if (!refit || wordSearch == null) return;
        refit = false;
        foreach (var l in lines)
        {
            var ends = l.Name.Split('-');
            if (ends.Length == 2 && int.TryParse(ends[0], out int a) && int.TryParse(ends[1], out int b)
                && a < wordSearch.characters.Count && b < wordSearch.characters.Count)
                Shape(l, wordSearch.characters[a], wordSearch.characters[b]);
        }
    }

    private void Shape(SceneObject lineObj, characterCell from, characterCell to)
    {
        if (wordSearch == null) return;
        float width = wordSearch.width;
        float thickness = lineWithCellWidth ? width : lineWidth;
        var (size, centre, degrees) = WordSearchRules.LineShape(CellPosition(from), CellPosition(to), thickness, width, lineEndLength);
        lineObj.AnchorMin = Vector2.Zero; lineObj.AnchorMax = Vector2.Zero; lineObj.Pivot = new(0.5f, 0.5f);
        lineObj.SizeDelta = size;
        lineObj.AnchoredPosition = centre;
        lineObj.Rotation = degrees;
    }

    private void Flash(SceneObject lineObj)
    {
        if (wrongLine == null || flashLayer == null) return;
        var flash = Engine.Instantiate(wrongLine, flashLayer);
        flash.AnchorMin = Vector2.Zero; flash.AnchorMax = Vector2.Zero; flash.Pivot = new(0.5f, 0.5f);
        (flash.SizeDelta, flash.AnchoredPosition, flash.Rotation) = (lineObj.SizeDelta, lineObj.AnchoredPosition, lineObj.Rotation);
    }

    /// <summary>A cell's index, read back from its object's name.</summary>
    protected static int CellIndex(characterCell cell) =>
        cell.label?.SceneObject.Parent is { } o && int.TryParse(o.Name, out int i) ? i : -1;

    /// <summary>A cell's centre in the grid's units, from its top-left corner.</summary>
    protected static Vector2 CellPosition(characterCell cell) => cell.label?.SceneObject.Parent?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>True while lines may be drawn: the game runs, unpaused, at time scale 1.</summary>
    protected bool Live => wordSearch != null && wordSearch.AcceptsLines && Time.timeScale == 1;
}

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

/// <summary>Lines from the first touch: began, moved and ended, with a wider reach, as a finger is less exact.</summary>
public sealed class DrawLinesTouchInput : DrawLinesInput
{
    protected override float Threshold(float width) => WordSearchRules.TouchThreshold(width);

    protected override void Update()
    {
        RefitLines();
        if (!Live)
        {
            if (drawing) DropLine();
            return;
        }
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        pointer = touch.Position * Engine.Screen.PixelsToCanvas;
        switch (touch.Phase)
        {
            case TouchPhase.Began: Press(); break;
            case TouchPhase.Moved when drawing: Hold(); break;
            case TouchPhase.Ended when drawing: Release(); break;
        }
    }
}

/// <summary>The grid as a control for the keyboard: the arrows move its own cursor, not the focus, and Enter draws lines.</summary>
public sealed class GridKeys : Selectable
{
    public DrawLinesMouseInput? input;

    protected override void Awake()
    {
        base.Awake();
        Navigate = (_, _) => null;
        // The cursor ring is the board's focus mark.
        DrawFocus = false;
    }

    public override void OnSubmit() => input?.KeyPressed();
}
