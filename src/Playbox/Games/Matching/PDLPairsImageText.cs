using Playbox.Shell;

namespace Playbox.Games.Matching;

/// <summary>Hands the downloaded pictures, in order, to the controller on the same object when it is created.</summary>
public sealed class PDLPairsImageText : Component
{
    public Sprite[] pairs = Array.Empty<Sprite>();

    protected override void Awake() => AssignImages();

    /// <summary>
    /// Copies the game state's pictures; one without a name, or repeating an earlier name, is left out with a
    /// warning, since its cards could never match or would look alike.
    /// </summary>
    public void AssignImages()
    {
        // In name order: pictures arrive in whatever order their downloads end, and a deal must not depend on it.
        var sprites = (GameManager.Instance?.matchingGameSprites ?? new List<Sprite>()).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        pairs = MatchingRules.UsablePictures(sprites, s => s.Name, Log.Warning).ToArray();
        if (GetComponent<PDLGameController>() is { } controller) controller.pairs = pairs;
    }
}
