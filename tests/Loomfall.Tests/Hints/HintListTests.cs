using Loomfall.Board;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Hints;

/// <summary>Which hints a board gives, in which order, and when it counts as stuck.</summary>
public sealed class HintListTests
{
    /// <summary>Gaps fitting 8 (row 0), 15 (row 1) and a rank 0 (row 3, slot 0); row 2's gap follows a 5.</summary>
    internal static readonly int[] ThreeHints =
    [
        6, 7, 25, 9, 10, 11, 1,
        12, 13, 14, 26, 16, 17, 2,
        18, 19, 20, 21, 22, 23, 27,
        24, 8, 15, 0, 3, 4, 5,
    ];

    /// <summary>Slot-0 gaps in rows 0 and 1; 0 (row 3) and 12 (row 2) are free rank 0s; the other gaps follow a 5 or a gap.</summary>
    internal static readonly int[] TwoGapsOneCard =
    [
        24, 1, 2, 3, 4, 5, 7,
        25, 8, 9, 10, 11, 13, 14,
        6, 12, 15, 16, 17, 26, 27,
        18, 19, 20, 21, 22, 23, 0,
    ];

    /// <summary>Three complete rows; every gap follows a 5. No card fits anywhere.</summary>
    internal static readonly int[] Stuck =
    [
        0, 1, 2, 3, 4, 5, 24,
        6, 7, 8, 9, 10, 11, 25,
        12, 13, 14, 16, 15, 17, 26,
        18, 19, 20, 21, 22, 23, 27,
    ];

    /// <summary>
    /// No row locked and nothing can ever move: each row holds ranks 0 … 4 of the next suit, the top card of its own
    /// suit, then its gap, so every gap follows a top card.
    /// </summary>
    internal static readonly int[] NothingEverMoves =
    [
        6, 7, 8, 9, 10, 5, 24,
        12, 13, 14, 15, 16, 11, 25,
        18, 19, 20, 21, 22, 17, 26,
        0, 1, 2, 3, 4, 23, 27,
    ];

    /// <summary>One move from <see cref="Stuck"/>-like: 17 fits the gap after 16; after it every gap follows a 5 or a gap.</summary>
    internal static readonly int[] OneFromStuck =
    [
        0, 1, 2, 3, 4, 5, 24,
        6, 7, 8, 9, 10, 11, 25,
        12, 13, 14, 16, 26, 27, 17,
        18, 19, 20, 21, 22, 23, 15,
    ];

    internal static GameFixture Playing(int[] layout)
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.Sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(f.Sounds);
        f.LayOut(layout);
        return f;
    }

    private static (int Row, int Col) Where(Card c) => ((int)c.GetGridPosition().Y, (int)c.GetGridPosition().X);

    [Theory]
    [MemberData(nameof(Lists))]
    public void HintsComeOnePerFittingGapInRowOrder(int[] layout, int[] cards, int[] gapSlots)
    {
        using GameFixture f = Playing(layout);
        f.Game.HintActions.Clear();
        f.Game.CollectManualHints();
        Assert.Equal(cards, f.Game.HintActions.Select(h => h.CardToMove.Id));
        Assert.Equal(gapSlots, f.Game.HintActions.Select(h => { (int r, int c) = Where(h.Gap); return (r * 10) + c; }));
        Assert.All(f.Game.HintActions, h => Assert.Same(h.Gap.Row, h.Row));
        Assert.All(f.Game.HintActions, h => Assert.True(Game.Fits(h.CardToMove, h.Gap), $"card {h.CardToMove.Id} does not fit its gap"));

        // The automatic list is the same, and rebuilding it does not pile up.
        f.Game.CollectAutoHints();
        f.Game.CollectAutoHints();
        Assert.Equal(cards, f.Game.AutoHintActions.Select(h => h.CardToMove.Id));
    }

    public static TheoryData<int[], int[], int[]> Lists() => new()
    {
        { ThreeHints, [8, 15, 0], [2, 13, 30] },
        { TwoGapsOneCard, [0, 0], [0, 10] }, // the card for a gap is found from row 3 upward, so 0 before 12
        { Stuck, [], [] },
    };

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ABoardIsStuckExactlyWhenEveryGapAnnouncesSix(int which, bool stuck)
    {
        int[] layout = which switch { 0 => ThreeHints, 1 => OneFromStuck, _ => Stuck };
        using GameFixture f = Playing(layout);
        Assert.Equal(stuck, f.Game.IsStuck());
        Assert.Equal(stuck, f.Game.Rows.SelectMany(h => h.Gaps).All(g => g.Number == 6));
    }

    [Fact]
    public void TheListFollowsTheBoardAfterAMove()
    {
        using GameFixture f = Playing(ThreeHints);
        f.Tap(8);
        Assert.Equal((0, 2), Where(f.CardOf(8)));
        f.Game.HintActions.Clear();
        f.Game.CollectManualHints();

        // Row 0 is complete now, and 8's old slot (row 3, slot 1) is a gap after another gap.
        Assert.Equal([15, 0], f.Game.HintActions.Select(h => h.CardToMove.Id));
    }
}
