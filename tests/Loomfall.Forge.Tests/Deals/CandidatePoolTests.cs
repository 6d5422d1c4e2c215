/*
 * Collects 300 winnable deals with one thread and with eight from the same seed, and expects the
 * same lines in the same order; another seed must give other lines.
 */
using Loomfall.Forge.Deals;
using Loomfall.Solver;

namespace Loomfall.Forge.Tests.Deals;

public class CandidatePoolTests
{
    [Fact]
    public void TheSameCandidatesComeOutWhateverTheThreadCount()
    {
        // Depends only on the random source and worker it is handed, as shared state would let
        // thread timing change the result. Null means that this shuffle is not winnable and yields
        // no candidate.
        static Candidate? WinnableRankZero(CandidatePool.Worker worker, DealRandom random, long index)
        {
            int[] brand = Enumerable.Range(0, Deck.CardCount).ToArray();
            random.Shuffle(brand);
            return worker.Solver.Run(Deal.Place(brand, Placement.RankZero)).IsWinnable
                ? new Candidate(index, brand, DealText.FormatLevelLine(brand), null)
                : null;
        }

        string[] one = new CandidatePool(99, threads: 1).Collect("test", 7, 300, WinnableRankZero).Select(c => c.Line).ToArray();
        string[] many = new CandidatePool(99, threads: 8).Collect("test", 7, 300, WinnableRankZero).Select(c => c.Line).ToArray();
        string[] otherSeed = new CandidatePool(100, threads: 8).Collect("test", 7, 300, WinnableRankZero).Select(c => c.Line).ToArray();
        Assert.Equal(300, one.Length);
        Assert.Equal(one, many);
        Assert.NotEqual(one, otherSeed);
    }
}
