/*
 * Checks the trophy window on screen against stored values: texts, bar, cups, ticks, scrolling and
 * missing resources. One MenuApp, built once for the class, keeps a service and an app at the
 * menu, so cases share its store, resources and log. Each test therefore begins with Fresh, writes
 * its values with PrefsFixture and only then clicks the trophies button. Whatever else a test
 * changes in the app it has to put back itself.
 */
using Playbox.Progress;
using Xunit;

namespace Playbox.Tests.Progress;

/// <summary>One app at the menu for the whole table: each case starts from an empty store.</summary>
public sealed class MenuApp : IDisposable
{
    private readonly ServiceFixture service = new();
    public TestApp App { get; }

    public MenuApp()
    {
        // A constructor cannot await, so the service is started by blocking. It has to be ready
        // before the app is created with it.
        service.InitializeAsync().GetAwaiter().GetResult();
        // The cases pin the 35 trophies of the shipped six games, whatever table the run uses.
        App = TestApp.AtMenu(service, modules: PlayboxGame.ModulesWith(GameRows.Shipped));
        // The intro is dismissed only if it is showing, so the fixture reaches the menu either
        // way.
        if (App.Active("IntroContent")) App.Host.Click("IntroContinueButton");
        App.Host.WaitFor("Menu");
    }

    public void Dispose()
    {
        // The app goes first, as it was created on top of the service.
        App.Dispose();
        service.DisposeAsync().GetAwaiter().GetResult();
    }
}

public class TrophyWindowTests(MenuApp menu) : IClassFixture<MenuApp>
{
    private const string Close = "Canvas/SafeArea/Trophies/PlaceholderAchievements/Card/CloseButton";

    /// <summary>The menu with an empty store and no window open, whatever the case before left.</summary>
    private TestApp Fresh()
    {
        var app = menu.App;
        // A case that failed halfway can leave the window open over the menu, so it is closed
        // before the next one starts.
        if (app.Active(TrophyWindow.Window)) app.Host.Key(Key.Escape);
        app.Engine.Prefs.DeleteAll();
        // Must come after DeleteAll, which would remove this key along with the rest.
        app.Engine.Prefs.SetInt("FirstTimeIntro", 1);
        return app;
    }

    private static string Row(int i) => TrophyWindow.List + "/Achievement" + i;

    private static Dictionary<string, int> Keys(params string[] keys) => keys.ToDictionary(k => k, _ => 1);

