namespace Playbox.Platform.Core;

/// <summary>
/// A random sequence fixed by this code alone (xoshiro128** seeded through SplitMix64), so a deal's seed gives the same
/// board on every machine and runtime; the runtime's own generator promises no such thing across versions.
/// </summary>
public sealed class DealSequence
{
    private uint s0, s1, s2, s3;

    public DealSequence(ulong seed)
    {
        var x = seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1; // the one state the generator cannot leave
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = uint.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform over [min, max) without modulo bias; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (uint)((long)max - min);
        // Lemire's multiply-and-reject: exact for every span.
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var floor = (uint)-span % span;
            while (low < floor)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>Uniform over [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}
