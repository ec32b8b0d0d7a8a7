/*
 * Wires the cloud features into the engine through two hooks. CreateAppObjects registers the login
 * button templates and makes the app-wide objects, while ExtendMainScene builds the controls that
 * work with them. The controls keep no reference to the cloud component: a click looks it up
 * through FirebaseRequestManager.Instance, and OnlineStatus polls it each frame. BuildProfile
 * stacks the profile form from top to bottom with one running offset, so the order of its
 * statements is the order on screen.
 */
using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>Adds the cloud object to the boot scene, and the sign-in and profile controls to the main scene.</summary>
public sealed class CloudModule : IAppModule
{
    public void CreateAppObjects(Engine e, AppSettings s)
    {
        // Calling this more than once on an engine does no harm, because RegisterLoginTemplates
        // returns early when its first template is already there.
        RegisterLoginTemplates(e);
        var cloud = e.CreateObject("FirebaseManager").AddComponent<FirebaseRequestManager>();
        // The content downloads put this address in front of each catalogue entry's Url, and they
        // begin in the component's Start, so it is set right after the component is added.
        cloud.storageUrl = s.StorageUrl;
        e.CreateObject("FirebaseInit").AddComponent<FirebaseInit>();
    }

    public void ExtendMainScene(Engine e, MainSceneObjects m)
    {
        e.CreateObject("LogInManager").AddComponent<LogInManager>();
        // Counts on the main scene having already made a "PlaceholderButtons" child under the
        // intro.
        var introButtons = m.Intro.Find("PlaceholderButtons")!;
        var introOnline = PlayOnline(e, introButtons);
        introOnline.SceneObject.SizeDelta = new(Theme.WideButtonWidth, Theme.ButtonHeight);
        BuildProfile(e, m.ProfileBody);
    }

    /// <summary>
    /// Used for both the intro and the profile window. Each button gets its own OnlineStatus, so
    /// both follow the same online state without knowing of each other.
    /// </summary>
    private static Button PlayOnline(Engine e, SceneObject parent)
    {
        var b = Ui.Button(e, "PlayOnlineButton", parent, "Play online", Ui.ButtonStyle.Secondary);
        b.SceneObject.AddComponent<OnlineStatus>().label = b.SceneObject.Find("Text")!.GetComponent<Label>();
        // The instance is looked up at click time rather than captured here, so the button can be
        // built before the cloud object exists; until then a click does nothing.
        b.OnClick.AddListener(() => FirebaseRequestManager.Instance?.AnonLogin());
        return b;
    }

