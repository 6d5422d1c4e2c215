/*
 * Lets the autoplayer win a whole game, waits out the pause of the win state and then checks the
 * colour of the locked cards in each row, once for each value of flipType.
 */
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>The board once the fourth row is complete: the win flourish leaves every locked card grey.</summary>
public sealed class WinRulesAuditTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_win_flourish_every_locked_card_is_grey_the_first_slot_ones_included(bool turnAboutZ)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Game.flipType = turnAboutZ;
        Autoplay.Attach(f.Host.Stage);
        // The step limit stops a game that never gets won from hanging the run, and the logged
        // errors become the failure message.
        Assert.True(f.Host.StepUntil(() => f.State == GameState.GameWin, 20000), string.Join(" | ", f.LogSink.Errors));

        f.Host.Advance(GameWinState.Pause);

        Assert.All(f.Game.GHS, row =>
        {
            Assert.Equal(6, row.UnMove.Count);
            Assert.All(row.UnMove, c => Assert.Equal(Card.Gray, c.image.Color));
        });
    }
}
