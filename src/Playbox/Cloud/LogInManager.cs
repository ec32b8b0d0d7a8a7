/*
 * Fills the sign-in areas of the intro and profile windows with buttons for the running platform.
 * Start loads the templates, finds both parents, picks template and action pairs by platform name,
 * and passes them to Intro and Profile, which create each button and connect its click to the
 * cloud object. A missing template or parent costs only the buttons that need it, while a missing
 * cloud object leaves both areas without any.
 */
using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>Creates the sign-in buttons that fit the platform in the intro and profile windows.</summary>
public sealed class LogInManager : Component
{
    public string platform = "";
    public SceneObject? introParent, profileParent;
    public Template? introGooglePlayButton, introGoogleButton, introFacebookButton, introAppleButton;
    public Template? profileGooglePlayButton, profileGoogleButton, profileFacebookButton, profileAppleButton, signOutButton;
    public FirebaseRequestManager? firebase;

    protected override void Start()
    {
        firebase = Engine.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        introGooglePlayButton = Resources.Load<Template>("IntroLogin/IntroGooglePlayButton");
        introGoogleButton = Resources.Load<Template>("IntroLogin/IntroGoogleButton");
        introFacebookButton = Resources.Load<Template>("IntroLogin/IntroFacebookButton");
        introAppleButton = Resources.Load<Template>("IntroLogin/IntroAppleIDButton");
        profileGooglePlayButton = Resources.Load<Template>("ProfileLogin/PlaceholderGooglePlay");
        profileGoogleButton = Resources.Load<Template>("ProfileLogin/PlaceholderGoogle");
        profileFacebookButton = Resources.Load<Template>("ProfileLogin/PlaceholderFacebook");
        profileAppleButton = Resources.Load<Template>("ProfileLogin/PlaceholderAppleID");
        signOutButton = Resources.Load<Template>("ProfileLogin/SignOut");
        introParent = Engine.FindAny(MenuPaths.IntroSignIn);
        profileParent = Engine.FindAny(MenuPaths.ProfileSignIn);

        platform = Engine.Platform;
        Log.Info("Platform: " + platform);
        // The actions below are methods of the cloud object, so without it there is nothing to
        // connect.
        if (firebase == null) return;
        var f = firebase;
        // The sign-in choices of each platform, in the order the buttons stack; other platforms get none.
        (Template?, Action)[] intro, profile;
        switch (platform)
        {
            case "IPhonePlayer":
                // The cast on the first pair gives the array its element type, to which the bare
                // method names after it convert. Array order is creation order, so moving a pair
                // moves its button.
                intro = new[] { (introAppleButton, (Action)f.AppleLogin), (introGoogleButton, f.GoogleLogin), (introFacebookButton, f.FacebookLogin) };
                profile = new[] { (profileAppleButton, (Action)f.AppleLogin), (profileGoogleButton, f.GoogleLogin), (profileFacebookButton, f.FacebookLogin), (signOutButton, f.Signout) };
                break;
            case "Android":
            case "WindowsEditor":
                intro = new[] { (introGooglePlayButton, (Action)f.GooglePlayLogin), (introFacebookButton, f.FacebookLogin) };
                profile = new[] { (profileGooglePlayButton, (Action)f.GooglePlayLogin), (profileFacebookButton, f.FacebookLogin), (signOutButton, f.Signout) };
                break;
            default:
                // Has to leave the method, as intro and profile have no value on this path.
                return;
        }
        foreach (var (t, op) in intro) Intro(t, op);
        foreach (var (t, op) in profile) Profile(t, op);
    }

    private void Intro(Template? t, Action op)
    {
        if (t == null || introParent == null) return;
        var o = Engine.Instantiate(t, introParent);
        // Sets the copy to scale 1, whatever scale it had after being placed under its parent.
        o.LocalScale = Vector2.One;
        o.GetComponent<Button>()?.OnClick.AddListener(op);
    }

    private void Profile(Template? t, Action op)
    {
        if (t == null || profileParent == null) return;
        var o = Engine.Instantiate(t, profileParent);
        o.LocalScale = Vector2.One;
        // Profile templates are a holder with the button inside, so the listener goes on the first
        // child and not on the root as in Intro. The count test avoids asking an empty holder for
        // a child.
        if (o.ChildCount > 0) o.GetChild(0).GetComponent<Button>()?.OnClick.AddListener(op);
    }
}
