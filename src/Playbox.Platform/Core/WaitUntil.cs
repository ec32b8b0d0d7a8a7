/*
 * Stores the condition delegate without calling it; whoever reads Condition evaluates it.
 */
using System.Collections;

namespace Playbox.Platform.Core;

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction { public Func<bool> Condition { get; } = condition; }
