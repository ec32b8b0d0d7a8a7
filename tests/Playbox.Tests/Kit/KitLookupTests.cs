using System.Reflection;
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

        var errors = app.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var failure = errors.Where(t => t.Contains(nameof(MissingKitPartException), StringComparison.Ordinal)).ToList();
        bool strict = KitLookup.Strict;
        if (strict)
        {
            Assert.True(failure.Count == 1, "Expected one start failure naming the missing kit object; the log has:\n" + string.Join("\n", errors));
            Assert.Contains("Kit object not found: " + lookedFor, failure[0]);
        }
        else
        {
            // A release build plays on with a stand-in, saying what it did not find.
            Assert.Empty(failure);
            Assert.True(errors.Any(t => t.StartsWith("Kit object not found: " + lookedFor, StringComparison.Ordinal)), string.Join("\n", errors));
        }
    }

    [Fact]
    public void A_kit_lookup_throws_with_its_path_when_strict_and_logs_one_error_and_stands_in_when_not()
    {
        using var e = new Engine(new EngineOptions { LogToConsole = false });
        var root = e.CreateObject("Canvas");
        e.CreateObject("SafeArea", root).AddComponent<Label>();

        Assert.Same(root.Find("SafeArea"), e.Require("Canvas/SafeArea"));
        Assert.NotNull(e.Require<Label>("Canvas/SafeArea"));
        // Debug builds fail loudly by default, release builds stand in; either way a lookup can be made strict.
        Assert.Equal(KitLookup.Strict, typeof(KitLookup).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Debug");

        var thrown = Assert.Throws<MissingKitPartException>(() => e.Require("Canvas/SafeArea/PauseWindow", strict: true));
        Assert.Equal("Canvas/SafeArea/PauseWindow", thrown.Path);
        Assert.Contains("Canvas/SafeArea/PauseWindow", thrown.Message);
        Assert.Contains("Canvas/SafeArea/Score", Assert.Throws<MissingKitPartException>(() => root.Require<Label>("SafeArea/Score", strict: true)).Message);
        // Found, but without the component asked for.
        Assert.Throws<MissingKitPartException>(() => e.Require<Image>("Canvas/SafeArea", strict: true));

        int errors = e.Log.Lines.Count(l => l.Level == LogLevel.Error);
        var standIn = e.Require<Label>("Canvas/SafeArea/Score", strict: false);
        Assert.False(standIn.SceneObject.ActiveSelf);
        standIn.Text = "carries on";
        var logged = e.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errors).ToList();
        Assert.Single(logged);
        Assert.Contains("Canvas/SafeArea/Score", logged[0].Text);
    }
}
