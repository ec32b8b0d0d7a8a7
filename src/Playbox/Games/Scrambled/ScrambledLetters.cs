using Playbox.Scenes;
using System.Collections;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The row of letter tiles under "LettersGrid": dealing a word as a mixed row of clones of the letter template,
/// reading the row as the player sees it, gliding two tiles into each other's places, and clearing the row. What the
/// row means (the word, the score) is the controller's.
/// </summary>
public sealed class ScrambledLetters(RVNGameController game)
{
    /// <summary>The name of every dealt tile; the template keeps its own.</summary>
    public const string TileName = "Letter(Clone)";

    private readonly List<SceneObject> tiles = new(8);
    private readonly List<SceneObject> mixRow = new(9);

    private Engine Engine => game.Engine;
    private SceneObject? Grid => game.lettersGrid;
    private LettersRowLayout? RowLayout => Grid?.GetComponent<LettersRowLayout>();

    private float letterSize = Theme.Display;

    private void SizeLetter(SceneObject tile)
    {
        if (tile.Find("Text")?.GetComponent<Label>() is { } l) l.FontSize = letterSize;
    }

    public static bool Shown(SceneObject o) => o.ActiveSelf && !o.IsDestroyed;
    public static string? Label(SceneObject o) => o.Find("Text")?.GetComponent<Label>()?.Text;

    /// <summary>Square cells sharing the row's width; returns the usable width and the cell side.</summary>
    public (int width, int side) Fit(float width, int letters)
    {
        int side = ScrambledRules.CellSide(width, letters);
        if (RowLayout is { } row) row.CellSize = new Vector2(side, side);
        // The letters grow with big tiles (a landscape row); small tiles shrink them to fit as before.
        letterSize = MathF.Max(Theme.Display, side * 0.45f);
        if (Grid != null)
            foreach (var tile in Grid.Children) SizeLetter(tile);
        return ((int)MathF.Round(width) - ScrambledRules.RowMargin, side);
    }

    /// <summary>Deals <paramref name="word"/> as tiles, mixed so the row never spells it (nor a blocked row).</summary>
    public void Deal(string word)
    {
        if (Grid == null || game.letterPrefab == null) return;
        foreach (char c in word)
        {
            var tile = Engine.Instantiate(game.letterPrefab, Grid);
            tile.Name = TileName;
            if (game.letterTemplate != null) tile.LocalScale = game.letterTemplate.LocalScale;
            tile.SetActive(true);
            if (tile.Find("Text")?.GetComponent<Label>() is { } l) l.Text = c.ToString();
            SizeLetter(tile);
        }
        mixRow.Clear();
        mixRow.AddRange(Grid.Children);
        ScrambledRules.MixWord(mixRow, Shown, Label, word, () => game.DealRandom.Value, game.blockedMixes);
        for (int i = 0; i < mixRow.Count; i++) mixRow[i].SetSiblingIndex(i);
    }

    /// <summary>The row as the player reads it.</summary>
    public string Read() => Grid == null ? "" : ScrambledRules.Read(Grid.Children, Shown, Label);

    /// <summary>The shown letters in row order.</summary>
    public List<SceneObject> Tiles()
    {
        tiles.Clear();
        if (Grid != null)
            foreach (var child in Grid.Children) if (child.Name == TileName && Shown(child)) tiles.Add(child);
        return tiles;
    }

    public SceneObject? First()
    {
        if (Grid == null) return null;
        foreach (var child in Grid.Children) if (child.Name == TileName && Shown(child)) return child;
        return null;
    }

    /// <summary>Lets the row's buttons take presses and focuses the first tile.</summary>
    public void Open()
    {
        if (Grid == null) return;
        foreach (var child in Grid.Children)
            if (child.GetComponent<Button>() is { } b) b.Interactable = true;
        if (First()?.GetComponent<Button>() is { } fb) Engine.Ui.SetSelected(fb);
    }

    /// <summary>Glides two letters towards each other's place over 20 fixed steps, then swaps them in the row.</summary>
    public IEnumerator Swap(SceneObject firstLetter, Vector2 firstTarget, SceneObject secondLetter, Vector2 secondTarget)
    {
        var rowLayout = RowLayout;
        rowLayout?.Glide(firstLetter);
        rowLayout?.Glide(secondLetter);
        for (int step = 0; step < 20; step++)
        {
            yield return Wait.FixedStep;
            float k = Engine.Time.fixedDeltaTime * 10;
            firstLetter.AnchoredPosition = Vector2.Lerp(firstLetter.AnchoredPosition, firstTarget, k);
            secondLetter.AnchoredPosition = Vector2.Lerp(secondLetter.AnchoredPosition, secondTarget, k);
        }
        int a = firstLetter.SiblingIndex, b = secondLetter.SiblingIndex;
        firstLetter.SetSiblingIndex(b);
        secondLetter.SetSiblingIndex(a);
        rowLayout?.Land(firstLetter);
        rowLayout?.Land(secondLetter);
    }

    /// <summary>Hides the template and takes every dealt letter out of the row at once (they are destroyed at the frame's end).</summary>
    public void Clear()
    {
        if (Grid == null) return;
        game.letterTemplate?.SetActive(false);
        for (int i = Grid.ChildCount - 1; i >= 0; i--)
        {
            var child = Grid.GetChild(i);
            if (child == game.letterTemplate) continue;
            child.SetActive(false);
            child.SetParent(null);
            Engine.Destroy(child);
        }
    }

    /// <summary>How long a state of the letter's animation plays; half a second without an animator.</summary>
    public float ClipLength(string state)
    {
        var animator = game.letterTemplate?.GetComponent<Animator>();
        return animator == null ? 0.5f : animator.ClipLength(state);
    }
}
