/*
 * Checks the in-memory ranking index against answers worked out by plain sorting. The first test
 * drives one field through random inserts, moves and removals, the second checks how a whole
 * document sets and clears fields, and the third lets several threads write and read at once. The
 * order expected is score from high to low, then id in ordinal order, with ranks counted from 1.
 */
using Playbox.Server.Storage;
using Xunit;

namespace Playbox.Server.Tests;

public sealed class RankIndexTests
{
    [Fact]
    public void Ranks_agree_with_sorting_through_inserts_moves_and_removals()
    {
        var index = new RankIndex(["TotalScore"]);
        var random = new Random(7);
        // The plain model of the index: it gets the same changes, and sorting it gives the
        // expected order.
        var scores = new Dictionary<string, long>();
        // Enough players for many blocks, with ties, moves up and down, and removals.
        for (var step = 0; step < 20_000; step++)
        {
            var id = "p" + random.Next(5000);
            if (random.Next(10) == 0)
            {
                scores.Remove(id);
                // Setting null removes the player from the field; it must also be harmless for an
                // id that was never there.
                index.Set("TotalScore", id, null);
            }
            else
            {
                var score = (long)random.Next(300);
                scores[id] = score;
                index.Set("TotalScore", id, score);
            }
            // A full sort at each step would be slow, so the comparison runs at steps 0, 997, 1994
            // and so on up to 19,940.
            if (step % 997 != 0)
                continue;
            var order = scores.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key).ToList();
            // Looks at every 37th place only. The list index i starts at 0 and ranks at 1, hence
            // the i + 1 below.
            for (var i = 0; i < order.Count; i += 37)
            {
                Assert.Equal((i + 1L, scores[order[i]]), index.RankOf("TotalScore", order[i]));
                Assert.Equal(scores[order[i]], index.ScoreAt("TotalScore", i + 1));
            }
            Assert.Null(index.ScoreAt("TotalScore", order.Count + 1));
        }
        Assert.Equal(scores.Count, index.Count("TotalScore"));
        Assert.Null(index.RankOf("TotalScore", "nobody"));
        Assert.Null(index.RankOf("NoSuchField", "p1"));
    }

    [Fact]
    public void A_document_sets_its_fields_and_clears_the_ones_it_lacks()
    {
        var index = new RankIndex(["TotalScore", "MemoryHighScore"]);
        index.SetDocument("a", new Dictionary<string, object> { ["TotalScore"] = 5L, ["MemoryHighScore"] = 9L });
        index.SetDocument("b", new Dictionary<string, object> { ["TotalScore"] = 7L });
        // With 5 against b's 7, a stands second; the next document lifts a to 8 and so to first.
        Assert.Equal((2L, 5L), index.RankOf("TotalScore", "a"));
        index.SetDocument("a", new Dictionary<string, object> { ["TotalScore"] = 8L });
        Assert.Equal((1L, 8L), index.RankOf("TotalScore", "a"));
        // The second document for a had no MemoryHighScore, so the 9 from the first must be gone.
        Assert.Null(index.RankOf("MemoryHighScore", "a"));
        // A player known to one field has no score in another until one is set there.
        Assert.Null(index.RankOf("MemoryHighScore", "b"));
        Assert.Null(index.ScoreOf("MemoryHighScore", "b"));
        Assert.Equal(0, index.Count("MemoryHighScore"));
    }

    [Fact]
    public void Writers_and_readers_at_once_leave_every_field_in_ranking_order()
    {
        var index = new RankIndex(["A", "B"]);
        const int Players = 20_000, Threads = 4;
        // Each thread owns its own players, so the final scores are known; reads run across all of them meanwhile.
        var finals = new long[Players];
        Parallel.For(0, Threads, t =>
        {
            var random = new Random(t);
            for (var step = 0; step < 60_000; step++)
            {
                // Gives thread t only numbers whose remainder by Threads is t: thread 1 draws 1,
                // 5, 9 and so on. No two threads touch the same player or the same slot of finals,
                // so the array needs no lock.
                var p = random.Next(Players / Threads) * Threads + t;
                var score = (long)random.Next(1000);
                index.Set("A", "p" + p, score);
                // B holds the negated score, so the two fields move in opposite directions and a
                // mix-up between them would show.
                index.Set("B", "p" + p, -score);
                finals[p] = score;
                if (step % 100 == 0)
                    Assert.NotNull(index.RankOf("A", "p" + p));
            }
        });
        // Random draws may miss some players. Those have no score in the index and are left out of
        // the expected order.
        var order = Enumerable.Range(0, Players).Where(p => index.ScoreOf("A", "p" + p) is not null)
            .OrderByDescending(p => finals[p]).ThenBy(p => "p" + p, StringComparer.Ordinal).ToList();
        Assert.Equal(order.Count, index.Count("A"));
        for (var i = 0; i < order.Count; i += 13)
        {
            Assert.Equal((i + 1L, finals[order[i]]), index.RankOf("A", "p" + order[i]));
            Assert.Equal(-finals[order[i]], index.ScoreOf("B", "p" + order[i]));
        }
    }
}
