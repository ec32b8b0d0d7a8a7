using Playbox.Platform;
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
    public SceneObject?[] gameCards = new SceneObject?[6];
    public Label?[] bestLabels = new Label?[6];
    public Button?[] difficultyButtons = new Button?[3];

    private string? shownGame;
    private int shownDifficulty = -1;

    protected override void OnEnable()
    {
        for (int i = 0; i < 6; i++)
        {
            var best = Prefs.GetInt(GameTable.All[i].HighScoreKey);
            if (bestLabels[i] != null) bestLabels[i]!.Text = best > 0 ? $"Best {best}" : "New!";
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

        var info = GameTable.BySceneName(game);
        var accent = info != null ? Theme.GameAccents[info.Index] : Theme.Primary;
        for (int i = 0; i < 6; i++)
        {
            var card = gameCards[i];
            if (card == null) continue;
            bool on = info?.Index == i;
            var img = card.GetComponent<Image>()!;
            img.OutlineWidth = on ? 12 : 0;
            img.OutlineColor = Theme.GameAccents[i];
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
