/*
 * Plays whole games through the controller and the board, then reads back what reached the game
 * history and compares result, kind, deal name and figures with the game itself. Most tests start
 * from LevelDeal; the resume test builds two fixtures over one folder and preferences file, so
 * that the second start finds what the first saved. PlaySolverMoves and MakeMoves drag cards, a
 * win or a new deal ends the game, and Games queries the history. A test must carry the ending
 * through, by ToPlay or by stepping the host, before it reads the records.
 */
using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.History;
using Loomfall.Solver;
using Loomfall.Testing;
using Loomfall.Tests.Hints;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.History;

/// <summary>
/// Every game that ends reaches the history once, as what it was: a deal played to a win, one left for another deal, one
/// stuck for good, one finished by "show me", a deal played again by its number; an untouched deal left and a game
/// resumed at the next start are no games of the history. The records go to the data folder's database.
/// </summary>
public sealed class GameHistoryRecordingTests
{
    /// <summary>
    /// Bounds each blocking wait. A passing run returns as soon as the work is done, so the full
    /// minute is spent only on a failure.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Difficulty 0 is set before the first deal, which is why the tests look in
    /// StatisticsByDifficulty[0] and expect a name starting with "easy ". Pass a folder when the
    /// test must place or inspect files there.
    /// </summary>
    private static GameFixture LevelDeal(string? folder = null)
    {
        var f = new GameFixture(setup: d => d.SettingDifficulty = 0, persistentPath: folder);
        f.ToPlay();
        return f;
    }

    /// <summary>
    /// Blocks until the history answers. Null asks for every difficulty, and the records come
    /// newest first, so index 0 is the game that ended last.
    /// </summary>
    private static IReadOnlyList<GameRecord> Games(GameFixture f)
    {
        IGameHistory history = f.Host.Stage.GetService<IGameHistory>()!;
        Task<IReadOnlyList<GameRecord>> q = history.LastGamesAsync(null, 100);
        Assert.True(q.Wait(Patience), "the history did not answer");
        return q.Result;
    }

