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
    /// <summary>The rows a click on the waiting play control points at.</summary>
    public SceneObject? gameGrid, difficultyRow;

    /// <summary>Seconds a pointed-at row pulses: two soft beats.</summary>
    public const float PulseSeconds = 0.6f;
    private SceneObject? pulsing;
    private float pulseTime;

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
        StepPulse();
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
            // The house's dark text on the game's accent, lightened where it must be to stay readable.
            b.SetBaseColor(on ? Theme.AccentFill(accent) : Theme.Secondary);
            var label = b.SceneObject.Find("Text")?.GetComponent<Label>();
            if (label != null) label.Color = on ? Theme.Text : Theme.SecondaryText;
        }
        bool ready = info != null && difficulty is >= 1 and <= 3;
        if (playButton != null) playButton.Interactable = ready;
        if (playLabel != null)
        {
            playLabel.Text = ready ? $"Play {info!.Title}" : "Play";
            playLabel.Color = ready ? Theme.PrimaryText : Theme.DisabledText;
        }
        if (hintLabel != null)
            hintLabel.Text = info == null && difficulty == 0 ? "Pick a game and a difficulty"
                : info == null ? "Pick a game" : !ready ? "Pick a difficulty" : $"{GameTable.DifficultyNames[difficulty - 1]} · good luck!";
    }

    /// <summary>A click on the waiting play control: the row still to choose from pulses and the hint says what to pick.</summary>
    public void PointAtMissing()
    {
        var gm = GameManager.Instance;
        bool noGame = GameTable.Of(Engine).BySceneName(gm?.SelectedGame) == null;
        StopPulse();
        pulsing = noGame ? gameGrid : difficultyRow;
        pulseTime = 0;
        if (hintLabel != null)
            hintLabel.Text = noGame ? "First pick a game: tap a card above" : "Now pick a difficulty: Easy, Medium or Hard";
    }

    /// <summary>The row pulsing now, if any.</summary>
    public SceneObject? Pulsing => pulsing;

    private void StopPulse()
    {
        if (pulsing != null) pulsing.LocalScale = Vector2.One;
        pulsing = null;
    }

    protected override void OnDisable() => StopPulse();

    private void StepPulse()
    {
        if (pulsing == null) return;
        pulseTime += Time.unscaledDeltaTime;
        if (pulseTime >= PulseSeconds) { StopPulse(); return; }
        float k = 1 + 0.04f * MathF.Abs(MathF.Sin(MathF.PI * 2 * pulseTime / PulseSeconds));
        pulsing.LocalScale = new Vector2(k, k);
    }
}
