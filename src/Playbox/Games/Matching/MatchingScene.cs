using Playbox.GameParts;
using Pendrel.Types;
using Playbox.Scenes;
using Playbox.Sound;

namespace Playbox.Games.Matching;

/// <summary>
/// "MatchingGame": the shared game screen with a level strip and the two card columns "Pictures" and "Words", the
/// controller on "GameController", the card template, the focus cursor, the game's own sound source and music,
/// and the windows' focus aids, delayed leave buttons and "Game sounds" switch.
/// </summary>
public static class MatchingScene
{
    /// <summary>Seconds on the clock, and the most a cleared board leaves on it.</summary>
    public const float ClockSeconds = MatchingRules.SceneTime;
    public const float RowSpacing = Theme.Step;
    public const float ColumnGap = Theme.Margin;
    /// <summary>The tallest row, so two or three pairs do not grow giant cards.</summary>
    public const float RowCap = 300;
    public const float LevelStripHeight = 96;

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "MatchingGame");
        GameUi.Board(parts, MatchingBoardFit.Landscape);
        var accent = row.Accent;
        var content = e.Resources.Load<AppSettings>("AppSettings")?.ContentDir ?? "content";

        // The sound source the game's own sounds play on, and the music keeper, before anything that looks them up.
        var sound = Ui.Obj(e, "Sound", null);
        sound.Tag = "Sound";
        sound.AddComponent<AudioSource>();
        var player = sound.AddComponent<PDLPlaySound>();
        player.sound = e.Audio.LoadClip(Path.Combine(content, "sounds", "MatchingStart.wav"), "MatchingStart");
        var click = e.Audio.LoadClip(Path.Combine(content, "sounds", "ButtonClick.wav"), "ButtonClick");
        var music = Ui.Obj(e, "BackgroundMusic", null);
        music.Tag = "Music";
        music.AddComponent<PDLGlobalMusic>();
        music.AddComponent<AudioSource>().Loop = true;
        music.AddComponent<BackgroundMusic>().musicFile = Path.Combine(content, "sounds", "Music.wav");

        // The header's clock picture "Time" shakes when time runs out (the controller plays it).
        var clock = parts.TimerGroup.Require("Time");
        clock.AddComponent<Animator>().Controller = ClockAnimations();

        var strip = Ui.Obj(e, "LevelStrip", parts.GameScreen);
        Layout.Row(strip, 0, LevelStripHeight);
        Ui.Panel(strip, Color.White.WithAlpha(0.16f), LevelStripHeight / 2, shadow: false).RaycastTarget = false;
        var level = Ui.Text(e, "LevelText", strip, "Level 1", Theme.Body, Theme.TextOnBackground);
        level.Wrap = false;

        var board = Ui.Obj(e, "GameController", parts.GameScreen).Stretch(0, LevelStripHeight + Theme.Step, 0, GameAssist.Room);
        board.Tag = "GameController";
        var pictures = Column(e, "Pictures", board);
        var words = Column(e, "Words", board);
        var fit = board.AddComponent<MatchingBoardFit>();
        (fit.pictures, fit.words, fit.spacing, fit.columnGap, fit.cap) = (pictures, words, RowSpacing, ColumnGap, RowCap);

        var cursor = Ui.Obj(e, "Cursor", board);
        var ring = Ui.Obj(e, "Ring", cursor).Stretch(-14, -14, -14, -14).AddComponent<Image>();
        ring.Color = Color.Clear; ring.OutlineColor = Color.White; ring.OutlineWidth = 8; ring.CornerRadius = Theme.PanelRadius + 14;
        ring.RaycastTarget = false;

        var game = board.AddComponent<PDLGameController>();
        game.defaultButton = CardTemplate(accent);
        (game.firstGroup, game.secondGroup) = (pictures, words);
        game.time = ClockSeconds;
        (game.pauseCanvas, game.victoryCanvas) = (parts.PauseWindow, parts.FinishedWindow);
        game.mainMenuLevelName = "MainScene";
        game.levelNamePrefix = "Level";
        game.randomizePairs = true;
        game.bonusPerMatch = 100;
        board.AddComponent<PDLPairsImageText>();

        var note = GameUi.BoardNote(e, board, "ContentMissingNote", "Pictures missing",
            "No pictures have arrived. Check the connection, then come back.");
        Layout.Row(note, Theme.Margin, 260 + Theme.ButtonHeight + Theme.Step, Theme.Margin);
        // The note is taller than the kit's to hold its button: the icon moves up beside the title, clear of it.
        var icon = note.Require("Icon");
        icon.Place(new(0, 0), new(0, 0), new(Theme.Margin, Theme.Margin), icon.SizeDelta);
        note.Require("Text").Stretch(Theme.Margin + icon.SizeDelta.X + Theme.Step, 110, Theme.Margin, Theme.ButtonHeight + 2 * Theme.Step);
        var back = Ui.Button(e, "BackButton", note, "Back to menu", Ui.ButtonStyle.Secondary);
        Layout.RowFromBottom(back.SceneObject, Theme.Step, Theme.ButtonHeight, Theme.Margin);

        var toMenu = board.AddComponent<PDLLoadLevel>();
        toMenu.levelName = "MainScene";
        var again = board.AddComponent<PDLLoadLevel>();
        back.OnClick.AddListener(toMenu.LoadLevel);

        GameSoundsRow.Add<PDLToggleSound>(e, parts);
        Focus(parts.PauseWindow, "ResumeButton");
        Focus(parts.FinishedWindow, "PlaceholderGameFinishedMenu/RestartButton");
        foreach (var b in parts.FinishedWindow.GetComponentsInChildren<Button>(true)) b.SubmitOnEnter = false;
        foreach (var window in new[] { parts.PauseWindow, parts.FinishedWindow, note, parts.Header })
            foreach (var b in window.GetComponentsInChildren<Button>(true).ToList())
            {
                b.SceneObject.AddComponent<NoClickSound>();
                b.OnClick.AddListener(() => player.PlaySound(click));
            }

        // The buttons leave through the delayed loaders, which stop the clock while they wait; the keys leave at once.
        var assist = GameAssist.Build(e, parts.GameScreen, hint: true, undo: false);
        Layout.RowFromBottom(assist.SceneObject, Theme.Margin, GameAssist.ButtonHeight);
        game.UseAssist(assist, game.Hint, busy: () => game.Busy);
        game.Attach(parts, restart: again.RestartLevel, mainMenu: toMenu.LoadLevel);
    }

    private static SceneObject Column(Engine e, string name, SceneObject board)
    {
        // The row order is the child order: the controller mixes a column by moving cards to first
        // or last sibling, and its keyboard moves count rows the same way.
        var o = Ui.Obj(e, name, board);
        var list = o.AddComponent<ListLayout>();
        list.Spacing = RowSpacing; list.CenterContent = true; list.StretchChildren = true;
        return o;
    }

    private static void Focus(SceneObject window, string button)
    {
        var select = window.AddComponent<PDLSelectButton>();
        select.selectedButton = window.Require<Button>(button);
    }

    // ---- the card

    /// <summary>
    /// A card: a clear hit area with the white face "Back", the picture "Image", the name "Text", the unused
    /// "Text2" (never drawn) and the tick or cross badge "Mark"; its animator plays the four pair states.
    /// </summary>
    public static Template CardTemplate(Color accent)
    {
        // Built once and captured by the recipe. Sharing is possible because clip events receive
        // the object they play on, so each card reaches its own face.
        var animations = CardAnimations();
        return new Template("Card", (e, parent) =>
        {
            var card = e.CreateObject("Card", parent);
            // The width is left at 0 because the column stretches its children.
            card.SizeDelta = new(0, RowCap);
            var hit = card.AddComponent<Image>();
            hit.Color = Color.Clear;
            var back = Ui.Panel(Ui.Obj(e, "Back", card).Stretch(), Theme.Panel, Theme.PanelRadius);
            back.ShadowOffset = new(0, 6); back.ShadowBlur = 16; back.RaycastTarget = false;

            // A card carries both a picture and a word; the controller enables one and disables
            // the other when it deals.
            var picture = Ui.Obj(e, "Image", card).Stretch().AddComponent<Image>();
            picture.PreserveAspect = true; picture.RaycastTarget = false;
            var word = Ui.Text(e, "Text", card, "", Theme.Body, Theme.Text);
            word.MinSize = Theme.Smallest; word.Wrap = true; word.ShrinkToFit = true;
            var note = Ui.Text(e, "Text2", card, "", Theme.Caption, Theme.TextMuted);
            note.SceneObject.SetActive(false);

            var mark = Ui.Obj(e, "Mark", card);
            // Anchored at the top right corner with a centred pivot, so the 72-unit badge
            // straddles the corner and reaches 36 units beyond the card.
            mark.Place(new(1, 0), new(0.5f, 0.5f), Vector2.Zero, new(72, 72));
            var tick = Ui.Obj(e, "Tick", mark).Stretch();
            tick.AddComponent<CheckMark>();
            tick.SetActive(false);
            var cross = Ui.Obj(e, "Cross", mark).Stretch();
            Ui.Panel(cross, Theme.Error, 1000, shadow: false).RaycastTarget = false;
            Ui.Obj(e, "Glyph", cross).Stretch().AddComponent<CrossMark>().Color = Color.White;
            cross.SetActive(false);

            card.AddComponent<MatchingCardFace>().accent = accent;
            var button = card.AddComponent<Button>();
            button.PressScale = false;
            // The card's own image is clear, so the button's state colours must go to the white
            // face to be seen.
            button.TargetGraphic = back;
            // Matched cards fade towards a light green instead of the general disabled lavender.
            button.DisabledColor = Theme.Success.Lighten(0.6f);
            // The cursor is the board's focus mark, and picks have their own sounds.
            button.DrawFocus = false;
            card.AddComponent<NoClickSound>();
            card.AddComponent<Animator>().Controller = animations;
            return card;
        });
    }

    /// <summary>
    /// The shake moves these children rather than the card, whose own position belongs to the
    /// column's layout. The tracks end at 0, so a part listed here is left at X 0.
    /// </summary>
    private static readonly string[] Shaken = { "Back", "Image", "Text", "Mark" };

    /// <summary>"PairSelect" (lift, outline), "PairCorrect" (tick, dimmed), "PairWrong" (shake, cross, then idle), "PairIdle".</summary>
    public static AnimatorController CardAnimations()
    {
        static MatchingCardFace? Face(SceneObject o) => o.GetComponent<MatchingCardFace>();
        const float shake = 0.3f;
        // The constant scale track takes the first card down from the 1.06 lift of "PairSelect".
        // The second event fires at 0.3 + 0.15 = 0.45 seconds, so the cross stays a moment after
        // the shake before "PairIdle" takes over.
        var wrong = new AnimationClip
        {
            Name = "PairWrong",
            Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (shake, 1f) } } },
            Events = { (0f, o => Face(o)?.Wrong()), (shake + 0.15f, o => o.GetComponent<Animator>()?.Play("PairIdle")) },
        };
        // One track per part with identical keys, so face, picture, word and badge swing 12 units
        // each way in step.
        foreach (var path in Shaken)
            wrong.Tracks.Add(new Track
            {
                Property = TweenProperty.PositionX, TargetPath = path, Ease = Ease.Linear,
                Keys = new[] { (0f, 0f), (0.05f, 12f), (0.1f, -12f), (0.15f, 12f), (0.2f, -12f), (0.25f, 12f), (shake, 0f) },
            });
        // The controller plays these states by name, so a rename must be made there too.
        // "PairCorrect" starts at scale 1.06, where "PairSelect" leaves the first card, and ends
        // at alpha 0.72, while "PairIdle" holds scale and alpha at 1 to undo whatever ran before.
        return new AnimatorController
        {
            DefaultState = "Appear",
            States =
            {
                ["Appear"] = new AnimationClip
                {
                    Name = "Appear",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 0.6f), (0.25f, 1f) }, Ease = Ease.OutBack },
                        new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 0f), (0.15f, 1f) } },
                    },
                },
                ["PairSelect"] = new AnimationClip
                {
                    Name = "PairSelect",
                    Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.12f, 1.06f) }, Ease = Ease.OutBack } },
                    Events = { (0f, o => Face(o)?.Selected()) },
                },
                ["PairCorrect"] = new AnimationClip
                {
                    Name = "PairCorrect",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1.06f), (0.15f, 1.12f), (0.35f, 1f) } },
                        new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 1f), (0.25f, 1f), (0.45f, 0.72f) } },
                    },
                    Events = { (0f, o => Face(o)?.Correct()) },
                },
                ["PairWrong"] = wrong,
                ["PairIdle"] = new AnimationClip
                {
                    Name = "PairIdle",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.1f, 1f) } },
                        new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 1f), (0.1f, 1f) } },
                    },
                    Events = { (0f, o => Face(o)?.Idle()) },
                },
            },
        };
    }

    /// <summary>The clock's shake at time-out.</summary>
    private static AnimatorController ClockAnimations() => new()
    {
        DefaultState = "Still",
        States =
        {
            ["Still"] = null,
            ["Shake"] = new AnimationClip
            {
                Name = "Shake",
                Tracks =
                {
                    new Track
                    {
                        // The keys swing 12 units either side of 24 and finish on it, so the icon
                        // is left at X 24. If its resting place moves, these numbers must follow.
                        Property = TweenProperty.PositionX, Ease = Ease.Linear,
                        Keys = new[] { (0f, 24f), (0.06f, 36f), (0.12f, 12f), (0.18f, 36f), (0.24f, 12f), (0.3f, 36f), (0.36f, 12f), (0.42f, 24f) },
                    },
                },
            },
        },
    };
}
