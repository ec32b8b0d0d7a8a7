using System.Globalization;
using Playbox.GameParts;
using Playbox.Platform.Cloud;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Daily;

/// <summary>One game's challenge of a day: the same deal for every player with the same content.</summary>
public sealed record DailyChallenge(GameInfo Game, DateOnly Day, GameId Id);

/// <summary>
/// A deal started from a daily or a game ID. <paramref name="Day"/> is the daily's date (null for an ID), fixed at the
/// start so a run finished after midnight counts for the day it began; a practice run counts for nothing.
/// </summary>
public sealed record DealRun(GameInfo Game, GameId Id, DateOnly? Day, bool Practice, DateTimeOffset StartedAt, double GameTimeAtStart);

/// <summary>
/// The daily challenges and game IDs of one engine: today's deals, starting a daily or an ID, the book of finished
/// dailies with its streak, and sending each day's first result to the service's daily table.
/// </summary>
public sealed class DailyChallenges
{
    public const string BookKey = "DailyBook";
    /// <summary>The content catalogue's version as last read from the service (kept for offline starts).</summary>
    public const string VersionKey = "CatalogueVersion";

    public const string NoContentYet = "The game content has not arrived yet. Try again in a moment.";

    private readonly Engine engine;
    private DailyBook? book;

    private DailyChallenges(Engine engine)
    {
        this.engine = engine;
        GameEnds.Of(engine).Ended += OnEnded;
        Scores = new DailyScores(engine.Cloud);
    }

    public static DailyChallenges Of(Engine e)
    {
        var d = e.GetStatic<DailyChallenges>();
        if (d == null) e.SetStatic(d = new DailyChallenges(e));
        return d;
    }

    /// <summary>The player's clock, with its time zone; tests set their own.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.Now;

    public DateOnly Today => DailySeed.Today(Clock());

    public DailyScores Scores { get; }

    /// <summary>The content catalogue's version ("Updates/Update"), as last read.</summary>
    public string CatalogueVersion => engine.Prefs.GetString(VersionKey);

    public int CatalogueTag => DailySeed.CatalogueTag(CatalogueVersion);

    public DailyBook Book => book ??= DailyBook.Load(engine.Prefs.GetString(BookKey));

    /// <summary>An ID from the command line, played when the menu is first up (or shown there with its problem).</summary>
    public string? IdAtMenu { get; set; }

    /// <summary>The pinned deal in play, or null for a deal from the menu's own choices.</summary>
    public DealRun? Current { get; private set; }

    /// <summary>The last daily that counted, for the finished window's share line.</summary>
    public DailyResult? LastCounted { get; private set; }

    /// <summary>Reads the catalogue's version from the service; the stored one stands while it cannot be reached.</summary>
    public void ReadCatalogueVersion()
    {
        if (!engine.Cloud.Configured) return;
        engine.Cloud.Database.Collection("Updates").Document("Update").GetSnapshotAsync().ContinueWithOnMainThread(engine, t =>
        {
            if (t.IsCompletedSuccessfully && t.Result["Version"]?.ToString() is { Length: > 0 } version)
                engine.Prefs.SetString(VersionKey, version);
        });
    }

    private IReadOnlyList<GameInfo> Rows => GameTable.Of(engine).All;

    public IReadOnlyList<DailyChallenge> For(DateOnly day) => Rows.Select(g => new DailyChallenge(g, day,
        new GameId(g.Index, g.Daily.Difficulty - 1, g.Daily.Timed, DailySeed.For(day, g.HighScoreKey, CatalogueVersion), CatalogueTag))).ToList();

    public GameIdReading Read(string? text) =>
        GameId.Parse(text, CatalogueTag, i => i >= 0 && i < Rows.Count ? GameTable.DifficultyNames.Length : null);

    /// <summary>Today's daily of a game; once finished today, it plays again as practice.</summary>
    public void PlayDaily(GameInfo game)
    {
        var today = Today;
        var challenge = For(today)[game.Index];
        Start(game, challenge.Id, today, practice: Book.Find(today, game.Index) != null);
    }

    /// <summary>Starts the deal of an ID (a daily's too, as practice); false with the reason when it cannot be dealt here.</summary>
    public bool PlayId(string? text, out string message)
    {
        var reading = Read(text);
        message = reading.Message;
        // Without the content's version an ID cannot be checked against it yet.
        if (CatalogueVersion.Length == 0 && reading.Problem is GameIdProblem.None or GameIdProblem.OtherCatalogue)
        {
            message = NoContentYet;
            return false;
        }
        if (!reading.Ok)
        {
            engine.Log.Info($"Game ID \"{text}\" not played: {reading.Message}");
            return false;
        }
        Start(Rows[reading.Id.Game], reading.Id, null, practice: true);
        return true;
    }

    // The menu's own choices while a pinned deal plays, given back when the menu comes again.
    private (string? Game, int Difficulty, bool Timed)? menuChoice;

