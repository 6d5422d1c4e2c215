/*
 * Enters the win state with chosen counters and checks what it books and when it shows the win
 * screen. The longer Win overload prepares a finished game and changes the state; the shorter one
 * returns the state object, so its results can be read afterwards. Bonus and records are settled
 * on entry, while the screen waits for GameWinState.Pause. During that pause play, undo and
 * reshuffle are off, and a new deal must be able to cut it short without leaving anything switched
 * off.
 */
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Board;

/// <summary>The win state entered on the live board: the time bonus, the records of the difficulty, the pause and the win screen.</summary>
public sealed class GameWinStateTests
{
    /// <summary>
    /// The bonus is 100000 divided by the seconds in whole numbers: 250 gives 400, and 100001 gives
    /// 0. Zero seconds counts like one second, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 100000)]
    [InlineData(1, 100000)]
    [InlineData(250, 400)]
    [InlineData(100001, 0)]
    public void TheTimeBonusGoesOntoTheScoreShown(int seconds, int bonus)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();

        Win(f, seconds, moves: 40, score: 3000);

        Assert.Equal(3000 + bonus, f.Game.Scores);
        Assert.Equal(bonus, Win(f).LastOutcome!.Value.Bonus);
        Assert.Equal(3000 + bonus, f.Data.statistics[0].HightestScore);
    }

    [Fact]
    public void AFirstAndASecondWinFillTheRecordsAndTheBestScoreShownIsTheOneBefore()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // Held across both wins, so the test relies on the records being updated in place.
        DataManager.Statistics r = f.Data.statistics[f.Data.GameDifficult];

        Win(f, seconds: 300, moves: 80, score: 1000);
        // After one win the time fields all hold 300 and the move fields all hold 80, because
        // there is nothing yet to compare with.
        Assert.Equal((1, 300, 300, 300, 80, 80, 1), (r.GameWon, r.GameAWT, r.GameSWT, r.GameLWT, r.GameFWM, r.GameMWM, r.GameWWU));
        int first = r.HightestScore;
        // 100000 / 300 is 333 in whole numbers, and the record includes this bonus.
        Assert.Equal(1000 + 333, first);
        Assert.Equal(0, Win(f).hightScore);

        // The second game is won after an undo and with a better score.
        Win(f, seconds: 100, moves: 60, score: 5000, usedUndo: true);
        // GameAWT becomes (300 + 100) / 2 = 200, GameSWT and GameFWM take the lower values, and
        // GameLWT and GameMWM keep the higher ones. GameWWU stays at 1 because the second win used
        // undo.
        Assert.Equal((2, 200, 100, 300, 60, 80, 1), (r.GameWon, r.GameAWT, r.GameSWT, r.GameLWT, r.GameFWM, r.GameMWM, r.GameWWU));
        Assert.Equal(first, Win(f).hightScore);
        // 5000 plus a bonus of 100000 / 100 = 1000. The state's hightScore still holds the earlier
        // best, so the two must not be mixed up.
        Assert.Equal(6000, r.HightestScore);
        Assert.Equal(2, f.Data.RealWinCount);
        Assert.Equal(2, f.Data.RealWinCount_FB);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameIsOverAtOnceAndTheWinScreenFollowsThePause(bool animation)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.SettingWinAnimation = animation).ToPlay();

        Win(f, seconds: 90, moves: 50, score: 2000);

        Assert.False(f.Game.Playing);
        Assert.False(f.Game.CanPlay);
        Assert.False(f.Controller.checkcanhint);
        Assert.Equal(0f, f.Host.Reshuffle.img.Color.A);
        Assert.False(f.Host.Reshuffle.Press());
        // Undo is tried while the win state is active; it must neither take a move back nor leave
        // the state.
        f.Game.Undo();
        f.Host.Step();
        Assert.Equal(GameState.GameWin, f.State);

        // The clock does not run in the win state, and nothing shows before the pause is over.
        f.Host.Advance(GameWinState.Pause - 0.1f);
        Assert.Equal(90, f.Game.Times);
        Assert.False(f.Controller.checkcanhint);
        Assert.False(WinScreenShowing(f));

        f.Host.Advance(0.2);
        Assert.True(f.Controller.checkcanhint);
        Assert.True(WinScreenShowing(f));
        Assert.Equal(GameState.GameWin, f.State);
    }

    [Fact]
    public void ANewDealStartedDuringThePauseLeavesTheStuckBoardOfferSwitchedOn()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        Win(f, seconds: 90, moves: 50, score: 2000);
        // Leaves the win state halfway through. The full pause that is waited out later would let
        // a leftover timer fire, if there were one.
        f.Host.Advance(GameWinState.Pause / 2);
        f.Controller.NewRandomGame();
        f.ToPlay();
        f.Host.Advance(GameWinState.Pause);

        Assert.True(f.Controller.checkcanhint, "the stuck-board offer stayed off for the rest of the session");
        // The abandoned win must not open its screen over the new deal.
        Assert.False(WinScreenShowing(f));
    }

    [Fact]
    public void ALevelDealWonByDragsEndsInTheWinStateWithItsRecords()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        Autoplay play = Autoplay.Attach(f.Host.Stage);

        // Autoplay drives the game by drags, and the limit of 20000 steps ends a game that gets
        // stuck. The logged errors become the failure message.
        Assert.True(f.Host.StepUntil(() => f.State == GameState.GameWin, 20000), string.Join(" | ", f.LogSink.Errors));

        DataManager.Statistics r = f.Data.statistics[f.Data.GameDifficult];
        Assert.Equal(1, r.GameWon);
        // This is the first win, so the records must equal the counters of this very game.
        Assert.Equal(f.Game.Moves, r.GameFWM);
        Assert.Equal(f.Game.Times, r.GameSWT);
        Assert.Equal(f.Game.Scores, r.HightestScore);
        Assert.Equal(1, r.GameWWU);
        Assert.True(play.Won);
        // Each drag counts as exactly one move, so no drag was refused or counted twice.
        Assert.Equal(play.Drags, f.Game.Moves);
    }

    [Fact]
    public void TheBackKeySkipsAPlayingCelebrationInsteadOfAskingToQuitAndTheWandStepsAsideUntilTheNextDeal()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.SettingWinAnimation = true).ToPlay();
        UIMagicButton wand = f.Host.Stage.GetService<UIMagicButton>()!;
        Assert.True(wand.IsShow);

        Win(f, seconds: 90, moves: 50, score: 2000);
        Assert.False(wand.IsShow);
        // Half a second past the pause the celebration has started but is not yet over, which is
        // when the back key has to skip it.
        f.Host.Advance(GameWinState.Pause + 0.5);
        Assert.True(Win(f).ani is { IsPlaying: true }, "the celebration plays");

        f.Host.Input.Back();
        f.Host.Step();
        // The key must go to the celebration; a confirm panel on top would mean that it was taken
        // as a wish to quit.
        Assert.NotEqual(UIPanelType.confirm, f.Host.UI.GetTop());
        Assert.True(f.Host.StepUntil(() => WinScreenShowing(f), 600));

        f.Controller.NewRandomGame();
        f.ToPlay();
        // The wand comes back only with the next deal, not when the celebration ends.
        Assert.True(wand.IsShow);
    }

    /// <summary>The win badge plays or the win panel is open (the badge hands over to the panel).</summary>
    private static bool WinScreenShowing(GameFixture f) =>
        f.Host.UI.LayerWinAni.Children.Any(c => c.ActiveInHierarchy) || f.Host.UI.GetTop() == UIPanelType.win;

    /// <summary>
    /// States are registered under the numeric value of GameState, hence the cast.
    /// </summary>
    private static GameWinState Win(GameFixture f) =>
        f.Controller.gameStateMachine!.GetState<GameWinState>((uint)GameState.GameWin)!;

    /// <summary>The win state entered from play with the counters of a finished game.</summary>
    private static void Win(GameFixture f, int seconds, int moves, int score, bool usedUndo = false)
    {
        // A second win in the same test starts from the win state, so a new game is dealt first.
        if (f.State != GameState.Player)
        {
            f.Controller.NewLiveGame();
            f.ToPlay();
        }

        // The counters are written after any new deal and before the state change, because
        // entering the win state works out bonus and records from them.
        f.Data.IsUndo = usedUndo;
        f.Game.TimesSet = seconds;
        f.Game.Moves = moves;
        f.Game.Scores = score;
        f.Controller.ChangeState(GameState.GameWin);
        f.Host.Step();
    }
}
