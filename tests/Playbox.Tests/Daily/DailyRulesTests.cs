/*
 * Pins the rules behind the daily game: the seed a date deals, the text form of a game ID, the
 * streak count, the book of results and the month grid. Dates, offsets and cultures are written
 * into the tests, so the outcome does not depend on the machine's clock or locale. Two helpers
 * feed the cases: one answers how many difficulties a game has, which reading an ID needs, and the
 * other turns a local start time into a finished daily. The ID tests make their text from a GameId
 * and read it back, while the book test saves, reloads and trims one set of results in order.
 */
using Playbox.Daily;
using Xunit;

namespace Playbox.Tests.Daily;

public class DailyRulesTests
{
    /// <summary>
    /// A Monday, which the month grid test needs to find this day in the first cell of the second
    /// week.
    /// </summary>
    private static readonly DateOnly Jan4 = new(2027, 1, 4);

    [Fact]
    public void The_daily_seed_depends_on_date_game_and_catalogue_only_and_never_moves()
    {
        // Pinned: every install of every version must deal this day's board from this number.
        Assert.Equal(PinnedSeed, DailySeed.For(Jan4, "MemoryHighScore", "1.0.0"));
        // One base seed and three that each change a single input. If the seed ignored the date,
        // the game or the catalogue version, two entries would be equal and the distinct count
        // would drop below four.
        var seeds = new[]
        {
            DailySeed.For(Jan4, "MemoryHighScore", "1.0.0"),
            DailySeed.For(Jan4.AddDays(1), "MemoryHighScore", "1.0.0"),
            DailySeed.For(Jan4, "MatchingHighScore", "1.0.0"),
            DailySeed.For(Jan4, "MemoryHighScore", "1.0.1"),
        };
        Assert.Equal(seeds.Length, seeds.Distinct().Count());
        Assert.Equal(PinnedTag, DailySeed.CatalogueTag("1.0.0"));
        // A tag fits in ten bits: 0x3FF is 1023, the highest tag the round trip below uses.
        Assert.InRange(DailySeed.CatalogueTag("2.3.4"), 0, 0x3FF);
    }

    private const uint PinnedSeed = 660958890;
    private const int PinnedTag = 376;

    [Fact]
    public void The_local_calendar_date_is_the_day()
    {
        // One instant, two days: 08:30 at +9 is 23:30 UTC on the 3rd, and 15:30 on the 3rd at -8.
        // The day must come from the offset the value carries, not from UTC.
        var morningInTokyo = new DateTimeOffset(2027, 1, 4, 8, 30, 0, TimeSpan.FromHours(9)); // still the 3rd in California
        Assert.Equal(Jan4, DailySeed.Today(morningInTokyo));
        Assert.Equal(new DateOnly(2027, 1, 3), DailySeed.Today(morningInTokyo.ToOffset(TimeSpan.FromHours(-8))));
    }

    /// <summary>
    /// Answers GameId.Parse with the number of difficulties of a game, or null when there is no
    /// such game. Games 0 to 5 exist here with difficulties 0 to 2, so game 9 is unknown and
    /// difficulty 5 of game 2 is out of range.
    /// </summary>
    private static int? SixGamesThreeLevels(int game) => game < 6 ? 3 : null;

    /// <summary>
    /// The rows sit at the edges: every field at zero, the highest seed and tag together, and
    /// 2147483648, which is the first seed that would turn negative in a signed int.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0u, 0)]
    [InlineData(5, 2, true, uint.MaxValue, 1023)]
    [InlineData(3, 1, true, 123456789u, 517)]
    [InlineData(4, 2, false, 2147483648u, 1)]
    public void An_id_reads_back_as_the_deal_it_was_made_from(int game, int difficulty, bool timed, uint seed, int tag)
    {
        var id = new GameId(game, difficulty, timed, seed, tag);
        var text = id.ToString();
        // The character class leaves out I, L, O and U, which is what lets the typed form below
        // read o as 0 and l as 1 without ambiguity.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", text);
        // The tag handed to Parse is the one in the ID, because a different tag is refused as
        // another catalogue.
        Assert.Equal(id, GameId.Parse(text, tag, SixGamesThreeLevels).Id);
        // As a player might type it: lower case, no dashes, spaces, O for 0 and l for 1.
        var typed = text.Replace("-", " ").ToLowerInvariant().Replace('0', 'o').Replace('1', 'l');
        Assert.Equal(id, GameId.Parse(typed, tag, SixGamesThreeLevels).Id);
    }

