using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Kit;

/// <summary>
/// An object the kit builds itself is never skipped in silence: a renamed path fails with the path named (tests and
/// debug builds throw), and a release build logs it once and plays on.
/// </summary>
public class KitLookupTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Renames one object of every game screen as it is built, as a careless edit of the kit would.</summary>
    private sealed class Rename(string path, string newName) : IAppModule
    {
        public void ExtendGameScreen(Engine e, GameScreenParts screen) => screen.SafeArea.Find(path)!.Name = newName;
    }

    [Theory]
    [InlineData("MemoryGameButton", "MemoryGame", "Column/PlaceholderGameButtons/PlaceholderScore", GamePaths.Score)]
    [InlineData("MatchingGameButton", "MatchingGame", "Column/PlaceholderGameButtons/PlaceholderScore", GamePaths.Score)]
    [InlineData("ScrambledWordButton", "ScrabbleGame", "Column/PlaceholderGameButtons/PlaceholderTimeIcon", GamePaths.TimerIcon)]
    [InlineData("SlidingPuzzleButton", "SlidingPuzzle", "ContentMissingWindow", GamePaths.ContentMissingWindow)]
    [InlineData("WordSearchButton", "WordSearch", "PauseWindow", GamePaths.PauseWindow)]
    public void A_renamed_kit_object_fails_the_games_start_with_the_path_it_looked_for(string button, string scene, string renamed, string lookedFor)
    {
        using var app = TestApp.AtMenu(service, modules: PlayboxGame.Modules.Append(new Rename(renamed, "Renamed")));
        if (app.Active("IntroContent")) app.Host.Click("IntroContinueButton");
        app.Host.Click(button);
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene(scene);
        app.Host.Frames(2);

        var failure = app.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains(nameof(MissingKitPartException), StringComparison.Ordinal)).ToList();
        Assert.True(failure.Count == 1, "Expected one start failure naming the missing kit object; the log has:\n" + string.Join("\n", failure.Select(l => l.Text)));
        Assert.Contains("Kit object not found: " + lookedFor, failure[0].Text);
    }

    [Fact]
    public void A_kit_lookup_throws_with_its_path_when_strict_and_logs_one_error_and_stands_in_when_not()
    {
        using var e = new Engine(new EngineOptions { LogToConsole = false });
        var root = e.CreateObject("Canvas");
        e.CreateObject("SafeArea", root).AddComponent<Label>();

        Assert.Same(root.Find("SafeArea"), e.Require("Canvas/SafeArea"));
        Assert.NotNull(e.Require<Label>("Canvas/SafeArea"));
        Assert.True(KitLookup.Strict, "tests run a debug build, which fails loudly");

        var thrown = Assert.Throws<MissingKitPartException>(() => e.Require("Canvas/SafeArea/PauseWindow"));
        Assert.Equal("Canvas/SafeArea/PauseWindow", thrown.Path);
        Assert.Contains("Canvas/SafeArea/PauseWindow", thrown.Message);
        Assert.Contains("Canvas/SafeArea/Score", Assert.Throws<MissingKitPartException>(() => root.Require<Label>("SafeArea/Score")).Message);
        // Found, but without the component asked for.
        Assert.Throws<MissingKitPartException>(() => e.Require<Image>("Canvas/SafeArea"));

        int errors = e.Log.Lines.Count(l => l.Level == LogLevel.Error);
        var standIn = e.Require<Label>("Canvas/SafeArea/Score", strict: false);
        Assert.False(standIn.SceneObject.ActiveSelf);
        standIn.Text = "carries on";
        var logged = e.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errors).ToList();
        Assert.Single(logged);
        Assert.Contains("Canvas/SafeArea/Score", logged[0].Text);
    }
}
