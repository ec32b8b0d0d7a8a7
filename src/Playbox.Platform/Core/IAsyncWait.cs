using System.Collections;

namespace Playbox.Platform.Core;

/// <summary>Something a routine can wait on until it reports done (a download, a background scene load).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
