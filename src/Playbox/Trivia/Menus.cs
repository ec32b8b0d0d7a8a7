/*
 * Runs the trivia's menus: the sound defaults, the home screen, the mode and category choices, and
 * the profile, settings and confirm popups. Mode, category and avatar go into Prefs as soon as
 * they are picked and are read back in Start, so they outlast a change of scene. Play leads from
 * home to ModeSelection, then CategorySelection, then Game. Popups use ParentScreen to reach the
 * screen they belong to and to open further popups through it. The sound settings differ in that
 * they wait for the popup's close button.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>First-run sound switches for every trivia scene: on unless the player has set them.</summary>
public sealed class Initialization : Component
{
    protected override void Awake()
    {
        // Testing for the key, not its value, keeps a player's stored 0 (off) from being turned
        // back to 1.
        if (!Prefs.HasKey("sound_enabled")) Prefs.SetInt("sound_enabled", 1);
        if (!Prefs.HasKey("music_enabled")) Prefs.SetInt("music_enabled", 1);
    }
}

/// <summary>The question type and time mode, stored the moment they are picked.</summary>
public sealed class GameModeSelectionScreen : Component
{
    public ToggleButtonGroup? QuestionTypeToggleGroup;
    public ToggleButtonGroup? TimeModeToggleGroup;
    public QuestionType selectedQuestionType;
    public TimeMode selectedTimeMode;

    protected override void Start()
    {
        // Both setters run before the toggles are set, because SetToggle below reads the fields
        // they fill. They also write the value just read back to Prefs, which changes nothing for
        // a stored one.
        SetQuestionType(Prefs.GetInt("question_type"));
        SetTimeMode(Prefs.GetInt("time_mode"));
        // Each group lists its buttons in value order.
        QuestionTypeToggleGroup?.SetToggle((int)selectedQuestionType);
        TimeModeToggleGroup?.SetToggle((int)selectedTimeMode);
    }

    public void SetQuestionType(int type)
    {
        // The cast does not check its input, so type has to be the number of a QuestionType
        // member.
        selectedQuestionType = (QuestionType)type;
        Prefs.SetInt("question_type", type);
    }

    public void SetTimeMode(int mode)
    {
        selectedTimeMode = (TimeMode)mode;
        Prefs.SetInt("time_mode", mode);
    }

    /// <summary>
    /// Goes on to the category choice, not the game itself. Nothing is saved here because the
    /// setters have already stored both picks.
    /// </summary>
    public void StartGame() => SceneTransition.Travel(Engine, "CategorySelection");
}

/// <summary>The picture and name of one category toggle.</summary>
public sealed class CategoryToggle : Component
{
    public Label? CategoryName;
    public Image? CategoryImage;
}

/// <summary>The parts of one category toggle: its look, its button and its toggle.</summary>
public sealed class CategoryToggleWrapper : Component
{
    public CategoryToggle? CategoryToggle;
    public FlatButton? FlatButton;
    public ToggleButton? ToggleButton;
}

/// <summary>One toggle per named category and one for any category, which stores −1.</summary>
public sealed class CategorySelectionScreen : Component
{
    public const string AnyCategoryName = "Any category";

    public GameConfiguration? GameConfiguration;
    public ToggleButtonGroup? CategoryToggleGroup;
    public Template? CategoryTogglePrefab;
    /// <summary>
    /// Position in GameConfiguration.Categories, or -1 for any category.
    /// </summary>
    public int selectedCategory;
    public CategoryToggleWrapper? anyToggle;

    protected override void Start()
    {
        if (GameConfiguration != null)
        {
            // Toggles join the group in category order, so a button's position in the group can
            // stand for its category index.
            for (int i = 0; i < GameConfiguration.Categories.Count; i++)
            {
                var c = GameConfiguration.Categories[i];
                Join(CreateCategoryToggle(c.Name, c.Sprite, i));
            }
            // The any toggle joins last, which is what lets Start find it at Buttons.Count - 1.
            anyToggle = CreateCategoryToggle(AnyCategoryName, GameConfiguration.AnyCategorySprite, -1);
            Join(anyToggle);
        }
        // Fills selectedCategory, which the toggle choice below depends on. This happens even with
        // no configuration and so no new toggles.
        SetCategory(Prefs.GetInt("category"));
        // The stored -1 is not a button position and has to be translated. With seven categories
        // joined to an empty group, they sit at 0 to 6 and -1 becomes 8 - 1 = 7, while category 3
        // stays 3.
        if (CategoryToggleGroup != null)
            CategoryToggleGroup.SetToggle(selectedCategory == -1 ? CategoryToggleGroup.Buttons.Count - 1 : selectedCategory);
    }

    private void Join(CategoryToggleWrapper? wrapper)
    {
        // Accepts the null that CreateCategoryToggle returns on failure, and skips a wrapper
        // without a button, so the group never receives a null entry from here.
        if (wrapper?.ToggleButton != null) CategoryToggleGroup?.Buttons.Add(wrapper.ToggleButton);
    }

    public CategoryToggleWrapper? CreateCategoryToggle(string categoryName, Sprite? categorySprite, int categoryIndex)
    {
        if (CategoryTogglePrefab == null || CategoryToggleGroup == null) return null;
        var o = Engine.Instantiate(CategoryTogglePrefab, CategoryToggleGroup.SceneObject);
        // Category 3 gives "CategoryToggle3" and -1 gives "CategoryToggleAny". The invariant
        // culture keeps the digits the same in every locale.
        o.Name = "CategoryToggle" + (categoryIndex < 0 ? "Any" : categoryIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var wrapper = o.GetComponent<CategoryToggleWrapper>();
        if (wrapper == null)
        {
            Log.Warning("The category toggle template has no CategoryToggleWrapper.");
            return null;
        }
        if (wrapper.CategoryToggle?.CategoryImage is { } image) image.Sprite = categorySprite;
        // The picture alone would leave players guessing which category it stands for.
        if (wrapper.CategoryToggle?.CategoryName is { } name) name.Text = categoryName;
        if (wrapper.ToggleButton != null) wrapper.ToggleButton.ToggleGroup = CategoryToggleGroup;
        // The listener captures this call's own categoryIndex parameter, so each button stores its
        // own category and not the last one created.
        wrapper.FlatButton?.OnPressedEvent.AddListener(() => SetCategory(categoryIndex));
        return wrapper;
    }

    public void SetCategory(int category)
    {
        selectedCategory = category;
        Prefs.SetInt("category", category);
    }

    public void OnBackButtonPressed() => SceneTransition.Travel(Engine, "ModeSelection");

    /// <summary>
    /// Needs no saving step, as SetCategory stored the category when it was loaded or pressed.
    /// </summary>
    public void OnNextButtonPressed() => SceneTransition.Travel(Engine, "Game");
}

/// <summary>The trivia home: the player's avatar, the settings, and the ways on.</summary>
public sealed class HomeScreen : BaseScreen
{
    public List<Sprite> AvatarSprites = new();
    public Image? AvatarImage;

    protected override void Start() => SetAvatar(Prefs.GetInt("player_avatar"));

    /// <summary>
    /// Called by Start with the stored avatar and by ProfilePopup whenever the player steps to
    /// another one. Storing the choice is left to the popup.
    /// </summary>
    public void SetAvatar(int avatar)
    {
        if (AvatarImage == null || AvatarSprites.Count == 0) return;
        AvatarImage.Sprite = AvatarSprites[TriviaRules.AvatarIndex(avatar, AvatarSprites.Count)];
    }

    public void OnAvatarButtonPressed() => OpenPopup<ProfilePopup>("Popups/ProfilePopup");

    public void OnSettingsButtonPressed() => OpenPopup<SettingsPopup>("Popups/SettingsPopup", _ => { });

    public void OnPlayButtonPressed() => SceneTransition.Travel(Engine, "ModeSelection");

    public void OnMainMenuButtonPressed() => SceneTransition.Travel(Engine, "MainScene");
}

/// <summary>One row of the profile: a category's picture, name, cup and best score.</summary>
public sealed class CategoryScrollItem : Component
{
    /// <summary>
    /// Indexed by the stored cup value, which LoadCategoryInfo clamps to the list.
    /// </summary>
    public List<Sprite> CupSprites = new();
    public Image? Image;
    public Image? CupImage;
    public Label? NameText;
    public Label? HighScoreText;
    public Color HighScoreTextColor = Color.Hex("#2E2A4F");
    public Color NoHighScoreTextColor = Color.Hex("#7A7599");
}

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
    /// <summary>
    /// Starts at 0, so the profile opens on question type 0 whatever mode the player last picked.
    /// </summary>
    public int selectedQuestionType;
    /// <summary>
    /// A row's position is used as the category number in the trophy and score keys, so the order
    /// must not change.
    /// </summary>
    public List<CategoryScrollItem> categoryItems = new();

    protected override void Start()
    {
        // The base Start raises OnOpen; leaving it out would silence that event's listeners.
        base.Start();
        selectedAvatar = TriviaRules.AvatarIndex(Prefs.GetInt("player_avatar"), AvatarSprites.Count);
        SetAvatar();
        SetQuestionTypeText();
        // The rows have to exist before LoadCategoryInfo, which only fills those already in
        // categoryItems.
        CreateCategories();
        LoadCategoryInfo();
    }

    public void SetAvatar()
    {
        // The range test covers an empty sprite list. The index is stored below even when no
        // picture can be shown.
        if (AvatarImage != null && selectedAvatar < AvatarSprites.Count) AvatarImage.Sprite = AvatarSprites[selectedAvatar];
        Prefs.SetInt("player_avatar", selectedAvatar);
    }

    public void SetQuestionTypeText()
    {
        // A type without a text leaves the label as it was.
        if (QuestionTypeText != null && TriviaRules.QuestionTypeText(selectedQuestionType) is { } text) QuestionTypeText.Text = text;
    }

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
            // Trophies and scores are kept per question type and category, so the same rows are
            // refilled when the type changes.
            int cup = Prefs.GetInt(TriviaRules.TrophyKey(selectedQuestionType, i));
            if (row.CupImage != null && row.CupSprites.Count > 0)
            {
                // With three sprites, a cup of 5 shows sprite 2 and a cup of -1 shows sprite 0.
                // The fading below goes by the unclamped value.
                row.CupImage.Sprite = row.CupSprites[Math.Clamp(cup, 0, row.CupSprites.Count - 1)];
                // A cup not yet won shows faded.
                row.CupImage.Color = Color.White.WithAlpha(cup > 0 ? 1f : 0.35f);
            }
            int score = Prefs.GetInt(TriviaRules.ScoreKey(selectedQuestionType, i));
            if (row.HighScoreText != null)
            {
                row.HighScoreText.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // A score of 0 counts as no high score and takes the other colour.
                row.HighScoreText.Color = score != 0 ? row.HighScoreTextColor : row.NoHighScoreTextColor;
            }
        }
    }

    public void OnAvatarButtonPressed()
    {
        // SetAvatar stores and shows the new index here, then the home screen, if it is the
        // parent, is told to match it.
        selectedAvatar = TriviaRules.NextAvatar(selectedAvatar, AvatarSprites.Count);
        SetAvatar();
        (ParentScreen as HomeScreen)?.SetAvatar(selectedAvatar);
    }

    public void OnPrevButtonPressed() => StepQuestionType(-1);

    public void OnNextButtonPressed() => StepQuestionType(1);

    private void StepQuestionType(int step)
    {
        // The new type must be set first, since both the heading and the rows are read from it.
        selectedQuestionType = TriviaRules.StepQuestionType(selectedQuestionType, step);
        SetQuestionTypeText();
        LoadCategoryInfo();
    }

    /// <summary>Asks first: the reset deletes every game's best scores and trophies.</summary>
    public void OnResetProgressButtonPressed()
    {
        if (ParentScreen == null) return;
        // The callback hands ResetProgress to the confirm popup, so nothing is deleted until Yes
        // is pressed.
        ParentScreen.OpenPopup<ConfirmPopup>("Popups/ConfirmPopup", p =>
        {
            p.SetText(ResetQuestion);
            p.Confirmed = ResetProgress;
        });
    }

    /// <summary>Deletes every stored value but the sound switches and the avatar.</summary>
    public void ResetProgress()
    {
        // ToList reads the values now; a lazy query would run only after DeleteAll and find
        // nothing. The HasKey filter keeps an unset key unset, while a stored 0 comes back as 0.
        var kept = TriviaRules.KeptByReset.Where(Prefs.HasKey).Select(k => (k, Prefs.GetInt(k))).ToList();
        Prefs.DeleteAll();
        foreach (var (key, value) in kept) Prefs.SetInt(key, value);
        // Redraws the open profile from the emptied store, or the old cups and scores would stay
        // on show.
        LoadCategoryInfo();
    }

    public void OnCloseButtonPressed() => Close();
}

/// <summary>A question with Yes and No; Yes runs <see cref="Confirmed"/> after closing.</summary>
public sealed class ConfirmPopup : Popup
{
    public Label? Text;
    public Action? Confirmed;

    public void SetText(string text)
    {
        if (Text != null) Text.Text = text;
    }

    public void OnYesButtonPressed()
    {
        Close();
        // Still runs after Close because the delegate is held by this object. With none set, Yes
        // only closes.
        Confirmed?.Invoke();
    }

    public void OnNoButtonPressed() => Close();
}

/// <summary>Music and sound switches as two sliders of whole steps, applied on close; help and about.</summary>
public sealed class SettingsPopup : Popup
{
    public const string HelpText = "If you need any help, please contact us.";
    public const string AboutText = "Trivia Quiz: five questions a game, in seven categories. Answer quickly on Hard for the best scores.";

    public Slider? musicSlider;
    public Slider? soundSlider;
    public int currentMusic;
    public int currentSound;

    protected override void Start()
    {
        base.Start();
        // The fields are filled from Prefs apart from the sliders, so a missing or untouched
        // slider leaves its stored setting to be applied on close.
        currentMusic = Prefs.GetInt("music_enabled");
        currentSound = Prefs.GetInt("sound_enabled");
        musicSlider?.SetValueWithoutNotify(currentMusic);
        soundSlider?.SetValueWithoutNotify(currentSound);
    }

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider != null) currentMusic = TriviaRules.SwitchValue(musicSlider.Value);
    }

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider != null) currentSound = TriviaRules.SwitchValue(soundSlider.Value);
    }

    public void OnCloseButtonPressed()
    {
        // Slider changes have only touched the two fields until now. A value of 1 switches on and
        // any other switches off; with no SoundManager the popup just closes.
        if (SoundManager.Instance is { } sound)
        {
            sound.SetMusicEnabled(currentMusic == 1);
            sound.SetSoundEnabled(currentSound == 1);
        }
        Close();
    }

    public void OnHelpButtonPressed() => Alert(HelpText);

    public void OnInfoButtonPressed() => Alert(AboutText);

    /// <summary>
    /// The alert opens through the parent screen, so without one the button does nothing.
    /// </summary>
    private void Alert(string text) => ParentScreen?.OpenPopup<AlertPopup>("Popups/AlertPopup", p => p.SetText(text));
}
