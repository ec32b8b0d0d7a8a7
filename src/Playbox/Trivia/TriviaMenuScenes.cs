/*
 * Builds the trivia's menu scenes as object trees in code and leaves their behaviour to screen
 * components on the canvas. A scene method starts with Frame, which resets time, registers the
 * trivia resources and returns the canvas with its column. The screen component is added next,
 * because buttons and toggles take its methods as listeners. The mode toggles report their table
 * index to the screen. The category toggles are not built while the scene is built: the screen
 * receives a template and the group that will hold them.
 */
using Playbox.Scenes;
using Playbox.Shell;

namespace Velmora;

/// <summary>
/// The trivia menus: the mode screen ("TriviaQuizSelectMode" and "ModeSelection"), the category screen
/// ("TriviaQuizCategorySelect" and "CategorySelection") and the trivia home ("Home").
/// </summary>
public static class TriviaMenuScenes
{
    /// <summary>
    /// The position is the value passed to SetQuestionType, so reordering the texts changes what a
    /// press selects; the mix is 3.
    /// </summary>
    public static readonly string[] QuestionTypeTexts = { "Single choice", "Multiple choice", "True or false", "A mix of all three" };
    /// <summary>
    /// The position is the value passed to SetTimeMode: 0 for the countdown, 1 for no clock.
    /// </summary>
    public static readonly string[] TimeModeTexts = { "Countdown", "No clock" };
    /// <summary>
    /// File names under "Pictures/". Their order becomes the order of the avatar list, so a new
    /// picture belongs at the end if stored indexes are to keep their meaning.
    /// </summary>
    public static readonly string[] AvatarPictures = { "cat", "dog", "owl", "penguin", "koala", "lion", "frog", "monkey" };

    /// <summary>The menus' column in a landscape window: two cards side by side, the categories in wider rows.</summary>
    public const float LandscapeColumn = 2160;

    private static (SceneObject canvas, SceneObject column) Frame(Engine e, float? landscapeWidth = null)
    {
        // Time scale belongs to the engine, not to the scene, so a menu sets it back to normal
        // speed itself.
        e.Time.timeScale = 1;
        // Has to come before anything is loaded by name; CategorySelection reads
        // "GameConfiguration" right after its frame is made.
        TriviaResources.Register(e);
        var (canvas, safe) = Ui.Canvas(e);
        e.CreateObject("Initialization", canvas).AddComponent<Initialization>();
        return (canvas, Ui.Column(e, "Column", safe, landscapeWidth));
    }

    private static FlatButton Back(Engine e, SceneObject column, Action back)
    {
        var b = TriviaUi.RoundButton(e, "BackButton", column, Theme.IconButtonSize, glyph: "<");
        // Anchor and pivot are both the top left corner, so the position is simply the gap from
        // that corner, with y growing downwards.
        b.SceneObject.Place(new(0, 0), new(0, 0), new(Theme.Margin, Theme.Margin + 6), new(Theme.IconButtonSize, Theme.IconButtonSize));
        b.OnPressedEvent.AddListener(back);
        return b;
    }

    private static FlatButton BottomButton(Engine e, string name, SceneObject column, string text)
    {
        var b = TriviaUi.Button(e, name, column, text);
        Layout.CentredFromBottom(b.SceneObject, Theme.Margin, Theme.WideButtonWidth, Theme.LargeButtonHeight);
        return b;
    }

