using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Sound;
using Ruvanet.Types;

namespace Playbox.Games.Scrambled;

/// <summary>
/// "ScrabbleGame" (the downloaded words) and "CS_Game" (a list of its own): the shared game screen with the level
/// badge, the row of letter tiles under "PlaceholderGameArea/GameController/LettersGrid", the time bonus under the
/// clock, the game's own sound player and music keeper, and the ways out through delayed loads.
/// </summary>
public static class ScrambledScene
{
    /// <summary>
    /// These paths repeat the object names given in Build, so renaming an object there means
    /// changing them here too.
    /// </summary>
    public const string Area = GamePaths.GameScreen + "/PlaceholderGameArea";
    public const string Controller = Area + "/GameController";
    public const string Row = Controller + "/LettersGrid";

    /// <summary>How long the tiles pop in; picks count during it, the focus comes after it.</summary>
    public const float SpawnSeconds = 0.3f;
    /// <summary>How long a solved row shows before the next word: the tint, the tick and the bounce.</summary>
    public const float CorrectSeconds = 0.6f;
    /// <summary>A button's way out waits for its click to sound, no longer.</summary>
    public const float LoadDelay = 0.2f;
    /// <summary>
    /// Half of this is the badge's corner radius, and together with LevelBadgeTop it sets where the
    /// play area and the progress dots begin: 120 + 120 = 240 before margins.
    /// </summary>
    public const float LevelBadgeHeight = 120;
    /// <summary>How long the level card shows when a level's first word arrives.</summary>
    public const float LevelNoteSeconds = 1.8f;
    /// <summary>The badge sits this far into the board, leaving the time bonus room to rise under the clock.</summary>
    public const float LevelBadgeTop = 120;

    /// <summary>
    /// Each name is both a file name without ".wav" and the key Build and Windows use to index the
    /// clips. Taking one out makes that lookup throw KeyNotFoundException.
    /// </summary>
    public static readonly string[] EffectNames = { "EffectSelect", "EffectSwap", "EffectSolved", "EffectLevelUp", "EffectTimeUp", "EffectGameOver", "EffectWin" };

    /// <summary>Five words of each length from 3 to 8 letters, so "CS_Game" plays every difficulty without downloads.</summary>
    public static readonly (string word, string hint)[] OwnWords =
    {
        ("sun", "It shines all day"), ("cat", "It purrs"), ("hat", "You wear it on your head"), ("cup", "You drink from it"), ("bee", "It makes honey"),
        ("frog", "It jumps and croaks"), ("kite", "It flies on a string"), ("lamp", "It lights a room"), ("boat", "It floats on water"), ("star", "It twinkles at night"),
        ("apple", "A red or green fruit"), ("tiger", "A big striped cat"), ("cloud", "It brings rain"), ("smile", "A happy face makes one"), ("train", "It runs on rails"),
        ("garden", "Flowers grow here"), ("rabbit", "It has long ears"), ("pencil", "You draw with it"), ("turtle", "It carries its house"), ("rocket", "It flies to space"),
        ("dolphin", "A clever sea animal"), ("rainbow", "Colours after the rain"), ("penguin", "A bird that cannot fly"), ("blanket", "It keeps you warm in bed"), ("giraffe", "The tallest animal"),
        ("elephant", "It has a trunk"), ("mushroom", "It grows in the forest"), ("sandwich", "Bread with a filling"), ("umbrella", "It keeps the rain off"), ("kangaroo", "It hops and has a pouch"),
    };

    public static void Build(SceneBuildContext ctx) => Build(ctx, ownWords: false);

    public static void BuildOwnWords(SceneBuildContext ctx) => Build(ctx, ownWords: true);

