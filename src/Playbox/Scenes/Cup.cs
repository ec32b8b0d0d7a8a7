namespace Playbox.Scenes;

/// <summary>The three cups a trophy can win; a trophy not yet won shows the inactive cup.</summary>
public enum Cup { Bronze, Silver, Gold }
