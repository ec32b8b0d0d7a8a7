/*
 * Carries one log entry as an immutable value, compared by its contents.
 */
using System.Collections.Concurrent;

namespace Playbox.Platform.Core;

public readonly record struct LogLine(LogLevel Level, string Text, DateTime Time);
