namespace Playbox.Platform.Core;

/// <summary>
/// Hands each deal its own generator. A normal deal's seed is drawn from the run's random source, so a run started
/// with a seed replays its deals; a daily or a game ID pins the seed instead, and every deal then uses it until it is
/// let go.
/// </summary>
public sealed class DealSource
{
    private readonly GameRandom source;
    private uint? pinned;

    public DealSource(GameRandom source)
    {
        this.source = source;
        Current = GameRandom.ForDeal(0);
    }

    /// <summary>The seed every following deal uses, until <see cref="Unpin"/>.</summary>
    public void Pin(uint seed) => pinned = seed;

    public void Unpin() => pinned = null;

    public uint? Pinned => pinned;

    /// <summary>The generator of the deal in play (the last one begun).</summary>
    public GameRandom Current { get; private set; }

    public uint CurrentSeed { get; private set; }

    /// <summary>
    /// False when the deal in play depends on choices a game ID does not hold (a quiz's category), so no ID is shown
    /// for it; each deal starts replayable.
    /// </summary>
    public bool Replayable { get; set; } = true;

    /// <summary>Starts a deal: the pinned seed, or else a fresh one from the run's source.</summary>
    public GameRandom Begin()
    {
        CurrentSeed = pinned ?? (uint)source.Range(0, int.MaxValue);
        Replayable = true;
        return Current = GameRandom.ForDeal(CurrentSeed);
    }

    /// <summary>Deals the one in play again from its first draw (a restart of the same board).</summary>
    public GameRandom Again() => Current = GameRandom.ForDeal(CurrentSeed);
}