    /// <summary>
    /// Dashes and spaces do not count towards the length, so "  - " is empty and "ABCD-EFGH-JKM"
    /// has 11 characters. The rows with a bad character have exactly 12, so length cannot be the
    /// reason they fail.
    /// </summary>
    [Theory]
    [InlineData("", GameIdProblem.Empty, "Type or paste a game ID.")]
    [InlineData("  - ", GameIdProblem.Empty, "Type or paste a game ID.")]
    [InlineData("ABCD-EFGH-JKM", GameIdProblem.WrongLength, "A game ID has 12 letters and digits; this one has 11.")]
    [InlineData("ABCD-EFGH-JKMNP", GameIdProblem.WrongLength, "A game ID has 12 letters and digits; this one has 13.")]
    [InlineData("ABCD-EFGH-JKMU", GameIdProblem.BadCharacter, "\"U\" is not a character of game IDs.")]
    [InlineData("ABCD-EF?H-JKMN", GameIdProblem.BadCharacter, "\"?\" is not a character of game IDs.")]
    public void Ids_that_cannot_be_read_say_why(string text, GameIdProblem problem, string message)
    {
        var reading = GameId.Parse(text, 0, SixGamesThreeLevels);
        Assert.False(reading.Ok);
        Assert.Equal((problem, message), (reading.Problem, reading.Message));
    }

    /// <summary>
    /// Each row breaks one thing only. The first two carry the expected tag 7 with a bad game or
    /// difficulty, and the last has a valid game and difficulty but tag 8 where 7 is expected.
    /// </summary>
    public static TheoryData<GameId, int, GameIdProblem, string> WrongDeals => new()
    {
        { new GameId(9, 0, false, 1, 7), 7, GameIdProblem.UnknownGame, "That ID is for a game this Playbox does not have." },
        { new GameId(2, 5, false, 1, 7), 7, GameIdProblem.UnknownGame, "That ID asks for a difficulty its game does not have." },
        { new GameId(2, 1, false, 1, 8), 7, GameIdProblem.OtherCatalogue,
            "That ID was dealt from another version of the game content, so its board cannot be dealt here." },
    };

    [Theory]
    [MemberData(nameof(WrongDeals))]
    public void Ids_of_deals_this_install_cannot_make_say_why(GameId id, int tag, GameIdProblem problem, string message)
    {
        var reading = GameId.Parse(id.ToString(), tag, SixGamesThreeLevels);
        Assert.Equal((problem, message), (reading.Problem, reading.Message));
    }

    [Fact]
    public void Every_single_wrong_character_and_swaps_of_neighbours_are_caught()
    {
        // Dashes are removed so that each index is a real character. Twelve positions with 31
        // wrong characters each make 372 typos, besides the swaps.
        var text = new GameId(3, 1, true, 0xC0FFEE42, 300).ToString().Replace("-", "");
        var alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        for (var i = 0; i < text.Length; i++)
        {
            foreach (var c in alphabet.Where(c => c != text[i]))
            {
                var typo = text[..i] + c + text[(i + 1)..];
                Assert.False(GameId.Parse(typo, 300, SixGamesThreeLevels).Ok, typo);
            }
            // Equal neighbours are skipped, since swapping them gives back the same valid ID.
            if (i + 1 < text.Length && text[i] != text[i + 1])
            {
                var swapped = text[..i] + text[i + 1] + text[i] + text[(i + 2)..];
                var reading = GameId.Parse(swapped, 300, SixGamesThreeLevels);
                Assert.True(!reading.Ok, swapped);
            }
        }
    }

    /// <summary>
    /// Builds a finished daily whose date is the local date at its start. Parsing keeps the offset
    /// written in the string, so 2027-01-02T22:00-08:00 belongs to the 2nd although it is already
    /// the 3rd in UTC.
    /// </summary>
    private static DailyResult Played(string localStart, int game = 0)
    {
        var start = DateTimeOffset.Parse(localStart, System.Globalization.CultureInfo.InvariantCulture);
        return new DailyResult(DailySeed.Today(start), game, 100, start, 60, "");
    }

