/*
 * Holds an unvalidated count of seconds, fixed at construction; differs from WaitSeconds only by
 * type.
 */
using System.Collections;

namespace Playbox.Platform.Core;

public sealed class WaitRealSeconds(float seconds) : WaitInstruction { public float Seconds { get; } = seconds; }
