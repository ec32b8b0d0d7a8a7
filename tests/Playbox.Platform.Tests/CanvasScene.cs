namespace Playbox.Platform.Tests;

/// <summary>An engine whose one scene is a stretched canvas that each test fills.</summary>
internal static class CanvasScene
{
    /// <summary>Registered, not started, so a test can set the renderer first.</summary>
    public static Engine Registered(Action<Engine, SceneObject> build)
    {
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "UI", BuildIndex = 0,
            Build = ctx =>
            {
                var canvas = ctx.Engine.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.Stretch();
                build(ctx.Engine, canvas);
            },
        });
        return e;
    }

    /// <summary>Started, with a headless host that has run the first frame.</summary>
    public static (Engine e, HeadlessHost host) Started(Action<Engine, SceneObject> build)
    {
        var e = Registered(build);
        e.Start(0);
        var host = new HeadlessHost(e);
        host.Frame();
        return (e, host);
    }
}
