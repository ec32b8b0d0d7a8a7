using Playbox.Platform;

namespace Velmora;

/// <summary>
/// A replay-or-quit popup for a finished game. The game screen shows its own finished window instead, so
/// nothing opens this one; its result fields are carried for the record.
/// </summary>
public sealed class GameFinishedPopup : Popup
{
    public List<Sprite> TrophySprites = new();
    public Color ZeroScoreColor = Color.Hex("#7A7599");
    public Image? TrophyImage;
    public SceneObject? ConfettiParticles, RainParticles;
    public Label? CompletedText, ScoreText, HighScoreText;

    public void OnReplayButtonPressed()
    {
        (ParentScreen as GameScreen)?.Restart();
        Close();
    }

    public void OnQuitButtonPressed() => SceneTransition.Travel(Engine, "Home");
}
