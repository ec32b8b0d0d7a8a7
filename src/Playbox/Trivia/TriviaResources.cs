/*
 * Builds the trivia's popups and category configuration and puts them in the engine's resources
 * under fixed names. Register is the entry, called while a menu scene sets up its frame, before
 * anything is loaded by those names. A popup's builder makes a card, adds the popup's component,
 * hands it the parts it works with and connects the buttons to its methods, so the component must
 * exist before the wiring. Vertical positions are fixed numbers from the card's top, so a taller
 * part means moving what lies below it and checking the card's height.
 */
using Playbox.Scenes;

namespace Velmora;

/// <summary>
/// What the trivia loads by name: the popup templates ("Popups/…", each with its "Close" animation) and the
/// packaged "GameConfiguration" with the seven named categories and their pictures.
/// </summary>
public static class TriviaResources
{
    /// <summary>The app's cups by the value of a "trophy_" key: none yet, bronze, silver, gold.</summary>
    public static readonly string[] CupPictures = { "CupInactive", "CupBronze", "CupSilver", "CupGold" };

    /// <summary>Registers everything once per engine.</summary>
    public static void Register(Engine e)
    {
        // This one name stands for the whole set. If the quit popup is renamed, the check must
        // follow, or every menu scene would register everything again.
        if (e.Resources.Contains("Popups/QuitGamePopup")) return;
        e.Resources.Register(QuitGame());
        e.Resources.Register(Alert());
        e.Resources.Register(Confirm());
        e.Resources.Register(Settings());
        e.Resources.Register(Profile());
        e.Resources.Register(Finished());
        // Only the factory is handed over, so the category pictures are not fetched during
        // registration.
        e.Resources.RegisterLazy("GameConfiguration", () => Configuration(e));
    }

    /// <summary>The seven named categories, in table order, with their pictures, and the any-category picture.</summary>
    public static GameConfiguration Configuration(Engine e)
    {
        // The any-category picture is kept apart from Categories, so an index in that list equals
        // the index in the category table.
        var config = new GameConfiguration { AnyCategorySprite = Ui.Picture(e, "Pictures/" + TriviaCategories.AnyPicture) };
        // Names and Pictures are read at the same index, so both need at least Named entries, in
        // matching order.
        for (int i = 0; i < TriviaCategories.Named; i++)
            config.Categories.Add(new Category(TriviaCategories.Names[i], Ui.Picture(e, "Pictures/" + TriviaCategories.Pictures[i])));
        return config;
    }

