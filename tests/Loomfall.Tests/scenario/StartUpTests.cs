/*
 * Starts the game with one earlier launch recorded, runs it until play opens, and checks the
 * states passed through and where the cards came to rest.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Store;

namespace Loomfall.Tests.Scenario;

public sealed class StartUpTests
{
    [Fact]
    public void Second_launch_deals_a_level_game_with_the_fly_in_and_opens_play()
    {
        // One earlier launch plus this one gives the count of 2 checked below.
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Assert.Contains(GameState.InitSendCardState, f.Controller.History);
        Assert.DoesNotContain(GameState.FirstSendCardState, f.Controller.History);
        Assert.Equal(2, f.Data.LaunchCount);
        Assert.True(f.Game.Playing);
        Assert.True(f.Game.CanPlay);
        Assert.True(f.Game.flipover);
        Assert.Empty(f.LogSink.Errors);
        foreach (GameHeap row in f.Game.GHS)
        {
            for (int k = 0; k < 7; k++)
            {
                Card c = row.HeapAllCard[k];
                Assert.True(c.Front);
                // A small tolerance absorbs rounding, yet a card still in flight would fail.
                Assert.True(Vector3.Distance(row.Pos(c), c.Node.LocalPosition) < 0.01f, $"card {c.id} at {c.Node.LocalPosition}, slot {row.Pos(c)}");
            }
        }
    }
}
