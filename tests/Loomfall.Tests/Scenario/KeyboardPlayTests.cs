using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Tests.Hints;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>A level deal won with the keyboard alone and with clicks on gaps alone; the board's shortcuts.</summary>
public sealed class KeyboardPlayTests
{
    private sealed class WinReached : StateBase
    {
        public WinReached() => StateId = (uint)GameState.Win;

        public int Entered { get; private set; }

        protected override void OnEnterCore() => Entered++;
    }

    /// <summary>One way of acting on a slot: what it moves (a tap's move for a card, <see cref="Game.FindCardFor"/>'s card for a gap).</summary>
    private readonly record struct Action(int Row, int Col, Move Move, bool OnGap);

    private static GameFixture LevelDeal(WinReached win, Action<DataManager>? more = null)
    {
        var f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = 0;
            d.Store.SetInt(PreferenceKeys.EasyLevelCounter, 0);
            more?.Invoke(d);
        });
        f.Controller.ExtraStates.Add(() => win);
        f.ToPlay();
        return f;
    }

    private static void Key(GameFixture f, string key)
    {
        f.Host.Input.Key(key);
        f.Host.Step();
    }

    /// <summary>What acting on each slot would move now, in slot order.</summary>
    private static List<Action> Actions(GameFixture f, bool cards, bool gaps)
    {
        var board = SolverBoard.FromSlots(f.Slots());
        var list = new List<Action>();
        for (int r = 0; r < Game.RowCount; r++)
        {
            for (int c = 0; c < BoardRow.SlotCount; c++)
            {
                Card at = f.Game.Rows[r].Cards[c];
                int slot = (r * 7) + c;
                if (at.IsGap && gaps && f.Game.FindCardFor(at) is Card fits)
                {
                    list.Add(new Action(r, c, new Move(fits.Id, board.SlotOf(fits.Id), slot), OnGap: true));
                }
                else if (!at.IsGap && cards && board.TapTarget(at.Id) is int to and >= 0)
                {
                    list.Add(new Action(r, c, new Move(at.Id, slot, to), OnGap: false));
                }
            }
        }

        return list;
    }

    /// <summary>The first action after which the deal can still be won without a reshuffle.</summary>
    private static Action Winning(GameFixture f, bool cards, bool gaps)
    {
        var board = SolverBoard.FromSlots(f.Slots());
        foreach (Action a in Actions(f, cards, gaps))
        {
            SolverBoard next = board.Apply(a.Move);
            if (next.IsWon || Loomfall.Solver.Solver.Solve(next).IsWinnable)
            {
                return a;
            }
        }

        throw new Xunit.Sdk.XunitException("no action keeps the deal winnable:\n" + board);
    }

    /// <summary>Arrow keys until the selection is on the slot; the frame goes where the slot is drawn.</summary>
    private static void SelectWithArrows(GameFixture f, int row, int col)
    {
        BoardSelection sel = f.Host.Stage.GetService<BoardSelection>()!;
        for (int presses = 0; sel.Row != row || sel.Column != col; presses++)
        {
            Assert.True(presses < 40, $"the arrows never reached {row},{col} (at {sel.Row},{sel.Column})");
            Vector3 here = f.Game.SlotPosition(sel.Row, sel.Column);
            Vector3 there = f.Game.SlotPosition(row, col);
            string key = sel.Column != col
                ? (there.X > here.X ? "Right" : "Left")
                : (there.Y > here.Y ? "Up" : "Down");
            Key(f, key);
        }

        Assert.True(sel.Visible);
        Engine.Scene.Node frame = f.Game.CardLayer.FindChild("Selection")!;
        Assert.True(frame.ActiveInHierarchy);
        Assert.Equal(f.Game.SlotPosition(row, col), frame.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelDealIsWonWithKeysOnlyOrGapClicksOnly(bool gapClicks)
    {
        var win = new WinReached();
        using GameFixture f = LevelDeal(win);
        Key(f, "Down"); // the first key shows the selection
        int moves = 0;
        while (win.Entered == 0)
        {
            Assert.True(moves < 200, "the deal should be won long before");
            Assert.Equal(GameState.Playing, f.State);
            Action a = Winning(f, cards: !gapClicks, gaps: true);
            Card target = f.Game.Rows[a.Row].Cards[a.Col];
            Card? picked = a.OnGap ? f.Game.FindCardFor(target) : target;
            SolverBoard expected = SolverBoard.FromSlots(f.Slots()).Apply(a.Move);
            if (gapClicks)
            {
                Assert.True(a.OnGap);
                f.Host.Input.Tap(target.Node);
                f.Host.Step();
            }
            else
            {
                SelectWithArrows(f, a.Row, a.Col);
                Key(f, moves % 2 == 0 ? "Enter" : "Space");
            }

            f.Settle();
            moves++;
            if (win.Entered > 0)
            {
                break;
            }

            // The card that came in is the one the gap's own rule picks, and nothing else moved.
            Assert.Equal(expected.ToSlots(), f.Slots());
            Assert.Equal(a.Move.To, Array.IndexOf(f.Slots(), picked!.Id));
        }

        Assert.Equal(1, win.Entered);
        Assert.All(f.Game.Rows, h => Assert.Equal(6, h.LockedCards.Count));
        Assert.Equal(moves, f.Game.Moves);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void EnterActsWithTapMovingOffButATapDoesNotAndAGapNothingFitsOnlySoundsTheError()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        f.Data.SettingTapMove = false;
        int[] before = f.Slots();

        // Gap in row 0 slot 2 wants 8 (after 7); a tap with tap moving off does nothing.
        f.Host.Input.Tap(f.Game.Rows[0].Cards[2].Node);
        f.Host.Step();
        f.Settle();
        Assert.Equal(before, f.Slots());

        BoardSelection sel = f.Host.Stage.GetService<BoardSelection>()!;
        sel.Select(0, 2);
        Key(f, "Enter");
        f.Settle();
        Assert.Equal(2, Array.IndexOf(f.Slots(), 8));
        Assert.Equal(1, f.Game.Moves);

        // The gap in row 2 follows a 5: nothing comes in, the error sounds.
        int at = Array.IndexOf(f.Slots(), 27);
        sel.Select(at / 7, at % 7);
        f.Sounds!.Played.Clear();
        int[] now = f.Slots();
        Key(f, "Space");
        f.Settle();
        Assert.Equal(now, f.Slots());
        Assert.Contains(BoardSound.Error, f.Sounds.Played);
    }

    [Fact]
    public void TheShortcutsPressTheirButtons()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        int[] before = f.Slots();

        // H: the hint, as the bar's button gives it.
        Key(f, KeyboardShortcuts.Hint);
        f.Host.Advance(0.2);
        Assert.True(f.Game.IsHinting);
        f.Game.StopHint();

        // A move (one that completes no row, whose flourish holds the undo back), then Ctrl+Z takes it back.
        f.Tap(0);
        Assert.NotEqual(before, f.Slots());
        Key(f, KeyboardShortcuts.Undo);
        f.Settle();
        Assert.Equal(before, f.Slots());

        // R: the free reshuffle.
        ReshuffleButton reshuffle = f.Host.Reshuffle;
        Key(f, KeyboardShortcuts.Reshuffle);
        Assert.True(reshuffle.IsReshuffling);
        f.Host.StepUntil(() => !reshuffle.IsReshuffling && f.State == GameState.Playing, 2000);

        // N: the new-game menu; Escape, the back key, closes it.
        Key(f, KeyboardShortcuts.NewGame);
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.NewGame, f.Host.UI.GetTop());

        // With a panel open the board's keys do nothing there.
        int[] covered = f.Slots();
        Key(f, "Ctrl+Z");
        Key(f, "R");
        f.Host.Advance(0.5);
        Assert.Equal(covered, f.Slots());
        f.Host.Input.Back();
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.Mask, f.Host.UI.GetTop());
    }

    [Fact]
    public void APointerPressHidesTheSelectionUntilTheNextKey()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        BoardSelection sel = f.Host.Stage.GetService<BoardSelection>()!;
        Assert.False(sel.Visible);
        Key(f, "Left");
        Assert.True(sel.Visible);
        (int row, int col) = (sel.Row, sel.Column);
        Assert.True(f.Game.Rows[row].Cards[col].IsGap, "the selection starts on a gap");
        f.Tap(6);
        Assert.False(sel.Visible);
        Assert.False(f.Game.CardLayer.FindChild("Selection")!.ActiveSelf);
        Key(f, "Right");
        Assert.True(sel.Visible);
        Assert.Equal((row, col), (sel.Row, sel.Column));
    }
}
