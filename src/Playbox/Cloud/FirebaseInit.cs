/*
 * On start, has the cloud client check its dependencies and, back on the main thread, switches
 * analytics on only if the answer is Available; any other status is logged as an error and leaves
 * firebaseInitialized false.
 */
namespace Playbox.Cloud;

/// <summary>Checks that the cloud client can run and sets up the cloud analytics service.</summary>
public sealed class FirebaseInit : Component
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    protected override void Start()
    {
        Engine.Cloud.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(Engine, t =>
        {
            // Reading Result of a failed or cancelled task would throw, so both are turned into
            // UnavailableOther and take the error branch.
            dependencyStatus = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                var a = Engine.Cloud.Analytics;
                Log.Info("Enabling data collection.");
                a.CollectionEnabled = true;
                Log.Info("Set user properties.");
                a.SetUserProperty("sign_up_method", "Google");
                a.SetUserId("Testing");
                a.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
                firebaseInitialized = true;
            }
            else
            {
                Log.Error("Could not resolve all cloud dependencies: " + dependencyStatus);
            }
        });
    }
}
