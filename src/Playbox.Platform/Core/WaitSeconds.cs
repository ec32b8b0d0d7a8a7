/*
 * Stores the given seconds unchanged and unchecked; it does no timing itself.
 */
using System.Collections;

namespace Playbox.Platform.Core;

public sealed class WaitSeconds(float seconds) : WaitInstruction { public float Seconds { get; } = seconds; }
