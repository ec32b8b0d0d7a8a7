namespace Playbox.Platform.Core;

/// <summary>The one random source of a run; a seed makes a headless run repeatable to the frame.</summary>
public sealed class GameRandom
{
    private System.Random rng;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        rng = new System.Random(Seed);
    }

    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; rng = new System.Random(seed); }

    /// <summary>Uniform over [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
    /// <summary>Uniform over [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
    /// <summary>Uniform over [0, 1].</summary>
    public float Value => (float)(rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
