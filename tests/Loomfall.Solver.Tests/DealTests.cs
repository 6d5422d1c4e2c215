/*
 * Checks both placements on shuffled and hand-made deals; slots run row by row, seven to a row, so
 * rows start at 0, 7, 14 and 21.
 */
namespace Loomfall.Solver.Tests;

public class DealTests
{
    [Fact]
    public void DirectPlacementDealsSevenPerRowInOrder()
    {
        int[] brand = Positions.Shuffled(7, 0);
        Assert.Equal(brand, Deal.Place(brand, Placement.Direct).ToSlots());
    }

    [Fact]
    public void RankZeroPlacementStartsEachRowWithItsRankZeroCardAndKeepsTheRestInOrder()
    {
        for (int i = 0; i < 20; i++)
        {
            int[] brand = Positions.Shuffled(7, i);
            int[] slots = Deal.Place(brand, Placement.RankZero).ToSlots();
            Assert.Equal([0, 6, 12, 18], new[] { slots[0], slots[7], slots[14], slots[21] });
            // Gaps stay in the rest: 24 % 6 is 0 too, hence the id < 24 test.
            int[] rest = brand.Where(id => !(id < 24 && id % 6 == 0)).ToArray();
            int[] dealtRest = slots.Where((_, s) => s % 7 != 0).ToArray();
            Assert.Equal(rest, dealtRest);
        }
    }

    [Fact]
    public void RankZeroPlacementOfADealThatAlreadyStartsTheRowsChangesNothing()
    {
        // Slots 3 and 20 start no row, so after the swap 0, 6, 12 and 18 still stand in front.
        int[] brand = Positions.Won.ToSlots();
        (brand[3], brand[20]) = (brand[20], brand[3]);
        Assert.Equal(brand, Deal.RankZeroSlots(brand));
    }
}
