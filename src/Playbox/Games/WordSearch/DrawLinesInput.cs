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
