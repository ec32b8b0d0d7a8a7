using Playbox.Platform;

namespace Velmora;

/// <summary>Whether each question runs against a countdown; stored in the preferences.</summary>
public enum TimeMode { Limited = 0, Unlimited = 1 }
