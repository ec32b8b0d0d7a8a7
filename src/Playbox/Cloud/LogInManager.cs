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
        if (firebase == null) return;
        switch (platform)
        {
            case "IPhonePlayer":
                Intro(introAppleButton, firebase.AppleLogin);
                Intro(introGoogleButton, firebase.GoogleLogin);
                Intro(introFacebookButton, firebase.FacebookLogin);
                Profile(profileAppleButton, firebase.AppleLogin);
                Profile(profileGoogleButton, firebase.GoogleLogin);
                Profile(profileFacebookButton, firebase.FacebookLogin);
                Profile(signOutButton, firebase.Signout);
                break;
            case "Android":
            case "WindowsEditor":
                Intro(introGooglePlayButton, firebase.GooglePlayLogin);
                Intro(introFacebookButton, firebase.FacebookLogin);
                Profile(profileGooglePlayButton, firebase.GooglePlayLogin);
                Profile(profileFacebookButton, firebase.FacebookLogin);
                Profile(signOutButton, firebase.Signout);
                break;
        }
    }

    private void Intro(Template? t, Action op)
    {
        if (t == null || introParent == null) return;
        var o = Engine.Instantiate(t, introParent);
        o.LocalScale = Vector2.One;
        o.GetComponent<Button>()?.OnClick.AddListener(op);
    }

    private void Profile(Template? t, Action op)
    {
        if (t == null || profileParent == null) return;
        var o = Engine.Instantiate(t, profileParent);
        o.LocalScale = Vector2.One;
        if (o.ChildCount > 0) o.GetChild(0).GetComponent<Button>()?.OnClick.AddListener(op);
    }
}
