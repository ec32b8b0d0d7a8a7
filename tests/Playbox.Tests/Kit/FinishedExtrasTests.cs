/*
 * Checks the layout sums of the finished window's extra lines: a game screen is built on a bare
 * engine, lines are added and hidden through FinishedExtras, and the window's height and button
 * positions are compared with values read beforehand. The test is one sequence, so each step
 * starts from the lines the last one left. No frame is run in between, so the sizes must be right
 * as soon as a call returns.
 */
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Kit;

public sealed class FinishedExtrasTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Shown_extras_lines_grow_the_finished_window_and_move_its_buttons_under_them()
    {
        var screen = GameUi.Build(engine, Color.White, "Test");
        var window = screen.FinishedWindow;
        // Finds the object anew on each call, so it gives the current place; a larger Y is further
        // down the menu.
        float Y(string path) => window.Find(path)!.AnchoredPosition.Y;
        var (height, again, progress) = (window.SizeDelta.Y, Y("PlaceholderGameFinishedMenu/RestartButton"), Y("PlaceholderGameFinishedMenu/ProgressButtons"));
        var extras = FinishedExtras.Of(window);

        var par = extras.AddText("Par", "Par: 24 moves");
        var (id, buttons) = extras.AddTextAndButtons("GameId", ("CopyIdButton", "Copy", 200), ("CopyResultButton", "Copy result", 300));
        float grown = 2 * (FinishedExtras.TextLine + Theme.Step);
        Assert.Equal(height + grown, window.SizeDelta.Y);
        Assert.Equal(again + grown, Y("PlaceholderGameFinishedMenu/RestartButton"));
        Assert.Equal(progress + grown, Y("PlaceholderGameFinishedMenu/ProgressButtons"));
        Assert.Equal(FinishedExtras.TextLine + Theme.Step, Y("PlaceholderGameFinishedMenu/Extras/GameId"));
        Assert.Same(buttons[0], window.Find("PlaceholderGameFinishedMenu/Extras/GameId/CopyIdButton")!.GetComponent<Button>());
        // The buttons sit at the right in the order given, the text takes what is left.
        Assert.True(buttons[0].SceneObject.AnchoredPosition.X < buttons[1].SceneObject.AnchoredPosition.X);
        // The text's width delta is negative: 500 for the two buttons and one Theme.Step for each.
        Assert.Equal(-(200 + 300 + 2 * Theme.Step), id.SceneObject.SizeDelta.X);
        Assert.Equal("Par: 24 moves", par.Text);

        // A hidden line gives its room back, and the next line takes its place.
        extras.SetShown("Par", false);
        Assert.Equal(height + FinishedExtras.TextLine + Theme.Step, window.SizeDelta.Y);
        Assert.Equal(0, Y("PlaceholderGameFinishedMenu/Extras/GameId"));
        // With both lines hidden no growth may remain, not even a gap.
        extras.SetShown("GameId", false);
        Assert.Equal((height, again), (window.SizeDelta.Y, Y("PlaceholderGameFinishedMenu/RestartButton")));

        var error = Assert.Throws<InvalidOperationException>(() => FinishedExtras.Of(screen.PauseWindow));
        Assert.Contains("PauseWindow", error.Message);
        Assert.Throws<InvalidOperationException>(() => extras.SetShown("Nothing", true));
    }
}
