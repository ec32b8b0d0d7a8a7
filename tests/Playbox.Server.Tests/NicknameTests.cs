/*
 * Checks nickname handling at two levels: NicknameRules called directly (Check, And, Key), and a
 * running TestServer with UniqueNicknames on, where the same rules show up as HTTP answers. The
 * Cases table feeds both the direct theory and the service test, so a new row is tried at both
 * levels. The service tests sign players in, write their documents through Put and Patch, and
 * expect 400 for a bad name and 409 for a name another player holds. The sealed subclasses supply
 * the store, so the inherited tests run once for each of the two.
 */
using System.Text;
using System.Text.Json;
using Playbox.Server.Documents;
using Playbox.Wire;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>What a nickname may hold, judged by code point, and one player per nickname on the service.</summary>
public abstract class NicknameTests
{
    /// <summary>
    /// Read when a test starts its server. The abstract class is not run by itself, so covering
    /// another store takes one more subclass that overrides this.
    /// </summary>
    protected abstract StoreKind Store { get; }

    /// <summary>Each case: the nickname, the problem (None: accepted).</summary>
    public static TheoryData<string, string, NicknameProblem> Cases => new()
    {
        { "plain", "Bob", NicknameProblem.None },
        { "two words", "Bob the Builder", NicknameProblem.None },
        { "accented, composed", "Ålice", NicknameProblem.None },
        { "accented, decomposed", "A\u030Alice", NicknameProblem.None },
        { "emoji outside the basic plane", "Ann 🎲", NicknameProblem.None },
        { "Vietnamese, two marks on a letter", "Nguye\u0302\u0303n", NicknameProblem.None },
        { "Cyrillic word", "Борис", NicknameProblem.None },
        { "Greek word", "Αλέξης", NicknameProblem.None },
        { "Latin and Cyrillic in separate words", "Bob Борис", NicknameProblem.None },
        { "Japanese", "たろう", NicknameProblem.None },
        { "digits and Latin", "bob42", NicknameProblem.None },
        { "64 code points outside the basic plane", string.Concat(Enumerable.Repeat("🎲", 64)), NicknameProblem.None },
        { "empty", "", NicknameProblem.Blank },
        { "spaces only", "   ", NicknameProblem.Blank },
        { "ideographic space only", "\u3000", NicknameProblem.Blank },
        { "65 code points", new string('n', 65), NicknameProblem.TooLong },
        { "tag character U+E0062", "Bo\U000E0062b", NicknameProblem.Invisible },
        { "musical symbol begin beam U+1D173", "Bo\U0001D173b", NicknameProblem.Invisible },
        { "zero-width space", "B\u200Bob", NicknameProblem.Invisible },
        { "zero-width joiner", "B\u200Dob", NicknameProblem.Invisible },
        { "right-to-left override", "Bo\u202Eb", NicknameProblem.Invisible },
        { "soft hyphen", "Bo\u00ADb", NicknameProblem.Invisible },
        { "variation selector", "Bo\uFE0Fb", NicknameProblem.Invisible },
        { "byte order mark", "\uFEFFBob", NicknameProblem.Invisible },
        { "line separator U+2028", "Bo\u2028b", NicknameProblem.LineBreak },
        { "paragraph separator U+2029", "Bo\u2029b", NicknameProblem.LineBreak },
        { "new line", "Bo\nb", NicknameProblem.LineBreak },
        { "tab", "Bo\tb", NicknameProblem.Control },
        { "Hangul filler U+3164 alone", "\u3164", NicknameProblem.Filler },
        { "Hangul choseong filler U+115F", "Bob\u115F", NicknameProblem.Filler },
        { "Braille blank U+2800", "\u2800\u2800", NicknameProblem.Filler },
        { "five marks on one letter", "Bo\u0336\u0337\u0338\u0339\u033Ab", NicknameProblem.TooManyMarks },
        { "zalgo", "Z" + string.Concat(Enumerable.Repeat("\u0336\u0337", 8)) + "algo", NicknameProblem.TooManyMarks },
        { "marks only", "\u0301\u0302", NicknameProblem.Blank },
        { "\"bob\" with a Cyrillic o", "b\u043Eb", NicknameProblem.MixedScripts },
        { "Cyrillic with a Latin letter", "Бoрис", NicknameProblem.MixedScripts },
        { "Latin with a Greek omicron", "b\u03BFb", NicknameProblem.MixedScripts },
    };

