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
        var scores = new Dictionary<string, long>();
        // Enough players for many blocks, with ties, moves up and down, and removals.
        for (var step = 0; step < 20_000; step++)
        {
            var id = "p" + random.Next(5000);
            if (random.Next(10) == 0)
            {
                scores.Remove(id);
                index.Set("TotalScore", id, null);
            }
            else
            {
                var score = (long)random.Next(300);
                scores[id] = score;
                index.Set("TotalScore", id, score);
            }
            if (step % 997 != 0)
                continue;
            var order = scores.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key).ToList();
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
        Assert.Equal((2L, 5L), index.RankOf("TotalScore", "a"));
        index.SetDocument("a", new Dictionary<string, object> { ["TotalScore"] = 8L });
        Assert.Equal((1L, 8L), index.RankOf("TotalScore", "a"));
        Assert.Null(index.RankOf("MemoryHighScore", "a"));
    }
}
