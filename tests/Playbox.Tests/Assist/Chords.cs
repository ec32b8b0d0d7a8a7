namespace Playbox.Tests.Assist;

/// <summary>Ctrl held down around one key, as a player types Ctrl+Z or Ctrl+H.</summary>
public static class Chords
{
    public static void Control(TestApp app, Key key)
    {
        app.Engine.InputState.KeyDown(Key.LeftControl);
        app.Host.Key(key);
        app.Engine.InputState.KeyUp(Key.LeftControl);
    }
}