    /// <summary>
    /// Where parts share a key the last one wins, so a case can take the full list of Hard keys and
    /// then override "Memory Hard" with 2.
    /// </summary>
    private static Dictionary<string, int> Merge(params Dictionary<string, int>[] parts) =>
        parts.SelectMany(p => p).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value);

    private static readonly TrophyCatalogue Shipped = new(GameRows.Shipped);
    private static readonly string[] HardKeys = GameRows.Shipped.Select(g => g.TrophyPrefix + " Hard").ToArray();
    private static string[] AllKeys() => Shipped.Rows.Where(r => r.Key != null).Select(r => r.Key!).ToArray();

    /// <summary>
    /// Pairs the scores with the games in the order of BestScoreKeys. Games beyond the given scores
    /// get no key at all.
    /// </summary>
    private static Dictionary<string, int> Best(params int[] s) =>
        Shipped.BestScoreKeys.Zip(s).ToDictionary(p => p.First, p => p.Second);

    /// <summary>name, stored values, progress text, stored "TotalScore", rows as (row, goal text, cup).</summary>
    public static TheoryData<string, Dictionary<string, int>, string, int, (int row, string goal, string cup)[]> Fixtures => new()
    {
        { "fresh", new(), "0 / 35", 0, new[] { (0, "0 / 34", "CupInactive") } },
        {
            "word search on all three", Keys("Search Easy", "Search Medium", "Search Hard"), "3 / 35", 0,
            new[] { (20, "1 / 1", "CupBronze"), (21, "1 / 1", "CupBronze"), (22, "1 / 1", "CupSilver"), (1, "1 / 6", "CupInactive"), (2, "1 / 6", "CupInactive"), (3, "1 / 6", "CupInactive") }
        },
        { "six Hard", Keys(HardKeys), "7 / 35", 0, new[] { (1, "6 / 6", "CupGold") } },
        { "five Hard", Keys(HardKeys.Skip(1).ToArray()), "5 / 35", 0, new[] { (1, "5 / 6", "CupInactive") } },
        { "best scores of 25000", Best(12000, 4000, 950, 2000, 5925, 125), "1 / 35", 4166, new[] { (4, "25000 / 25000", "CupGold") } },
        { "best scores of 24999", Best(12000, 4000, 950, 2000, 5924, 125), "0 / 35", 4166, new[] { (4, "24999 / 25000", "CupInactive") } },
        { "search best without its key", Best(0, 0, 0, 2500, 0, 0), "0 / 35", 416, new[] { (24, "2500 / 2000", "CupInactive") } },
        { "everything", Merge(Keys(AllKeys()), Best(12000, 4000, 950, 2000, 5925, 125)), "35 / 35", 4166, new[] { (0, "34 / 34", "CupGold") } },
        {
            "Memory Hard stored as 2", Merge(Keys(HardKeys), new() { ["Memory Hard"] = 2 }), "6 / 35", 0,
            new[] { (1, "7 / 6", "CupGold"), (27, "2 / 1", "CupInactive") }
        },
    };

    /// <summary>
    /// The opened window is compared with the stored values. The pref named "TotalScore" receives
    /// the average per game and not the sum: best scores of 25000 in all leave 4166 there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_trophies_control_shows_progress_fill_and_rows_from_the_stored_values(string name, Dictionary<string, int> prefs, string progress,
        int general, (int row, string goal, string cup)[] rows)
    {
        var app = Fresh();
        PrefsFixture.Write(app, prefs);
        app.Host.Click("TrophiesButton");
        app.Host.Frame();

        app.Auto.ExpectText(TrophyWindow.ProgressText, progress);
        var fill = app.Engine.Find(TrophyWindow.ProgressImage)!.GetComponent<Image>()!.FillAmount;
        // The expected fill comes from the first figure of the text: "7 / 35" gives 7 / 35f, a
        // fifth of the bar.
        Assert.Equal(int.Parse(progress.Split(' ')[0]) / 35f, fill);
        app.Auto.ExpectPref("TotalScore", general.ToString());
        var list = app.Engine.Find(TrophyWindow.List)!;
        // Only active children count, because rows of an earlier opening may still hang in the
        // list switched off.
        Assert.Equal(35, list.Children.Count(c => c.ActiveSelf));
        foreach (var (row, goal, cup) in rows)
        {
            app.Auto.ExpectText(Row(row) + "/Goal", goal);
            Assert.True(cup == app.Engine.Find(Row(row) + "/Icon")!.GetComponent<Image>()!.Sprite?.Name, $"{name}: row {row} cup");
            // The tick shows exactly when the row is won, so "7 / 6" has one and "2 / 1" does not.
            Assert.True((cup != "CupInactive") == app.Active(Row(row) + "/Tick"), $"{name}: row {row} tick");
        }
        app.Auto.ExpectText(Row(0) + "/Name", "Completionist");
        app.Host.Click(Close);
        Assert.False(app.Active(TrophyWindow.Window));
    }

    [Fact]
    public void Opened_twice_the_window_lists_the_same_35_rows_and_scrolls_to_the_last_by_keys_wheel_and_drag()
    {
        var app = Fresh();
        PrefsFixture.Write(app, Keys("Memory Easy", "Trivia Hard"));
        // Reads the labels anew on each call, so the two openings are really compared with each
        // other.
        string[] Texts() => Enumerable.Range(0, 35).Select(i => app.Engine.Find(Row(i) + "/Goal")!.GetComponent<Label>()!.Text).ToArray();

        app.Host.Click("TrophiesButton");
        app.Host.Frame();
        var first = Texts();
        app.Host.Key(Key.Escape);
        app.Host.Click("TrophiesButton");
        app.Host.Frame();
        Assert.Equal(first, Texts());
        Assert.Equal(35, app.Engine.Find(TrophyWindow.List)!.Children.Count(c => c.ActiveSelf));
        // A rebuild takes the old rows out at once: within the same frame only the new set is shown.
        var list = app.Engine.Find(TrophyWindow.List)!;
        // A copy is needed, because the rebuild changes the list's children while the old rows
        // still have to be checked.
        var old = list.Children.ToArray();
        app.Engine.FindObjectOfType<TrophiesManager>()!.ScriptToScene();
        Assert.All(old, o => Assert.False(o.ActiveSelf));
        Assert.Equal(35, list.Children.Count(c => c.ActiveSelf));
        app.Auto.ExpectText(TrophyWindow.ProgressText, "2 / 35");

        var view = app.Engine.Find(TrophyWindow.Area + "/AchievementsTable")!;
        var scroll = view.GetComponent<ScrollView>()!;
        app.Host.Key(Key.End);
        app.Host.Frame();
        Assert.Equal(scroll.MaxScroll, scroll.ScrollY);
        // Without this the check above would also pass for a list that cannot scroll, with 0 equal
        // to 0.
        Assert.True(scroll.MaxScroll > 0);
        var last = app.Engine.Find(Row(34))!.WorldRect;
        // One unit of slack at either edge allows for rounding in the layout.
        Assert.True(last.Bottom <= view.WorldRect.Bottom + 1 && last.Y >= view.WorldRect.Y - 1, "row 34 shows whole at the end");

        app.Host.Key(Key.Home);
        Assert.Equal(0, scroll.ScrollY);
        app.Host.Key(Key.Down);
        // The Down key moves by one whole row including its gap.
        Assert.Equal(TrophyWindow.RowHeight + TrophyWindow.RowGap, scroll.ScrollY);
        app.Host.Key(Key.PageDown);
        // One row was already scrolled, so a page has to add more than one further row.
        Assert.True(scroll.ScrollY > 2 * (TrophyWindow.RowHeight + TrophyWindow.RowGap));
        app.Host.Key(Key.PageUp);
        app.Host.Key(Key.Up);
        // PageUp and Up undo PageDown and Down, so the list is back at the top for the wheel
        // check.
        Assert.Equal(0, scroll.ScrollY);

        // The wheel and a drag scroll as well.
        var centre = view.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MouseMove(centre);
        app.Engine.InputState.WheelDelta = -2;
        app.Host.Frame();
        // A negative delta scrolls down, one row for each step of the wheel.
        Assert.Equal(2 * (TrophyWindow.RowHeight + TrophyWindow.RowGap), scroll.ScrollY);
        // Dragging the content 100 pixels up moves the list further down from the two rows the
        // wheel left.
        app.Host.Run(app.Auto.DragPixels(centre, centre - new Vector2(0, 100)));
        Assert.True(scroll.ScrollY > 2 * (TrophyWindow.RowHeight + TrophyWindow.RowGap));
        app.Host.Click(Close);
    }

    [Fact]
    public void A_missing_cup_or_row_template_is_logged_once_and_the_window_still_opens_and_closes()
    {
        var app = Fresh();
        PrefsFixture.Write(app, Keys("Memory Hard"));
        var res = app.Engine.Resources;
        // The real resources are fetched before any is replaced, so that the finally block can put
        // them back.
        var gold = res.Load<Sprite>("CupGold")!;
        var silver = res.Load<Sprite>("CupSilver")!;
        var template = res.Load<Template>("Achievement")!;
        try
        {
            // An object of the wrong type stands in for a missing sprite. With "Memory Hard" as
            // the sole key stored, row 27 is the one won row and needs the silver cup.
            res.Register("CupSilver", new object());
            app.Host.Click("TrophiesButton");
            app.Host.Frame();
            Assert.Null(app.Engine.Find(Row(27) + "/Icon")!.GetComponent<Image>()!.Sprite);
            app.Host.Click(Close);

            res.Register("Achievement", new object());
            app.Host.Click("TrophiesButton");
            app.Host.Frame();
            // The progress text comes from the standing and not from the rows, so it is right even
            // when no row can be built.
            app.Auto.ExpectText(TrophyWindow.ProgressText, "1 / 35");
            app.Host.Key(Key.Escape);
            Assert.False(app.Active(TrophyWindow.Window));
            // Fresh does not clear the log, so exactly one line may exist for each name over all
            // that the shared app has done so far.
            Assert.Single(app.Engine.Log.Lines, l => l.Text.Contains("\"CupSilver\""));
            Assert.Single(app.Engine.Log.Lines, l => l.Text.Contains("\"Achievement\""));
        }
        finally
        {
            // Runs after a failed assertion too, since the other cases use the same app and need
            // its real cups and row template.
            res.Register("CupGold", gold);
            res.Register("CupSilver", silver);
            res.Register(template);
        }
    }
}
