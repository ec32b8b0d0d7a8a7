/*
 * Plays games on the headless app and checks what their endings add to the statistics. The scene
 * tests start at the menu, play a memory game, quiz or sliding puzzle to its end, wait for the
 * finished window, then compare two readings: the summary line in that window and the totals in
 * the store. Counts accumulate over the games played in one app, so adding or reordering a game
 * shifts the later numbers. The rule that decides a quiz win is also checked directly, without a
 * scene.
 */
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Statistics;
using Playbox.Tests.Sliding;
using Playbox.Tests.Trivia;
using Velmora;
using Xunit;

namespace Playbox.Tests.Statistics;

/// <summary>Statistics counted by the games' own ends, played through the scene, and the finished window's line.</summary>
public class GameStatisticsTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const int FlawlessEasySeed = 59, FourMoveSlidingSeed = 1;
    private const string Line = GamePaths.FinishedMenu + "/Extras/" + GameStatistics.LineName + "/Text";

    /// <summary>
    /// Totals of the memory game on difficulty 1, the one EasyButton starts; a game on another
    /// difficulty would not show here.
    /// </summary>
    private static Wire.StatCounts Counts(TestApp app) =>
        StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("MemoryGame")!, 1);

    /// <summary>Played, won, time-outs, given up, streak, longest streak.</summary>
    private static (int, int, int, int, int, int) Memory(TestApp app) =>
        Counts(app) is var c ? (c.Played, c.Won, c.TimeOuts, c.GaveUp, c.Streak, c.LongestStreak) : default;

    [Fact]
    public void A_win_a_restart_mid_game_and_a_time_out_each_count_and_the_finished_window_says_so()
    {
        using var app = MemoryStart.Menu(service);
        // A win.
        MemoryStart.Play(app, "EasyButton", FlawlessEasySeed).PlayToTheEnd();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Line, "Played 1 · Won 1 · Streak 1");
        Assert.Equal((1, 1, 0, 0, 1, 1), Memory(app));
        Assert.True(Counts(app).FastestMs > 0);

        // Played again, then restarted from the pause window mid-game: played and given up, the streak ends.
        app.Engine.Random.Reseed(FlawlessEasySeed);
        app.Host.Click(GamePaths.FinishedRestart);
        app.Host.WaitScene("MemoryGame");
        app.Host.Seconds(1);
        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseRestart);
        app.Host.WaitScene("MemoryGame");
        app.Host.Frame();
        // The streak falls from 1 to 0 while the longest streak keeps its 1. The game now running
        // is not counted until it ends, so played is 2, not 3.
        Assert.Equal((2, 1, 0, 1, 0, 1), Memory(app));

        // This game runs out of time.
        app.Host.WaitFor(GamePaths.FinishedWindow, 120);
        // Nothing is played after the restart, so the clock alone brings up the window; the one
        // win is still the first game's.
        app.Auto.ExpectText(Line, "Played 3 · Won 1 · Streak 0");
        Assert.Equal((3, 1, 1, 1, 0, 1), Memory(app));
        // Leaving from the finished window is no giving up: the game was counted.
        app.Host.Click(GamePaths.FinishedMenu + "/MainMenuButton");
        app.Host.WaitScene("MainScene");
        Assert.Equal(3, Counts(app).Played);
        // The given-up game left no score for the chart.
        Assert.Equal(2, StatisticsStore.Of(app.Engine).Last(GameTable.Of(app.Engine).BySceneName("MemoryGame")!).Count);
    }

    /// <summary>
    /// Most means more than half: 3 of 5 wins, while 2 of 4 is exactly half and loses. A quiz of 0
    /// questions is no win either.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(2, 5, false)]
    [InlineData(3, 5, true)]
    [InlineData(5, 5, true)]
    [InlineData(2, 4, false)]
    [InlineData(0, 0, false)]
    public void A_quiz_counts_as_won_with_most_of_its_questions_right(int right, int total, bool won) =>
        Assert.Equal(won, TriviaRules.CountsAsWon(right, total));

    [Fact]
    public void A_quiz_with_too_few_right_is_lost_in_the_statistics_keeping_its_score_and_a_good_one_is_won()
    {
        using var app = MemoryStart.Menu(service);
        var quiz = GameTable.Of(app.Engine).BySceneName("TriviaQuizSelectMode")!;
        // Answers the first questions right and the others wrong: with 3, questions 1 to 3 meet q
        // <= right. It returns with the finished window open, so the next call needs the way back
        // to the main scene first.
        void PlayQuiz(int right)
        {
            var player = TriviaStart.Play(app, "EasyButton");
            for (int q = 1; q <= TriviaRules.NumQuestions; q++)
            {
                player.WaitForQuestion(q);
                player.Answer(right: q <= right, framesIn: 30);
            }
            app.Host.WaitFor(GamePaths.FinishedWindow, 60);
        }

        PlayQuiz(3);
        app.Auto.ExpectText(Line, "Played 1 · Won 1 · Streak 1");
        app.Host.Click(GamePaths.FinishedMenu + "/MainMenuButton");
        app.Host.WaitScene("MainScene");
        PlayQuiz(2);
        app.Auto.ExpectText(Line, "Played 2 · Won 1 · Streak 0");
        var t = StatisticsStore.Of(app.Engine).Total(quiz, 1);
        // A quiz lost by too few right answers is counted under OutOfMoves, and TimeOuts stays 0.
        // The longest streak keeps the 1 from the first quiz.
        Assert.Equal((2, 1, 1, 0, 0, 1), (t.Played, t.Won, t.OutOfMoves, t.TimeOuts, t.Streak, t.LongestStreak));
        // Both scores count: the lost quiz's two right answers are in the sum and the chart.
        Assert.True(t.ScoreSum > t.Best);
        Assert.Equal(2, StatisticsStore.Of(app.Engine).Last(quiz).Count);

        // The statistics window names the quiz's loss for what ended it; the sliding puzzle's stays out of moves.
        app.Host.Click(GamePaths.FinishedMenu + "/MainMenuButton");
        app.Host.WaitScene("MainScene");
        app.Host.WaitFor("Menu");
        app.Host.Click(StatisticsWindow.OpenButton);
        app.Host.WaitFor(StatisticsWindow.Window);
        // Both tabs are read through this one row path; only the label changes with the game.
        const string row = StatisticsWindow.Window + "/Column/StatisticsArea/Table/" + StatisticsWindow.BoardLossRow;
        app.Host.Click("TabTrivia");
        app.Auto.ExpectText(row + "/Label", "· too few right");
        app.Auto.ExpectText(row + "/Easy", "1");
        app.Auto.ExpectText(StatisticsWindow.Window + "/Column/StatisticsArea/Table/TimeOuts/Easy", "0");
        app.Host.Click("TabSliding");
        app.Auto.ExpectText(row + "/Label", "· out of moves");
    }

    [Fact]
    public void A_sliding_game_out_of_moves_counts_as_out_of_moves()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveSlidingSeed);
        player.WaitForBoard();
        // Down and Up alternate, so the keys push back and forth instead of working towards a
        // solution, and 20 presses are enough to use up the moves.
        for (int i = 0; i < 20; i++) app.Host.Key(i % 2 == 0 ? Key.Down : Key.Up);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Line, "Played 1 · Won 0 · Streak 0");
        var t = StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("SlidingPuzzle")!, 1);
        Assert.Equal((1, 1, 0), (t.Played, t.OutOfMoves, t.TimeOuts));
    }
}
