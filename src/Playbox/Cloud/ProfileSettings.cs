using System.Globalization;
using Playbox.Scenes;

namespace Playbox.Cloud;

/// <summary>
/// The profile window: edits the name and nickname on the device and, signed in, in the player's document, saying
/// how the save went. The fields take only what the font can draw.
/// </summary>
public sealed class ProfileSettings : Component
{
    public const string InUseText = "Username in use";
    public const string SavedText = "Saved";
    public const string SavingText = "Saving…";
    public const string KeptOnDeviceText = "Saved on this device; it reaches the rankings once you are online.";

    public Label? nameText;
    public TextInput? nameInput;
    public string playerName = "";
    public string nickname = "";
    public string oldNickname = "";
    public List<string> userList = new();
    public Label? nicknameText;
    public TextInput? nicknameInput;
    /// <summary>How the last save went, or why a character was left out.</summary>
    public Label? message;
    /// <summary>The nickname's length against its limit.</summary>
    public Label? counter;

    /// <summary>Counts saves, so that the answer to an earlier one does not speak over a later one.</summary>
    private int saves;

    public static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);

    private bool listening;

    protected override void OnEnable()
    {
        // The scene sets the fields after the component is made, so the listeners go on at the first opening.
        if (!listening)
        {
            listening = true;
            nameInput?.OnValueChanged.AddListener(_ => KeepDrawable(nameInput));
            nicknameInput?.OnValueChanged.AddListener(_ => { KeepDrawable(nicknameInput); Count(); });
        }
        Say("");
        Count();
        userList = FirebaseRequestManager.Instance?.userList ?? new List<string>();
        playerName = Prefs.GetString("PlayerName");
        nickname = Prefs.GetString("Nickname");
        if (IsBlank(playerName) && nameText != null) nameText.Text = "Enter name";
        if (IsBlank(nickname))
        {
            if (nicknameText != null) nicknameText.Text = "Enter nickname";
            return;
        }
        if (nameText != null) nameText.Text = playerName;
        if (nicknameText != null) nicknameText.Text = nickname;
        oldNickname = nickname;
    }

    /// <summary>A character the font cannot draw is refused as it is typed or pasted, with a word why.</summary>
    private void KeepDrawable(TextInput input)
    {
        var (kept, dropped) = NicknameEntry.Drawable(input.Text);
        if (!dropped) return;
        input.Text = kept;
        Say(NicknameEntry.CannotShowText);
    }

    private void Count()
    {
        if (counter == null || nicknameInput == null) return;
        int length = nicknameInput.Text.Length;
        counter.Text = length == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{length}/{nicknameInput.CharacterLimit}");
        counter.Color = length >= nicknameInput.CharacterLimit ? Theme.Error : Theme.TextMuted;
    }

    private void Say(string text)
    {
        if (message == null) return;
        message.Text = text;
        message.SceneObject.SetActive(text.Length > 0);
    }

    public void SaveProfileChanges()
    {
        var name = nameInput?.Text ?? "";
        bool saved = false;
        // The name is the player's own, not a ranking's: only the character rules apply to it. A refused one stops the
        // save, so its reason stays in view.
        if (!IsBlank(name) && Wire.NicknameRules.CheckCharacters(name) is { IsValid: false } badName)
        {
            Say("Name " + badName.Reason + ".");
            return;
        }
        if (!IsBlank(name))
        {
            Prefs.SetString("PlayerName", name);
            if (nameText != null) nameText.Text = name;
            saved = true;
        }
        var nick = nicknameInput?.Text ?? "";
        if (IsBlank(nick))
        {
            if (saved) Send();
            return;
        }
        var verdict = NicknameEntry.Rules.Check(nick);
        if (!verdict.IsValid)
        {
            Say(NicknameEntry.Message(verdict));
            if (saved) Send(quiet: true);
            return;
        }
        if (userList.Contains(nick))
        {
            if (nicknameInput != null) nicknameInput.Text = InUseText;
            Log.Info("username already exists");
            if (saved) Send(quiet: true);
            return;
        }
        var previous = Prefs.GetString("Nickname");
        userList.Remove(oldNickname);
        Prefs.SetString("Nickname", nick);
        if (nicknameText != null) nicknameText.Text = nick;
        oldNickname = nick;
        Send(previousNickname: previous);
    }

    /// <summary>
    /// Signed in, the change goes to the player's document and the window says what the service made of it; a
    /// nickname it refuses goes back to the one before. Offline, the device keeps it for the next sign-in.
    /// </summary>
    private void Send(string? previousNickname = null, bool quiet = false)
    {
        int save = ++saves;
        var write = FirebaseRequestManager.Instance?.SaveProfileDataFirestore();
        if (write == null)
        {
            if (!quiet) Say(SavedText);
            return;
        }
        if (!quiet) Say(SavingText);
        write.ContinueWithOnMainThread(Engine, t =>
        {
            if (save != saves || SceneObject.IsDestroyed) return;
            var failure = t.Result;
            if (failure == null) { if (!quiet) Say(SavedText); return; }
            if (failure is CloudException cloud && NicknameEntry.Refusal(cloud) is { } refusal && previousNickname != null)
            {
                Prefs.SetString("Nickname", previousNickname);
                oldNickname = previousNickname;
                if (nicknameText != null) nicknameText.Text = IsBlank(previousNickname) ? "Enter nickname" : previousNickname;
                if (refusal == InUseText) { if (nicknameInput != null) nicknameInput.Text = InUseText; Say(""); }
                else Say(refusal);
                return;
            }
            if (!quiet) Say(KeptOnDeviceText);
        });
    }
}
