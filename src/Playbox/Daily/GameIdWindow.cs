using Playbox.Scenes;

namespace Playbox.Daily;

/// <summary>"Play a game ID": a field to type or paste an ID, the reason when it cannot be played, and Play.</summary>
public static class GameIdWindow
{
    public const float CardHeight = 1100;

    public static GameIdEntry Build(Engine e, SceneObject window, SceneObject body)
    {
        var entry = window.AddComponent<GameIdEntry>();
        var info = Ui.Text(e, "Info", body, "Type or paste the ID of any deal to play it again, like ABCD-EFGH-JKMN. A daily's ID plays it as practice.",
            Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(info.SceneObject, 0, 200);

        var box = Ui.Obj(e, "GameIdInput", body);
        Layout.Row(box, 220, 130);
        var img = Ui.Panel(box, Theme.Panel, 30, shadow: false);
        img.OutlineWidth = 4; img.OutlineColor = Theme.SecondaryOutline;
        var input = box.AddComponent<TextInput>();
        input.CharacterLimit = 24;
        input.FocusRadius = 30;
        var text = Ui.Text(e, "Text", box, "", Theme.Body, Theme.Text, align: TextAlign.Left);
        text.SceneObject.Stretch(32, 0, 32, 0);
        text.Wrap = false;
        var hint = Ui.Text(e, "Placeholder", box, "ABCD-EFGH-JKMN", Theme.Body, Theme.TextMuted.WithAlpha(0.6f), FontWeight.Regular, TextAlign.Left);
        hint.SceneObject.Stretch(32, 0, 32, 0);
        input.TextLabel = text; input.PlaceholderLabel = hint;
        entry.input = input;

        var message = Ui.Text(e, "GameIdMessage", body, "", Theme.Caption, Theme.Error.Darken(0.25f), FontWeight.Bold);
        Layout.Row(message.SceneObject, 370, 170);
        entry.message = message;

        var paste = Ui.Button(e, "PasteGameIdButton", body, "Paste", Ui.ButtonStyle.Secondary);
        var play = Ui.Button(e, "PlayIdButton", body, "Play");
        Layout.RowsDown(560, Theme.Step, 0, play.SceneObject, paste.SceneObject);
        paste.OnClick.AddListener(entry.Paste);
        play.OnClick.AddListener(entry.Play);
        input.OnValueChanged.AddListener(_ => entry.message.Text = "");
        return entry;
    }
}

/// <summary>Reads the typed ID and starts its deal, or says why it cannot.</summary>
public sealed class GameIdEntry : Component
{
    public TextInput? input;
    public Label message = null!;

    protected override void OnEnable()
    {
        if (input != null) input.Text = "";
        if (message != null) message.Text = "";
    }

    /// <summary>Plays <paramref name="id"/> as if typed; a problem stays shown in the window.</summary>
    public void PlayTyped(string id)
    {
        if (input != null) input.Text = id;
        Play();
    }

    public void Paste()
    {
        if (input != null) input.Text = Clipboard.Of(Engine).Text.Trim();
    }

    /// <summary>Starts the deal, or shows the reason and stays (the menu is under this window).</summary>
    public void Play()
    {
        if (!DailyChallenges.Of(Engine).PlayId(input?.Text, out var why)) message.Text = why;
    }
}

/// <summary>Plays the command line's game ID once the menu is up, over the window the menu opened with.</summary>
public sealed class IdAtMenuStart : Component
{
    public GameIdEntry? entry;
    public Action? open;

    /// <summary>How long a first start waits for the catalogue's version, which an ID must match.</summary>
    public const double VersionWait = 30;

    // Wall time: the service's answer takes real time, however fast frames go.
    private readonly System.Diagnostics.Stopwatch waited = System.Diagnostics.Stopwatch.StartNew();

    protected override void Update()
    {
        var daily = DailyChallenges.Of(Engine);
        if (daily.IdAtMenu is not { } id || entry == null || open == null) return;
        if (daily.CatalogueVersion.Length == 0 && waited.Elapsed.TotalSeconds < VersionWait) return;
        daily.IdAtMenu = null;
        open();
        entry.PlayTyped(id);
    }
}
