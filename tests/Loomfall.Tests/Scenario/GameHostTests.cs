/*
 * Pins the state names and text targets the host resolves, on boards dealt through GameFixture.
 * Card ids run from 0 to 27 and slots are row,column over 4 rows of 7; a malformed or out-of-range
 * target gives null and does not throw.
 */
namespace Loomfall.Tests.Scenario;

/// <summary>What scripts reach through the host: state names and the card and slot targets.</summary>
public sealed class GameHostTests
{
    [Theory]
    [InlineData("card:0", "Card0")]
    [InlineData("card:27", "Card27")]
    [InlineData("card:28", null)]
    [InlineData("card:-1", null)]
    [InlineData("card:x", null)]
    [InlineData("slot:4,0", null)]
    [InlineData("slot:0,7", null)]
    [InlineData("slot:1", null)]
    [InlineData("slot: 1,2", null)]
    [InlineData("Card0", null)]
    public void TargetsNameACardByIdAndNothingElse(string target, string? node)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Assert.Equal(node, f.Host.ResolveTarget(target)?.Name);
    }

    [Fact]
    public void ASlotTargetIsWhateverStandsInThatSlot()
    {
        using var f = new GameFixture(launches: 1);
        // Read before ToPlay, which steps the host out of this first state until play is open.
        Assert.Equal("Init", f.Host.CurrentStateName);
        f.ToPlay();
        Assert.Equal("Playing", f.Host.CurrentStateName);
        for (int r = 0; r < 4; r++)
        {
            for (int k = 0; k < 7; k++)
            {
                Assert.Same(f.Game.Rows[r].Cards[k].Node, f.Host.ResolveTarget($"slot:{r},{k}"));
            }
        }
    }
}
