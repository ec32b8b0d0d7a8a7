/*
 * Exercises the ranking tables as plain objects, with no app, window or service. Hand-made
 * documents go into a table through Fill, and the tests read back its rows, own rank, state and
 * message. Time and the player's side are passed in as arguments, so staleness is checked without
 * waiting. The later tests look at the set of tables: which ones need asking, in what order, and
 * how tabs map to score fields.
 */
using Playbox.Progress;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Progress;

public class RankingTablesTests
{
    /// <summary>
    /// A null nickname or score leaves the field out of the document altogether, which differs from
    /// storing an empty value. The score must sit under the field its table reads, or that table
    /// sees it as absent and shows 0.
    /// </summary>
    private static RankingDocument Doc(string? nickname, object? score, bool own = false, string field = "TotalScore")
    {
        var fields = new Dictionary<string, object?>();
        if (nickname != null) fields["Nickname"] = nickname;
        if (score != null) fields[field] = score;
        return new RankingDocument(fields, own);
    }

    private static RankingTable Total() => new("Total", "TotalScore");

    /// <summary>
    /// The own rank is the place among the rows that were kept, not among the documents received.
    /// In the case past 32 bits the own document is second in the answer but ranks "1", because the
    /// one above it was dropped.
    /// </summary>
    public static TheoryData<string, RankingDocument[], string[], string> Answers => new()
    {
        // name, answer, rows shown as "nickname score", own rank text
        { "three players", new[] { Doc("Cy", 1754L), Doc("Ada", 1087L, own: true), Doc("Ben", 987L) }, new[] { "Cy 1754", "Ada 1087", "Ben 987" }, "2" },
        // Another "Ada" above the player lends her no rank: the mark decides.
        { "two Adas", new[] { Doc("Cy", 1754L), Doc("Ada", 1500L), Doc("Ada", 1087L, own: true), Doc("Ben", 987L) }, new[] { "Cy 1754", "Ada 1500", "Ada 1087", "Ben 987" }, "3" },
        { "two without a nickname", new[] { Doc(null, 900L), Doc(null, 800L), Doc("", 700L, own: true) }, new[] { " 900", " 800", " 700" }, "3" },
        { "own document absent", new[] { Doc("Ada", 1500L), Doc("Ben", 987L) }, new[] { "Ada 1500", "Ben 987" }, "Unranked" },
        { "empty", Array.Empty<RankingDocument>(), Array.Empty<string>(), "Unranked" },
        // A score past 32 bits is dropped alone; the rows around it stay.
        { "score past 32 bits", new[] { Doc("Big", 3000000000L), Doc("Ada", 1087L, own: true), Doc("Ben", 987L) }, new[] { "Ada 1087", "Ben 987" }, "1" },
        { "score not a number", new[] { Doc("Odd", "lots"), Doc("Ada", 12.5), Doc("Ben", 987L, own: true) }, new[] { "Ben 987" }, "1" },
        { "score absent reads 0", new[] { Doc("Ada", 10L), Doc("Ben", null) }, new[] { "Ada 10", "Ben 0" }, "Unranked" },
        { "whole numbers in other forms", new[] { Doc("A", 2147483647), Doc("B", "42"), Doc("C", 7.0), Doc("D", -3L) }, new[] { "A 2147483647", "B 42", "C 7", "D -3" }, "Unranked" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_becomes_rows_in_its_order_and_the_rank_comes_from_the_own_row(string name, RankingDocument[] answer, string[] rows, string rank)
    {
        var table = Total();
        table.Ask();
        var skipped = table.Fill(answer);

        Assert.True(rows.SequenceEqual(table.Rows.Select(r => r.Nickname + " " + r.Score)), $"{name}: {string.Join(", ", table.Rows)}");
        Assert.Equal(rank, table.OwnRankText);
        // Whatever is not shown must be reported as skipped: three documents with one bad score
        // give two rows and one skipped entry.
        Assert.Equal(answer.Length - rows.Length, skipped.Count);
        Assert.Equal(RankingState.Arrived, table.State);
        // An answer without rows still counts as arrived; only its message tells it apart from a
        // filled table.
        Assert.Equal(rows.Length == 0 ? RankingTable.EmptyText : null, table.Message);
    }

    [Fact]
    public void A_skipped_document_is_named_in_its_log_line()
    {
        var table = Total();
        var skipped = table.Fill(new[] { Doc("Ada", 1L), Doc("Big", 3000000000L) });
        // The number in the log line is the place in the answer counted from 1, so the second of
        // the two documents is "document 2".
        Assert.Equal("Ranking Total: document 2 (Big) has a score that is not a 32-bit integer (3000000000); skipped.", Assert.Single(skipped));
    }

    [Fact]
    public void Fifty_rows_without_the_own_one_take_the_rank_the_service_reports_or_stay_unranked()
    {
        // Scores fall by one from 1159 at index 0 to 1110 at index 49, and no document carries the
        // own mark.
        var top = Enumerable.Range(0, 50).Select(i => Doc("P" + i, 1159L - i)).ToArray();
        var table = Total();
        table.Fill(top);
        Assert.Equal((50, 1159, 1110), (table.Rows.Count, table.Rows[0].Score, table.Rows[49].Score));
        Assert.Equal(RankingTable.Unranked, table.OwnRankText);

        // The reported rank is used here because no row is the player's own; without it the same
        // fifty rows gave "Unranked".
        table.Fill(top, reportedOwnRank: 61);
        Assert.Equal("61", table.OwnRankText);
    }

    [Fact]
    public void A_table_waits_then_fails_or_arrives_and_an_answered_table_stays_answered()
    {
        var table = Total();
        Assert.Equal((RankingState.NotAsked, RankingTable.LoadingText, RankingTable.PendingRank), (table.State, table.Message, table.OwnRankText));

        table.Ask();
        Assert.Equal((RankingState.Waiting, RankingTable.LoadingText, RankingTable.PendingRank), (table.State, table.Message, table.OwnRankText));

        table.Fail();
        // A failure leaves the rank pending instead of "Unranked", since nothing is yet known
        // about the player's place.
        Assert.Equal((RankingState.Failed, RankingTable.FailedText, RankingTable.PendingRank), (table.State, table.Message, table.OwnRankText));

        table.Ask();
        table.Fill(new[] { Doc("Ada", 5L, own: true) });
        // A late failure or a second ask cannot undo an answer.
        table.Fail();
        table.Ask();
        Assert.Equal((RankingState.Arrived, null, "1"), (table.State, table.Message, table.OwnRankText));
    }

    [Fact]
    public void An_answer_is_stale_once_the_sign_in_or_the_own_score_changed_a_write_landed_or_a_minute_passed()
    {
        var asked = new RankingBasis("u1", 500, WriteInFlight: false);
        var table = Total();
        // A table that was never asked is not stale. It is picked up by ToAsk instead, so the two
        // checks do not overlap.
        Assert.False(table.Stale(asked, 0));
        table.Ask(asked, 10);
        // User, score and write flag all differ here, yet the table is not stale, because its
        // first answer is still out.
        Assert.False(table.Stale(new RankingBasis(null, 0, true), 10));
        table.Fill(new[] { Doc("Ada", 5L, own: true) });

        // (what the player's side is now, seconds since the ask, stale)
        var cases = new (RankingBasis now, double after, bool stale)[]
        {
            (asked, 59.9, false),
            (asked, 60, true),
            (asked with { User = null }, 1, true),
            (asked with { User = "u2" }, 1, true),
            (asked with { OwnScore = 600 }, 1, true),
            (asked with { WriteInFlight = true }, 1, false),
        };
        foreach (var (now, after, stale) in cases) Assert.Equal(stale, table.Stale(now, 10 + after));

        // Asked while the player's document was on its way: stale once it lands, not before.
        var inFlight = Total();
        inFlight.Ask(asked with { WriteInFlight = true }, 10);
        inFlight.Fill(new[] { Doc("Ada", 5L, own: true) });
        Assert.False(inFlight.Stale(asked with { WriteInFlight = true }, 11));
        Assert.True(inFlight.Stale(asked, 11));

        // Asked again, it keeps its rows while the answer is out, and is not asked a second time meanwhile.
        table.Ask(asked with { OwnScore = 600 }, 20);
        // Refreshing is kept apart from State, so a table can be Arrived with rows on show and
        // have a query out at the same time.
        Assert.True(table.Refreshing);
        Assert.Equal((RankingState.Arrived, "1"), (table.State, table.OwnRankText));
        // Both the changed score and the 180 seconds since the ask would make it stale, but an
        // open refresh outranks them.
        Assert.False(table.Stale(asked, 200));
        // A failed refresh keeps the rows and waits before the next try.
        table.Fail(30);
        Assert.Equal(RankingState.Arrived, table.State);
        // The own score still differs from the one asked with, so only the pause after the failure
        // at second 30 holds the next try back. It ends exactly RetrySeconds later.
        Assert.False(table.Stale(asked, 30 + RankingTable.RetrySeconds - 1));
        Assert.True(table.Stale(asked, 30 + RankingTable.RetrySeconds));
    }

    private static RankingTables Six() => new(new GameTable(GameRows.Shipped));

    private static IEnumerable<string> Fields(IEnumerable<RankingTable> tables) => tables.Select(t => t.Field);

    [Fact]
    public void Only_tables_never_asked_or_failed_are_asked_again_in_query_order()
    {
        var tables = Six();
        // "TotalScore" is asked first, and the rest follow a fixed query order that is not the
        // order of the tabs.
        Assert.Equal(new[] { "TotalScore", "ScrambledHighScore", "MatchingHighScore", "MemoryHighScore", "QuizHighScore", "SlidingHighScore", "WordHighScore" },
            Fields(tables.ToAsk()));

        foreach (var t in tables.ToAsk()) t.Ask();
        Assert.Empty(tables.ToAsk());

        // Memory fails before Total, yet Total is listed first below: the query order decides, not
        // the order of failure. The empty answer for the word table counts as answered and is not
        // asked again.
        tables.ByField("MemoryHighScore")!.Fail();
        tables.ByField("TotalScore")!.Fail();
        tables.ByField("WordHighScore")!.Fill(Array.Empty<RankingDocument>());
        Assert.True(tables.AnyFailed);
        Assert.Equal(new[] { "TotalScore", "MemoryHighScore" }, Fields(tables.ToAsk()));
    }

    [Fact]
    public void A_game_added_to_the_table_gets_a_tab_and_its_query_goes_last()
    {
        // The set can also be built from pairs of tab label and score field. The added pair has no
        // place in the fixed query order and so goes to the end.
        var tables = new RankingTables(GameRows.All.Select(g => (g.RankingLabel, g.HighScoreKey)).Append(("Chess", "ChessHighScore")));
        Assert.Equal("Chess", tables.All[^1].Tab);
        Assert.Equal("ChessHighScore", Fields(tables.InQueryOrder()).Last());
        // One table for each game, plus "Total" and "Chess".
        Assert.Equal(GameRows.All.Count + 2, tables.ToAsk().Count);
    }

    [Fact]
    public void Each_table_keeps_its_own_row_count_whatever_arrives_first()
    {
        var tables = Six();
        // Tables are filled out of tab order and with different row counts, so a count shared
        // between them would show up below.
        tables.ByTab("Memory")!.Fill(new[] { Doc("A", 3L, field: "MemoryHighScore"), Doc("B", 2L, field: "MemoryHighScore"), Doc("C", 1L, field: "MemoryHighScore") });
        tables.Total.Fill(new[] { Doc("A", 3L) });
        tables.ByTab("Search")!.Fill(Array.Empty<RankingDocument>());
        // Counts are read in tab order: Total is first with 1 and Memory sixth with 3.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 3, 0 }, tables.All.Select(t => t.Rows.Count));
    }

    [Fact]
    public void The_seven_tabs_and_their_fields()
    {
        // Labels and fields do not always share a name: "Search" reads WordHighScore and "Trivia"
        // reads QuizHighScore. A lookup by label must not be swapped for one by field.
        Assert.Equal(new[]
        {
            ("Total", "TotalScore"), ("Scrambled", "ScrambledHighScore"), ("Matching", "MatchingHighScore"), ("Sliding", "SlidingHighScore"),
            ("Search", "WordHighScore"), ("Memory", "MemoryHighScore"), ("Trivia", "QuizHighScore"),
        }, Six().All.Select(t => (t.Tab, t.Field)));
        Assert.Null(Six().ByTab("Chess"));
    }
}
