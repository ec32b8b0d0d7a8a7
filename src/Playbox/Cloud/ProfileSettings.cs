/*
 * Shows the stored name and nickname when the window is enabled and stores the typed ones when
 * SaveProfileChanges runs. Taken nicknames come from the cloud object's userList, fetched in
 * OnEnable as the same list object, so names added to that list afterwards count here too. Blank
 * input leaves the stored value unchanged.
 */
namespace Playbox.Cloud;

/// <summary>The profile window: edits the name and nickname on the device.</summary>
public sealed class ProfileSettings : Component
{
    public Label? nameText;
    public TextInput? nameInput;
    public string playerName = "";
    public string nickname = "";
    public string oldNickname = "";
    public List<string> userList = new();
    public Label? nicknameText;
    public TextInput? nicknameInput;

    public static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);

    protected override void OnEnable()
    {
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

    public void SaveProfileChanges()
    {
        var name = nameInput?.Text ?? "";
        // The name is stored before the nickname is looked at, so a refused nickname does not undo
        // it.
        if (!IsBlank(name))
        {
            Prefs.SetString("PlayerName", name);
            if (nameText != null) nameText.Text = name;
        }
        var nick = nicknameInput?.Text ?? "";
        if (IsBlank(nick)) return;
        // Exact, case-sensitive match: with "Ann" in the list, "ann" is accepted.
        if (userList.Contains(nick))
        {
            if (nicknameInput != null) nicknameInput.Text = "Username in use";
            Log.Info("username already exists");
            return;
        }
        // Releases the previous nickname; Remove does nothing when it is not listed.
        userList.Remove(oldNickname);
        Prefs.SetString("Nickname", nick);
        if (nicknameText != null) nicknameText.Text = nick;
        oldNickname = nick;
    }
}
