using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>
/// Shows the menu's choices as the game state holds them: the picked game card and difficulty are highlighted,
/// best scores are shown on the cards, and the play control stays disabled, saying why, until both are chosen.
/// </summary>
public sealed class MenuView : Component
{
    public Button? playButton;
    public Label? playLabel;
    public Label? hintLabel;
    public SceneObject?[] gameCards = Array.Empty<SceneObject?>();
    public Label?[] bestLabels = Array.Empty<Label?>();
    public Button?[] difficultyButtons = new Button?[3];

    private string? shownGame;
    private int shownDifficulty = -1;

    protected override void OnEnable()
    {
        foreach (var g in GameTable.Of(Engine).All)
        {
            if (g.Index >= bestLabels.Length || bestLabels[g.Index] is not { } label) continue;
            var best = Prefs.GetInt(g.HighScoreKey);
            label.Text = best > 0 ? $"Best {best}" : "New!";
        }
        shownGame = null; shownDifficulty = -1;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        string? game = gm?.SelectedGame;
        int difficulty = gm?.GameDifficulty ?? 0;
        if (game == shownGame && difficulty == shownDifficulty) return;
        shownGame = game; shownDifficulty = difficulty;

        var games = GameTable.Of(Engine);
        var info = games.BySceneName(game);
        var accent = info?.Accent ?? Theme.Primary;
        foreach (var g in games.All)
        {
            var card = g.Index < gameCards.Length ? gameCards[g.Index] : null;
            if (card == null) continue;
            bool on = info == g;
            var img = card.GetComponent<Image>()!;
            img.OutlineWidth = on ? 12 : 0;
            img.OutlineColor = g.Accent;
            card.Find("Tick")?.SetActive(on);
        }
        for (int d = 0; d < 3; d++)
        {
            var b = difficultyButtons[d];
            if (b == null) continue;
            bool on = difficulty == d + 1;
            b.SetBaseColor(on ? accent : Theme.Secondary);
            var label = b.SceneObject.Find("Text")?.GetComponent<Label>();
            if (label != null) label.Color = on ? Color.White : Theme.SecondaryText;
        }
        bool ready = info != null && difficulty is >= 1 and <= 3;
        if (playButton != null) playButton.Interactable = ready;
        if (playLabel != null) playLabel.Text = ready ? $"Play {info!.Title}" : "Play";
        if (hintLabel != null)
            hintLabel.Text = info == null && difficulty == 0 ? "Pick a game and a difficulty"
                : info == null ? "Pick a game" : !ready ? "Pick a difficulty" : $"{GameTable.DifficultyNames[difficulty - 1]} · good luck!";
    }
}
