/*
 * Prints start-up marks with elapsed time and thread id, but only if the environment variable
 * parses to a number other than 0.
 */
using System.Diagnostics;

namespace Playbox.Platform.Core;

/// <summary>TEMPORARY start-up timeline: PLAYBOX_START_TRACE holds the starter's Stopwatch timestamp.</summary>
public static class StartTrace
{
    private static readonly long T0 = long.TryParse(Environment.GetEnvironmentVariable("PLAYBOX_START_TRACE"), out var t) ? t : 0;
    public static bool On => T0 != 0;
    /// <summary>
    /// Ticks become milliseconds: 5,000,000 ticks at a frequency of 10,000,000 give 500.
    /// </summary>
    public static double Ms => (Stopwatch.GetTimestamp() - T0) * 1000.0 / Stopwatch.Frequency;
    public static void Mark(string what)
    {
        if (T0 == 0) return;
        Console.Out.WriteLine($"[start] {Ms:0.0} t{Environment.CurrentManagedThreadId} {what}");
    }
}
