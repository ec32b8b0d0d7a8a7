/*
 * One logged event with its channel and time, which Analytics queues in memory and writes to its
 * file.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Playbox.Wire;

namespace Playbox.Platform.Cloud;

public sealed record RecordedEvent(string Channel, string Name, IReadOnlyDictionary<string, object?> Parameters, DateTimeOffset Time);
