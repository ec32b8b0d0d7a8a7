/*
 * Checks the random numbers behind deals: DealSequence gives raw draws, GameRandom.ForDeal turns a
 * seed into a generator, and DealSource chooses the seed for each deal. The same seed must give
 * the same draws, since a deal is recreated from its seed. Ranges exclude their upper bound and
 * must be even.
 */
using Playbox.Platform.Core;
using Xunit;

namespace Playbox.Platform.Tests;

public class DealTests
{
    [Fact]
    public void A_deal_sequence_is_fixed_by_its_seed_alone()
    {
        // Pinned outputs: a change here changes every daily and every game ID ever shared.
        var s = new DealSequence(1);
        Assert.Equal(PinnedFirstDraws, Enumerable.Range(0, 4).Select(_ => s.NextUInt()).ToArray());
        var a = GameRandom.ForDeal(12345);
        var b = GameRandom.ForDeal(12345);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        // Each element comes from a fresh generator, so this compares the first draw of seed 1
        // with that of seed 2, eight times over.
        Assert.NotEqual(Enumerable.Range(0, 8).Select(_ => GameRandom.ForDeal(1).Range(0, 1000)),
            Enumerable.Range(0, 8).Select(_ => GameRandom.ForDeal(2).Range(0, 1000)));
    }

    private static readonly uint[] PinnedFirstDraws = [264704485, 1194741267, 1678852802, 535420451];

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 17)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Deal_draws_stay_in_range_and_reach_every_value_of_a_small_one(int min, int max)
    {
        var r = GameRandom.ForDeal(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // The widening to long matters for the full int range: as an int, its width would wrap to
        // -1, pass this test and demand an impossible count.
        if ((long)max - min <= 20)
            Assert.Equal((int)((long)max - min), seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
    }

    [Fact]
    public void Small_ranges_are_drawn_evenly()
    {
        var r = GameRandom.ForDeal(7);
        var counts = new int[6];
        for (var i = 0; i < 60000; i++)
            counts[r.Range(0, 6)]++;
        // Each value is expected 10000 times, and the 5 % margin is over five standard deviations
        // (about 91). The seed is fixed, so the counts are the same on each run.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void Normal_deals_follow_the_run_seed_and_a_pinned_seed_holds_until_let_go()
    {
        // Builds a new source per call, so the run seed is the only thing that can make two
        // results differ.
        uint[] Seeds(int runSeed)
        {
            var deals = new DealSource(new GameRandom(runSeed));
            return Enumerable.Range(0, 3).Select(_ => { deals.Begin(); return deals.CurrentSeed; }).ToArray();
        }
        Assert.Equal(Seeds(5), Seeds(5));
        Assert.NotEqual(Seeds(5), Seeds(6));
        Assert.Equal(3, Seeds(5).Distinct().Count());

        var source = new DealSource(new GameRandom(5));
        source.Pin(777);
        var first = source.Begin().Range(0, 1_000_000);
        Assert.Equal(777u, source.CurrentSeed);
        // While pinned, Begin restarts the same deal from its first draw, and so does Again;
        // neither continues the sequence.
        Assert.Equal(first, source.Begin().Range(0, 1_000_000));
        Assert.Equal(first, source.Again().Range(0, 1_000_000));
        source.Unpin();
        source.Begin();
        Assert.NotEqual(777u, source.CurrentSeed);
        // The generator of a deal refuses a new seed, which would break the tie between
        // CurrentSeed and its draws.
        Assert.Throws<InvalidOperationException>(() => source.Current.Reseed(1));
    }
}
