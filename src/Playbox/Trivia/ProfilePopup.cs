/*
 * Shows the player's avatar and, for one question type at a time, a row per category with its cup
 * and best score. Start reads the stored avatar, builds the rows from the game configuration and
 * then fills them, so CreateCategories has to run before LoadCategoryInfo. The previous and next
 * buttons change selectedQuestionType and refill the same rows from the preferences. A confirmed
 * reset clears the preferences, puts a few back and refills the rows too.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>The player's avatar, and per question type a cup and best score for every category.</summary>
public sealed class ProfilePopup : Popup
{
    public const string ResetQuestion = "Reset all progress? Best scores and trophies of every game will be deleted.";

    public List<Sprite> AvatarSprites = new();
    public Image? AvatarImage;
    public Label? QuestionTypeText;
    public SceneObject? CategoryScrollContent;
    public Template? CategoryScrollItemPrefab;
    public GameConfiguration? gameConfig;
    public int selectedAvatar;
    public int selectedQuestionType;
    public List<CategoryScrollItem> categoryItems = new();

    protected override void Start()
    {
        base.Start();
        selectedAvatar = TriviaRules.AvatarIndex(Prefs.GetInt("player_avatar"), AvatarSprites.Count);
        SetAvatar();
        SetQuestionTypeText();
        CreateCategories();
        LoadCategoryInfo();
    }

    public void SetAvatar()
    {
        // With no sprites the test fails even for index 0, so the picture stays as it was, but the
        // index is still stored.
        if (AvatarImage != null && selectedAvatar < AvatarSprites.Count) AvatarImage.Sprite = AvatarSprites[selectedAvatar];
        Prefs.SetInt("player_avatar", selectedAvatar);
    }

    public void SetQuestionTypeText()
    {
        if (QuestionTypeText != null && TriviaRules.QuestionTypeText(selectedQuestionType) is { } text) QuestionTypeText.Text = text;
    }

    /// <summary>
    /// Appends to categoryItems without clearing it, so a second call would show each category
    /// twice. If the configuration, template or container is missing, the list stays empty and
    /// LoadCategoryInfo has nothing to fill.
    /// </summary>
    public void CreateCategories()
    {
        gameConfig = GameConfigurationLoader.LoadGameConfiguration(Resources, "GameConfiguration");
        if (gameConfig == null || CategoryScrollItemPrefab == null || CategoryScrollContent == null) return;
        foreach (var c in gameConfig.Categories)
        {
            var row = Engine.Instantiate(CategoryScrollItemPrefab, CategoryScrollContent).GetComponent<CategoryScrollItem>();
            if (row == null) continue;
            if (row.Image != null) row.Image.Sprite = c.Sprite;
            if (row.NameText != null) row.NameText.Text = c.Name;
            categoryItems.Add(row);
        }
    }

    public void LoadCategoryInfo()
    {
        for (int i = 0; i < categoryItems.Count; i++)
        {
            var row = categoryItems[i];
            // The row's position in categoryItems serves as the category number in both preference
            // keys, so rows must keep the configuration's order.
            int cup = Prefs.GetInt(TriviaRules.TrophyKey(selectedQuestionType, i));
            // Clamping keeps a stored cup outside the sprite list from throwing: with four
            // sprites, 7 shows sprite 3 and -1 shows sprite 0.
            if (row.CupImage != null && row.CupSprites.Count > 0)
                row.CupImage.Sprite = row.CupSprites[Math.Clamp(cup, 0, row.CupSprites.Count - 1)];
            int score = Prefs.GetInt(TriviaRules.ScoreKey(selectedQuestionType, i));
            if (row.HighScoreText != null)
            {
                row.HighScoreText.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
                row.HighScoreText.Color = score != 0 ? row.HighScoreTextColor : row.NoHighScoreTextColor;
            }
        }
    }

    public void OnAvatarButtonPressed()
    {
        selectedAvatar = TriviaRules.NextAvatar(selectedAvatar, AvatarSprites.Count);
        SetAvatar();
        (ParentScreen as HomeScreen)?.SetAvatar(selectedAvatar);
    }

    public void OnPrevButtonPressed() => StepQuestionType(-1);

    public void OnNextButtonPressed() => StepQuestionType(1);

    private void StepQuestionType(int step)
    {
        selectedQuestionType = TriviaRules.StepQuestionType(selectedQuestionType, step);
        SetQuestionTypeText();
        LoadCategoryInfo();
    }

    /// <summary>Asks first: the reset deletes every game's best scores and trophies.</summary>
    public void OnResetProgressButtonPressed()
    {
        if (ParentScreen == null) return;
        ParentScreen.OpenPopup<ConfirmPopup>("Popups/ConfirmPopup", p =>
        {
            p.SetText(ResetQuestion);
            // The method is handed over, not called, so nothing is deleted until the popup invokes
            // it.
            p.Confirmed = ResetProgress;
        });
    }

    /// <summary>Deletes every stored value but the sound switches and the avatar.</summary>
    public void ResetProgress()
    {
        // ToList reads the values now; a lazy query would run only after DeleteAll and find no
        // keys left. The HasKey filter keeps absent keys absent instead of writing them back with
        // a value.
        var kept = TriviaRules.KeptByReset.Where(Prefs.HasKey).Select(k => (k, Prefs.GetInt(k))).ToList();
        Prefs.DeleteAll();
        foreach (var (key, value) in kept) Prefs.SetInt(key, value);
        LoadCategoryInfo();
    }

    public void OnCloseButtonPressed() => Close();
}
