/*
 * Checks what happens when a game enters the win state: bonus, records, a pause and finally the
 * win screen. Two helpers share the name Win. The long one writes the counters of a finished game
 * and switches the state, and the short one returns the state object so that its results can be
 * read. One test instead lets Autoplay win by real drags, so that the records are also checked
 * against a game that was truly played.
 */
using Loomfall.CoinsAndWand;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Win;

/// <summary>The win state entered on the live board: the time bonus, the records of the difficulty, the pause and the win screen.</summary>
public sealed class GameWinStateTests
{
    /// <summary>
    /// The bonus is 100000 divided by the seconds, rounded down: 250 s give 400 and 100001 s give
    /// 0. Zero seconds count like one, which avoids a division by zero.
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

        Assert.Equal(3000 + bonus, f.Game.Score);
        Assert.Equal(bonus, Win(f).LastOutcome!.Value.Bonus);
        Assert.Equal(3000 + bonus, f.Data.StatisticsByDifficulty[0].HighestScore);
    }

    [Fact]
    public void AFirstAndASecondWinFillTheRecordsAndTheBestScoreShownIsTheOneBefore()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // This one record object is read after both games, so it has to be updated in place.
        DataManager.Statistics r = f.Data.StatisticsByDifficulty[f.Data.GameDifficulty];

        Win(f, seconds: 300, moves: 80, score: 1000);
        Assert.Equal((1, 300, 300, 300, 80, 80, 1), (r.GamesWon, r.AverageWinTime, r.ShortestWinTime, r.LongestWinTime, r.FewestWinMoves, r.MostWinMoves, r.WinsWithoutUndo));
        int first = r.HighestScore;
        Assert.Equal(1000 + 333, first);
        Assert.Equal(0, Win(f).PreviousHighScore);

        // The second game is won after an undo and with a better score.
        Win(f, seconds: 100, moves: 60, score: 5000, usedUndo: true);
        // The average is (300 + 100) / 2 = 200. The undo keeps WinsWithoutUndo at 1, while the win
        // itself still counts.
        Assert.Equal((2, 200, 100, 300, 60, 80, 1), (r.GamesWon, r.AverageWinTime, r.ShortestWinTime, r.LongestWinTime, r.FewestWinMoves, r.MostWinMoves, r.WinsWithoutUndo));
        // The previous best is taken before the new score is recorded, so it is 1333 and not the
        // new 5000 + 1000 = 6000.
        Assert.Equal(first, Win(f).PreviousHighScore);
        Assert.Equal(6000, r.HighestScore);
        Assert.Equal(2, f.Data.RealWinCount);
        Assert.Equal(2, f.Data.RealWinCountV113);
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
        Assert.False(f.Controller.CanOfferNewDeal);
        // The reshuffle offer is both invisible and dead during the pause, and an undo must not
        // pull the game out of the win state.
        Assert.Equal(0f, f.Host.Reshuffle.ButtonImage.Color.A);
        Assert.False(f.Host.Reshuffle.Press());
        f.Game.Undo();
        f.Host.Step();
        Assert.Equal(GameState.Win, f.State);

        // The clock does not run in the win state, and nothing shows before the pause is over.
        f.Host.Advance(GameWinState.Pause - 0.1f);
        Assert.Equal(90, f.Game.ElapsedSeconds);
        Assert.False(f.Controller.CanOfferNewDeal);
        Assert.False(WinScreenShowing(f));

        // The two advances end 0.1 s before and 0.1 s after the pause, which pins its length while
        // leaving room for the frames already stepped.
        f.Host.Advance(0.2);
        Assert.True(f.Controller.CanOfferNewDeal);
        Assert.True(WinScreenShowing(f));
        Assert.Equal(GameState.Win, f.State);
    }

    [Fact]
    public void ANewDealStartedDuringThePauseLeavesTheStuckBoardOfferSwitchedOn()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        Win(f, seconds: 90, moves: 50, score: 2000);
        f.Host.Advance(GameWinState.Pause / 2);
        // Leaving halfway through the pause means its normal end is never reached, so the offer
        // must be switched back on by another path. The full pause that follows also shows that no
        // late win screen opens over the new deal.
        f.Controller.NewRandomGame();
        f.ToPlay();
        f.Host.Advance(GameWinState.Pause);

        Assert.True(f.Controller.CanOfferNewDeal, "the stuck-board offer stayed off for the rest of the session");
        Assert.False(WinScreenShowing(f));
    }

    [Fact]
    public void ALevelDealWonByDragsEndsInTheWinStateWithItsRecords()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        Autoplay play = Autoplay.Attach(f.Host.Stage);

        // The limit keeps a deal that does not finish from running forever, and logged errors
        // become the failure message.
        Assert.True(f.Host.StepUntil(() => f.State == GameState.Win, 20000), string.Join(" | ", f.LogSink.Errors));

        DataManager.Statistics r = f.Data.StatisticsByDifficulty[f.Data.GameDifficulty];
        Assert.Equal(1, r.GamesWon);
        Assert.Equal(f.Game.Moves, r.FewestWinMoves);
        Assert.Equal(f.Game.ElapsedSeconds, r.ShortestWinTime);
        Assert.Equal(f.Game.Score, r.HighestScore);
        Assert.Equal(1, r.WinsWithoutUndo);
        Assert.True(play.Won);
        // Each drag counts as one move, so the two totals must agree.
        Assert.Equal(play.Drags, f.Game.Moves);
    }

    [Fact]
    public void TheBackKeySkipsAPlayingCelebrationInsteadOfAskingToQuitAndTheWandStepsAsideUntilTheNextDeal()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.SettingWinAnimation = true).ToPlay();
        WandButton wand = f.Host.Stage.GetService<WandButton>()!;
        Assert.True(wand.IsShown);

        Win(f, seconds: 90, moves: 50, score: 2000);
        Assert.False(wand.IsShown);
        f.Host.Advance(GameWinState.Pause + 0.5);
        // The pattern also fails on a null sequence, so it proves that a celebration exists as
        // well as that it plays.
        Assert.True(Win(f).CelebrationSequence is { IsPlaying: true }, "the celebration plays");

        f.Host.Input.Back();
        f.Host.Step();
        // Back during the celebration must only shorten it; in normal play the same key would ask
        // about quitting.
        Assert.NotEqual(PanelId.Confirm, f.Host.UI.GetTop());
        Assert.True(f.Host.StepUntil(() => WinScreenShowing(f), 600));

        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.True(wand.IsShown);
    }

    /// <summary>The win badge plays or the win panel is open (the badge hands over to the panel).</summary>
    private static bool WinScreenShowing(GameFixture f) =>
        f.Host.UI.LayerWinBadge.Children.Any(c => c.ActiveInHierarchy) || f.Host.UI.GetTop() == PanelId.Win;

    private static GameWinState Win(GameFixture f) =>
        f.Controller.GameStateMachine!.GetState<GameWinState>((uint)GameState.Win)!;

    /// <summary>The win state entered from play with the counters of a finished game.</summary>
    private static void Win(GameFixture f, int seconds, int moves, int score, bool usedUndo = false)
    {
        // After an earlier win the state is no longer Playing, so a new level game is dealt first.
        // This lets a test call the helper several times in a row.
        if (f.State != GameState.Playing)
        {
            f.Controller.NewLevelGame();
            f.ToPlay();
        }

        // The counters must be in place before the state changes, because the win state works out
        // the bonus and records from them.
        f.Data.UndoUsed = usedUndo;
        f.Game.ElapsedTime = seconds;
        f.Game.Moves = moves;
        f.Game.Score = score;
        f.Controller.ChangeState(GameState.Win);
        f.Host.Step();
    }
}
