using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The downloaded word list for the controller on the same object: a copy of <c>GameManager.wordGames</c>, cleaned
/// of pieces no row can show, so dealing never touches the shared list.
/// </summary>
public sealed class RVNWords : Component
{
    public string[] words = Array.Empty<string>();

    protected override void Awake()
    {
        var source = GameManager.Instance?.wordGames;
        if (source == null) return;
        words = ScrambledRules.CleanPieces(source, out int dropped).ToArray();
        if (dropped > 0) Log.Warning($"Word list: {dropped} piece(s) left out (blank, one letter, or holding spaces or control characters).");
        var controller = GetComponent<RVNGameController>();
        if (controller != null && words.Length > 0)
            controller.wordsWithHints = words.Select(w => new WordWithHints(w)).ToArray();
    }
}
