/*
 * Ranks log entries in three severities, from Info up to Error.
 */
using System.Collections.Concurrent;

namespace Playbox.Platform.Core;

public enum LogLevel { Info, Warning, Error }
