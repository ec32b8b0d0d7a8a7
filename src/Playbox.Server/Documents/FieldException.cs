namespace Playbox.Server.Documents;

/// <summary>A field map that breaks the document rules; the message says which field and why.</summary>
public sealed class FieldException(string message) : Exception(message);
