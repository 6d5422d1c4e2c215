/*
 * Plays out the solver's line through SolutionShow in a running game and checks who owns the board
 * and the result afterwards. StartAndAwait takes the player's route: the offer, the confirmation,
 * the background search, then the first frames of the show. Tests then stop it by input or let it
 * reach the end, and compare moves, statistics and the shown mark. One test calls Begin directly
 * on a lost position, past the question.
 */
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Hints;

/// <summary>"Show me": the solver's line played out, stopped by any input, and a game finished so is never a win.</summary>
public sealed class SolutionShowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static SolutionShow Show(GameFixture f) => f.Host.Stage.GetService<SolutionShow>()!;

    /// <summary>
    /// Difficulty 0 is also the index under which the statistics are read below, so the two have to
    /// change together.
    /// </summary>
    private static GameFixture LevelDeal()
    {
        var f = new GameFixture(setup: d => d.SettingDifficulty = 0);
        f.ToPlay();
        return f;
    }

    /// <summary>
    /// Returns only once the line is playing, so callers can count moves or stop it at once.
    /// </summary>
    private static void StartAndAwait(GameFixture f)
    {
        // Asked first: the warning is the confirmation's question, and yes starts it.
        Show(f).Offer();
        f.Host.Advance(0.5);
        ConfirmPanel confirm = f.Host.UI.GetPanel<ConfirmPanel>(PanelId.Confirm)!;
        Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());
        Assert.Contains("recorded as shown, not won", confirm.QuestionText!.Content, StringComparison.Ordinal);
        confirm.OnButtonClick(ConfirmPanel.YesName);
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(Patience));
        f.Host.Step();
        f.Host.Step();
        Assert.True(Show(f).IsPlaying);
    }

    [Fact]
    public void StoppedHalfWayTheBoardIsThePlayersOnALineThatStillWins()
    {
        using GameFixture f = LevelDeal();
        int total = Loomfall.Solver.Solver.SolveShortest(SolverBoard.FromSlots(f.Slots())).Moves.Count;
        Assert.True(total >= 4, "the deal is too short to stop half-way");
        StartAndAwait(f);
        Assert.True(f.Host.StepUntil(() => Show(f).MovesPlayed >= total / 2, 60 * 60), "the line did not go on");
        // Lets a move in flight finish, so it is not mistaken for one played after the stop.
        f.Settle();
        int movesBefore = f.Game.Moves;

        // A key stops it; nothing more is played, and the rest of the line is still the shortest win.
        f.Host.Input.Key("Left");
        f.Host.Step();
        Assert.False(Show(f).IsPlaying);
        // Five seconds without input would reveal a line that was still going on.
        f.Host.Advance(5);
        Assert.Equal(movesBefore, f.Game.Moves);
        Assert.Equal(GameState.Playing, f.State);
        Assert.True(f.Game.CanPlay);
        SolveResult rest = Loomfall.Solver.Solver.SolveShortest(SolverBoard.FromSlots(f.Slots()));
        // Each shown move must shorten the win by one: of a line of 9, 4 played leave 5.
        Assert.Equal(total - Show(f).MovesPlayed, rest.Moves.Count);
        // The mark stays on although the player has taken over again.
        Assert.True(f.Data.CurrentGameShown);
    }

    [Fact]
    public void APressStopsItToo()
    {
        using GameFixture f = LevelDeal();
        StartAndAwait(f);
        f.Host.StepUntil(() => Show(f).MovesPlayed >= 1, 600);
        f.Host.Input.Tap(new System.Numerics.Vector2(5, 5));
        f.Host.Step();
        f.Host.Step();
        Assert.False(Show(f).IsPlaying);
    }

    [Fact]
    public void PlayedToTheEndTheGameIsShownNotWon()
    {
        using GameFixture f = LevelDeal();
        DataManager d = f.Data;
        // This is the live object, so its numbers are copied into locals before the show starts.
        DataManager.Statistics s = d.StatisticsByDifficulty[0];
        (int won, int lost, int high, int coins, int wins) = (s.GamesWon, s.GamesLost, s.HighestScore, d.CoinCount, d.RealWinCount);
        StartAndAwait(f);
        // Reaching the Win state only means that the board is complete; the assertions below show
        // that it is not counted as a win.
        Assert.True(f.Host.StepUntilState(GameState.Win, 60 * 600), "the line never reached the win");
        f.Host.Advance(5);

        // No reward, no statistics win, no record, no win screen: the new-game menu instead.
        Assert.Equal((won, lost, high, coins, wins), (s.GamesWon, s.GamesLost, s.HighestScore, d.CoinCount, d.RealWinCount));
        Assert.Null(f.Controller.GameStateMachine!.GetState<Loomfall.Flow.States.GameWinState>((uint)GameState.Win)!.LastOutcome);
        Assert.Equal(PanelId.NewGame, f.Host.UI.GetTop());
        Assert.False(f.Game.Playing);

        // The next deal is the player's own again.
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.False(d.CurrentGameShown);
    }

    [Fact]
    public void APositionLostWithoutAReshuffleIsSaidAndNothingPlays()
    {
        using GameFixture f = LevelDeal();

        f.LayOut(HintListTests.NothingEverMoves);
        Show(f).Begin();
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(Patience));
        f.Host.Step();
        f.Host.Step();
        Assert.False(Show(f).IsPlaying);
        // Any outcome other than winnable will do, since the point is that nothing is played and
        // the game is not marked as shown.
        Assert.NotEqual(SolveOutcome.Winnable, Show(f).LastOutcome);
        Assert.False(f.Data.CurrentGameShown);
    }
}
