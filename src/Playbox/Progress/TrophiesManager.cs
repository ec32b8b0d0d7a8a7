/*
 * Fills the trophy window from the stored preferences whenever its component is enabled. OnEnable
 * runs five steps that hand data on through the fields: size the array, find sprites and scene
 * objects, decide the trophies, copy the results into the array, then draw the rows. The rules for
 * winning belong to TrophyCatalogue; here its answers are only carried to the screen. The order
 * matters, as each step reads what earlier ones stored, and one index stands for the same trophy
 * in the array, the catalogue and the list.
 */
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Progress;

/// <summary>
/// The trophy window's component: each time the window is shown it decides the table's trophies (35 for the shipped
/// six games) from the stored keys and best scores, stores the general score and lists the trophies with their progress and cups.
/// </summary>
public sealed class TrophiesManager : Component
{
    /// <summary>
    /// Entry i describes Catalogue.Rows[i], so the length must equal the catalogue's count.
    /// </summary>
    public trophy[] trophies = Array.Empty<trophy>();
    public float totalTrophies;
    public int achievedTrophies;
    public float displayAchieved;
    public int easyCounter, mediumCounter, hardCounter;
    public int totalScore;
    public int scrabbleScore, matchingScore, slidingScore, searchScore, memoryScore, triviaScore;
    public Sprite? bronze, silver, gold, blank;
    public Template? rowTemplate;
    public Label? pName, pDescription, pGoal;
    public Image? pIcon;
    public SceneObject? prefabParent;
    public SceneObject? trophieScreen;
    public Image? progressBar;
    public Label? progressText;
    public SceneObject? lastRow;

    /// <summary>
    /// Result of the latest check, null until CheckAchievedTrophies has run.
    /// </summary>
    private TrophyStanding? standing;
    private TrophyCatalogue? catalogue;
    private TrophyCatalogue Catalogue => catalogue ??= TrophyCatalogue.Of(Engine);
    // Each missing piece is logged once, not at every showing.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    protected override void OnEnable()
    {
        CreateTrophyArray();
        FindGameObjects();
        CheckAchievedTrophies();
        PopulateTrophyInfo();
        ScriptToScene();
    }

    public void CreateTrophyArray()
    {
        // Replaces the cached catalogue, so the array's length and the later lookups by index come
        // from the same table.
        catalogue = TrophyCatalogue.Of(Engine);
        trophies = new trophy[catalogue.Count];
        for (int i = 0; i < trophies.Length; i++) trophies[i] = new trophy();
    }

    public void FindGameObjects()
    {
        bronze = LoadCup(TrophyCatalogue.CupBronze);
        silver = LoadCup(TrophyCatalogue.CupSilver);
        gold = LoadCup(TrophyCatalogue.CupGold);
        blank = LoadCup(TrophyCatalogue.CupInactive);
        rowTemplate = Resources.Load<Template>("Achievement");
        if (rowTemplate == null) Report("Achievement", "The trophy row template \"Achievement\" was not found.");
        // A game missing from the table counts as 0, even if a best score for it is still stored.
        int Best(string key) => Catalogue.BestScoreKeys.Contains(key) ? Prefs.GetInt(key) : 0;
        (scrabbleScore, matchingScore, slidingScore, searchScore, memoryScore, triviaScore) = (Best("ScrambledHighScore"), Best("MatchingHighScore"),
            Best("SlidingHighScore"), Best("WordHighScore"), Best("MemoryHighScore"), Best("QuizHighScore"));
        trophieScreen = Engine.Find(TrophyWindow.Window);
        // Leaving here keeps the list and progress references from an earlier call, or null;
        // ScriptToScene checks them before use.
        if (trophieScreen == null) return;
        prefabParent = Engine.Find(TrophyWindow.List);
        progressBar = Engine.Find(TrophyWindow.ProgressImage)?.GetComponent<Image>();
        progressText = Engine.Find(TrophyWindow.ProgressText)?.GetComponent<Label>();
        if (prefabParent == null) Report("list", "The trophy list " + TrophyWindow.List + " was not found.");
        if (progressBar == null || progressText == null) Report("progress", "The trophy progress bar or text was not found.");
    }

    private Sprite? LoadCup(string name)
    {
        var s = Resources.Load<Sprite>(name);
        if (s == null) Report(name, $"The cup picture \"{name}\" was not found.");
        return s;
    }

