/*
 * Builds the quiz scene in one pass: Build takes the parts of the shared board, adds the
 * GameScreen component, hands it the labels, windows and buttons it drives, and subscribes to its
 * Finished event. The question views are handed over as templates, whose lambdas make the objects
 * at instantiation and give each view a portrait and a landscape layout. When a game ends,
 * ShowFinished fills the rows that FinishedWindowMisses prepared. Several objects are looked up
 * again by path, so the names given at creation and the paths passed to Require must stay in step.
 */
using Playbox.Scenes;
using Playbox.Shell;

namespace Velmora;

/// <summary>
/// "AltTriviaQuizGame" (and "Game"): the shared game screen with the quiz board — the <see cref="GameScreen"/>
/// on "GameScreen", its "Questions" and "SelectButton", a quit control at the board's top corner, the six
/// question views, and the finished window with the list of misses.
/// </summary>
public static class TriviaGameScene
{
    public const string Board = GamePaths.GameScreen;
    public const float TopRow = 112;
    public const float CardHeight = 480;
    public const float PictureCardHeight = 600;
    public const float AnswerSpacing = 20;
    public const float PickHeight = 56;
    public const float LandscapeAspect = 1.9f;
    /// <summary>How much taller the finished window grows to list the misses.</summary>
    public const float MissesHeight = 640;
    private const float CalmHeight = 70, MissedWidth = 380;
    public const float MissRow = 116;
    /// <summary>
    /// Number of rows in the finished window; misses beyond it are not listed. The last row starts
    /// at 56 + 4 × 116 = 520 and its answer ends at 520 + 70 + 44 = 634, so raising this or MissRow
    /// needs a larger MissesHeight.
    /// </summary>
    public const int MissLines = 5;

    public static readonly Color BandColor = Color.Hex("#1C1836");
    /// <summary>
    /// Each look pairs its colours with a mark, so selected, right and wrong answers can be told
    /// apart without relying on colour; the default look has no mark.
    /// </summary>
    public static readonly AnswerLook DefaultLook = new("Default", Theme.Panel, Theme.Text, Theme.SecondaryOutline, AnswerMark.None);
    public static readonly AnswerLook SelectedLook = new("Selected", Color.Hex("#FFE3EF"), Theme.Text, TriviaUi.Accent, AnswerMark.Dot);
    public static readonly AnswerLook CorrectLook = new("Correct", Theme.Success, Theme.TextOn(Theme.Success), Theme.Success.Darken(0.2f), AnswerMark.Tick);
    public static readonly AnswerLook WrongLook = new("Wrong", Theme.Error, Theme.TextOn(Theme.Error), Theme.Error.Darken(0.2f), AnswerMark.Cross);

    /// <summary>
    /// Order matters here: the board must exist before the GameScreen component can be given its
    /// parts, and the rows for the misses must exist before the Finished handler that captures them
    /// is added.
    /// </summary>
    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        TriviaResources.Register(e);
        var (_, parts) = GameUi.BuildFor(e, "TriviaQuizSelectMode");
        // Landscape: the question card and its answers side by side across the window.
        GameUi.Board(parts, new BoardShape(LandscapeAspect));
        e.CreateObject("Initialization", parts.Canvas).AddComponent<Initialization>();

        var board = parts.GameScreen;
        var game = board.AddComponent<GameScreen>();
        game.Canvas = parts.Canvas;
        game.QuestionOrder = GameScreen.QuestionOrderType.Randomized;
        game.QuestionPackLoad = GameScreen.QuestionPackLoadType.All;
        game.ScoreText = parts.Score;
        game.CountdownText = parts.TimerText;
        game.CountdownImage = parts.TimerFill;
        game.CountdownBgImage = parts.TimerGroup.Require<Image>("Track");
        game.CountdownGroup = parts.TimerGroup;
        game.GameFinished = parts.FinishedWindow;
        game.NoQuestionsPanel = parts.ContentMissingWindow;
        parts.TimerText.Text = "";

