using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// The trophy window's contents: the progress bar and count above a scroll list of the 35 trophies, laid over the
/// window's card, and the "Achievement" row template.
/// </summary>
public static class TrophyWindow
{
    public const string Window = "Canvas/SafeArea/Trophies";
    public const string Area = Window + "/PlaceholderAchievements/PlaceholderAchievementsArea";
    public const string List = Area + "/AchievementsTable/Achievements";
    public const string ProgressImage = Area + "/Progress/ProgressImage";
    public const string ProgressText = Area + "/Progress/ProgressText";

    /// <summary>
    /// Height of a trophy row and the gap between rows; one arrow key scrolls one row. A row whose description or goal
    /// needs more lines at the window's smallest text size grows (<see cref="TrophyRowFit"/>).
    /// </summary>
    public const float RowHeight = 230, RowGap = 16;
    internal const float LeftColumn = 230, DescriptionTop = 92, GoalTop = 146, BottomInset = 18, GoalInset = 24;
    private const float ProgressHeight = 120, IconSide = 120, NameTop = 24, NameHeight = 64;

    public static readonly Color RowColor = Color.Hex("#F5F3FB");
    public static readonly Color WonRowColor = Color.Hex("#FFF4D6");

    public static void Build(Engine e, MainSceneObjects main)
    {
        var body = main.TrophiesBody;
        e.Destroy(body.Find("Info"));
        var area = CardArea(e, "PlaceholderAchievementsArea", body);
        body.Parent!.Parent!.Parent!.AddComponent<TrophiesManager>();

        var progress = Ui.Obj(e, "Progress", area);
        Layout.Row(progress, 0, ProgressHeight);
        var track = Ui.Obj(e, "Track", progress);
        track.Stretch(0, 36, 260, 36);
        Ui.Panel(track, Theme.Track, 24, shadow: false).RaycastTarget = false;
        var fill = Ui.Obj(e, "ProgressImage", progress);
        fill.Stretch(0, 36, 260, 36);
        var fillImg = Ui.Panel(fill, Theme.Primary, 24, shadow: false);
        fillImg.RaycastTarget = false; fillImg.FillMethod = FillMethod.Horizontal; fillImg.FillAmount = 0;
        var text = Ui.Text(e, "ProgressText", progress, "0 / 35", Theme.Heading, Theme.Text, align: TextAlign.Right);
        text.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(240, ProgressHeight));
        text.Wrap = false;

        var table = Ui.Obj(e, "AchievementsTable", area);
        table.Stretch(0, ProgressHeight + Theme.Step, 0, 0);
        var list = ScrollList(e, table, "Achievements", RowHeight + RowGap, RowGap);
        // On the view, so the rows have their heights before the list stacks them in the same frame.
        table.AddComponent<TrophyRowFit>().List = list;
    }

    /// <summary>An object over the window's card, filling the card below its title, as the profile's sign-in list does.</summary>
    public static SceneObject CardArea(Engine e, string name, SceneObject body)
    {
        var card = body.Parent!;
        var column = card.Parent!;
        var area = Ui.Obj(e, name, column);
        float height = card.SizeDelta.Y;
        const float top = 200;
        area.AnchorMin = new(0, 0.5f); area.AnchorMax = new(1, 0.5f); area.Pivot = new(0.5f, 0.5f);
        area.SizeDelta = new(-4 * Theme.Margin, height - top - Theme.Margin);
        area.AnchoredPosition = new(0, (top - Theme.Margin) / 2);
        return area;
    }

    /// <summary>A clipped scroll view on <paramref name="view"/> whose content, <paramref name="listName"/>, stacks rows and grows with them.</summary>
    public static SceneObject ScrollList(Engine e, SceneObject view, string listName, float step, float gap)
    {
        var scroll = view.AddComponent<ScrollView>();
        scroll.WheelStep = step;
        view.AddComponent<ScrollKeys>().Step = step;
        var list = Ui.Obj(e, listName, view);
        list.AnchorMin = new(0, 0); list.AnchorMax = new(1, 0); list.Pivot = new(0.5f, 0);
        list.SizeDelta = new(0, 0); list.AnchoredPosition = Vector2.Zero;
        var layout = list.AddComponent<ListLayout>();
        layout.Spacing = gap; layout.FitContent = true;
        return list;
    }

    private const float TickSide = 52;

    /// <summary>"Achievement": children 0 name, 1 description, 2 goal, 3 cup, 4 the tick of a won trophy.</summary>
    public static Template RowTemplate() => new("Achievement", (e, parent) =>
    {
        var row = Ui.Obj(e, "Achievement", parent);
        row.SizeDelta = new(0, RowHeight);
        Ui.Panel(row, RowColor, 32, shadow: false).RaycastTarget = false;

        var name = Ui.Text(e, "Name", row, "", 44, Theme.Text, align: TextAlign.Left);
        Layout.Row(name.SceneObject, NameTop, NameHeight, LeftColumn, Theme.Step);
        name.Wrap = false;
        var description = Ui.Text(e, "Description", row, "", Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        description.SceneObject.Stretch(LeftColumn, DescriptionTop, Theme.Step, BottomInset);
        description.VAlign = TextVAlign.Top;
        // Under the cup, down to the row's foot: a large goal ("6525 / 25000") breaks after the slash rather than shrink.
        var goal = Ui.Text(e, "Goal", row, "", Theme.Caption, Theme.Text);
        var g = goal.SceneObject;
        g.AnchorMin = new(0, 0); g.AnchorMax = new(0, 1); g.Pivot = new(0.5f, 0);
        g.AnchoredPosition = new(LeftColumn / 2 + 4, GoalTop); g.SizeDelta = new(LeftColumn - GoalInset, -(GoalTop + BottomInset));
        goal.VAlign = TextVAlign.Top;
        var icon = Ui.Obj(e, "Icon", row);
        icon.Place(new(0, 0), new(0.5f, 0), new(LeftColumn / 2 + 4, 18), new(IconSide, IconSide));
        icon.AddComponent<Image>().RaycastTarget = false;
        // A won trophy's goal carries a tick, so "7 / 6" or "12000 / 10000" reads as done, not as a wrong count.
        var tick = Ui.Obj(e, "Tick", row);
        tick.Place(new(0, 0), new(0.5f, 0.5f), new(LeftColumn / 2 + 4 + IconSide / 2 - 8, 18 + IconSide - 12), new(TickSide, TickSide));
        tick.AddComponent<CheckMark>();
        tick.SetActive(false);
        return row;
    });
}
