/*
 * Runs the figure builders on a FigureBench, whose clock advances by 0.5 ms, and compares the
 * cards' positions and turns with values worked out from the timing rule. In a staggered figure
 * each card starts a fixed fraction m of one card's move time after the card before it, so n cards
 * take m × (n - 1) + 1 move times. A bench only runs forward, so checks must be made in rising
 * order of time. The last tests cover control: refused input, early completion and killing.
 */
using System.Numerics;
using Loomfall.Celebration;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

namespace Loomfall.Tests.Celebration;

/// <summary>The figure builders' timelines: the stagger rule, the rotation waves, the wander, the train, the composite's checks.</summary>
public sealed class WinAnimationFamilyTests
{
    /// <summary>
    /// Serves for both canvas units and degrees. The bench stops within half a step, 0.25 ms, of
    /// the time asked for; a card that turns 180° in 0.141 s moves about 0.32° in that time, which
    /// still fits.
    /// </summary>
    private const float Tolerance = 0.6f;

    [Fact]
    public void RisingOneByOne52CardsIn06sWithStagger01EachMovesFor06Over61AndTheLastArrivesAt06()
    {
        var bench = new FigureBench(52);

        // Card j stands at height j, so the lowest-first order is the list order.
        Vector3[] pos = FigureBench.Points(52, j => new Vector3(10f * j, 5f * j, 0f));
        Sequence s = new DownToCenterAnimation().Setting(pos, 0.6f, Ease.Linear, true, 0.1f, 1f).Play(bench.Nodes);
        // The 51 later cards each start 0.1 of a move after the one before, so the whole takes 0.1
        // × 51 + 1 = 6.1 moves. One move lasts about 0.098 s, and the last card starts at 0.502 s
        // and arrives at 0.6 s, both counted after the placement.
        float d = 0.6f / 6.1f;
        Assert.Equal(0.6 + BaseWinAnimation.PlacementTime, s.Duration, 5);

        // Half the stage height and 200 more below the centre: -1160, out of sight under the lower
        // edge.
        float bottom = -(1920f * 0.5f) - 200f;

        // The checks of the cards overlap in time, so they run in time order: before the start, halfway, arrived.
        var checks = new List<(double At, Action Check)>();
        foreach (int j in new[] { 0, 1, 26, 51 })
        {
            double start = (0.1 * d * j) + BaseWinAnimation.PlacementTime;
            Node card = bench.Nodes[j];
            Vector3 p = pos[j];
            checks.Add((start - 0.001, () => Assert.Equal(bottom, card.LocalPosition.Y, Tolerance)));
            checks.Add((start + (d / 2), () =>
            {
                // Uses the time the bench really reached, not the time asked for. The last card
                // climbs about 7 units in one step, so even half a step of difference would exceed
                // the tolerance.
                float k = (float)((bench.Now - start) / d);
                Assert.Equal(bottom + ((p.Y - bottom) * k), card.LocalPosition.Y, Tolerance);
            }
            ));
            // One step later than the arrival, so the position can be compared exactly.
            checks.Add((start + d + FigureBench.Step, () => Assert.Equal(p, card.LocalPosition)));
        }

        // Going card by card would ask the bench to run backwards, which To ignores, and the check
        // would then see a later moment.
        foreach ((double at, Action check) in checks.OrderBy(c => c.At))
        {
            bench.To(at);
            check();
        }

        Assert.True(s.IsComplete || !s.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARotationWaveOf2sGoesOutInTheFirstSecondAndComesBackInTheSecondStartingWithTheLastCard(bool aboutX)
    {
        var bench = new FigureBench(52);
        const float m = 0.05f;

        // About y the order is left to right; about x (top to bottom) it is from the highest card down.
        Vector3[] pos = FigureBench.Points(52, j => aboutX ? new Vector3(0f, 600f - (20f * j), 0f) : new Vector3((20f * j) - 500f, 0f, 0f));
        Sequence s = aboutX
            ? new RotateXAnimation().Setting(pos, 2.0f, Ease.Linear, m, true).Play(bench.Nodes)
            : new RotateYAnimation().Setting(pos, 2.0f, Ease.Linear, m, true).Play(bench.Nodes);
        // The factor 0.5 splits the 2 s into two waves. Each lasts 0.05 × 51 + 1 = 3.55 moves, so
        // a move takes about 0.282 s and the last card starts at 0.718 s.
        float d = 2.0f / ((m * 51) + 1f) * 0.5f;
        float Turn(Node n) => aboutX ? n.LocalEuler.X : n.LocalEuler.Y;
        // The wave about x turns the negative way first, the one about y the positive way.
        float sign = aboutX ? -1f : 1f;
        Assert.Equal(2.0, s.Duration, 5);

        // The forward wave: card j swings out fully at the middle of its step; the last card's step ends at 1.0 s.
        Node first = bench.Nodes[0], last = bench.Nodes[51];
        bench.To(d / 2);
        Assert.Equal(sign * 180f, Turn(first), Tolerance);
        bench.To((m * d * 51) + (d / 2));
        Assert.Equal(sign * 180f, Turn(last), Tolerance);
        bench.To(1.0);
        Assert.All(bench.Nodes, n => Assert.Equal(0f, Turn(n), Tolerance));

        // The return wave starts at 1.0 s with the last card and ends at 2.0 s with the first, the other way round.
        bench.To(1.0 + (d / 2));
        Assert.Equal(-sign * 180f, Turn(last), Tolerance);
        // The first card starts its return only at about 1.72 s, so it is still at rest here.
        Assert.Equal(0f, Turn(first), Tolerance);
        bench.To(2.0 - (d / 2));
        Assert.Equal(-sign * 180f, Turn(first), Tolerance);
        bench.To(2.0);
        Assert.All(bench.Nodes, n => Assert.Equal(0f, Turn(n), Tolerance));
    }

    [Fact]
    public void TheWanderMakesFiveMovesOfAFifthOfItsTimeAndEveryCardMovesByTheSameOffsets()
    {
        var bench = new FigureBench(5);
        Vector3[] pos = FigureBench.Points(5, i => new Vector3(100f * i, -50f * i, 0f));
        // Four excursions and the way home make five moves of 2.0 / 5 = 0.4 s. The box is centred
        // on the figure, so offsets reach at most 432 across and 300 up or down.
        var wander = new RandomMoveAnimation { Random = new Random(11) }.Setting(pos, 2.0f, Ease.Linear, new Vector2(864f, 600f), 4);
        Sequence s = wander.Play(bench.Nodes);
        Assert.Equal(2.0 + BaseWinAnimation.PlacementTime, s.Duration, 5);

        var offsets = new List<Vector3>();
        for (int k = 1; k <= 5; k++)
        {
            bench.To(BaseWinAnimation.PlacementTime + (0.4 * k));
            // Measured from the card's own place, so the offsets of cards that stand apart can be
            // compared.
            Vector3 o = bench.Nodes[0].LocalPosition - pos[0];
            Assert.All(Enumerable.Range(0, 5), i => Assert.True(Vector3.Distance(bench.Nodes[i].LocalPosition - pos[i], o) < 0.01f, $"card {i} left the figure at move {k}"));
            offsets.Add(o);
        }

        // Four excursions, each inside the wander's box, then the fifth move back home.
        Assert.All(offsets.Take(4), o => Assert.True(o != Vector3.Zero && MathF.Abs(o.X) <= 432f && MathF.Abs(o.Y) <= 300f, o.ToString()));
        Assert.Equal(4, offsets.Take(4).Distinct().Count());
        Assert.Equal(Vector3.Zero, offsets[4]);
    }

    [Fact]
    public void ATrainOf52OnASquareTrackKeepsA52ndOfThePerimeterBetweenCardsAndItsLastCardStartsOnTheFirstCorner()
    {
        var bench = new FigureBench(52);
        Vector3[] square = [new(-200, 200, 0), new(200, 200, 0), new(200, -200, 0), new(-200, -200, 0)];
        var train = new LoopPathAnimation().Setting(square, 5.0f, Ease.Linear, 1, 1f);
        // Lengths run from 0 to the full perimeter: the side from the last corner back to the
        // first is included, which closes the track.
        Assert.Equal([0f, 400f, 800f, 1200f, 1600f], train.CumulativeLengths);
        train.Play(bench.Nodes);
        Assert.Equal(square[0], bench.Nodes[51].LocalPosition);
        AssertSpacing(bench.Nodes, 1600f / 52f);

        // Moving, the cards keep their distances; once round, each is back where it began.
        Vector3[] starts = [.. bench.Nodes.Select(n => n.LocalPosition)];
        // At 1.7 s of 5 the train has gone about 544 of 1600 units, so the cards have turned
        // corners and the spacing is tested across them.
        bench.To(1.7);
        AssertSpacing(bench.Nodes, 1600f / 52f);
        bench.To(5.0);
        Assert.All(Enumerable.Range(0, 52), i => Assert.True(Vector3.Distance(starts[i], bench.Nodes[i].LocalPosition) < 0.05f, $"card {i}"));
    }

    [Theory]
    [InlineData(0, "componentAry.Length != anis.Length")]
    [InlineData(1, "componentAry.Length != anis.Length")]
    [InlineData(2, "componentAry.Length 3 != anis.Length2")]
    public void ACompositeGivenTheWrongNumberOfCardSetsLogsAndPlaysNothing(int form, string message)
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        var bench = new FigureBench(3);
        var composite = new CompositeAnimation(
            new FadeAnimation().Setting(0f, 0.5f, Ease.Linear),
            new RotateAnimation().Setting(new Vector3(0, 0, -360), 0.5f, Ease.Linear));
        // Three sets of cards for two animations, the mismatch that each form of Play has to
        // refuse.
        IReadOnlyList<Node>[] sets = [[bench.Nodes[0]], [bench.Nodes[1]], [bench.Nodes[2]]];
        int completed = 0;
        Sequence s = form switch
        {
            0 => composite.Play(() => completed++, null, null, sets),
            1 => composite.Play(0.3f, () => completed++, null, null, sets),
            _ => composite.Play([0f, 0.2f], () => completed++, null, null, sets),
        };

        Assert.Equal([message], log.Errors);
        // The refused call still returns a sequence, an empty one, so a caller need not expect
        // null.
        Assert.Equal(0, s.Count);
        Assert.False(composite.IsPlaying);
        // Running on for a second would reveal a completion call or a turn that had been scheduled
        // despite the error.
        bench.To(1.0);
        Assert.Equal(0, completed);
        Assert.All(bench.Nodes, n => Assert.Equal(Vector3.Zero, n.LocalEuler));
    }

    [Fact]
    public void CompletingAFigureEarlyRunsItsCompletionAndKillingItOnlyStopsIt()
    {
        var bench = new FigureBench(4);
        int completed = 0;
        var first = new DelayPathAnimation().Setting([new Vector3(0, 0, 0), new Vector3(500, 0, 0)], 2.0f, 0.5f, Ease.Linear, 1);
        Sequence s = first.Play(bench.Nodes, () => completed++);
        bench.To(0.1);
        // Complete moves the cards to their end positions and runs the completion before it
        // returns; no further step is needed.
        s.Complete();
        Assert.Equal(1, completed);
        Assert.False(first.IsPlaying);
        Assert.All(bench.Nodes, n => Assert.Equal(new Vector3(500, 0, 0), n.LocalPosition));

        var second = new DelayPathAnimation().Setting([new Vector3(0, 0, 0), new Vector3(500, 0, 0)], 2.0f, 0.5f, Ease.Linear, 1);
        Sequence t = second.Play(bench.Nodes, () => completed++);
        // The bench's time is not reset between figures, so the second one has run only 0.1 s
        // here.
        bench.To(0.2);
        t.Kill();
        // Still 1, the count from the first figure: Kill does not run the completion.
        Assert.Equal(1, completed);
        Assert.False(second.IsPlaying);
    }

    /// <summary>Each card is the given distance along the square (its perimeter measured from the top-left corner, clockwise) behind the next.</summary>
    private static void AssertSpacing(IReadOnlyList<Node> nodes, float spacing)
    {
        // Distance from the top-left corner along the track: the top side covers 0 to 400, the
        // right 400 to 800, the bottom 800 to 1200 and the left 1200 to 1600. The point (200, 56)
        // gives 400 + 144 = 544.
        static float Along(Vector3 p)
        {
            if (MathF.Abs(p.Y - 200f) < 0.01f)
            {
                return p.X + 200f;
            }

            if (MathF.Abs(p.X - 200f) < 0.01f)
            {
                return 400f + (200f - p.Y);
            }

            if (MathF.Abs(p.Y + 200f) < 0.01f)
            {
                return 800f + (200f - p.X);
            }

            return 1200f + (p.Y + 200f);
        }

        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            // The remainder keeps the sign of its left side, so 1600 is added and taken off again
            // to bring the gap into 0 … 1600. From card 50 at 1569.2 to card 51 at 0 it turns
            // -1569.2 into 30.8.
            float gap = ((Along(nodes[i + 1].LocalPosition) - Along(nodes[i].LocalPosition)) % 1600f + 1600f) % 1600f;
            Assert.True(MathF.Abs(gap - spacing) < 0.05f, $"cards {i} and {i + 1} are {gap} apart");
        }
    }
}
