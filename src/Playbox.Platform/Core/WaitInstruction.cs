/*
 * Gives the wait types one common base, with no members.
 */
using System.Collections;

namespace Playbox.Platform.Core;

public abstract class WaitInstruction { }
