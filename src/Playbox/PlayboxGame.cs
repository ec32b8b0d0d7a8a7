using Playbox.Platform;
using Playbox.Scenes;

namespace Playbox;

/// <summary>Puts the app together on an engine: scenes, resources and the app-wide objects.</summary>
public static class PlayboxGame
{
    public static void Compose(Engine engine, AppSettings settings)
    {
        engine.Cloud.Configure(settings.ServiceUrl);
        SceneCatalog.CreateAppObjects = (e, s) =>
        {
            var cloud = e.CreateObject("FirebaseManager").AddComponent<Cloud.FirebaseRequestManager>();
            cloud.storageUrl = s.StorageUrl;
        };
        SceneCatalog.Register(engine, settings);
    }
}
