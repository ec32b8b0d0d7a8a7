using System.Collections.Concurrent;
using System.Diagnostics;

namespace Playbox.Platform.Core;

/// <summary>Where the engine keeps its files and which platform it reports.</summary>
public sealed class EngineOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string Platform { get; init; } = "Linux";
    public bool LogToConsole { get; init; } = true;
}
