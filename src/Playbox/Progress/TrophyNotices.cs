using System.Collections;
using System.Globalization;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Progress;

/// <summary>
/// Announces each trophy the moment its condition holds: whenever the preferences change (a game's trophy step, an
/// end step's best score, the menu's check), the catalogue's check runs and every trophy won since the last look
/// gets a notice, once: the trophies already announced are kept under "TrophyNoticesShown". The first look of a store
/// without that key announces nothing won before; after a reset emptied the store, trophies are announced afresh.
/// The trophy rules themselves are the catalogue's.
/// </summary>
public sealed class TrophyNotices : Component
{
    public const string ShownKey = "TrophyNoticesShown";
    public const string NoticeHeading = "Trophy earned";

    private int seenVersion = -1;
    private bool looked;
    private TrophyCatalogue? catalogue;
    private TrophyCatalogue Catalogue => catalogue ??= TrophyCatalogue.Of(Engine);
    private readonly SortedSet<int> shown = new();

    /// <summary>The trophy the trophy window scrolls to when it next opens; -1 for none.</summary>
    public int FocusTrophy { get; set; } = -1;

    public static TrophyNotices? Of(Engine e) => e.GetStatic<TrophyNotices>();

    protected override void Awake() => Engine.SetStatic(this);

    protected override void OnDestroy()
    {
        if (Engine.GetStatic<TrophyNotices>() == this) Engine.SetStatic<TrophyNotices>(null);
    }

    protected override void Update()
    {
        if (Prefs.Version == seenVersion) return;
        seenVersion = Prefs.Version;
        var standing = Catalogue.Check(k => Prefs.GetInt(k));
        if (!looked && !Prefs.HasKey(ShownKey))
        {
            // Everything won before this first look was won before notices existed.
            looked = true;
            shown.Clear();
            for (int i = 0; i < Catalogue.Count; i++) if (standing.Achieved(i)) shown.Add(i);
            if (shown.Count > 0) Save();
            return;
        }
        looked = true;
        Load();
        bool added = false;
        for (int i = 0; i < Catalogue.Count; i++)
        {
            if (!standing.Achieved(i) || !shown.Add(i)) continue;
            added = true;
            Announce(i);
        }
        if (added) Save();
    }

    private void Announce(int number)
    {
        var row = Catalogue.Rows[number];
        NoticeOverlay.Of(Engine)?.Show(new Notice(TrophyCatalogue.CupName(row.Cup), NoticeHeading, row.Name, () => Open(number),
            "TrophyNotice" + number.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Opens the trophy window at the trophy: over the menu when it shows, else back to the menu with it on top.</summary>
    public void Open(int number)
    {
        FocusTrophy = number;
        if (Engine.Scenes.ActiveScene?.Name == "MainScene" && Engine.FindObjectOfType<WindowManagement>() is { } wm &&
            Engine.FindAny(MenuPaths.Trophies) is { } window)
        {
            if (window.ActiveInHierarchy) window.GetComponent<TrophyFocus>()?.Focus();
            else wm.ChangeWindow(window);
            return;
        }
        NoticeOverlay.Of(Engine)?.LeaveScene();
        if (GameManager.Instance is { } gm) gm.TrophieWindowHide = false;
        Engine.Time.timeScale = 1;
        Engine.Scenes.LoadScene("MainScene");
    }

    private void Load()
    {
        shown.Clear();
        foreach (var part in Prefs.GetString(ShownKey).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < Catalogue.Count) shown.Add(n);
    }

    private void Save() => Prefs.SetString(ShownKey, string.Join(' ', shown.Select(n => n.ToString(CultureInfo.InvariantCulture))));
}

/// <summary>On the trophy window: when it opens for a notice, it scrolls to that trophy and rings its row.</summary>
public sealed class TrophyFocus : Component
{
    public static readonly Color Ring = Color.Hex("#FFB22C");

    protected override void OnEnable() => Focus();

    public void Focus()
    {
        if (TrophyNotices.Of(Engine) is not { FocusTrophy: >= 0 } notices) return;
        var number = notices.FocusTrophy;
        notices.FocusTrophy = -1;
        StartCoroutine(ScrollTo(number));
    }

    private IEnumerator ScrollTo(int number)
    {
        // The rows are laid out at the end of the frame that made them.
        yield return null;
        var row = Engine.FindAny(TrophyWindow.List + "/Achievement" + number.ToString(CultureInfo.InvariantCulture));
        if (row?.Parent?.Parent?.GetComponent<ScrollView>() is not { } scroll) yield break;
        scroll.ScrollY = Math.Clamp(row.LayoutRect.Y - TrophyWindow.RowGap, 0, scroll.MaxScroll);
        if (row.GetComponent<Image>() is { } panel) { panel.OutlineWidth = 6; panel.OutlineColor = Ring; }
    }
}
