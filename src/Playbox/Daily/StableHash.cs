using System.Text;

namespace Playbox.Daily;

/// <summary>
/// A hash fixed by this code (FNV-1a over UTF-8, then a SplitMix64 finish), unlike the runtime's string hash, which
/// changes from process to process: every install must turn the same date and game into the same seed.
/// </summary>
public static class StableHash
{
    public static ulong Of(string text)
    {
        var h = 0xCBF29CE484222325UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 0x100000001B3UL;
        }
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }
}
