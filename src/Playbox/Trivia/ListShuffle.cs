using Playbox.Platform;

namespace Velmora;

public static class ListShuffle
{
    /// <summary>Fisher–Yates from the back, on the engine's one random source.</summary>
    public static void Shuffle<T>(IList<T> list, GameRandom random)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
