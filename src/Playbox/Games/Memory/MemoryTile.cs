using System.Collections;
using Playbox.Sound;

namespace Playbox.Games.Memory;

/// <summary>
/// One tile: turned up by its button, reported to the game after the reveal wait. A tile takes a tap only while
/// it lies face down, is not being removed and has finished its last animation, so a face-up tile is never
/// reported twice or compared with itself.
/// </summary>
public sealed class MemoryTile : Component
{
    /// <summary>Seconds between the tap and the report to the game.</summary>
    public const float RevealWait = 0.7f;

    public int pairIndex;
    public Animator? animator;
    public MemoryGame? memoryGame;
    public bool canFlip = true;
    /// <summary>Up from the tap until a miss turns the tile back down.</summary>
    public bool faceUp;
    public bool removing;

    /// <summary>The picture this tile carries (child 1 of the tile).</summary>
    public Sprite? Picture => SceneObject.ChildCount > 1 ? SceneObject.GetChild(1).GetComponent<Image>()?.Sprite : null;

    /// <summary>True while a tap would turn the tile.</summary>
    public bool TakesTap =>
        canFlip && !faceUp && !removing && SceneObject.ActiveInHierarchy
        && !(animator?.IsPlaying ?? false)
        && (memoryGame?.AcceptsInput ?? true);

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        memoryGame ??= SceneObject.GetComponentInParent<MemoryGame>();
    }

    public void flip()
    {
        if (!TakesTap) return;
        canFlip = false;
        faceUp = true;
        animator?.SetBool("image visible", true);
        SoundManager.Instance?.PlayEffects("EffectFlip", false);
        StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return Wait.Seconds(RevealWait);
        canFlip = true;
        memoryGame?.tileFlipped(SceneObject);
    }

    /// <summary>A miss: the tile turns back down.</summary>
    public void TurnDown()
    {
        faceUp = false;
        animator?.SetBool("image visible", false);
    }

    /// <summary>A match: the tile plays its removal and takes no more taps.</summary>
    public void TakeAway()
    {
        removing = true;
        animator?.SetBool("remove tile", true);
    }
}