    /// <summary>
    /// The first column serves the failure message alone. Without it, a failing row of invisible
    /// characters would be hard to tell from its neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rules_accept_or_refuse_each_case(string name, string nickname, NicknameProblem problem)
    {
        var verdict = NicknameRules.Standard.Check(nickname);
        Assert.True(problem == verdict.Problem, $"{name}: expected {problem}, got {verdict.Problem}");
    }

    /// <summary>
    /// And must return a new rule set and leave Standard untouched, because Standard is shared: if
    /// it were changed in place, the dice name would start failing for other callers too.
    /// </summary>
    [Fact]
    public void A_caller_adds_its_own_refusal_and_the_standard_rules_stay_as_they_were()
    {
        // 0x1F3B2 is the code point of 🎲, one value although it takes two chars in a string. The
        // predicate gets whole code points, and the verdict carries the one that was refused.
        var noDice = NicknameRules.Standard.And(r => r.Value == 0x1F3B2);
        Assert.Equal(new NicknameVerdict(NicknameProblem.CannotShow, 0x1F3B2), noDice.Check("Ann 🎲"));
        Assert.True(noDice.Check("Ann").IsValid);
        Assert.True(NicknameRules.Standard.Check("Ann 🎲").IsValid);
        // The built-in rules come first: an invisible character is reported as such.
        Assert.Equal(NicknameProblem.Invisible, noDice.Check("🎲\u200B").Problem);
    }

    /// <summary>
    /// The pairs differ by letter case, full-width letters, outer spaces, ß against SS, composed
    /// against decomposed accents, and a doubled inner space. They compare two keys and never look
    /// at a key's text, so its form can change as long as these pairs still meet.
    /// </summary>
    [Theory]
    [InlineData("Bob", "bob")]
    [InlineData("Bob", "ｂｏｂ")]
    [InlineData("Bob", " BOB ")]
    [InlineData("Straße", "STRASSE")]
    [InlineData("Ålice", "A\u030Alice")]
    [InlineData("Bob  the builder", "bob the Builder")]
    public void Names_that_read_alike_have_one_key(string a, string b) => Assert.Equal(NicknameRules.Key(a), NicknameRules.Key(b));