    private static void BuildProfile(Engine e, SceneObject body)
    {
        var settings = body.AddComponent<ProfileSettings>();
        // Distance from the top of the body to the next free row. Field captures this variable and
        // advances it, so each call lands below the one before. One field takes 60 + 8 + 130 = 198
        // plus Theme.Margin, which puts the Save button at 396 plus two margins.
        float y = 0;
        (Label shown, TextInput input) Field(string name, string caption)
        {
            var cap = Ui.Text(e, name + "Caption", body, caption, Theme.Caption, Theme.TextMuted, FontWeight.Bold, TextAlign.Left);
            Layout.Row(cap.SceneObject, y, FieldCaptionHeight, Theme.Step, Theme.Step);
            var box = Ui.Obj(e, name + "Input", body);
            Layout.Row(box, y + FieldCaptionHeight + 8, FieldHeight);
            var img = Ui.Panel(box, Theme.Panel, 30, shadow: false);
            img.OutlineWidth = 4; img.OutlineColor = Theme.SecondaryOutline;
            var input = box.AddComponent<TextInput>();
            input.CharacterLimit = NicknameEntry.Limit;
            input.FocusRadius = 30;
            var text = Ui.Text(e, "Text", box, "", Theme.Body, Theme.Text, align: TextAlign.Left);
            text.SceneObject.Stretch(32, 0, 32, 0);
            // The field's placeholder is the name kept on the device, or the prompt to enter one; it gives way to typing.
            // Over the field, not in it, so that it keeps its place in the window ("Body/NameText").
            var shown = Ui.Text(e, name + "Text", body, "", Theme.Body, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
            // Same row as the input box, with the 32 that the typed text is inset by, so
            // placeholder and typed text line up.
            Layout.Row(shown.SceneObject, y + FieldCaptionHeight + 8, FieldHeight, 32);
            input.TextLabel = text; input.PlaceholderLabel = shown;
            y += FieldCaptionHeight + 8 + FieldHeight + Theme.Margin;
            return (shown, input);
        }
        (settings.nameText, settings.nameInput) = Field("Name", "Name");
        // The nickname's length shows against its limit on its caption's line as it fills.
        var counter = Ui.Text(e, "NicknameCounter", body, "", Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Right);
        // Must come before the Nickname field is made: that call moves y on, and the counter would
        // then land a whole field too low.
        Layout.Row(counter.SceneObject, y, FieldCaptionHeight, Theme.Step, Theme.Step);
        (settings.nicknameText, settings.nicknameInput) = Field("Nickname", "Nickname");
        settings.counter = counter;
        var save = Ui.Button(e, "SaveProfileButton", body, "Save");
        Layout.Row(save.SceneObject, y, Theme.ButtonHeight);
        save.OnClick.AddListener(settings.SaveProfileChanges);
        y += Theme.ButtonHeight + Theme.Step / 2;
        var message = Ui.Text(e, "ProfileMessage", body, "", Theme.Caption, Theme.TextMuted, FontWeight.Bold);
        Layout.Row(message.SceneObject, y, MessageHeight, Theme.Step, Theme.Step);
        // Hidden at first, yet its height is still added to y below, so the play-online button
        // does not move when a message appears.
        message.SceneObject.SetActive(false);
        settings.message = message;
        y += MessageHeight + Theme.Step / 2;
        var online = PlayOnline(e, body);
        Layout.Row(online.SceneObject, y, Theme.ButtonHeight);
    }

    private const float FieldCaptionHeight = 60, FieldHeight = 130, MessageHeight = 96;

    /// <summary>The sign-in button templates of the phone and editor platforms.</summary>
    private static void RegisterLoginTemplates(Engine e)
    {
        // One template stands for the whole set. It is also the first one registered below, so
        // finding it means the rest are skipped too.
        if (e.Resources.Contains("IntroLogin/IntroGooglePlayButton")) return;
        void Intro(string name, string text) => e.Resources.Register(new Template(name, (eng, parent) =>
        {
            // The object is named by what follows the slash: "IntroLogin/IntroGoogleButton" gives
            // "IntroGoogleButton". A name without a slash is kept whole, since IndexOf gives -1
            // and the cut starts at 0.
            var b = Ui.Button(eng, name[(name.IndexOf('/') + 1)..], parent!, text, Ui.ButtonStyle.Secondary);
            b.SceneObject.SizeDelta = new(Theme.WideButtonWidth, Theme.ButtonHeight);
            return b.SceneObject;
        }));
        void Profile(string name, string text) => e.Resources.Register(new Template(name, (eng, parent) =>
        {
            // Unlike the intro templates, the root here is a holder with the button stretched
            // inside it, so code that wants the Button must look for the child named "Button".
            var holder = eng.CreateObject(name[(name.IndexOf('/') + 1)..], parent);
            holder.SizeDelta = new(0, Theme.ButtonHeight);
            var b = Ui.Button(eng, "Button", holder, text, Ui.ButtonStyle.Secondary);
            b.SceneObject.Stretch();
            return holder;
        }));
        Intro("IntroLogin/IntroGooglePlayButton", "Sign in with Play Games");
        Intro("IntroLogin/IntroGoogleButton", "Sign in with Google");
        Intro("IntroLogin/IntroFacebookButton", "Sign in with Facebook");
        Intro("IntroLogin/IntroAppleIDButton", "Sign in with Apple");
        Profile("ProfileLogin/PlaceholderGooglePlay", "Play Games");
        Profile("ProfileLogin/PlaceholderGoogle", "Google");
        Profile("ProfileLogin/PlaceholderFacebook", "Facebook");
        Profile("ProfileLogin/PlaceholderAppleID", "Apple");
        Profile("ProfileLogin/SignOut", "Sign out");
    }
}
