namespace Playbox.Scenes;

/// <summary>A scene of a game besides its main one.</summary>
public sealed record GameScene(string Name, string Title, Action<SceneBuildContext>? Build = null);