    private static Template QuitGame() => new("Popups/QuitGamePopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "QuitGamePopup", parent, 720, "Leave this game?");
        var popup = box.AddComponent<QuitGamePopup>();
        TriviaUi.Line(e, "Info", box, "Your answers so far will not count.", 190, 140);
        // The text line covers 190 to 330, so the buttons start 24 below it.
        Choice(e, box, 354, ("YesButton", "Leave", popup.OnYesButtonPressed), ("NoButton", "Keep playing", popup.OnNoButtonPressed));
        return box;
    });

    private static Template Finished() => new("Popups/GameFinishedPopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "GameFinishedPopup", parent, 720, "Quiz finished");
        var popup = box.AddComponent<GameFinishedPopup>();
        // Kept on the popup so that the text can be replaced; the wording here is only what it
        // starts with.
        popup.CompletedText = TriviaUi.Line(e, "CompletedText", box, "Play another round?", 190, 140);
        Choice(e, box, 354, ("ReplayButton", "Play again", popup.OnReplayButtonPressed), ("QuitButton", "Trivia home", popup.OnQuitButtonPressed));
        return box;
    });

    /// <summary>A popup's two buttons stacked from <paramref name="top"/>: the primary choice, then the way back.</summary>
    private static void Choice(Engine e, SceneObject box, float top, (string Name, string Text, Action Pressed) primary,
        (string Name, string Text, Action Pressed) secondary)
    {
        var first = TriviaUi.Button(e, primary.Name, box, primary.Text);
        var second = TriviaUi.Button(e, secondary.Name, box, secondary.Text, Ui.ButtonStyle.Secondary);
        // The argument order is the order on screen, so the primary choice comes out on top.
        Layout.RowsDown(top, Theme.Step, Theme.Margin, first.SceneObject, second.SceneObject);
        first.OnPressedEvent.AddListener(primary.Pressed);
        second.OnPressedEvent.AddListener(secondary.Pressed);
    }

    private static Template Alert() => new("Popups/AlertPopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "AlertPopup", parent, 640, "Good to know");
        var popup = box.AddComponent<AlertPopup>();
        // Starts empty, since the message is only known when the popup is used. The line ends at
        // 190 + 230 = 420, above the button at 448.
        popup.Text = TriviaUi.Line(e, "Text", box, "", 190, 230);
        var ok = TriviaUi.Button(e, "CloseButton", box, "OK");
        Layout.RowsDown(448, Theme.Step, Theme.Margin, ok.SceneObject);
        ok.OnPressedEvent.AddListener(popup.OnCloseButtonPressed);
        return box;
    });

    private static Template Confirm() => new("Popups/ConfirmPopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "ConfirmPopup", parent, 820, "Are you sure?");
        var popup = box.AddComponent<ConfirmPopup>();
        popup.Text = TriviaUi.Line(e, "Text", box, "", 190, 240);
        // The yes label names the reset while the question above it is variable, so any other
        // question asked through this popup has to fit that answer.
        Choice(e, box, 460, ("YesButton", "Yes, reset", popup.OnYesButtonPressed), ("NoButton", "No", popup.OnNoButtonPressed));
        return box;
    });

    private static Template Settings() => new("Popups/SettingsPopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "SettingsPopup", parent, 1010, "Settings");
        var popup = box.AddComponent<SettingsPopup>();
        // The fields are filled before the listeners below are added, because those handlers get
        // no value passed and depend on the popup's own sliders. Rows of 110 at 200 and 330 leave
        // 20 between them.
        popup.musicSlider = SliderRow(e, box, "Music", 200);
        popup.soundSlider = SliderRow(e, box, "Sound", 330);
        popup.musicSlider.OnValueChanged.AddListener(_ => popup.OnMusicSliderValueChanged());
        popup.soundSlider.OnValueChanged.AddListener(_ => popup.OnSoundSliderValueChanged());
        var help = TriviaUi.Button(e, "HelpButton", box, "Help", Ui.ButtonStyle.Secondary);
        var info = TriviaUi.Button(e, "InfoButton", box, "About", Ui.ButtonStyle.Secondary);
        var close = TriviaUi.Button(e, "CloseButton", box, "Done");
        Layout.RowsDown(482, Theme.Step, Theme.Margin, help.SceneObject, info.SceneObject, close.SceneObject);
        help.OnPressedEvent.AddListener(popup.OnHelpButtonPressed);
        info.OnPressedEvent.AddListener(popup.OnInfoButtonPressed);
        close.OnPressedEvent.AddListener(popup.OnCloseButtonPressed);
        return box;
    });

    /// <summary>A labelled off/on slider of whole steps that acts as a switch: a press anywhere flips it, and its state shows in words beside it.</summary>
    private static Slider SliderRow(Engine e, SceneObject box, string label, float top)
    {
        var row = Ui.Obj(e, label + "Row", box);
        Layout.Row(row, top, 110, Theme.Margin);
        var l = Ui.Text(e, "Label", row, label, Theme.Body, Theme.Text, align: TextAlign.Left);
        // The track takes 340 plus its inset of 40 at the right, and the knob reaches 40 further
        // left when off. The label therefore stops 420 from the row's right edge.
        l.SceneObject.Stretch(0, 0, 420, 0);
        var s = Ui.Obj(e, label + "Slider", row);
        // Inset by half a knob, so the knob stays on the card at either end.
        s.Place(new(1, 0.5f), new(1, 0.5f), new(-40, 0), new(340, 56));
        Ui.Panel(s, Theme.Track, 28, shadow: false);
        var slider = s.AddComponent<Slider>();
        // Whole steps from 0 to 1 leave just two values, which is what makes the slider a switch.
        slider.MinValue = 0; slider.MaxValue = 1; slider.WholeNumbers = true; slider.PressScale = false;
        slider.FlipsOnPress = true;
        slider.FocusRadius = 28;
        var fill = Ui.Obj(e, "Fill", s).Stretch();
        var fillImg = Ui.Panel(fill, Theme.Success, 28, shadow: false);
        // Fill and knob ignore presses, so a press on either still reaches the slider they belong
        // to.
        fillImg.RaycastTarget = false;
        slider.Fill = fillImg;
        var handle = Ui.Obj(e, "Handle", s);
        // Centred on its anchor, so at 0 half of the knob hangs over the track's left end. At 80
        // high on a track of 56 it stands out by 12 above and below, and the radius of 40 makes it
        // round.
        handle.Place(new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
        var knob = Ui.Panel(handle, Color.White, 40);
        knob.ShadowBlur = 8; knob.ShadowOffset = new(0, 3); knob.RaycastTarget = false;
        slider.Handle = handle;
        // Clear of the knob at either end.
        var state = Ui.Text(e, "State", row, "Off", Theme.Caption, Theme.TextMuted, FontWeight.Bold, TextAlign.Right);
        state.SceneObject.Stretch(0, 0, 440, 0);
        // The word changes only through this event. A value set without notification moves the
        // slider but leaves the old word standing.
        slider.OnValueChanged.AddListener(v => state.Text = v >= 1 ? "On" : "Off");
        // No event is raised here, which is harmless because the state text was created as "Off"
        // and already fits 0.
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    private static Template Profile() => new("Popups/ProfilePopup", (e, parent) =>
    {
        var box = TriviaUi.PopupCard(e, "ProfilePopup", parent, 1690, "Profile");
        var popup = box.AddComponent<ProfilePopup>();
        // The same list as on the home screen, so one avatar index means the same picture in both.
        popup.AvatarSprites = TriviaMenuScenes.Avatars(e);
        var avatar = TriviaUi.RoundButton(e, "AvatarButton", box, 200, popup.AvatarSprites.FirstOrDefault());
        Layout.CentredFromTop(avatar.SceneObject, 190, 200, 200);
        popup.AvatarImage = avatar.SceneObject.Find("Icon")?.GetComponent<Image>();
        avatar.OnPressedEvent.AddListener(popup.OnAvatarButtonPressed);
        TriviaUi.Line(e, "AvatarHint", box, "Tap your picture to change it", 400, 56, Theme.Caption);

        var typeRow = Ui.Obj(e, "QuestionTypeRow", box);
        Layout.Row(typeRow, 476, 112, Theme.Margin);
        var prev = TriviaUi.RoundButton(e, "PrevButton", typeRow, 112, glyph: "<");
        prev.SceneObject.Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(112, 112));
        var next = TriviaUi.RoundButton(e, "NextButton", typeRow, 112, glyph: ">");
        next.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(112, 112));
        popup.QuestionTypeText = Ui.Text(e, "QuestionTypeText", typeRow, "Single choice", Theme.Heading);
        // Each side leaves 112 for the round button and 24 of space, so the text cannot run under
        // the arrows.
        popup.QuestionTypeText.SceneObject.Stretch(136, 0, 136, 0);
        prev.OnPressedEvent.AddListener(popup.OnPrevButtonPressed);
        next.OnPressedEvent.AddListener(popup.OnNextButtonPressed);

        var rows = Ui.Obj(e, "CategoryScrollContent", box);
        // Seven rows of 92 and six gaps of 8 make 692, so the list ends at 1304, just above the
        // buttons at 1330. One more category adds 100, and then the buttons and the card's height
        // have to move as well.
        Layout.Row(rows, 612, 7 * 92 + 6 * 8, Theme.Margin);
        Layout.Stack(rows, 8);
        popup.CategoryScrollContent = rows;
        // Rows are not built here; the popup gets this template together with the container they
        // belong in.
        popup.CategoryScrollItemPrefab = CategoryRow();

        var reset = TriviaUi.Button(e, "ResetProgressButton", box, "Reset progress", Ui.ButtonStyle.Secondary);
        var close = TriviaUi.Button(e, "CloseButton", box, "Done");
        Layout.RowsDown(1330, Theme.Step, Theme.Margin, reset.SceneObject, close.SceneObject);
        reset.OnPressedEvent.AddListener(popup.OnResetProgressButtonPressed);
        close.OnPressedEvent.AddListener(popup.OnCloseButtonPressed);
        return box;
    });

    /// <summary>A profile row: category picture and name, the cup, and the best score.</summary>
    private static Template CategoryRow() => new("CategoryScrollItem", (e, parent) =>
    {
        var row = Ui.Obj(e, "CategoryRow", parent);
        // The height must stay equal to the 92 used for the list's height in Profile.
        row.SizeDelta = new(0, 92);
        Ui.Panel(row, Color.Hex("#F4F2FA"), 28, shadow: false).RaycastTarget = false;
        var item = row.AddComponent<CategoryScrollItem>();
        // The position in this list stands for the trophy value, 0 for none up to 3 for gold. Cups
        // that fail to load are dropped and shift the later ones, so all four must be present for
        // the values to match.
        item.CupSprites = CupPictures.Select(p => e.Resources.Load<Sprite>(p)).OfType<Sprite>().ToList();
        var pic = Ui.Obj(e, "Image", row);
        pic.Place(new(0, 0.5f), new(0, 0.5f), new(16, 0), new(68, 68));
        item.Image = pic.AddComponent<Image>();
        item.Image.RaycastTarget = false;
        item.NameText = Ui.Text(e, "NameText", row, "", Theme.Body, Theme.Text, align: TextAlign.Left);
        // The picture ends at 16 + 68 = 84, so the name starts 20 after it. On the right, 260
        // clears the cup, whose left edge is 170 + 64 = 234 from the row's edge.
        item.NameText.SceneObject.Stretch(104, 0, 260, 0);
        var cup = Ui.Obj(e, "CupImage", row);
        cup.Place(new(1, 0.5f), new(1, 0.5f), new(-170, 0), new(64, 64));
        item.CupImage = cup.AddComponent<Image>();
        item.CupImage.RaycastTarget = false;
        item.HighScoreText = Ui.Text(e, "HighScoreText", row, "0", Theme.Body, Theme.Text, align: TextAlign.Right);
        item.HighScoreText.SceneObject.Stretch(0, 0, 24, 0);
        // Stretch tied the text to both sides of the row. Moving the left anchor to the right edge
        // makes the size below a real width of 130 instead of an inset.
        item.HighScoreText.SceneObject.AnchorMin = new(1, 0);
        item.HighScoreText.SceneObject.SizeDelta = new(130, 0);
        // The position is that of the text's centre: 24 of space plus half of 130. The score thus
        // covers 154 to 24 from the right edge, 16 clear of the cup.
        item.HighScoreText.SceneObject.AnchoredPosition = new(-24 - 65, 0);
        item.HighScoreTextColor = Theme.Text;
        item.NoHighScoreTextColor = Theme.TextMuted;
        return row;
    });
}
