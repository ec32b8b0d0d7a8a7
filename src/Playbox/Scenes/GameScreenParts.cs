namespace Playbox.Scenes;

/// <summary>The parts of a game screen a scene builder adds its board to and wires to its controller.</summary>
public sealed record GameScreenParts(
    SceneObject Canvas,
    SceneObject SafeArea,
    SceneObject Header,
    Label Score,
    SceneObject TimerGroup,
    Image TimerFill,
    Label TimerText,
    Button PauseButton,
    SceneObject GameScreen,
    SceneObject PauseWindow,
    SceneObject FinishedWindow,
    GameFinishedView Finished,
    SceneObject ContentMissingWindow);
