namespace Playbox.Scenes;

/// <summary>What a game's controller offers the shared screen: the pause and leave operations of its buttons.</summary>
public sealed record GameControls(
    Func<bool> CanPause,
    Action Pause,
    Action Unpause,
    Action Restart,
    Action MainMenu,
    Action ShowTrophieWindow,
    Action ShowRankingWindow);
