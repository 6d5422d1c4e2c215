using Loomfall.Solver;

namespace Loomfall.Solver.Tests;

public class DealTests
{
    [Fact]
    public void Direct_placement_deals_seven_per_row_in_order()
    {
        int[] brand = Positions.Shuffled(7, 0);
        Assert.Equal(brand, Deal.Place(brand, Placement.Direct).ToSlots());
    }

    [Fact]
    public void Rank_zero_placement_starts_each_row_with_its_rank_zero_card_and_keeps_the_rest_in_order()
    {
        for (int i = 0; i < 20; i++)
        {
            int[] brand = Positions.Shuffled(7, i);
            int[] slots = Deal.Place(brand, Placement.RankZero).ToSlots();
            Assert.Equal([0, 6, 12, 18], new[] { slots[0], slots[7], slots[14], slots[21] });
            int[] rest = brand.Where(id => !(id < 24 && id % 6 == 0)).ToArray();
            int[] dealtRest = slots.Where((_, s) => s % 7 != 0).ToArray();
            Assert.Equal(rest, dealtRest);
        }
    }

    [Fact]
    public void Rank_zero_placement_of_a_deal_that_already_starts_the_rows_changes_nothing()
    {
        int[] brand = Positions.Won.ToSlots();
        (brand[3], brand[20]) = (brand[20], brand[3]);
        Assert.Equal(brand, Deal.RankZeroSlots(brand));
    }
}