        var progress = Ui.Text(e, "QuestionNumber", board, "", Theme.Caption, Theme.TextOnBackground, align: TextAlign.Left);
        Layout.Row(progress.SceneObject, 0, TopRow);
        game.ProgressText = progress;
        var quit = TriviaUi.RoundButton(e, "QuitButton", board, TopRow, cross: true);
        quit.SceneObject.Place(new(1, 0), new(1, 0), Vector2.Zero, new(TopRow, TopRow));
        quit.OnPressedEvent.AddListener(game.OnQuitButtonPressed);
        // The one hint a game, beside the quit button; its note shows under the top row.
        var assist = GameAssist.Build(e, board, hint: true, undo: false);
        // Shifted left by the quit button's width and a step, so that the two controls share the
        // top row without overlapping.
        assist.SceneObject.Place(new(1, 0), new(1, 0), new(-TopRow - Theme.Step, 0), new(GameAssist.ButtonWidth, TopRow));
        assist.HintButton!.SceneObject.SizeDelta = new(GameAssist.ButtonWidth, TopRow);
        assist.Note!.SceneObject.AnchoredPosition = new(-GameAssist.ButtonWidth, TopRow + Theme.Step);
        // Asked through a lambda, so TakesHint is read afresh at each call and follows the state
        // of the game.
        assist.Ready = () => game.TakesHint;
        assist.Hint = game.Hint;
        // The receiver is evaluated right now, so game.end and its Statistics must already exist,
        // and hints go on being counted in this Statistics object even if the property were given
        // another one later.
        assist.Hinted += game.end.Statistics.HintUsed;

        var questions = Ui.Obj(e, "Questions", board);
        // Leaves the top row free for the progress text and the controls, and the bottom row free
        // for the select button.
        questions.Stretch(0, TopRow + Theme.Step, 0, Theme.ButtonHeight + Theme.Step);
        var select = TriviaUi.Button(e, "SelectButton", board, "Confirm", Ui.ButtonStyle.Accent);
        Layout.RowFromBottom(select.SceneObject, 0, Theme.ButtonHeight);
        select.OnPressedEvent.AddListener(game.OnSelectButtonPressed);
        select.SceneObject.SetActive(false);
        game.SelectButton = select;

        // One answer template serves the six views; instantiating it makes a new button each time,
        // so views share no button objects.
        var answer = AnswerTemplate();
        game.SingleChoiceQuestionUi = ViewTemplate<SingleChoiceQuestionUi>("SingleChoiceQuestionUi", answer, picture: false);
        game.SingleChoiceWithImageQuestionUi = ViewTemplate<SingleChoiceQuestionUi>("SingleChoiceWithImageQuestionUi", answer, picture: true);
        game.MultipleChoiceQuestionUi = ViewTemplate<MultipleChoiceQuestionUi>("MultipleChoiceQuestionUi", answer, picture: false);
        game.MultipleChoiceWithImageQuestionUi = ViewTemplate<MultipleChoiceQuestionUi>("MultipleChoiceWithImageQuestionUi", answer, picture: true);
        game.TrueFalseQuestionUi = ViewTemplate<TrueFalseQuestionUi>("TrueFalseQuestionUi", answer, picture: false);
        game.TrueFalseWithImageQuestionUi = ViewTemplate<TrueFalseQuestionUi>("TrueFalseWithImageQuestionUi", answer, picture: true);

        var misses = FinishedWindowMisses(e, parts);
        // The event brings the result and the missed questions, while game.Celebrated is read only
        // when the event is raised, so it must be settled by then.
        game.Finished += (right, total, newBest, missed) => ShowFinished(e, parts, right, total, newBest, game.Celebrated, missed, misses);
        NoQuestionsPanel(e, parts);