    /// <summary>Plays the solver's first <paramref name="count"/> moves (all of them when null) by dragging the cards.</summary>
    private static void PlaySolverMoves(GameFixture f, int? count = null)
    {
        // The plan is worked out once, for the board as it lies now. It stays valid because
        // nothing but its own moves is played afterwards.
        SolveResult plan = Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots()));
        Assert.True(plan.IsWinnable);
        foreach (Move m in plan.Moves.Take(count ?? int.MaxValue))
        {
            // A target slot is one number on a board seven wide: To = 17 splits into 17 / 7 = 2
            // and 17 % 7 = 3.
            f.DragTo(m.CardId, f.Game.SlotPosition(m.To / 7, m.To % 7));
            if (f.State == GameState.Win)
            {
                // The game can reach the win before the plan is used up; the moves left over are
                // then dropped.
                break;
            }
        }
    }

    /// <summary>Makes <paramref name="count"/> legal moves, whether or not the deal can be won.</summary>
    private static void MakeMoves(GameFixture f, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The legal moves are computed afresh for each drag, since the last one changed the
            // board. The position must have at least one, or the index throws.
            Move m = SolverBoard.FromSlots(f.Slots()).LegalMoves()[0];
            f.DragTo(m.CardId, f.Game.SlotPosition(m.To / 7, m.To % 7));
        }
    }

    [Fact]
    public void ALevelDealPlayedToAWinIsRecordedWonWithItsFigures()
    {
        using GameFixture f = LevelDeal();
        // Makes sure the records below come out of the database and not out of a history kept in
        // memory.
        Assert.IsType<SqliteGameHistory>(f.Host.Stage.GetService<IGameHistory>());
        string name = f.Data.CurrentDealName;
        Assert.StartsWith("easy ", name, StringComparison.Ordinal);
        // Set by hand, so the record must show 2 hints although none was asked for; the tuple (0,
        // 2, 0) below checks it.
        f.Game.HintCount = 2;
        PlaySolverMoves(f);
        Assert.True(f.Host.StepUntilState(GameState.Win, 600));
        f.Host.Advance(1);

        GameRecord won = Assert.Single(Games(f));
        Assert.Equal(GameResult.Won, won.Result);
        Assert.Equal(GameKind.Level, won.Kind);
        Assert.Equal(name, won.DealName);
        Assert.Equal(0, won.Difficulty);
        Assert.Equal(f.Game.Moves, won.Moves);
        Assert.Equal(f.Game.Score, won.Score);
        // This is the only win at difficulty 0 here, so its score must also be the highest one in
        // the statistics.
        Assert.Equal(f.Data.StatisticsByDifficulty[0].HighestScore, won.Score);
        Assert.Equal((0, 2, 0), (won.Undos, won.Hints, won.Wands));
        // The recorded time may run up to a second ahead of the game's clock, but not behind it.
        Assert.InRange(won.Seconds, f.Game.ElapsedSeconds, f.Game.ElapsedSeconds + 1);
        Assert.InRange(won.EndedAt, DateTimeOffset.Now.AddMinutes(-5), DateTimeOffset.Now.AddMinutes(1));

        // The next deal is a new game: the won one is not recorded again as left.
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.Single(Games(f));
    }

    [Fact]
    public void ADealLeftAfterAMoveIsAbandonedAnUntouchedOneIsNoGameAndADealNumberPlayedAgainIsAReplay()
    {
        using GameFixture f = LevelDeal();
        MakeMoves(f, 3);
        f.Controller.Undo();
        // The undo has to settle before the figures are read, and they are read before the new
        // deal replaces the game they belong to.
        f.Settle();
        (int moves, int score, int undos, string name) = (f.Game.Moves, f.Game.Score, f.Game.UndoCount, f.Data.CurrentDealName);
        // Kept as a baseline, so that the check after the new deal looks for a rise of exactly
        // one.
        int lost = f.Data.StatisticsByDifficulty[0].GamesLost;
        f.Controller.NewRandomGame();
        f.ToPlay();

        GameRecord left = Assert.Single(Games(f));
        Assert.Equal((GameResult.Abandoned, GameKind.Level, name), (left.Result, left.Kind, left.DealName));
        Assert.Equal((moves, score, 1), (left.Moves, left.Score, left.Undos));
        Assert.Equal(undos, left.Undos);
        Assert.Equal(lost + 1, f.Data.StatisticsByDifficulty[0].GamesLost);

        // A random deal left untouched was no game.
        int number = DealNames.NumberOf(f.Data.CurrentDealName) ?? throw new InvalidOperationException("no deal number");
        // Asks for the deal on the table by its own number. No card was moved on it, so the count
        // stays at one; the deal that follows is the one expected as a Replay.
        f.Controller.PlayDealNumber(number);
        f.ToPlay();
        Assert.Single(Games(f));

        // The same deal by its number, played and left: a replay of that deal.
        MakeMoves(f, 2);
        f.Controller.NewRandomGame();
        f.ToPlay();
        // Newest first, so index 0 is the replay just left and the level deal stands behind it.
        GameRecord replay = Games(f)[0];
        Assert.Equal((GameResult.Abandoned, GameKind.Replay, DealNames.Random(number), 2), (replay.Result, replay.Kind, replay.DealName, replay.Moves));

        // And the deal after it is a random deal again.
        MakeMoves(f, 1);
        f.Controller.NewLevelGame();
        f.ToPlay();
        Assert.Equal(GameKind.Random, Games(f)[0].Kind);
        // Level deal, replay and random deal make three; the untouched deal in between added
        // nothing.
        Assert.Equal(3, Games(f).Count);
    }

    [Fact]
    public void ADealStuckWithNoReshuffleLeftIsLost()
    {
        using GameFixture f = LevelDeal();
        // No card is dragged in this test, yet a record is expected. The laid-out position and the
        // reshuffle's paid label together make IsStuck true, and that is confirmed before the deal
        // is left, so Lost is the result of being stuck.
        f.LayOut(HintListTests.NothingEverMoves);
        f.Host.Reshuffle.ShowPaidLabel();
        Assert.True(f.Game.IsStuck());
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.Equal(GameResult.Lost, Assert.Single(Games(f)).Result);
    }

    [Fact]
    public void AGameFinishedByShowMeIsRecordedShownNotWon()
    {
        using GameFixture f = LevelDeal();
        SolutionShow show = f.Host.Stage.GetService<SolutionShow>()!;
        // The offer opens a confirm panel; the half second lets it come up before its Yes button
        // is pressed.
        show.Offer();
        f.Host.Advance(0.5);
        f.Host.UI.GetPanel<ConfirmPanel>(PanelId.Confirm)!.OnButtonClick(ConfirmPanel.YesName);
        // Saying yes sets the background solver to work. Its answer has to be ready before the
        // host is stepped towards the win.
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(Patience));
        // The line is played out on the board move by move, hence a limit of 36,000 steps where
        // the other tests allow 600.
        Assert.True(f.Host.StepUntilState(GameState.Win, 60 * 600), "the line never reached the win");
        f.Host.Advance(3);

        GameRecord shown = Assert.Single(Games(f));
        Assert.Equal((GameResult.Shown, GameKind.Level), (shown.Result, shown.Kind));
        Assert.Equal(f.Game.Moves, shown.Moves);
        // The game does pass through the Win state, but a shown game must not count as won in the
        // statistics.
        Assert.Equal(0, f.Data.StatisticsByDifficulty[0].GamesWon);

        // The new-game menu's next deal does not count the shown game again as left.
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.Single(Games(f));
    }

    [Fact]
    public void AGameResumedAtTheNextStartIsNotAbandonedAndItsEndIsRecordedOnce()
    {
        using var folder = new TempFolder("resume");
        // Both fixtures open this same preferences file and the same folder, which is how the game
        // carries over from one to the other.
        string prefs = folder.File(AppFolders.PreferencesFileName);
        using (var first = new GameFixture(setup: d => d.SettingDifficulty = 0, persistentPath: folder.Path, store: PreferencesStore.Open(prefs)))
        {
            first.ToPlay();
            MakeMoves(first, 2);
            first.Host.Quit();
            // The saved game must be on the disk before the second fixture opens the files.
            Assert.True(first.Host.Saver.Flush(Patience));
        }

        using var second = new GameFixture(persistentPath: folder.Path, store: PreferencesStore.Open(prefs));
        second.ToPlay();
        // Proves that the second start took up the saved game. Without this check a fresh deal
        // would also give an empty history and then a single win.
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Empty(Games(second));
        PlaySolverMoves(second);
        Assert.True(second.Host.StepUntilState(GameState.Win, 600));
        GameRecord won = Assert.Single(Games(second));
        Assert.Equal(GameResult.Won, won.Result);
    }

    [Fact]
    public void ADamagedHistoryFileIsToldWithTheOtherDamagedFiles()
    {
        using var folder = new TempFolder("damaged-history");
        // Written before the fixture starts, so the history meets the bad file when it first
        // opens.
        File.WriteAllText(folder.File(SqliteGameHistory.FileName), "not a database, only words of no meaning at all, long enough for a header");
        using GameFixture f = LevelDeal(folder.Path);
        string toast = f.Host.UI.CurrentMessage ?? string.Empty;
        Assert.Contains("The game history was damaged and starts afresh.", toast, StringComparison.Ordinal);
        Assert.Contains("The damaged files were kept aside in the data folder.", toast, StringComparison.Ordinal);
        // The copy's name is the history's file name, the damage marker and a changing tail, hence
        // the wildcard. Exactly one copy may exist.
        Assert.Single(Directory.GetFiles(folder.Path, SqliteGameHistory.FileName + AtomicFileWriter.DamagedMarker + "*"));

        // The fresh history takes the games from here on.
        MakeMoves(f, 1);
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.Single(Games(f));
    }

    [Fact]
    public void AFileDamagedDuringPlayIsSetAsideAndToldWhenTheNextGameIsWritten()
    {
        using var folder = new TempFolder("damaged-in-play");
        using GameFixture f = LevelDeal(folder.Path);
        SqliteGameHistory history = f.Host.Stage.GetService<SqliteGameHistory>()!;
        // The 300 games give the file pages beyond the first two, which are the ones the scribble
        // below overwrites.
        for (int i = 0; i < 300; i++)
        {
            history.Append(SqliteGameHistoryTests.Game(i));
        }

        Assert.True(history.Flush(Patience));
        // Lets messages from the start run out, so that the text checked at the end can only come
        // from the damage.
        f.Host.Advance(12);
        Assert.Null(f.Host.UI.CurrentMessage);

        // Another hand scribbles over the file's pages and then writes through SQLite, so the history reads the pages again.
        string file = folder.File(SqliteGameHistory.FileName);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            c.Open();
            using (var command = c.CreateCommand())
            {
                // Moves everything from the write-ahead log into the main file and empties the
                // log. Pages still in the log would be read in place of the scribbled ones, and
                // the damage would go unnoticed.
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                command.ExecuteNonQuery();
            }

            using (FileStream raw = File.Open(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                var random = new Random(9);
                byte[] scribble = new byte[4096];
                // Starts at byte 8192, so the first two 4096-byte blocks, the file header among
                // them, stay readable and the damage shows only when later pages are used.
                for (long at = 4096 * 2; at < raw.Length; at += 4096)
                {
                    random.NextBytes(scribble);
                    raw.Position = at;
                    raw.Write(scribble);
                }
            }

            using (var command = c.CreateCommand())
            {
                command.CommandText = "PRAGMA user_version=1";
                command.ExecuteNonQuery();
            }
        }

        MakeMoves(f, 1);
        // Leaving the played deal makes the history write a record, and that write is what runs
        // into the scribbled pages.
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.True(history.Flush(Patience));
        f.Host.Advance(0.5);
        Assert.Equal(1, history.DamageCount);
        Assert.Equal("The game history was damaged and starts afresh. The damaged files were kept aside in the data folder.", f.Host.UI.CurrentMessage);

        // The game that met the damage is in the fresh history.
        Assert.Equal(GameResult.Abandoned, Assert.Single(Games(f)).Result);
    }
}
