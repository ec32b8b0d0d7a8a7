namespace Playbox.Server.Storage;

/// <summary>The store cannot take the write now (its queue is full, or a lock is held past the wait): try again shortly.</summary>
public sealed class StoreBusyException(string message) : Exception(message);
