namespace Playbox.Games.Scrambled;

/// <summary>A word list of the scene's own, with hints the game does not show; the controller gets a copy to deal from.</summary>
public sealed class RVNWordsWithHints : Component
{
    public WordWithHints[] wordsWithHints = Array.Empty<WordWithHints>();
    public bool showHintAtStart;
    public float hintBonusLoss = 0.5f;

    protected override void Awake()
    {
        var controller = GetComponent<RVNGameController>();
        if (controller != null)
            controller.wordsWithHints = wordsWithHints.Select(w => new WordWithHints(w.word, w.textHint, w.imageHint)).ToArray();
    }
}
