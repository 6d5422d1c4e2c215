/*
 * Checks that undo and reshuffle histories survive a save and a restart, using PlainGame, a small
 * model of the board with no rules of play. It keeps a board of 28 slots, the undo and reshuffle
 * histories and the scores, and turns them into a StoreCard and back. Each test plays, saves
 * through one SavedGameFile, reads through another and then compares the live game with the
 * restored one. The moves come from a seeded generator, so a given seed repeats the same game.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

/// <summary>
/// A game played on a plain 28-slot board, saved, read back by a fresh file object as at the next start, and
/// undone to the deal: every board on the way back matches the one the same undos give without the restart.
/// </summary>
public sealed class SaveRestartUndoTests : StoreFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void UndoAfterARestartRetracesTheSameBoardsIncludingReshuffles(int seed)
    {
        var game = new PlainGame(seed);
        game.Play(40);
        // Forty steps reshuffle at steps 8, 17, 26 and 35, counted from 0. The undos at 12, 25 and
        // 38 each take back a plain move, so markers are left to be saved.
        Assert.Contains(game.Undo.Records, r => r.IsReshuffleMarker);
        Assert.True(new SavedGameFile(Folder).SaveRecord(game.ToStoreCard()));

        StoreCard? saved = new SavedGameFile(Folder).ReadRecord();
        Assert.NotNull(saved);
        PlainGame restarted = PlainGame.Restore(saved);

        Assert.Equal(game.Board, restarted.Board);
        Assert.Equal(game.Scores, restarted.Scores);
        // Compares every board on the way back, in order, and not just the last. It empties both
        // histories, so it has to come after the other comparisons.
        Assert.Equal(game.UndoAll(), restarted.UndoAll());
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void APositionReshuffledBeforeTheRestartIsDealtTheSameAfterIt()
    {
        var game = new PlainGame(9);
        game.Play(6);
        int[] before = [.. game.Board];
        game.Reshuffle();
        int[] dealt = [.. game.Board];
        // Undo brings back the board but leaves the reshuffle history alone, which is what lets
        // the same position be dealt the same way again.
        game.UndoOne();
        Assert.Equal(before, game.Board);
        new SavedGameFile(Folder).SaveRecord(game.ToStoreCard());

        PlainGame restarted = PlainGame.Restore(new SavedGameFile(Folder).ReadRecord()!);
        restarted.Reshuffle();

        // The restored game has a generator with another seed, so an equal deal can only come from
        // the saved history.
        Assert.Equal(dealt, restarted.Board);
        // Still 1, since repeating a known deal adds no new entry.
        Assert.Equal(1, restarted.Reshuffles.Count);
    }

    private sealed class PlainGame
    {
        private readonly Random random;

        public PlainGame(int seed)
        {
            random = new Random(seed);
            Board = [.. Enumerable.Range(0, 28)];
            random.Shuffle(Board);
        }

        public int[] Board { get; private set; }

        public UndoHistory Undo { get; } = new();

        public ReshuffleHistory Reshuffles { get; } = new();

        public List<int> Scores { get; } = [];

        public static PlainGame Restore(StoreCard card)
        {
            // The seed only satisfies the constructor: the board it shuffles is replaced at once
            // by the saved one.
            var g = new PlainGame(0) { Board = card.Board() };
            card.RestoreInto(g.Undo, g.Reshuffles, g.Scores);
            return g;
        }

        public StoreCard ToStoreCard() => StoreCard.From(Board, Undo, Reshuffles, Scores);

        public void Play(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Reshuffle is tested first, so it wins on a step that matches both conditions.
                if (i % 9 == 8)
                {
                    Reshuffle();
                }
                else if (i % 13 == 12)
                {
                    UndoOne();
                }
                else
                {
                    Move();
                }
            }
        }

        public void Reshuffle()
        {
            // The board is recorded before the deal replaces it, because undo has to return to
            // this one.
            Undo.PushReshuffle(Board);
            Board = ReshuffleRules.Deal(Board, [0, 0, 0, 0], Reshuffles, random).Board;
        }

        /// <summary>Every board passed on the way back to the deal.</summary>
        public List<int[]> UndoAll()
        {
            var boards = new List<int[]>();
            while (!Undo.IsEmpty)
            {
                UndoOne();
                // A copy is stored because undoing a move swaps slots inside the same array, which
                // would alter the boards already collected.
                boards.Add([.. Board]);
            }

            return boards;
        }

        public void UndoOne()
        {
            // The history must not be empty, as Pop's result is used without a check.
            UndoStep step = Undo.Pop()!;
            if (step.IsReshuffle)
            {
                // Copied so that later swaps do not change the snapshot held by the history. A
                // reshuffle added no score, so the method returns before one is removed.
                Board = [.. step.Snapshot!];
                return;
            }

            // The key is where the card went and the value where it came from, as Move pushed
            // them. Swapping the two slots again undoes the move.
            int at = Index(step.Record.Key);
            int from = Index(step.Record.Value);
            (Board[at], Board[from]) = (Board[from], Board[at]);
            if (Scores.Count > 0)
            {
                Scores.RemoveAt(Scores.Count - 1);
            }
        }

        // Moves a random card into a random gap; the rules of play do not matter to the history.
        private void Move()
        {
            // Takes the first gap in slot order; only the card is left to chance.
            int gap = Array.FindIndex(Board, BoardIds.IsGap);
            int card;
            do
            {
                // Draws a slot, not a card number, and draws again while that slot holds a gap.
                card = random.Next(28);
            }
            while (BoardIds.IsGap(Board[card]));

            (Board[gap], Board[card]) = (Board[card], Board[gap]);
            Undo.PushMove(Position(gap), Position(card));
            // One score for each move, from 0 to 300 in hundreds, which UndoOne removes again with
            // the move.
            Scores.Add(random.Next(4) * 100);
        }

        /// <summary>
        /// Lays the 28 slots out as 4 rows of 7. Slot 17 becomes (3, 2), and Index turns that back
        /// into 2 * 7 + 3 = 17.
        /// </summary>
        private static Vector2 Position(int index) => new(index % 7, index / 7);

        private static int Index(Vector2 p) => ((int)p.Y * 7) + (int)p.X;
    }
}
