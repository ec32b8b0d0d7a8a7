/*
 * Keeps the choices made in the main menu and offers them to the rest of the app through Instance.
 * While MainScene is active, each Update looks the menu's controls up by name and attaches a
 * handler to those not seen before; the handlers write the picked scene, the difficulty and the
 * timed flag. The wired set is what stops a control from getting its handler twice.
 * UpdateGeneralScore works apart from this, on the stored best scores.
 */
using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>
/// The app-wide game state: the picked game, difficulty and timed mode, the return-to-window flags and the
/// downloaded content. It lives from its first creation to the end of the run.
/// </summary>
public sealed class GameManager : Component
{
    private string? selectedGame;
    public Button?[] difficultyButtons = new Button?[3];
    public Button?[] gamesButtons = Array.Empty<Button?>();
    public List<Sprite> matchingGameSprites = new();
    public List<Sprite> memoryGameSprites = new();
    public List<Texture> slidingPuzzleTextures = new();
    public List<string> wordGames = new();
    public string? singleQuestionCSV, multipleQuestionCSV, trueFalseCSV;
    private int gameDifficulty;
    private bool isTimedMode;
    public SceneObject? TimeSettings;
    private bool trophieWindowHide;
    private bool rankingWindowHide;

    // Controls that already carry our handler; a fresh main scene brings new ones.
    private readonly HashSet<object> wired = new(ReferenceEqualityComparer.Instance);

    public static GameManager? Instance => Engine.CurrentOrNull?.GetStatic<GameManager>();

    public string? SelectedGame => selectedGame;
    public int GameDifficulty { get => gameDifficulty; set => gameDifficulty = value; }
    public bool IsTimedMode { get => isTimedMode; set => isTimedMode = value; }
    public bool TrophieWindowHide { get => trophieWindowHide; set => trophieWindowHide = value; }
    public bool RankingWindowHide { get => rankingWindowHide; set => rankingWindowHide = value; }

    public void SelectedGameName(string selectedGame) => this.selectedGame = selectedGame;
    public void SetPlayerName(string name) => Prefs.SetString("PlayerName", name);
    public string GetPlayerName() => Prefs.GetString("PlayerName");

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, destroyObjectOfCopy: false))
        {
            Log.Warning("Multiple Game Managers!");
            return;
        }
        // Reached only by the instance that won the claim; a second one returns above with both
        // flags still false.
        trophieWindowHide = true;
        rankingWindowHide = true;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(this);
    }

    protected override void Start() => isTimedMode = true;

    /// <summary>Stores the integer average of every game's best score under "TotalScore".</summary>
    public void UpdateGeneralScore()
    {
        var games = GameTable.Of(Engine).All;
        if (games.Count == 0) return;
        // The long sum cannot overflow from adding a few int scores, and an average of ints fits
        // an int again. Division drops the remainder: a sum of 155 over six games stores 25.
        long sum = 0;
        foreach (var g in games) sum += Prefs.GetInt(g.HighScoreKey);
        Prefs.SetInt("TotalScore", (int)(sum / games.Count));
    }

    /// <summary>The first of <paramref name="parent"/> and its descendants, inactive ones included, named <paramref name="name"/>.</summary>
    public static SceneObject? FindChildren(SceneObject? parent, string name)
    {
        if (parent == null) return null;
        foreach (var o in parent.SelfAndDescendants(includeInactive: true))
            if (o.Name == name) return o;
        return null;
    }

    protected override void Update()
    {
        if (Scenes.ActiveScene?.Name != "MainScene") return;
        WireMainMenu();
    }

    /// <summary>
    /// The load count at the last cleanup; a different count means a scene was loaded and older
    /// controls may be gone.
    /// </summary>
    private int seenLoad = -1;

    private void WireMainMenu()
    {
        if (seenLoad != Scenes.LoadCount) { seenLoad = Scenes.LoadCount; ForgetDestroyedControls(); }
        string[] difficultyNames = { "EasyButton", "MediumButton", "HardButton" };
        for (int i = 0; i < 3; i++)
        {
            var b = Engine.Find(difficultyNames[i])?.GetComponent<Button>();
            // A control that is not found is skipped and looked up again on the next frame.
            if (b == null) continue;
            difficultyButtons[i] = b;
            if (wired.Add(b))
            {
                // The loop shares one i among its passes, so a handler that captured i would read
                // 3 on a later click. The copy gives 1, 2 and 3 for easy, medium and hard, while 0
                // stays the value before a pick.
                int value = i + 1;
                b.OnClick.AddListener(() => gameDifficulty = value);
            }
        }

        if (Engine.Find("SelectGame") != null)
        {
            var games = GameTable.Of(Engine).All;
            if (gamesButtons.Length != games.Count) gamesButtons = new Button?[games.Count];
            foreach (var g in games)
            {
                var b = Engine.Find(g.ButtonName)?.GetComponent<Button>();
                if (b == null) continue;
                // Index is used as the array position, so it must lie between 0 and the game count
                // less one.
                gamesButtons[g.Index] = b;
                if (wired.Add(b))
                {
                    var scene = g.SceneName;
                    b.OnClick.AddListener(() => selectedGame = scene);
                }
            }
        }

        var selectDifficulty = Engine.Find("SelectDifficulty");
        // FindChildren is used because it also sees inactive objects: the main scene creates
        // TimeSettings hidden.
        if (selectDifficulty != null) TimeSettings = FindChildren(selectDifficulty, "TimeSettings");

        if (selectedGame == null) return;
        // Only the sliding puzzle offers the timed switch; picking another game hides it again in
        // the else branch.
        if (selectedGame == "SlidingPuzzle" && TimeSettings != null)
        {
            TimeSettings.SetActive(true);
            var toggle = Engine.Find("Toggle")?.GetComponent<Toggle>();
            if (toggle != null && wired.Add(toggle))
            {
                // The switch shows the flag the game will use; the handler then keeps the two in step.
                toggle.SetIsOnWithoutNotify(isTimedMode);
                // The handler flips the flag and ignores the switch's value, so it depends on both
                // starting out equal.
                toggle.OnValueChanged.AddListener(_ => isTimedMode = !isTimedMode);
            }
        }
        else
        {
            TimeSettings?.SetActive(false);
        }
    }

    /// <summary>
    /// This component outlives the scenes, so without the cleanup the set would hold on to the
    /// controls of each main scene that was unloaded.
    /// </summary>
    private void ForgetDestroyedControls() => wired.RemoveWhere(o => o is Component c && c.SceneObject.IsDestroyed);
}
