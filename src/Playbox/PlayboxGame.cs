using Playbox.Platform;
using Playbox.Scenes;

namespace Playbox;

/// <summary>Puts the app together on an engine: scenes, resources and the app-wide objects.</summary>
public static class PlayboxGame
{
    private static readonly object composeLock = new();
    private static bool registered;

    public static void Compose(Engine engine, AppSettings settings)
    {
        engine.Cloud.Configure(settings.ServiceUrl);
        lock (composeLock)
        {
            // The subsystems' scene hooks are the same for every engine; register them once per process.
            if (!registered)
            {
                registered = true;
                Cloud.CloudSetup.Register();
                Sound.SoundSetup.Register();
                Games.Memory.MemorySetup.Register();
            }
        }
        SceneCatalog.Register(engine, settings);
    }
}
