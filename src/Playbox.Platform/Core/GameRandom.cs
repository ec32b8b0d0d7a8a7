namespace Playbox.Platform.Core;

/// <summary>
/// The one random source of a run (a seed makes a headless run repeatable to the frame), or the generator of one
/// deal (<see cref="ForDeal"/>), whose draws are fixed by the project's own code so a deal's seed replays anywhere.
/// </summary>
public sealed class GameRandom
{
    private System.Random? rng;
    private readonly DealSequence? deal;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        rng = new System.Random(Seed);
    }

    private GameRandom(uint dealSeed)
    {
        Seed = unchecked((int)dealSeed);
        deal = new DealSequence(dealSeed);
    }

    /// <summary>The generator of the deal with this seed: the same draws on every machine and runtime.</summary>
    public static GameRandom ForDeal(uint seed) => new(seed);

    public int Seed { get; private set; }

    /// <summary>True for a deal's generator.</summary>
    public bool IsDeal => deal != null;

    public void Reseed(int seed)
    {
        if (deal != null)
            throw new InvalidOperationException("A deal's generator is fixed by its seed; start a new deal instead.");
        Seed = seed;
        rng = new System.Random(seed);
    }

    /// <summary>Uniform over [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : deal?.Range(min, max) ?? rng!.Next(min, max);
    /// <summary>Uniform over [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
    /// <summary>Uniform over [0, 1].</summary>
    public float Value => deal?.Value() ?? (float)(rng!.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