    /// <summary>Two cards placed by the window's shape: as built in portrait, side by side from <paramref name="top"/> in landscape.</summary>
    private static void SideBySide(SceneObject left, SceneObject right, float top)
    {
        // The portrait placement is copied here, at the call, so both cards must already have
        // their final portrait position and size.
        var shown = new (SceneObject card, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 at)[]
        {
            (left, left.AnchorMin, left.AnchorMax, left.Pivot, left.SizeDelta, left.AnchoredPosition),
            (right, right.AnchorMin, right.AnchorMax, right.Pivot, right.SizeDelta, right.AnchoredPosition),
        };
        // One component on the left card moves both cards, so they change shape together.
        var by = left.AddComponent<ByShape>();
        by.Portrait = _ =>
        {
            // Puts back all five values that the landscape branch overwrites; leaving one out
            // would carry landscape placement into portrait.
            foreach (var (card, min, max, pivot, size, at) in shown)
                (card.AnchorMin, card.AnchorMax, card.Pivot, card.SizeDelta, card.AnchoredPosition) = (min, max, pivot, size, at);
        };
        by.Landscape = _ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var card = shown[i].card;
                // Outer margins at the column's edges, one margin between the cards.
                card.AnchorMin = new(i * 0.5f, 0); card.AnchorMax = new(0.5f + i * 0.5f, 0); card.Pivot = new(0.5f, 0);
                // The anchors span half the column, so this width is relative to that half. With a
                // margin of 40 in a column of 2160, a half is 1080 and the card 1020 wide; shifted
                // by 10 towards the middle, the left card covers 40 to 1060 and the right one 1100
                // to 2120. The height stays as in portrait.
                card.SizeDelta = new(-Theme.Margin * 1.5f, shown[i].size.Y);
                card.AnchoredPosition = new((i == 0 ? 1 : -1) * Theme.Margin / 4, top);
            }
        };
    }

    // ---- the mode screen

    public static void ModeSelection(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (canvas, col) = Frame(e, LandscapeColumn);
        var screen = canvas.AddComponent<GameModeSelectionScreen>();
        // Supplies the way out for both the back button and the back key, so the two lead to the
        // same scene.
        var nav = e.CreateObject("SceneManagement", canvas).AddComponent<SceneManagement>();
        Back(e, col, nav.LoadMainScene);
        var home = TriviaUi.RoundButton(e, "HomeButton", col, Theme.IconButtonSize, Ui.Picture(e, "Pictures/house"));
        home.SceneObject.Place(new(1, 0), new(1, 0), new(-Theme.Margin, Theme.Margin + 6), new(Theme.IconButtonSize, Theme.IconButtonSize));
        home.OnPressedEvent.AddListener(() => SceneTransition.Travel(e, "Home"));
        TriviaUi.Title(e, col, "Trivia Quiz", "Pick how you want to play");

        // Top 300 and height 848 end the card at 1148, which leaves 24 before the time card at
        // 1172 in portrait. A fifth question type would need a taller card and a lower time card.
        var typeCard = TriviaUi.Card(e, "QuestionTypeCard", col, 300, 848);
        TriviaUi.Line(e, "Heading", typeCard, "Questions", Theme.Margin, 80, Theme.Heading, Theme.Text, FontWeight.Bold);
        var typeGroup = Ui.Obj(e, "QuestionTypeToggleGroup", typeCard).AddComponent<ToggleButtonGroup>();
        typeGroup.SceneObject.Stretch(Theme.Margin, 152, Theme.Margin, Theme.Margin);
        Layout.Stack(typeGroup.SceneObject);
        for (int i = 0; i < QuestionTypeTexts.Length; i++)
        {
            // The listener runs long after the loop and a for variable is shared by its closures;
            // without this copy a press on any toggle would pass 4.
            int value = i;
            var (b, _) = TriviaUi.ToggleCard(e, "QuestionTypeToggle" + i, typeGroup.SceneObject, QuestionTypeTexts[i], typeGroup);
            b.SceneObject.SizeDelta = new(0, Theme.ButtonHeight);
            b.OnPressedEvent.AddListener(() => screen.SetQuestionType(value));
        }
        screen.QuestionTypeToggleGroup = typeGroup;

        var timeCard = TriviaUi.Card(e, "TimeModeCard", col, 1172, 344);
        // Landscape: the time card stands beside the question card, both under the title, clear of the Next button.
        SideBySide(typeCard, timeCard, 300);
        TriviaUi.Line(e, "Heading", timeCard, "Time", Theme.Margin, 80, Theme.Heading, Theme.Text, FontWeight.Bold);
        var timeGroup = Ui.Obj(e, "TimeModeToggleGroup", timeCard).AddComponent<ToggleButtonGroup>();
        timeGroup.SceneObject.Stretch(Theme.Margin, 152, Theme.Margin, Theme.Margin);
        var grid = timeGroup.SceneObject.AddComponent<GridLayout>();
        grid.Columns = 2; grid.Spacing = new(Theme.Step, 0);
        // Half of what remains of the portrait column after the card's two outer margins, its two
        // inner margins and the gap between the cells. It is based on Theme.ColumnWidth and not on
        // the card's landscape width, which SideBySide sets.
        grid.CellSize = new((Theme.ColumnWidth - 4 * Theme.Margin - Theme.Step) / 2, Theme.ButtonHeight);
        grid.FitCells = true;
        for (int i = 0; i < TimeModeTexts.Length; i++)
        {
            // Copied for the same reason as the question type, so that "No clock" passes 1 and not
            // the loop's end value.
            int value = i;
            var (b, _) = TriviaUi.ToggleCard(e, "TimeModeToggle" + i, timeGroup.SceneObject, TimeModeTexts[i], timeGroup);
            b.OnPressedEvent.AddListener(() => screen.SetTimeMode(value));
        }
        screen.TimeModeToggleGroup = timeGroup;

        BottomButton(e, "StartButton", col, "Next").OnPressedEvent.AddListener(screen.StartGame);
        canvas.AddComponent<TriviaBackKey>().back = nav.LoadMainScene;
    }

    // ---- the category screen

    public static void CategorySelection(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (canvas, col) = Frame(e, LandscapeColumn);
        var screen = canvas.AddComponent<CategorySelectionScreen>();
        Back(e, col, screen.OnBackButtonPressed);
        TriviaUi.Title(e, col, "Categories", "Pick one, or a mix of every category");
        // Frame registered this name with a factory, so the load depends on Frame having run
        // first.
        screen.GameConfiguration = GameConfigurationLoader.LoadGameConfiguration(e.Resources, "GameConfiguration");
        var group = Ui.Obj(e, "CategoryToggleGroup", col);
        // Room for four rows of 250 with three gaps. In two columns that makes eight cells, enough
        // for the seven named categories and the mix of all.
        Layout.Row(group, 300, 4 * 250 + 3 * Theme.Step, Theme.Margin);
        var grid = group.AddComponent<GridLayout>();
        grid.Columns = 2; grid.Spacing = new(Theme.Step, Theme.Step);
        // Only the column's two outer margins are taken off, as the grid lies directly on the
        // column and not in a card.
        grid.CellSize = new((Theme.ColumnWidth - 2 * Theme.Margin - Theme.Step) / 2, 250);
        group.AddComponent<CategoryGridFit>();
        // The group component must be on this object before the template is used, because the
        // template looks it up on its parent.
        screen.CategoryToggleGroup = group.AddComponent<ToggleButtonGroup>();
        screen.CategoryTogglePrefab = CategoryToggleTemplate();
        BottomButton(e, "NextButton", col, "Play").OnPressedEvent.AddListener(screen.OnNextButtonPressed);
        canvas.AddComponent<TriviaBackKey>().back = screen.OnBackButtonPressed;
    }

    /// <summary>A category card: picture, name and the chosen tick; a push button and a toggle at once.</summary>
    public static Template CategoryToggleTemplate() => new("CategoryToggle", (e, parent) =>
    {
        // The parent must exist and carry a ToggleButtonGroup, or building the card fails. The
        // label starts empty and is reached later through CategoryName.
        var (b, t) = TriviaUi.ToggleCard(e, "CategoryToggle", parent!, "", parent!.GetComponent<ToggleButtonGroup>()!);
        var o = b.SceneObject;
        // The group lists the toggles itself, in the screen's order.
        parent.GetComponent<ToggleButtonGroup>()!.Buttons.Remove(t);
        // ToggleCard was handed the group, so both sides of that link are undone: the group's list
        // above and the toggle's own reference here.
        t.ToggleGroup = null;
        // The picture ends at 24 + 120 = 144 from the top, so a label starting at 150 stays just
        // below it.
        b.Text!.SceneObject.Stretch(Theme.Step, 150, Theme.Step, 16);
        b.Text.FontSize = Theme.Body;
        // Found by name, so this string must match the child that ToggleCard creates.
        var tick = o.Find("Tick")!;
        tick.Place(new(1, 0), new(1, 0), new(-Theme.Step, Theme.Step), new(56, 56));
        var pic = Ui.Obj(e, "CategoryImage", o);
        pic.Place(new(0.5f, 0), new(0.5f, 0), new(0, 24), new(120, 120));
        var img = pic.AddComponent<Image>();
        // The picture lies over the button and must not catch presses meant for the card.
        img.RaycastTarget = false;
        var look = o.AddComponent<CategoryToggle>();
        look.CategoryName = b.Text; look.CategoryImage = img;
        var wrapper = o.AddComponent<CategoryToggleWrapper>();
        // The wrapper ties together three components of the same object, so code holding it can
        // reach the look, the push button and the toggle without searching.
        wrapper.CategoryToggle = look; wrapper.FlatButton = b; wrapper.ToggleButton = t;
        return o;
    });

    // ---- the home screen

    public static void Home(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (canvas, col) = Frame(e);
        var screen = canvas.AddComponent<HomeScreen>();
        screen.Canvas = canvas;
        // Set before the avatar button is made, which takes its first picture from this list.
        screen.AvatarSprites = Avatars(e);
        TriviaUi.Title(e, col, "Trivia Quiz", "Five questions, seven categories");

        var avatar = TriviaUi.RoundButton(e, "AvatarButton", col, 360, screen.AvatarSprites.FirstOrDefault());
        Layout.CentredFromTop(avatar.SceneObject, 340, 360, 360);
        // Both steps tolerate absence: without an "Icon" child, or an Image on it, AvatarImage is
        // null.
        screen.AvatarImage = avatar.SceneObject.Find("Icon")?.GetComponent<Image>();
        avatar.OnPressedEvent.AddListener(screen.OnAvatarButtonPressed);
        var hint = Ui.Text(e, "AvatarHint", col, "Your profile", Theme.Body, Theme.TextOnBackground);
        Layout.Row(hint.SceneObject, 720, 80, Theme.Margin);

        var play = TriviaUi.Button(e, "PlayButton", col, "Play");
        var settings = TriviaUi.Button(e, "SettingsButton", col, "Settings", Ui.ButtonStyle.Secondary);
        var menu = TriviaUi.Button(e, "MainMenuButton", col, "Main menu", Ui.ButtonStyle.Secondary);
        // The index gives the row: Play at 900, and each following button one button height plus
        // one step lower.
        foreach (var (b, i) in new[] { play, settings, menu }.Select((b, i) => (b, i)))
            Layout.CentredFromTop(b.SceneObject, 900 + i * (Theme.ButtonHeight + Theme.Step), Theme.WideButtonWidth, Theme.ButtonHeight);
        play.OnPressedEvent.AddListener(screen.OnPlayButtonPressed);
        settings.OnPressedEvent.AddListener(screen.OnSettingsButtonPressed);
        menu.OnPressedEvent.AddListener(screen.OnMainMenuButtonPressed);
        var keys = canvas.AddComponent<TriviaBackKey>();
        keys.screen = screen;
        keys.back = screen.OnMainMenuButtonPressed;
    }

    /// <summary>
    /// Pictures that come back null are dropped, so the list can be shorter than AvatarPictures and
    /// later ones move up: without "dog", "owl" would be index 1. Count and index therefore have to
    /// come from this list. The profile popup uses it too, which keeps both in the same order.
    /// </summary>
    public static List<Sprite> Avatars(Engine e) =>
        AvatarPictures.Select(p => Ui.Picture(e, "Pictures/" + p)).OfType<Sprite>().ToList();
}
