namespace Playbox.Scenes;

/// <summary>The finished window's look for the result: title, badge picture, new-best ribbon and confetti on a win.</summary>
public sealed class GameFinishedView : Component
{
    public Label? title;
    public Image? badge;
    public Sprite? winPicture, lossPicture;
    public SceneObject? newBest;
    public ConfettiBurst? confetti;

    public void Show(bool won, bool isNewBest) => Show(won, isNewBest, null);

    /// <summary>Shows the result; <paramref name="heading"/> replaces the usual "You win!" or "Time's up!".</summary>
    public void Show(bool won, bool isNewBest, string? heading)
    {
        if (title != null) title.Text = heading ?? (won ? "You win!" : "Time's up!");
        if (badge != null) badge.Sprite = won ? winPicture : lossPicture;
        newBest?.SetActive(isNewBest);
        if (won) confetti?.Burst();
    }
}
