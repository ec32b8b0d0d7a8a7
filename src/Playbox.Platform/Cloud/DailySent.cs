namespace Playbox.Platform.Cloud;

/// <summary>What became of a daily score sent to the service.</summary>
public enum DailySent { Kept, AlreadyKept, Refused, NotSent }