    private void Report(string what, string line)
    {
        // Add returns false for a key already in the set, which silences repeats.
        if (reported.Add(what)) Log.Warning(line);
    }

    /// <summary>
    /// The field totalScore takes the sum of the best scores, while the "TotalScore" preference
    /// written without a game manager takes their average: 12000 over six games gives 12000 and
    /// 2000.
    /// </summary>
    public void CheckAchievedTrophies()
    {
        easyCounter = mediumCounter = hardCounter = achievedTrophies = 0;
        displayAchieved = 0;
        var s = standing = Catalogue.Check(k => Prefs.GetInt(k));
        (easyCounter, mediumCounter, hardCounter, totalScore) = (s.EasyCounter, s.MediumCounter, s.HardCounter, s.TotalScore);
        // The stored general score is the one the game manager keeps, so both always agree.
        if (GameManager.Instance is { } manager) manager.UpdateGeneralScore();
        else Prefs.SetInt("TotalScore", s.GeneralScore);
        achievedTrophies = s.AchievedTrophies;
        displayAchieved = s.DisplayAchieved;
    }

    public void PopulateTrophyInfo()
    {
        totalTrophies = Catalogue.Count;
        // Falls back to a fresh check when called before CheckAchievedTrophies.
        var s = standing ?? Catalogue.Check(k => Prefs.GetInt(k));
        for (int i = 0; i < trophies.Length; i++)
        {
            var row = Catalogue.Rows[i];
            var t = trophies[i];
            t.name = row.Name;
            t.description = row.Description;
            t.totalgoals = row.Goal;
            t.achievedgoals = s.Progress(i);
            t.iconNotAchieved = blank;
            t.iconAchieved = row.Cup switch { Cup.Gold => gold, Cup.Silver => silver, _ => bronze };
            // Not derived from progress against goal: a best-score trophy shows the score but is
            // won by its own key.
            t.hasBeenAchieved = s.Achieved(i);
        }
    }

    public void ScriptToScene()
    {
        if (progressText != null)
            progressText.Text = TrophyCatalogue.Whole((long)displayAchieved) + " / " + TrophyCatalogue.Whole((long)totalTrophies);
        // A float division, so 7 of 35 fills 0.2; PopulateTrophyInfo must have set the total
        // first.
        if (progressBar != null) progressBar.FillAmount = displayAchieved / totalTrophies;
        if (prefabParent == null || rowTemplate == null) return;
        // Without clearing, each showing would add a second set of rows.
        ListRows.Clear(prefabParent);
        // TrophyFocus waits a frame before scrolling to a trophy, so this reset does not undo it.
        if (prefabParent.Parent?.GetComponent<ScrollView>() is { } scroll) scroll.ScrollY = 0;
        for (int i = 0; i < trophies.Length; i++)
        {
            var t = trophies[i];
            var row = rowTemplate.Instantiate(Engine, prefabParent);
            // TrophyFocus finds the row by this name, so the number must stay the catalogue index.
            row.Name = "Achievement" + TrophyCatalogue.Whole(i);
            row.LocalScale = Vector2.One;
            // The template's child order is fixed: name, description, goal, icon, then an optional
            // fifth shown only on won trophies.
            pName = row.GetChild(0).GetComponent<Label>();
            pDescription = row.GetChild(1).GetComponent<Label>();
            pGoal = row.GetChild(2).GetComponent<Label>();
            pIcon = row.GetChild(3).GetComponent<Image>();
            if (pName != null) pName.Text = t.name;
            if (pDescription != null) pDescription.Text = t.description;
            if (pGoal != null) pGoal.Text = TrophyCatalogue.Whole(t.achievedgoals) + " / " + TrophyCatalogue.Whole(t.totalgoals);
            if (pIcon != null) pIcon.Sprite = t.hasBeenAchieved ? t.iconAchieved : t.iconNotAchieved;
            if (row.ChildCount > 4) row.GetChild(4).SetActive(t.hasBeenAchieved);
            if (row.GetComponent<Image>() is { } back) back.Color = t.hasBeenAchieved ? TrophyWindow.WonRowColor : TrophyWindow.RowColor;
            lastRow = row;
        }
    }
}