    private static void Build(SceneBuildContext ctx, bool ownWords)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "ScrabbleGame");
        // The row's tiles share the board's width, so a landscape board as wide as its height allows gives big tiles.
        GameUi.Board(parts, new BoardShape(BoardFit.BoardAspect));
        var accent = row.Accent;
        var sounds = Sounds(e);

        var player = e.CreateObject("GameSounds", parts.Canvas);
        player.Tag = "Sound";
        // The switch sits in the pause window, which wakes only when shown: the stored volume applies from the start.
        player.AddComponent<AudioSource>().Volume = e.Prefs.GetFloat("SoundVolume", 1f);
        // A root object: kept across scenes, it must not take the screen with it.
        var keeper = e.CreateObject("GameMusic");
        keeper.Tag = "Music";
        keeper.AddComponent<RVNGlobalMusic>().musicFile = Path.Combine(ContentDir(e), "sounds", "Music.wav");
        keeper.AddComponent<AudioSource>().Loop = true;

        var level = LevelBadge(e, parts.GameScreen, accent);
        var area = Ui.Obj(e, "PlaceholderGameArea", parts.GameScreen).Stretch(0, LevelBadgeTop + LevelBadgeHeight + 2 * Theme.Margin, 0, 0);
        var controllerObj = Ui.Obj(e, "GameController", area).Stretch();
        controllerObj.Tag = "GameController";
        var game = controllerObj.AddComponent<RVNGameController>();
        if (ownWords)
            controllerObj.AddComponent<RVNWordsWithHints>().wordsWithHints = OwnWords.Select(w => new WordWithHints(w.word, w.hint)).ToArray();
        else
            controllerObj.AddComponent<RVNWords>();
        var lettersGrid = Ui.Obj(e, "LettersGrid", controllerObj);
        lettersGrid.AnchorMin = new(0, 0.5f); lettersGrid.AnchorMax = new(1, 0.5f); lettersGrid.Pivot = new(0.5f, 0.5f);
        lettersGrid.SizeDelta = new(0, 320); lettersGrid.AnchoredPosition = new(0, -80);
        lettersGrid.AddComponent<LettersRowLayout>();
        var prefab = LetterTemplate(accent);
        // The template sits shown in the row so the start finds it; the start hides it.
        e.Instantiate(prefab, lettersGrid);

        var hint = Ui.Text(e, "HowToPlay", parts.GameScreen, "Tap two letters to swap them.\nOr type a letter, then another.",
            Theme.Caption, Theme.TextOnBackground.WithAlpha(0.85f), FontWeight.Regular);
        Layout.RowFromBottom(hint.SceneObject, Theme.Margin, 120, Theme.Margin);

        var note = GameUi.BoardNote(e, parts.GameScreen, "LevelUpNote", "Level up!", "", "star");
        Layout.RowFromBottom(note, Theme.Margin + 120 + Theme.Step, note.SizeDelta.Y, Theme.Margin);
        note.AddComponent<AutoHide>().Seconds = LevelNoteSeconds;
        game.levelNote = note;

        var bonus = TimeBonus(e, parts.TimerGroup);
        RingOnTimeUp(parts.TimerGroup);

        var dots = Ui.Obj(e, "LevelProgress", parts.GameScreen);
        Layout.CentredFromTop(dots, LevelBadgeTop + LevelBadgeHeight + Theme.Step, 420, 40);
        dots.AddComponent<LevelDots>().game = game;

        game.gameControllerTransform = area;
        game.letterPrefab = prefab;
        game.blockedMixes = Blocklist.Load(e);
        game.levelText = level;
        game.timeBonusText = bonus;
        (game.soundSelect, game.soundSwap, game.soundCorrect, game.soundLevelUp, game.soundTimeUp, game.soundGameOver) =
            (sounds["EffectSelect"], sounds["EffectSwap"], sounds["EffectSolved"], sounds["EffectLevelUp"], sounds["EffectTimeUp"], sounds["EffectGameOver"]);

        var loaders = e.CreateObject("LevelLoader", parts.Canvas);
        game.menuLoader = Loader(loaders, sounds["EffectSelect"], "MainScene");
        game.restartLoader = Loader(loaders, sounds["EffectSelect"], "");

        // The "Game sounds" row: the volume of the game's own sound player, kept under "SoundVolume".
        var toggle = GameSoundsRow.Add<RVNToggleSound>(e, parts).GetComponent<Button>()!;
        var assist = GameAssist.Build(e, parts.GameScreen, hint: true, undo: true);
        // Over the how-to-play lines in portrait; a landscape window's larger letters leave room only beside the level pill.
        var place = assist.SceneObject.AddComponent<ByShape>();
        place.Portrait = o => Layout.RowFromBottom(o, Theme.Margin + 120, GameAssist.ButtonHeight);
        place.Landscape = o => o.Place(new(1, 0), new(1, 0), new(-Theme.Margin, 110), new(2 * GameAssist.ButtonWidth + Theme.Step, GameAssist.ButtonHeight));
        place.Portrait(assist.SceneObject);
        game.UseAssist(assist, game.Hint, game.Undo, busy: () => game.Busy);
        Windows(e, parts, game, sounds);
        ButtonSounds(parts, toggle, sounds["EffectSelect"]);

        game.Attach(parts);
    }

    /// <summary>
    /// Falls back to "content", relative to the working directory, when the settings are missing or
    /// name no folder.
    /// </summary>
    private static string ContentDir(Engine e) => e.Resources.Load<AppSettings>("AppSettings")?.ContentDir ?? "content";

    /// <summary>
    /// The engine's statics are asked for by type, so this wrapper gives the clips a key of their
    /// own that another dictionary could not collide with.
    /// </summary>
    private sealed class SoundCache(Dictionary<string, AudioClip?> clips) { public Dictionary<string, AudioClip?> Clips { get; } = clips; }

    /// <summary>The game's effects, loaded once per engine.</summary>
    private static Dictionary<string, AudioClip?> Sounds(Engine e)
    {
        if (e.GetStatic<SoundCache>() is { } cache) return cache.Clips;
        var dir = Path.Combine(ContentDir(e), "sounds");
        // A null clip is still stored under its name, so indexing by effect name works and the
        // null travels on to whoever plays it.
        var clips = EffectNames.ToDictionary(n => n, n => e.Audio.LoadClip(Path.Combine(dir, n + ".wav"), n));
        e.SetStatic(new SoundCache(clips));
        return clips;
    }

    /// <summary>
    /// Adds a new component at each call, even on an object that already has a loader. The loader
    /// plays the click itself, which is why ButtonSounds gives the leaving buttons none.
    /// </summary>
    private static RVNLoadLevel Loader(SceneObject o, AudioClip? sound, string levelName)
    {
        var l = o.AddComponent<RVNLoadLevel>();
        l.levelName = levelName;
        l.loadDelay = LoadDelay;
        l.soundLoad = sound;
        return l;
    }

    // ---- the board

    private static Label LevelBadge(Engine e, SceneObject screen, Color accent)
    {
        var o = Ui.Obj(e, "LevelText", screen);
        Layout.CentredFromTop(o, LevelBadgeTop, 420, LevelBadgeHeight);
        var img = Ui.Panel(o, Theme.Panel, LevelBadgeHeight / 2);
        img.OutlineWidth = 6; img.OutlineColor = accent; img.RaycastTarget = false;
        var label = o.AddComponent<Label>();
        label.Text = "Level 1"; label.FontSize = Theme.Heading; label.Color = accent.Darken(0.12f); label.Wrap = false;
        var animator = o.AddComponent<Animator>();
        // "Shown" has no clip and leaves the badge at rest. "LevelUp" swells it to 1.25 by 0.15
        // seconds and ends on scale 1 at 0.45, so repeated level-ups never leave it enlarged.
        animator.Controller = new AnimatorController
        {
            DefaultState = "Shown",
            States =
            {
                ["Shown"] = null,
                ["LevelUp"] = new AnimationClip
                {
                    Name = "LevelUp",
                    Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.15f, 1.25f), (0.45f, 1f) }, Ease = Ease.OutQuad } },
                },
            },
        };
        return label;
    }

    /// <summary>"+N" in a green pill under the clock: it rises and fades, then hides itself.</summary>
    private static SceneObject TimeBonus(Engine e, SceneObject timer)
    {
        var o = Ui.Obj(e, "TimeBonusText", timer);
        // Hangs from the middle of the clock's lower edge by its own top edge. The corner radius
        // of 44 is half the height of 88, which makes the ends round.
        o.Place(new(0.5f, 1), new(0.5f, 0), new(0, 24), new(180, 88));
        Ui.Panel(o, Theme.Success, 44, shadow: false).RaycastTarget = false;
        var label = o.AddComponent<Label>();
        label.FontSize = Theme.Heading - 8; label.Color = Color.White; label.Wrap = false;
        // Shared by the last key of both tracks and by the hiding event, so the pill is switched
        // off just as its alpha reaches 0. ShowBonus switches it on again. With a shorter event
        // time the fade would be cut off.
        const float length = 1.1f;
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            DefaultState = "TimeBonus",
            States =
            {
                ["TimeBonus"] = new AnimationClip
                {
                    Name = "TimeBonus",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.PositionY, Keys = new[] { (0f, 56f), (length, 0f) }, Ease = Ease.OutQuad },
                        new Track { Property = TweenProperty.Alpha, Keys = new[] { (0f, 0f), (0.12f, 1f), (0.7f, 1f), (length, 0f) }, Ease = Ease.Linear },
                    },
                    Events = { (length, x => x.SetActive(false)) },
                },
            },
        };
        return o;
    }

    /// <summary>The clock shakes and swells when the time is up.</summary>
    private static void RingOnTimeUp(SceneObject timer)
    {
        var icon = timer.Find("Icon");
        // Without an icon there is nothing to shake, and the timer then gets no animator at all.
        if (icon == null) return;
        // The shake's keys are positions, not offsets, so they are built around where the icon
        // stands now. With x = 40 it runs 40, 50, 30, 50, 30, 50, 30 and back to 40. Moving the
        // icon after this point would make the clip pull it back to the old place.
        float x = icon.AnchoredPosition.X;
        var animator = timer.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            DefaultState = "Idle",
            States =
            {
                ["Idle"] = null,
                ["TimeUp"] = new AnimationClip
                {
                    Name = "TimeUp",
                    Tracks =
                    {
                        new Track
                        {
                            // The animator sits on the timer group, so the path sends the movement
                            // to the icon alone and the clock's text stays still.
                            Property = TweenProperty.PositionX, TargetPath = "Icon", Ease = Ease.Linear,
                            Keys = new[] { (0f, x), (0.05f, x + 10), (0.15f, x - 10), (0.25f, x + 10), (0.35f, x - 10), (0.45f, x + 10), (0.55f, x - 10), (0.6f, x) },
                        },
                        new Track { Property = TweenProperty.Scale, TargetPath = "Icon", Keys = new[] { (0f, 1f), (0.15f, 1.2f), (0.6f, 1f) } },
                    },
                },
            },
        };
    }

    // ---- the letter

    /// <summary>
    /// A letter tile: the cell (hit area, button bound to <see cref="RVNGameController.SelectLetter"/>, animator) with
    /// the card "Body", the pick ring "Outline", the label "Text" and the solved "Tick".
    /// </summary>
    public static Template LetterTemplate(Color accent)
    {
        // Made once outside the factory below, so all tiles of this template share one controller
        // and its clips. Changing a clip at run time would change it for the whole row.
        var animations = LetterAnimations();
        return new Template("Letter", (e, parent) =>
        {
            var o = e.CreateObject("Letter", parent);
            o.SizeDelta = new(200, 200);
            var hit = o.AddComponent<Image>();
            // Invisible, but it takes the presses for the whole cell. The card, ring and tick have
            // raycasts turned off so that they don't catch them first.
            hit.Color = Color.Clear;
            // The card is a child so that a pick can lift it while the cell stays put. The cell's
            // own position belongs to the row layout and to Swap, which glides it to another
            // place.
            var body = Ui.Obj(e, "Body", o).Stretch();
            var card = Ui.Panel(body, Theme.Panel, 36);
            card.ShadowOffset = new(0, 8); card.ShadowBlur = 18; card.RaycastTarget = false;
            var outline = Ui.Obj(e, "Outline", o).Stretch();
            var ring = outline.AddComponent<Image>();
            ring.Color = Color.Clear; ring.OutlineColor = accent; ring.RaycastTarget = false;
            // Hidden by alpha, not by deactivating, because the clips fade it: LetterSelect to 1
            // and LetterIdle back to 0.
            outline.AddComponent<CanvasGroup>().Alpha = 0;
            // Deal writes the character into the child called "Text" and Label reads it back by
            // that name, so a rename would leave the tiles blank and the row unreadable.
            var text = Ui.Text(e, "Text", o, "", Theme.Display, Theme.Text);
            text.Wrap = false;
            var tick = Ui.Obj(e, "Tick", o);
            // With SizeDelta at zero the anchors alone set the size, 30% of the cell, so the tick
            // shrinks with it. A usable width of 900 shared by 8 letters gives a cell of 112 and a
            // tick of about 34.
            tick.AnchorMin = new(0.64f, 0.04f); tick.AnchorMax = new(0.94f, 0.34f); tick.SizeDelta = Vector2.Zero;
            Ui.Panel(tick, Theme.Success, 1000, shadow: false).RaycastTarget = false;
            Ui.Obj(e, "Mark", tick).Stretch().AddComponent<CheckMark>().Color = Color.White;
            tick.AddComponent<CanvasGroup>().Alpha = 0;

            var button = o.AddComponent<Button>();
            // The spawn and solved clips animate the scale of this same object, so the button
            // leaves it alone.
            button.PressScale = false;
            // Press and focus tints go to the visible card, since the button's own image is the
            // clear hit area.
            button.TargetGraphic = card;
            // The game plays its own pick sound.
            o.AddComponent<NoClickSound>();
            o.AddComponent<LetterLook>();
            var animator = o.AddComponent<Animator>();
            animator.Controller = animations;
            // The controller is looked up at each press through the tile's parents. Clear detaches
            // a tile before destroying it, so a late press on one finds no controller and does
            // nothing.
            button.OnClick.AddListener(() => o.GetComponentInParent<RVNGameController>()?.SelectLetter(o));
            return o;
        });
    }

    /// <summary>Pop in, lift with the accent ring, settle back, and the solved tint with its tick and bounce.</summary>
    public static AnimatorController LetterAnimations()
    {
        // Negative Y is upwards, so a pick raises the tile by 28, in 0.12 seconds. Both clips
        // below use the two values, which keeps rise and fall matched.
        const float lift = -28, move = 0.12f;
        Track Lift(string path, float from, float to) => new() { Property = TweenProperty.PositionY, TargetPath = path, Keys = new[] { (0f, from), (move, to) }, Ease = Ease.OutQuad };
        // Moves the four visible children together. A new visible child of the tile needs a track
        // here, or it stays behind when the rest lifts.
        Track[] LiftAll(float from, float to) => new[] { Lift("Body", from, to), Lift("Outline", from, to), Lift("Text", from, to), Lift("Tick", from, to) };
        var select = new AnimationClip { Name = "LetterSelect", Tracks = LiftAll(0, lift).ToList() };
        select.Tracks.Add(new Track { Property = TweenProperty.Alpha, TargetPath = "Outline", Keys = new[] { (0f, 0f), (move, 1f) } });
        // Starts from the lifted position, so it suits a tile that is up. Played on a resting one
        // it would first jump up by 28 and flash the ring.
        var idle = new AnimationClip { Name = "LetterIdle", Tracks = LiftAll(lift, 0).ToList() };
        idle.Tracks.Add(new Track { Property = TweenProperty.Alpha, TargetPath = "Outline", Keys = new[] { (0f, 1f), (move, 0f) } });
        var solvedTint = Theme.Success.Lighten(0.55f);
        // LetterSpawn is the default state, so a dealt tile pops in without anyone playing it. In
        // LetterCorrect the flat tracks on "Outline" and "Text" force the ring off and the letter
        // down if the tile was still picked. Its scale is back at 1 by 0.45 seconds, and the last
        // key only stretches the clip to CorrectSeconds.
        return new AnimatorController
        {
            DefaultState = "LetterSpawn",
            States =
            {
                ["LetterSpawn"] = new AnimationClip
                {
                    Name = "LetterSpawn",
                    Tracks = { new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 0f), (SpawnSeconds, 1f) }, Ease = Ease.OutBack } },
                },
                ["LetterSelect"] = select,
                ["LetterIdle"] = idle,
                ["LetterCorrect"] = new AnimationClip
                {
                    Name = "LetterCorrect",
                    Tracks =
                    {
                        new Track { Property = TweenProperty.ColorLerp, TargetPath = "Body", From = Theme.Panel, To = solvedTint, Keys = new[] { (0f, 0f), (0.15f, 1f) } },
                        new Track { Property = TweenProperty.Alpha, TargetPath = "Tick", Keys = new[] { (0f, 0f), (0.15f, 1f) } },
                        new Track { Property = TweenProperty.Alpha, TargetPath = "Outline", Keys = new[] { (0f, 0f), (0.01f, 0f) } },
                        new Track { Property = TweenProperty.Scale, Keys = new[] { (0f, 1f), (0.15f, 1.12f), (0.35f, 0.96f), (0.45f, 1f), (CorrectSeconds, 1f) } },
                        new Track { Property = TweenProperty.PositionY, TargetPath = "Text", Keys = new[] { (0f, 0f), (0.01f, 0f) } },
                    },
                },
            },
        };
    }

    // ---- windows and sounds

    private static void Windows(Engine e, GameScreenParts parts, RVNGameController game, Dictionary<string, AudioClip?> sounds)
    {
        Focus(parts.PauseWindow, parts.PauseWindow.Require("ResumeButton"));
        var menu = parts.FinishedWindow.Require("PlaceholderGameFinishedMenu");
        Focus(parts.FinishedWindow, menu.Require("RestartButton"));
        var cheer = e.CreateObject("WinCheer", parts.FinishedWindow);
        var play = cheer.AddComponent<RVNPlaySound>();
        play.sound = sounds["EffectWin"]; play.playOnStart = true;
        cheer.SetActive(false);
        game.winCheer = cheer;

        var missing = parts.ContentMissingWindow.Require("Card");
        missing.Require<Label>("Title").Text = "No words to play yet";
        missing.Require<Label>("Info").Text = "The words for this game have not arrived yet. Check the connection, then try again.";
        Focus(parts.ContentMissingWindow, missing.Require("BackButton"));
    }

    private static void Focus(SceneObject window, SceneObject button)
    {
        var select = window.AddComponent<RVNSelectButton>();
        select.selectedButton = button.GetComponent<Button>();
    }

    /// <summary>Buttons that leave sound their loader's click; the others play the click on the game's player.</summary>
    private static void ButtonSounds(GameScreenParts parts, Button toggle, AudioClip? click)
    {
        // Matched by object name, so renaming one of these buttons would make it sound twice: its
        // loader's click and the one added below.
        var leaving = new HashSet<string> { "RestartButton", "MainMenuButton", "TrophiesButton", "RankingButton", "BackButton" };
        // Inactive objects are included because the windows start hidden, and the list is copied
        // first because the loop adds components to the objects it visits.
        foreach (var b in parts.Canvas.GetComponentsInChildren<Button>(includeInactive: true).ToList())
        {
            // A button already marked silent, such as a letter tile, is left as it is. The sound
            // toggle is the exception and still gets a click.
            if (b.GetComponent<NoClickSound>() != null && b != toggle) continue;
            // The marker goes on before the check for leaving buttons, so those carry it too.
            // ResumeButton ends up with the marker and a click player, RestartButton with the
            // marker alone.
            if (b.GetComponent<NoClickSound>() == null) b.SceneObject.AddComponent<NoClickSound>();
            if (leaving.Contains(b.SceneObject.Name)) continue;
            var play = b.SceneObject.AddComponent<RVNPlaySound>();
            play.sound = click;
        }
    }
}
