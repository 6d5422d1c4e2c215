using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Rules of the board checked one by one: the row flip, the filing of a deal and the deal's reset.</summary>
public sealed class BoardRulesAuditTests
{
    private static IEnumerable<Card> Gaps(GameFixture f) => f.Game.AllCards.Skip(24);

    [Fact]
    public void The_row_flip_shows_every_gap_number_fading_in()
    {
        using var f = new GameFixture(launches: 2);
        Assert.True(f.Host.StepUntil(() => Gaps(f).All(g => g.Front), 600), "the deal never turned face up");
        f.Host.Step();

        // The announcement picture fades in from nothing; the playing cards flip at full opacity.
        Assert.All(Gaps(f), g => Assert.True(g.image.Color.A < 0.5f, "gap " + g.id + " did not fade in"));
        Assert.All(f.Game.AllCards.Take(24), c => Assert.Equal(1f, c.image.Color.A));
        f.ToPlay();
        f.Host.Advance(Card.moveTime * 3);
        Assert.All(Gaps(f), g => Assert.Equal(1f, g.image.Color.A));
        Assert.All(f.Game.GHS, r => Assert.All(r.WaitMove, g => Assert.Equal(Game.GapNumberFor(r, r.GetIndex(g)), g.Number)));
    }

    [Fact]
    public void A_new_deal_forgets_the_score_history_of_the_deal_before()
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        using (f)
        {
            f.ToPlay();
            f.LayOut(Layouts.Hard);
            f.Game.Scores = 0;
            f.Game.scorelist.Clear();
            f.Tap(0); // a provisional 100 for the rank 0 that reached an empty first slot
            Assert.Contains(f.CardOf(0), f.Game.givencard);
            int[] reached = f.Slots();

            f.Controller.NewRandomGame();
            f.ToPlay();
            Assert.Empty(f.Game.scorelist);
            Assert.Empty(f.Game.givencard);

            // The same position in the new deal: its rank 1 arriving locks two cards and pays the full 200,
            // not 200 less a provisional payment made in the abandoned deal.
            f.LayOut(reached);
            f.Game.Scores = 0;
            f.Tap(1);
            Assert.Equal(200, f.Game.Scores);
            Assert.Equal([200], f.Game.scorelist);
        }
    }
}