        GameUi.Connect(parts, game.navigation.Controls(() => game.CanPause, restart: game.ReloadScene));
        // The content-missing panel leads to the categories and the main menu.
        Rewire(parts.ContentMissingWindow, "Card/RestartButton", () => SceneTransition.Travel(e, "CategorySelection"));
        // After the kit's pause keys, so Escape closes an open popup before it could pause.
        parts.Canvas.AddComponent<TriviaKeys>().game = game;
    }

    /// <summary>
    /// Replaces a button's action. The old listeners are removed first, otherwise the button would
    /// run its former action as well as the new one.
    /// </summary>
    private static void Rewire(SceneObject root, string path, Action a)
    {
        var b = root.Require<Button>(path);
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(a);
    }

    // ---- the question views

    /// <summary>An answer button: a card with its caption and the tick, cross and dot marks.</summary>
    public static Template AnswerTemplate() => new("AnswerButton", (e, parent) =>
    {
        var b = TriviaUi.Button(e, "AnswerButton", parent!, "", Ui.ButtonStyle.Secondary);
        var o = b.SceneObject;
        o.SizeDelta = new(0, Theme.ButtonHeight);
        // The wide right inset of 120 keeps the caption clear of the mark, which is 64 wide and
        // sits near the right edge.
        b.Text!.SceneObject.Stretch(Theme.Margin + 8, 8, 120, 8);
        var look = o.AddComponent<AnswerButton>();
        look.Button = b;
        look.Card = o.GetComponent<Image>();
        look.Caption = b.Text;
        look.Tick = Mark(e, o, "Tick");
        var tick = look.Tick.AddComponent<CheckMark>();
        tick.Background = Color.White; tick.Color = Theme.Success;
        look.Cross = Mark(e, o, "Cross");
        // A corner radius of half the 64-unit side turns the square panel into a disc; the dot
        // below does the same.
        Ui.Panel(look.Cross, Color.White, 32, shadow: false).RaycastTarget = false;
        Ui.Obj(e, "X", look.Cross).Stretch().AddComponent<CrossMark>().Color = Theme.Error;
        look.Dot = Mark(e, o, "Dot");
        Ui.Panel(look.Dot, TriviaUi.Accent, 32, shadow: false).RaycastTarget = false;
        // Sits on the card's top edge by the cross, clear of the caption.
        var missed = look.Missed = Ui.Obj(e, "Missed", o);
        missed.Place(new(1, 0), new(1, 0), new(-Theme.Margin - MissedWidth / 2, 0), new(MissedWidth, 56));
        Ui.Panel(missed, Theme.Text, 28, shadow: false).RaycastTarget = false;
        var missedText = Ui.Text(e, "Text", missed, TriviaRules.MissedText, Theme.Smallest, Color.White);
        missedText.SceneObject.Stretch(12, 0, 12, 0);
        missedText.Wrap = false;
        // Comes last because the look needs the card, caption and marks assigned above; a new
        // button thus starts plain.
        look.Show(DefaultLook);
        return o;
    });

    private static SceneObject Mark(Engine e, SceneObject button, string name)
    {
        var m = Ui.Obj(e, name, button);
        // Tick, cross and dot all get this same place, so they would cover each other if more than
        // one were shown.
        m.Place(new(1, 0.5f), new(1, 0.5f), new(-Theme.Margin + 8, 0), new(64, 64));
        return m;
    }

    /// <summary>
    /// A question view: the question card (with a picture above the text in the picture variant), the result band
    /// over that card, and the answers under it — four made from the answer template, or True and False.
    /// </summary>
    /// <summary>The left or right half of the view, <paramref name="top"/> below its top, a margin between the halves.</summary>
    private static void Half(SceneObject o, bool left, float top)
    {
        // The anchors span half the view, the size takes half a margin off the width, and the
        // shift of a quarter margin pushes the half outwards. In a view 1000 wide with a margin of
        // 40, the left half covers 0 to 480 and the right half 520 to 1000. Vertically, y grows
        // downwards: the height shrinks by top and the centre moves down by half of it, so the
        // space is taken from the upper edge alone.
        o.AnchorMin = new(left ? 0 : 0.5f, 0); o.AnchorMax = new(left ? 0.5f : 1, 1); o.Pivot = new(0.5f, 0.5f);
        o.SizeDelta = new(-Theme.Margin / 2, -top);
        o.AnchoredPosition = new((left ? -1 : 1) * Theme.Margin / 4, top / 2);
    }

    /// <summary>
    /// Makes the template of one view type. The shared pieces (card, text, result band, looks) are
    /// set for any T; the type tests further down add what a multiple-choice, choice or true/false
    /// view needs. A new kind of view needs its own branch there, or its answer list stays empty of
    /// buttons and templates.
    /// </summary>
    public static Template ViewTemplate<T>(string name, Template answer, bool picture) where T : QuestionUi, new() => new(name, (e, parent) =>
    {
        var root = Ui.Obj(e, name, parent).Stretch();
        var view = root.AddComponent<T>();
        float cardHeight = picture ? PictureCardHeight : CardHeight;
        var card = Ui.Obj(e, "QuestionCard", root);
        Layout.Row(card, 0, cardHeight);
        Ui.Panel(card).RaycastTarget = false;
        if (picture)
        {
            var pic = Ui.Obj(e, "QuestionImage", card);
            Layout.Row(pic, Theme.Margin, 240, Theme.Margin);
            var img = pic.AddComponent<Image>();
            img.PreserveAspect = true; img.RaycastTarget = false;
            view.QuestionImage = img;
        }
        var text = Ui.Text(e, "QuestionText", card, "", Theme.Heading);
        // In the picture variant the text starts 300 down, since the picture's row of 240 begins a
        // margin below the card's top; change the two together.
        text.SceneObject.Stretch(Theme.Margin, picture ? 300 : Theme.Margin, Theme.Margin, Theme.Margin);
        view.QuestionText = text;
        view.ResultUi = ResultBand(e, card);
        var under = card.AddComponent<UnderResultBand>();
        // Picture is null in the plain variant, where no image was made.
        under.Band = view.ResultUi; under.Text = text; under.Picture = view.QuestionImage;
        view.DefaultAnswerSprite = DefaultLook;
        view.CorrectAnswerSprite = CorrectLook;
        view.WrongAnswerSprite = WrongLook;

        // Where the answers begin in portrait. A plain view gives 480 + 20 = 500 and a picture
        // view 620; a multiple-choice view then adds 56 + 20 for its pick line, giving 576 or 696.
        // The portrait layout captures this variable, so it uses the final value.
        float top = cardHeight + AnswerSpacing;
        if (view is MultipleChoiceQuestionUi multiple)
        {
            multiple.SelectedAnswerSprite = SelectedLook;
            multiple.PickText = Ui.Text(e, "PickText", root, "", Theme.Caption, Theme.TextOnBackground);
            Layout.Row(multiple.PickText.SceneObject, top, PickHeight);
            top += PickHeight + AnswerSpacing;
        }
        var list = Ui.Obj(e, "AnswerButtonsList", root);
        Layout.Stack(list, AnswerSpacing);
        var pick = (view as MultipleChoiceQuestionUi)?.PickText?.SceneObject;
        var shape = root.AddComponent<ByShape>();
        // Either layout may follow the other when the window changes shape, so each one places the
        // card, the pick line and the list in full and relies on nothing left by the other.
        shape.Portrait = _ =>
        {
            Layout.Row(card, 0, cardHeight);
            if (pick != null) Layout.Row(pick, cardHeight + AnswerSpacing, PickHeight);
            list.Stretch(0, top, 0, 0);
        };
        shape.Landscape = _ =>
        {
            Half(card, left: true, 0);
            float answersTop = 0;
            if (pick != null)
            {
                // The same horizontal sums as in Half, but anchored to the top edge with a fixed
                // height: the pick line heads the right half, and the answers start 56 + 20 = 76
                // below the top.
                pick.AnchorMin = new(0.5f, 0); pick.AnchorMax = new(1, 0); pick.Pivot = new(0.5f, 0);
                pick.SizeDelta = new(-Theme.Margin / 2, PickHeight); pick.AnchoredPosition = new(Theme.Margin / 4, 0);
                answersTop = PickHeight + AnswerSpacing;
            }
            Half(list, left: false, answersTop);
        };
        if (view is ChoiceQuestionUi choice)
        {
            // Choice views get only the template and the list, as their number of answers depends
            // on the question.
            choice.AnswerButtonPrefab = answer;
            choice.AnswerButtonsList = list;
        }
        else if (view is TrueFalseQuestionUi trueFalse)
        {
            // True and False are fixed, so their buttons are made at once. The order counts: True
            // becomes index 0 and False index 1 in AnswerButtons.
            foreach (var caption in new[] { "True", "False" })
            {
                var b = answer.Instantiate(e, list);
                b.Name = caption + "Button";
                b.GetComponent<FlatButton>()!.SetText(caption);
                trueFalse.AnswerButtons.Add(b.GetComponent<FlatButton>()!);
            }
        }
        return root;
    });

    /// <summary>The result band over the question card: a dark band, and a tick with "Right!" or a cross with "Not quite".</summary>
    private static QuestionResultUi ResultBand(Engine e, SceneObject card)
    {
        var band = Ui.Obj(e, "Result", card).Stretch();
        var result = band.AddComponent<QuestionResultUi>();
        // Dark enough at its opacity that the question under it fades away behind the verdict.
        var img = Ui.Panel(band, BandColor, Theme.PanelRadius, shadow: false);
        // Starts fully transparent and lets pointer presses through, so the band does not get in
        // the way of the card.
        img.Color = BandColor.WithAlpha(0); img.RaycastTarget = false;
        result.Image = img;
        result.CorrectText = ResultText(e, band, "CorrectText", "Right!", true);
        result.WrongText = ResultText(e, band, "WrongText", "Not quite", false);
        // Hidden only after the image and both texts are assigned, so the band starts out of sight
        // with its parts in place.
        result.Hide();
        return result;
    }

    /// <summary>
    /// Builds one verdict, icon above text, and leaves it inactive; the caller stores it in the
    /// result component. The wrong icon is a disc because its radius of 75 is half of its 150 side.
    /// </summary>
    private static SceneObject ResultText(Engine e, SceneObject band, string name, string text, bool right)
    {
        var o = Ui.Obj(e, name, band).Stretch();
        var icon = Ui.Obj(e, "Icon", o);
        icon.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -70), new(150, 150));
        if (right)
        {
            var tick = icon.AddComponent<CheckMark>();
            tick.Background = Theme.Success; tick.Color = Color.White;
        }
        else
        {
            Ui.Panel(icon, Theme.Error, 75, shadow: false).RaycastTarget = false;
            Ui.Obj(e, "X", icon).Stretch().AddComponent<CrossMark>().Color = Color.White;
        }
        var l = Ui.Text(e, "Text", o, text, Theme.WindowTitle, Color.White);
        l.SceneObject.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 90), new(800, 120));
        o.SetActive(false);
        return o;
    }

    // ---- the finished window and the no-questions panel

    /// <summary>Makes room in the finished window for the misses under the scores and returns their lines.</summary>
    private static List<Label> FinishedWindowMisses(Engine e, GameScreenParts parts)
    {
        // The lines added here hang under the window's extras; ShowFinished finds them again by
        // the names Calm, Misses, List and Heading, so a rename must be made in both methods.
        var extras = FinishedExtras.Of(parts.FinishedWindow);
        // A result not worth a crown gets a kind word above the misses; the line takes room only when shown.
        var calm = Ui.Text(e, "Text", extras.AddLine("Calm", CalmHeight), "", Theme.Caption + 4, Theme.Text);
        calm.SceneObject.Stretch();
        extras.SetShown("Calm", false);
        // The misses scroll inside their line (wheel, drag, keys) when the window has no room for them all.
        var view = extras.AddLine("Misses", MissesHeight - Theme.Step);
        view.AddComponent<ScrollView>();
        view.AddComponent<Playbox.Progress.ScrollKeys>().Step = MissRow;
        var block = Ui.Obj(e, "List", view);
        Layout.Row(block, 0, MissesHeight - Theme.Step);
        var fit = view.AddComponent<MissesFit>();
        (fit.Window, fit.Content, fit.Calm, fit.CalmHeight) = (parts.FinishedWindow, block, calm, CalmHeight);
        // After the list, which the view takes as its content.
        fit.Bar = Ui.Obj(e, "ScrollBar", view);
        Ui.Panel(fit.Bar, Theme.TextMuted.WithAlpha(0.45f), MissesFit.BarWidth / 2, shadow: false).RaycastTarget = false;
        fit.Bar.SetActive(false);
        var heading = Ui.Text(e, "Heading", block, "To remember", Theme.Caption, Theme.TextMuted);
        Layout.Row(heading.SceneObject, 0, 48);
        var lines = new List<Label>();
        for (int i = 0; i < MissLines; i++)
        {
            // Each miss is its question, muted, over its right answer.
            var q = Ui.Text(e, "Miss" + i, block, "", Theme.Caption - 2, Theme.TextMuted, FontWeight.Regular);
            // Rows are 116 apart below the 48-high heading. Row 0 has its question at 56 to 128
            // and its answer, placed relative to the question, at 126 to 170; row 1 starts at 172.
            Layout.Row(q.SceneObject, 56 + i * MissRow, 72);
            q.MinSize = Theme.Smallest;
            var a = Ui.Text(e, "Answer", q.SceneObject, "", Theme.Caption + 4, Theme.Text);
            Layout.Row(a.SceneObject, 70, 44);
            a.Wrap = false;
            lines.Add(q);
        }
        return lines;
    }

    /// <summary>
    /// Fills the finished window from one game's result. A celebrated result gets the win picture
    /// and confetti and hides the calm line; any other gets the star and a calm text. The optional
    /// parts of the view are skipped when null, but the labels fetched with Require are expected to
    /// exist.
    /// </summary>
    private static void ShowFinished(Engine e, GameScreenParts parts, int right, int total, bool newBest, bool celebrate,
        IReadOnlyList<BaseQuestion> missed, List<Label> lines)
    {
        var view = parts.Finished;
        if (view.title != null) view.title.Text = TriviaRules.ResultTitle(right, total);
        if (view.badge != null) view.badge.Sprite = celebrate ? view.winPicture : Ui.Picture(e, "Pictures/star");
        view.newBest?.SetActive(newBest);
        if (celebrate) view.confetti?.Burst();
        var extras = FinishedExtras.Of(parts.FinishedWindow);
        parts.FinishedWindow.Require<Label>("PlaceholderGameFinishedMenu/Extras/Calm/Text").Text = celebrate ? "" : TriviaRules.CalmText(right);
        extras.SetShown("Calm", !celebrate);
        parts.FinishedWindow.Require<Label>("PlaceholderGameFinishedMenu/Extras/Misses/List/Heading").Text = missed.Count == 0 ? "" : "To remember";
        // Walks the rows, not the misses: with two misses, rows 0 and 1 are filled and rows 2 to 4
        // are blanked, so no old text stays.
        for (int i = 0; i < lines.Count; i++)
        {
            var answer = lines[i].SceneObject.Require<Label>("Answer");
            lines[i].Text = i < missed.Count ? missed[i].Question : "";
            answer.Text = i < missed.Count ? TriviaRules.RightAnswerText(missed[i]) : "";
        }
        parts.FinishedWindow.Require<ScrollView>("PlaceholderGameFinishedMenu/Extras/Misses").ScrollY = 0;
        // Borrows row 0 for the praise, so it has to come after the loop, which has just blanked
        // that row.
        if (missed.Count == 0)
        {
            lines[0].Text = "No misses!";
            lines[0].Color = Theme.Success.Darken(0.2f);
            lines[0].Weight = FontWeight.Bold;
            lines[0].FontSize = Theme.Heading;
        }
    }

    /// <summary>
    /// Changes only the wording and picture of the panel. What the "Choose a category" button does
    /// is set by Rewire in Build, so caption and target must be changed together.
    /// </summary>
    private static void NoQuestionsPanel(Engine e, GameScreenParts parts)
    {
        var card = parts.ContentMissingWindow.Require("Card");
        card.Require<Label>("Title").Text = "No questions yet";
        card.Require<Label>("Info").Text = "No questions for this choice yet. Try another category or question type.";
        card.Require<Label>("RestartButton/Text").Text = "Choose a category";
        card.Require<Label>("BackButton/Text").Text = "Main menu";
        parts.ContentMissingWindow.Require<Image>("Badge/Picture").Sprite = Ui.Picture(e, "Pictures/book");
    }
}