    /// <summary>
    /// Key does not fold lookalike letters: the second pair has a Cyrillic o, which Check refuses
    /// as MixedScripts instead. The third pair shows that inner spaces may be collapsed but not
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("Bob", "Bobby")]
    [InlineData("Bob", "b\u043Eb")]
    [InlineData("Bob the", "Bobthe")]
    public void Different_names_have_different_keys(string a, string b) => Assert.NotEqual(NicknameRules.Key(a), NicknameRules.Key(b));

    /// <summary>
    /// Runs the whole table against one server in a single test, so names accepted by earlier rows
    /// could collide with later ones unless they are given up.
    /// </summary>
    [SkippableFact]
    public async Task The_service_refuses_each_bad_case_with_its_reason_and_takes_the_good_ones()
    {
        await using var s = await TestServer.StartAsync(o => o.UniqueNicknames = true, store: Store);
        foreach (var row in Cases)
        {
            var (name, nickname, problem) = ((string)row[0], (string)row[1], (NicknameProblem)row[2]);
            // A new player signs in for each row, so a name still held from an earlier row would
            // be answered as taken. The composed and decomposed "Ålice" share one key, and the
            // second passes because the first was cleared.
            var p = await s.SignInAsync();
            // Serializing the body escapes line breaks, tabs and quotes, so the request is valid
            // JSON and a 400 comes from the nickname rules, not from the parser.
            var (status, body) = await Put(s, p, JsonSerializer.Serialize(new { fields = new { Nickname = nickname } }));
            // An empty nickname is how a document says it has none yet.
            var expected = problem is NicknameProblem.None || nickname.Length == 0 ? 200 : 400;
            // The empty string is Blank to the rules yet expects 200 here, while three spaces are
            // Blank with length 3 and expect 400. A refusal's message is compared with a verdict
            // built on -1, so Reason has to depend on the problem and not on the code point.
            Assert.True(expected == status, $"{name}: expected {expected}, got {status}");
            if (status == 200)
                Assert.Equal(200, (await Patch(s, p, """{"fields":{"Nickname":""}}""")).Status); // lets the name go for the next case
            else
                Assert.Equal("field Nickname " + new NicknameVerdict(problem, -1).Reason, body.GetProperty("message").GetString());
        }
    }

    [SkippableFact]
    public async Task A_second_player_cannot_take_a_nickname_in_any_spelling_until_the_first_lets_go()
    {
        await using var s = await TestServer.StartAsync(o => o.UniqueNicknames = true, store: Store);
        var bob = await s.SignInAsync();
        var other = await s.SignInAsync();
        Assert.Equal(200, (await Put(s, bob, """{"fields":{"Nickname":"Bob","TotalScore":5}}""")).Status);

        // Each spelling has the same key as "Bob". The score of 9 travels along to show that a
        // taken name refuses the other fields of the request as well.
        foreach (var spelling in new[] { "Bob", "bob", "ｂｏｂ", "BOB " })
        {
            var (status, body) = await Put(s, other, JsonSerializer.Serialize(new { fields = new { Nickname = spelling, TotalScore = 9 } }));
            Assert.Equal(409, status);
            Assert.Equal("nickname_taken", body.GetProperty("error").GetString());
            Assert.Equal("Username in use", body.GetProperty("message").GetString());
        }
        // Refused whole: the other player's document was not written.
        Assert.Equal(404, (await s.SendAsync(HttpMethod.Get, $"v1/documents/UsersTable/{other.Id}", other.Token)).Status);

        // The holder writes its own name again, in another case, as often as it likes.
        Assert.Equal(200, (await Patch(s, bob, """{"fields":{"Nickname":"Bob","TotalScore":6}}""")).Status);
        Assert.Equal(200, (await Patch(s, bob, """{"fields":{"Nickname":"BOB"}}""")).Status);
        // A merge that does not mention Nickname must neither give up the name nor be checked as a
        // new claim.
        Assert.Equal(200, (await Patch(s, bob, """{"fields":{"TotalScore":7}}""")).Status);

        // Taking another name releases the old one: the second player can now have "bob", and the
        // first is refused when it asks for "Bob" back.
        Assert.Equal(200, (await Patch(s, bob, """{"fields":{"Nickname":"Robert"}}""")).Status);
        Assert.Equal(200, (await Put(s, other, """{"fields":{"Nickname":"bob"}}""")).Status);
        Assert.Equal(409, (await Patch(s, bob, """{"fields":{"Nickname":"Bob"}}""")).Status);
    }

    [SkippableFact]
    public async Task Nicknames_stored_twice_before_the_rule_keep_working_for_both_players()
    {
        await using var s = await TestServer.StartAsync(o => o.UniqueNicknames = true, store: Store);
        var first = await s.SignInAsync();
        var second = await s.SignInAsync();
        var third = await s.SignInAsync();
        // Rows as an older service left them: the same name twice, and no claim.
        foreach (var p in new[] { first, second })
            await s.Server.Store.SetDocumentAsync(Collections.Users, p.Id, new Dictionary<string, object> { ["Nickname"] = "Sam", ["TotalScore"] = 1L });

        // Both players keep writing the name they already have. "sam" below differs from the
        // stored "Sam" in case alone, so it counts as the same name and not as a new claim.
        Assert.Equal(200, (await Patch(s, first, """{"fields":{"Nickname":"Sam","TotalScore":3}}""")).Status);
        Assert.Equal(200, (await Patch(s, second, """{"fields":{"Nickname":"Sam","TotalScore":4}}""")).Status);
        Assert.Equal(200, (await Put(s, second, """{"fields":{"Nickname":"sam","TotalScore":4}}""")).Status);
        // The third player does not have the name yet, so the duplicate already in the store gives
        // it no right to join.
        Assert.Equal(409, (await Put(s, third, """{"fields":{"Nickname":"SAM"}}""")).Status);
        var (status, ranking) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore?limit=10", first.Token);
        Assert.Equal(200, status);
        // The two holders are both ranked. The third player's refused write left no document, so
        // it adds no entry.
        Assert.Equal(2, ranking.GetProperty("entries").GetArrayLength());
    }

    /// <summary>
    /// PUT creates the document when the player has none, while PATCH merges into an existing one,
    /// so the tests put first and patch afterwards.
    /// </summary>
    private static Task<(int Status, JsonElement Body)> Put(TestServer s, Player p, string json) =>
        s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token, json);

    private static Task<(int Status, JsonElement Body)> Patch(TestServer s, Player p, string json) =>
        s.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token, json);
}

public sealed class NicknamesOnSqlite : NicknameTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class NicknamesOnPostgres : NicknameTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
