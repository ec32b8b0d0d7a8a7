namespace Playbox.Games.Scrambled;

/// <summary>
/// The player's picks of letters, by click or key: the first pick lifts a letter, the same again drops it, another
/// swaps the two. From the keyboard, Left and Right move the focus along the row, Enter picks (the focused button's
/// press), a typed letter picks the leftmost tile with it that still needs to move, Backspace drops the pick.
/// </summary>
public sealed class ScrambledPicks(RVNGameController game)
{
    private SceneObject? focusedTile;
    private readonly List<string> labels = new(8);

    private Engine Engine => game.Engine;
    private Input Input => Engine.Input;

    public void Pick(SceneObject letter)
    {
        if (game.isSwapping || !game.TakesLetters || letter.IsDestroyed || letter.Parent != game.lettersGrid) return;
        if (game.letterCurrent is not { } first)
        {
            game.letterCurrent = letter;
            Animate(letter, "LetterSelect");
        }
        else if (first == letter) Drop();
        else
        {
            Animate(first, "LetterIdle");
            game.Swap(first, letter);
        }
        game.PlayEffect(game.soundSelect);
    }

    /// <summary>The lifted letter goes down again.</summary>
    public void Drop()
    {
        if (game.letterCurrent == null) return;
        Animate(game.letterCurrent, "LetterIdle");
        game.letterCurrent = null;
    }

    public static void Animate(SceneObject letter, string state) => letter.GetComponent<Animator>()?.Play(state);

    /// <summary>One frame of the keyboard.</summary>
    public void Keys()
    {
        bool takes = game.TakesLetters && !game.isSwapping;
        var row = game.Tiles();
        var selected = Engine.Ui.Selected?.SceneObject;
        if (takes && focusedTile != null && row.Contains(focusedTile) && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
        {
            // The focus moves over every control; along the row it stays on the letters.
            int i = row.IndexOf(focusedTile) + (Input.GetKeyDown(Key.Right) ? 1 : -1);
            i = (i + row.Count) % row.Count;
            if (row[i].GetComponent<Button>() is { } b) Engine.Ui.SetSelected(b);
            selected = row[i];
        }
        focusedTile = selected != null && row.Contains(selected) ? selected : null;
        if (!takes) return;
        if (Input.GetKeyDown(Key.Backspace) && game.letterCurrent != null)
        {
            Drop();
            game.PlayEffect(game.soundSelect);
        }
        string typed = Input.TypedText;
        for (int t = 0; t < typed.Length && !game.isSwapping; t++)
        {
            char c = typed[t];
            if (char.IsControl(c) || char.IsWhiteSpace(c)) continue;
            row = game.Tiles();
            labels.Clear();
            foreach (var tile in row) labels.Add(ScrambledLetters.Label(tile) ?? "");
            int pick = ScrambledRules.PickByLetter(labels, game.currentWord, game.letterCurrent == null ? -1 : row.IndexOf(game.letterCurrent), c);
            if (pick < 0) continue;
            var picked = row[pick];
            game.SelectLetter(picked);
            if (picked.GetComponent<Button>() is { } pb) Engine.Ui.SetSelected(pb);
            focusedTile = picked;
        }
    }
}
