/*
 * Gives click listeners parameterless methods that change scene, setting the time scale back to 1
 * before each load. Named scenes go through Load, while a restart reuses the active scene's build
 * index. LoadScene depends on the manager that Start looks up.
 */
namespace Playbox.Shell;

/// <summary>Button targets, one per scene change.</summary>
public sealed class SceneManagement : Component
{
    public GameManager? gameManager;

    protected override void Start() => gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();

    private void Load(string? name)
    {
        // A game left from its pause window must not leave the next scene frozen.
        Time.timeScale = 1;
        Scenes.LoadScene(name);
    }

    public void RestartScene()
    {
        var active = Scenes.ActiveScene;
        if (active == null) return;
        Time.timeScale = 1;
        Scenes.LoadScene(active.BuildIndex);
    }

    public void SceneScrambled() => Load("CS_Game");
    public void LoadMatchingGame() => Load("MatchingGame");

    public void LoadMainScene()
    {
        Load("MainScene");
        // Reads the static instance, not the field, so timed mode is restored even where Start
        // found no manager object.
        var gm = GameManager.Instance;
        if (gm != null) gm.IsTimedMode = true;
    }

    public void LoadTriviaQuizGameScene() => Load("AltTriviaQuizGame");
    public void LoadTriviaQuizCategoryScene() => Load("TriviaQuizCategorySelect");

    public void LoadScene()
    {
        if (gameManager == null) { Log.Error("Game Manager not found."); return; }
        Load(gameManager.SelectedGame);
    }
}
