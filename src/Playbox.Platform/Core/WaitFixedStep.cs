/*
 * Carries no data, so its type alone identifies the wait.
 */
using System.Collections;

namespace Playbox.Platform.Core;

public sealed class WaitFixedStep : WaitInstruction { }
