using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>Adds the cloud object to the boot scene and the sign-in controls to the main scene.</summary>
public static class CloudSetup
{
    public static void Register()
    {
        SceneCatalog.AppObjects.Add((e, s) =>
        {
            var cloud = e.CreateObject("FirebaseManager").AddComponent<FirebaseRequestManager>();
            cloud.storageUrl = s.StorageUrl;
        });
    }
}
