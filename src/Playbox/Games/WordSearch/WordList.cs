using System.Collections;

namespace Playbox.Games.WordSearch;

/// <summary>
/// The level's words on the screen: their labels in the bottom panel, dealt one after another and ticked when found,
/// and the found word floating up from the end of its line in the line's colour for a moment (a new word replaces
/// it). The templates, the label and the timing are the controller's scene values.
/// </summary>
public sealed class WordList(WordSearch game)
{
    private Routine? routine;

    private Label? Label => game.wordEffectLabel;

    /// <summary>A label for each of the level's words, one after another over the controller's effect time.</summary>
    public IEnumerator AddLabels()
    {
        var data = game.allWordData.ToArray();
        foreach (var d in data)
        {
            if (game.wordLabel == null || game.wordLabelList == null) yield break;
            var label = game.Engine.Instantiate(game.wordLabel, game.wordLabelList);
            if (label.ChildCount > 0 && label.GetChild(0).GetComponent<Label>() is { } text) text.Text = d.word;
            if (label.ChildCount > 1 && label.GetChild(1).ChildCount > 0)
            {
                d.labelCheckmark = label.GetChild(1).GetChild(0);
                d.labelCheckmark.SetActive(d.found);
            }
            yield return Wait.Seconds(game.effectTime / data.Length);
        }
    }

    /// <summary>Ticks every found word; true when all are found.</summary>
    public bool TickFound()
    {
        bool all = true;
        foreach (var data in game.allWordData)
        {
            data.labelCheckmark?.SetActive(data.found);
            all &= data.found;
        }
        return all;
    }

    /// <summary>Shows <paramref name="data"/>'s word over <paramref name="position"/> (board units), replacing the last.</summary>
    public void Show(wordData data, Vector2 position)
    {
        game.StopCoroutine(routine);
        Label?.SceneObject.SetActive(false);
        routine = game.StartCoroutine(Float(data, position));
    }

    /// <summary>One frame of the rise.</summary>
    public void Rise(float deltaTime)
    {
        if (Label is { } label && label.SceneObject.ActiveSelf)
            label.SceneObject.AnchoredPosition -= new Vector2(0, game.wordEffectSpeed * deltaTime);
    }

    private IEnumerator Float(wordData data, Vector2 position)
    {
        if (Label is not { } label) yield break;
        // The line's colour, opaque and a shade deeper: the word floats over the letters and must stay readable.
        if (game.lastColor != new Color(0, 0, 0, 0)) label.Color = (game.lastColor with { A = 1 }).Darken(0.25f);
        // Over the end letter, but kept on the board when that letter is at an edge.
        float boardWidth = game.rect?.LayoutRect.Width ?? 0;
        float half = MathF.Min(data.word.Length * label.FontSize * 0.3f, boardWidth / 2);
        float right = game.rect?.LayoutRect.Width ?? position.X;
        label.SceneObject.AnchoredPosition = position with { X = Math.Clamp(position.X, half, MathF.Max(half, right - half)) };
        label.Text = data.word;
        label.SceneObject.SetActive(true);
        yield return Wait.Seconds(game.newWordEffectTime);
        label.SceneObject.SetActive(false);
    }
}
