using Playbox.Scenes;

namespace Playbox.Daily;

/// <summary>
/// The deal's ID on the pause and finished windows, with Copy; on a daily's finished window also "Copy result",
/// the day's one-line result to share.
/// </summary>
public sealed class DealIdView : Component
{
    public const string CopiedText = "Copied!";

    public Label? text;
    public Button? copy, copyResult;
    public FinishedExtras? extras;
    public string? lineName;
    /// <summary>The pause window's row height; the row folds away where the deal has no ID.</summary>
    public float pauseRowHeight;

    private string id = "", result = "";
    private bool folded;
    private double restoreAt;
    private (Label Label, string Text)? restore;

    private DailyChallenges Daily => DailyChallenges.Of(Engine);

    /// <summary>Called once the builder has set the controls.</summary>
    public void Wire()
    {
        copy?.OnClick.AddListener(() => Copy(id, copy));
        copyResult?.OnClick.AddListener(() => Copy(result, copyResult));
    }

    protected override void OnEnable()
    {
        var game = Daily.Current?.Game ?? Daily.GameOfScene(Scenes.ActiveScene?.Name);
        bool shown = game != null && Engine.Deals.Replayable;
        if (extras != null && lineName != null) extras.SetShown(lineName, shown);
        copy?.SceneObject.SetActive(shown);
        if (pauseRowHeight > 0 && folded == shown)
        {
            folded = !shown;
            GameUi.FoldPauseRow(SceneObject, pauseRowHeight, folded);
        }
        if (text != null) text.Text = "";
        if (!shown) return;
        id = Daily.IdInPlay(game!).ToString();
        var counted = copyResult != null && Daily.Current is { Day: { } day } run ? Daily.Book.Find(day, run.Game.Index) : null;
        result = counted == null ? "" : Daily.ResultLine(counted);
        if (text == null) return;
        // Beside two buttons the ID stands alone; beside one it says what it is.
        text.Text = counted == null ? "Game ID " + id : id;
        if (copy == null || copyResult == null) return;
        copyResult.SceneObject.SetActive(counted != null);
        float resultRoom = counted == null ? 0 : copyResult.SceneObject.SizeDelta.X + Theme.Step;
        copy.SceneObject.AnchoredPosition = new(-resultRoom, copy.SceneObject.AnchoredPosition.Y);
        text.SceneObject.Stretch(0, 0, resultRoom + copy.SceneObject.SizeDelta.X + Theme.Step, 0);
    }

    private void Copy(string value, Button button)
    {
        if (value.Length == 0) return;
        Clipboard.Of(Engine).Text = value;
        var label = button.SceneObject.Find("Text")?.GetComponent<Label>();
        if (label == null) return;
        if (restore is { } r) r.Label.Text = r.Text;
        restore = (label, label.Text);
        label.Text = CopiedText;
        restoreAt = Time.realtimeSinceStartup + 1.5;
    }

    protected override void Update()
    {
        if (restore is { } r && Time.realtimeSinceStartup >= restoreAt)
        {
            r.Label.Text = r.Text;
            restore = null;
        }
    }
}
