using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Daily;

/// <summary>
/// The daily challenge and game IDs: the "Daily" entry and its window in the menu, "Play a game ID", and the deal's
/// ID with Copy on every game's pause and finished windows.
/// </summary>
public sealed class DailyModule : IAppModule
{
    private const float CloseSize = 100;
    // The menu title's drawn width ("Playbox" at the window title size) and a step clear of it.
    private const float TitleRoom = 360 + Theme.Step;

    void IAppModule.CreateAppObjects(Engine e, AppSettings settings) => DailyChallenges.Of(e).ReadCatalogueVersion();

    void IAppModule.ExtendMainScene(Engine e, MainSceneObjects main)
    {
        var daily = DailyChallenges.Of(e);
        // Back at the menu, the menu's own choices deal again; results kept offline go now if they can.
        daily.Leave();
        daily.SendPending();
        var wm = e.FindAny("WindowManager")?.GetComponent<WindowManagement>()
            ?? throw new InvalidOperationException("The main scene has no WindowManager.");

        var (dailyWindow, dailyBody) = Window(e, main.SafeArea, wm, "Daily", "Daily challenge", DailyWindow.CardHeight);
        var view = DailyWindow.Build(e, main.SafeArea, dailyWindow, dailyBody);
        var (idWindow, idBody) = Window(e, main.SafeArea, wm, "GameIdWindow", "Play a game ID", GameIdWindow.CardHeight);
        var entry = GameIdWindow.Build(e, idWindow, idBody);
        var start = e.CreateObject("IdAtMenu").AddComponent<IdAtMenuStart>();
        start.entry = entry;
        // Closing the ID window goes back to where it was opened from: the Daily window or the menu.
        void OpenId(SceneObject? from)
        {
            if (from != null) wm.BackTo[idWindow] = from; else wm.BackTo.Remove(idWindow);
            wm.ChangeWindow(idWindow);
        }
        start.open = () => OpenId(null);
        view.playId!.OnClick.AddListener(() => OpenId(dailyWindow));
        // A link beside Profile, Settings and How to play; the short label keeps four links readable at 360 wide.
        var link = Ui.Link(e, "GameIdLink", main.LinkRow, "Game ID");
        link.OnClick.AddListener(() => OpenId(null));
        if (main.LinkRow.GetComponent<GridLayout>() is { } links) { links.Columns = main.LinkRow.Children.Count; links.Spacing = new(0, 0); }

        // A round button beside the trophies and rankings: a sun for a new day.
        // The ranking window's Today view reads the day and the player's results from here.
        if (main.RankingBody.Parent?.Parent?.Parent?.GetComponent<Progress.RankingManager>() is { } ranking)
        {
            ranking.todayDate = () => daily.Today;
            ranking.ownDailyScore = (day, field) =>
                GameTable.Of(e).All.FirstOrDefault(g => g.HighScoreKey == field) is { } g ? daily.Book.Find(day, g.Index)?.Score ?? 0 : 0;
        }
        var button = Ui.IconButton(e, "DailyButton", main.IconRow, Ui.Picture(e, "Pictures/sun"), tooltip: "Daily challenge");
        // A portrait window leaves the row less room beside the title than five buttons need: it shrinks a little.
        var fit = main.IconRow.GetComponent<ShrinkToWidth>() ?? main.IconRow.AddComponent<ShrinkToWidth>();
        fit.Reserved = 2 * Theme.Margin + TitleRoom;
        button.OnClick.AddListener(() => wm.ChangeWindow(dailyWindow));
    }

    private static (SceneObject Window, SceneObject Body) Window(Engine e, SceneObject safe, WindowManagement wm, string name, string title, float height)
    {
        var (w, card) = Ui.Window(e, name, safe, title, height);
        var close = Ui.IconButton(e, "CloseButton", card, null, "", CloseSize, Theme.Track);
        close.SceneObject.Place(new(1, 0), new(1, 0), new(-36, 36), new(CloseSize, CloseSize));
        close.SceneObject.Find("Text")?.SetActive(false);
        Ui.Obj(e, "Cross", close.SceneObject).Stretch().AddComponent<CrossMark>();
        close.OnClick.AddListener(wm.GoBack);
        var body = Ui.Obj(e, "Body", card).Stretch(Theme.Margin, 200, Theme.Margin, Theme.Margin);
        w.SetActive(false);
        return (w, body);
    }

    void IAppModule.ExtendGameScreen(Engine e, GameScreenParts screen)
    {
        // The pause window: the ID and Copy under the sound switches.
        var slot = GameUi.AddPauseRow(e, screen, "GameIdRow", FinishedExtras.TextLine);
        var pauseView = slot.AddComponent<DealIdView>();
        pauseView.pauseRowHeight = FinishedExtras.TextLine;
        pauseView.text = Ui.Text(e, "Text", slot, "", Theme.Caption, Theme.Text, FontWeight.Bold, TextAlign.Left);
        pauseView.text.SceneObject.Stretch(Theme.Margin, 0, 200 + Theme.Step, 0);
        pauseView.text.Wrap = false;
        pauseView.copy = Ui.Button(e, "CopyIdButton", slot, "Copy", Ui.ButtonStyle.Secondary, fontSize: Theme.Caption);
        pauseView.copy.SceneObject.Place(new(1, 0), new(1, 0), new(-Theme.Margin, 0), new(200, FinishedExtras.TextLine));
        pauseView.copy.SceneObject.GetComponent<Image>()!.CornerRadius = FinishedExtras.TextLine / 2;
        pauseView.Wire();

        // The finished window: the ID with Copy, and a daily's "Copy result".
        var extras = FinishedExtras.Of(screen.FinishedWindow);
        var (label, buttons) = extras.AddTextAndButtons("GameIdLine", ("CopyIdButton", "Copy", 150), ("CopyResultButton", "Copy result", 310));
        var view = label.SceneObject.Parent!.AddComponent<DealIdView>();
        view.text = label; view.copy = buttons[0]; view.copyResult = buttons[1];
        view.extras = extras; view.lineName = "GameIdLine";
        view.Wire();
    }
}
