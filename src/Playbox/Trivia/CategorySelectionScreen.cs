/*
 * Lets the player pick a trivia category and keeps the choice in the "category" preference. Start
 * builds the toggles from the configuration, then restores the stored choice and marks its toggle.
 * Pressing a toggle calls SetCategory, which saves at once, so the Next button has nothing left to
 * store before it travels to the game.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>One toggle per named category and one for any category, which stores −1.</summary>
public sealed class CategorySelectionScreen : Component
{
    public const string AnyCategoryName = "Any category";

    public GameConfiguration? GameConfiguration;
    public ToggleButtonGroup? CategoryToggleGroup;
    public Template? CategoryTogglePrefab;
    public int selectedCategory;
    public CategoryToggleWrapper? anyToggle;

    protected override void Start()
    {
        if (GameConfiguration != null)
        {
            for (int i = 0; i < GameConfiguration.Categories.Count; i++)
            {
                var c = GameConfiguration.Categories[i];
                Join(CreateCategoryToggle(c.Name, c.Sprite, i));
            }
            // Joined after the named categories, which keeps each category's index equal to its
            // button's place in the group.
            anyToggle = CreateCategoryToggle(AnyCategoryName, GameConfiguration.AnyCategorySprite, -1);
            Join(anyToggle);
        }
        // The choice must be restored after the toggles exist, because −1 is turned into the last
        // button's position: with four categories the group holds five buttons and −1 selects
        // index 4.
        SetCategory(Prefs.GetInt("category"));
        if (CategoryToggleGroup != null)
            CategoryToggleGroup.SetToggle(selectedCategory == -1 ? CategoryToggleGroup.Buttons.Count - 1 : selectedCategory);
    }

    private void Join(CategoryToggleWrapper? wrapper)
    {
        // A toggle that could not be made, or that has no ToggleButton, is left out of the group.
        if (wrapper?.ToggleButton != null) CategoryToggleGroup?.Buttons.Add(wrapper.ToggleButton);
    }

    public CategoryToggleWrapper? CreateCategoryToggle(string categoryName, Sprite? categorySprite, int categoryIndex)
    {
        if (CategoryTogglePrefab == null || CategoryToggleGroup == null) return null;
        var o = Engine.Instantiate(CategoryTogglePrefab, CategoryToggleGroup.SceneObject);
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
        // The listener captures this call's own categoryIndex, so each toggle stores its own
        // number.
        wrapper.FlatButton?.OnPressedEvent.AddListener(() => SetCategory(categoryIndex));
        return wrapper;
    }

    public void SetCategory(int category)
    {
        selectedCategory = category;
        Prefs.SetInt("category", category);
    }

    public void OnBackButtonPressed() => SceneTransition.Travel(Engine, "ModeSelection");

    public void OnNextButtonPressed() => SceneTransition.Travel(Engine, "Game");
}