    /// <summary>
    /// The columns are the case name, the local starts, today, the current streak and the longest
    /// one. Dates alone do not decide a gap: the 2nd and the 4th join when 19 hours lie between the
    /// starts, but not when 48 do. A day after today adds to neither number.
    /// </summary>
    public static TheoryData<string, string[], string, int, int> StreakCases => new()
    {
        { "none", [], "2027-01-04", 0, 0 },
        { "today only", ["2027-01-04T09:00+01:00"], "2027-01-04", 1, 1 },
        { "three in a row", ["2027-01-02T09:00+01:00", "2027-01-03T21:00+01:00", "2027-01-04T08:00+01:00"], "2027-01-04", 3, 3 },
        { "not yet today: the streak is still alive", ["2027-01-02T09:00+01:00", "2027-01-03T09:00+01:00"], "2027-01-04", 2, 2 },
        { "a missed day ends it", ["2027-01-01T09:00+01:00", "2027-01-02T09:00+01:00"], "2027-01-04", 0, 2 },
        { "a gap starts again", ["2027-01-01T09:00+01:00", "2027-01-02T09:00+01:00", "2027-01-04T09:00+01:00"], "2027-01-04", 1, 2 },
        { "two games the same day count once", ["2027-01-03T09:00+01:00", "2027-01-04T09:00+01:00", "2027-01-04T10:00+01:00"], "2027-01-04", 2, 2 },
        // Started at 23:58, finished after midnight: it is the 3rd's.
        { "midnight", ["2027-01-02T12:00+01:00", "2027-01-03T23:58+01:00"], "2027-01-04", 2, 2 },
        // Flew east overnight: from 22:00 in Los Angeles on the 2nd to 10:00 in Tokyo on the 4th, 19 hours later.
        { "a time zone moved east skips a date", ["2027-01-02T22:00-08:00", "2027-01-04T10:00+09:00"], "2027-01-04", 2, 2 },
        // Flew west: the same date twice, one day.
        { "a time zone moved west repeats a date", ["2027-01-03T08:00+09:00", "2027-01-03T20:00-08:00", "2027-01-04T09:00-08:00"], "2027-01-04", 2, 2 },
        { "two dates apart and more than a day is a gap", ["2027-01-02T09:00+01:00", "2027-01-04T09:00+01:00"], "2027-01-04", 1, 1 },
        { "a day ahead of the clock counts not yet", ["2027-01-04T09:00+01:00", "2027-01-05T09:00+01:00"], "2027-01-04", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(StreakCases))]
    public void Streaks_count_days_in_a_row_with_a_daily_finished(string why, string[] starts, string today, int current, int longest)
    {
        // The index serves as the game number, so two starts on one date are two different games
        // and not a replay.
        var results = starts.Select((s, i) => Played(s, i)).ToList();
        // The tuples are compared inside Assert.True so that a failure prints the case name.
        Assert.True((current, longest) == Streaks.Of(results, DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture)), why);
    }

    [Fact]
    public void A_replay_of_a_finished_daily_is_practice_and_the_book_survives_saving()
    {
        var book = new DailyBook();
        var first = Played("2027-01-04T09:00+01:00", game: 2) with { Score = 900, Id = "ABCD-EFGH-JKMN" };
        Assert.True(book.Record(first));
        // Same date and same game, so Record refuses it and the first score of 900 stays, even
        // though 5000 is higher.
        Assert.False(book.Record(first with { Score = 5000 }));
        Assert.True(book.Record(Played("2027-01-04T09:30+01:00", game: 3)));
        Assert.Equal(900, book.Find(Jan4, 2)!.Score);
        Assert.Equal(2, book.Unsent.Count());
        book.MarkSent(Jan4, 2);

        // Two unreadable lines are added, one with too few fields and one with month 13. Load must
        // pass over them and still return the good results.
        var again = DailyBook.Load(book.Save() + "garbage|line\n2027-13-01|1|2|x|0||0\n");
        // Both sides are sorted by game, so the order in which the book keeps or saves its results
        // does not matter.
        Assert.Equal(book.Results.OrderBy(r => r.Game), again.Results.OrderBy(r => r.Game));
        Assert.Equal([3], again.Unsent.Select(r => r.Game));
        // DateTimeOffset equality compares instants only, so 09:00+01:00 equals 08:00Z. The offset
        // needs its own check, or losing it on saving would go unnoticed.
        Assert.Equal(first.StartedAt.Offset, again.Find(Jan4, 2)!.StartedAt.Offset);
        Assert.Equal((1, 1), again.Streak(Jan4));

        again.Record(Played("2025-11-01T09:00+01:00"));
        again.Trim(Jan4);
        Assert.Null(again.Find(new DateOnly(2025, 11, 1), 0));
    }

    [Fact]
    public void The_month_grid_starts_on_monday_and_marks_played_days_and_today()
    {
        var weeks = MonthCalendar.Weeks(2027, 1, new HashSet<DateOnly> { new(2027, 1, 1), Jan4 }, Jan4);
        // Four blanks before Friday and 31 days make 35 cells, exactly five weeks.
        Assert.Equal(5, weeks.Count); // 1 January 2027 is a Friday
        Assert.Equal([0, 0, 0, 0, 1, 2, 3], weeks[0].Select(c => c.Day));
        Assert.True(weeks[0][4].Played);
        Assert.Equal(new CalendarCell(4, true, true), weeks[1][0]);
        Assert.Equal(31, weeks[^1].Max(c => c.Day));
        // 1 August 2027 is a Sunday, so six blanks and 31 days make 37 cells, which need a sixth
        // row.
        Assert.Equal(6, MonthCalendar.Weeks(2027, 8, new HashSet<DateOnly>(), Jan4).Count); // August 2027 spans six weeks
    }
}