    private void Start(GameInfo game, GameId id, DateOnly? day, bool practice)
    {
        var manager = GameManager.Instance;
        if (manager != null)
        {
            menuChoice ??= (manager.SelectedGame, manager.GameDifficulty, manager.IsTimedMode);
            manager.GameDifficulty = id.Difficulty + 1;
            manager.IsTimedMode = id.Timed;
            manager.SelectedGameName(game.SceneName);
        }
        engine.Deals.Pin(id.Seed);
        Current = new DealRun(game, id, day, practice, Clock(), engine.Time.time);
        engine.Scenes.LoadScene(game.Daily.Scene ?? game.SceneName);
    }

    /// <summary>Back at the menu: the next deal is the menu's own again.</summary>
    public void Leave()
    {
        Current = null;
        engine.Deals.Unpin();
        if (menuChoice is { } choice && GameManager.Instance is { } manager)
        {
            manager.SelectedGameName(choice.Game!); // none picked before is none again
            manager.GameDifficulty = choice.Difficulty;
            manager.IsTimedMode = choice.Timed;
        }
        menuChoice = null;
    }

    /// <summary>The ID of the deal in play in a game: the pinned one, or the menu's choices with the deal's seed.</summary>
    public GameId IdInPlay(GameInfo game)
    {
        if (Current is { } run && run.Game == game)
            return run.Id;
        var manager = GameManager.Instance;
        int difficulty = Math.Clamp((manager?.GameDifficulty ?? game.Daily.Difficulty) - 1, 0, GameTable.DifficultyNames.Length - 1);
        bool timed = game.Daily.TimedSwitch ? manager?.IsTimedMode ?? true : game.Daily.Timed;
        return new GameId(game.Index, difficulty, timed, engine.Deals.CurrentSeed, CatalogueTag);
    }

    /// <summary>The game of a scene (its first scene or one of its others), or null.</summary>
    public GameInfo? GameOfScene(string? scene) =>
        Rows.FirstOrDefault(g => g.SceneName == scene || g.Daily.Scene == scene || g.ExtraScenes.Any(s => s.Name == scene));

    private void OnEnded(GameEndReport report)
    {
        if (Current is not { } run || run.Game.HighScoreKey != report.BestKey)
            return;
        if (run.Day is { } day && !run.Practice)
        {
            var seconds = (int)Math.Max(0, engine.Time.time - run.GameTimeAtStart);
            var result = new DailyResult(day, run.Game.Index, GameEnd.Whole(report.Score), run.StartedAt, seconds, run.Id.ToString());
            if (Book.Record(result))
            {
                LastCounted = result;
                Save();
                SendPending();
            }
        }
        // Another run of the same deal (play again, restart) is practice.
        Current = run with { Practice = true, StartedAt = Clock(), GameTimeAtStart = engine.Time.time };
    }

    /// <summary>True while the run in play is a daily that will count when it ends.</summary>
    public bool CountsToday => Current is { Day: not null, Practice: false };

    private void Save()
    {
        Book.Trim(Today);
        engine.Prefs.SetString(BookKey, Book.Save());
    }

    private int sending;

    /// <summary>
    /// Sends the dailies the service has not taken, one after another; a refusal (a day it no longer takes) is final,
    /// anything else is tried again at the next chance (the next result, the next visit of the menu).
    /// </summary>
    public void SendPending()
    {
        if (!engine.Cloud.Configured || Interlocked.Exchange(ref sending, 1) == 1)
            return;
        var pending = Book.Unsent.Select(r => (r.Day, r.Game, r.Score, Field: r.Game < Rows.Count ? Rows[r.Game].HighScoreKey : null)).ToList();
        _ = Task.Run(async () =>
        {
            var done = new List<(DateOnly, int)>();
            try
            {
                foreach (var (day, game, score, field) in pending)
                {
                    var sent = field == null ? DailySent.Refused : await Scores.SubmitAsync(day, field, score).ConfigureAwait(false);
                    if (sent == DailySent.NotSent)
                        break;
                    done.Add((day, game));
                }
            }
            catch (Exception e)
            {
                engine.Post(() => engine.Log.Warning($"Daily scores not sent: {e.Message}"));
            }
            finally
            {
                engine.Post(() =>
                {
                    foreach (var (day, game) in done)
                        Book.MarkSent(day, game);
                    if (done.Count > 0)
                        Save();
                    Interlocked.Exchange(ref sending, 0);
                });
            }
        });
    }

    /// <summary>One line to share, without a spoiler: game, date, score, time, streak and the ID.</summary>
    public string ResultLine(DailyResult result)
    {
        var title = result.Game < Rows.Count ? Rows[result.Game].Title : "Playbox";
        var streak = Book.Streak(result.Day).Current;
        var time = TimeSpan.FromSeconds(result.Seconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"Playbox daily · {title} · {DailySeed.DayText(result.Day)} · {result.Score:N0} points · {(int)time.TotalMinutes}:{time.Seconds:00} · streak {streak} · {result.Id}");
    }
}
