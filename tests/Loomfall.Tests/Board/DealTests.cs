/*
 * Checks which deal reaches the board, how it is placed and which counter moves. Expected deals
 * are read from the same data files the game uses; the test then brings the fixture to play and
 * compares them with Slots, InitialDeal and the stored counters. At easy, ids 0, 6, 12 and 18 are
 * put at the row starts and the remaining cards keep their order, while at hard the deal is laid
 * out as it stands. Unusable data must end in a logged error and a random but whole deal.
 */
using System.Globalization;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Deal composition and placement, level counters and what happens when the deal data is bad.</summary>
public sealed class DealTests
{
    private static string[] LevelLines(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Resources", name + ".txt")).Split('\n');

    /// <summary>
    /// Parses one line of a level list into ids. A carriage return at the end does no harm, because
    /// int.Parse allows white space around the number.
    /// </summary>
    private static int[] Line(string name, int i) =>
        LevelLines(name)[i].Split(' ').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The ids in the first slot of each row, top row first; [0, 6, 12, 18] is the sign of the easy
    /// placement.
    /// </summary>
    private static int[] RowStarts(GameFixture f) => f.Game.Rows.Select(r => r.Cards[0].Id).ToArray();

    [Fact]
    public void AnEasyLevelDealIsLineZeroLaidOutDirectlyWithTheRankZerosFirst()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Assert.Equal(Line("easy", 0), f.Slots());
        Assert.Equal([0, 6, 12, 18], RowStarts(f));
        // The deal is stored as dealt, with its ids separated by line feeds and not by the spaces
        // of the level file.
        Assert.Equal(string.Join('\n', Line("easy", 0)), f.Store.GetString(PreferenceKeys.InitialDeal));
        Assert.Equal(1, f.Store.GetInt(PreferenceKeys.EasyLevelCounter));
        Assert.All(f.Game.Rows, r => Assert.Contains(r.Cards[0], r.LockedCards)); // every row starts with a rank 0, so it is locked
    }

    [Fact]
    public void AHardLevelDealIsLaidOutDirectlyAndMovesTheHardCounterOnly()
    {
        using var f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = 1;
            d.Store.SetInt(PreferenceKeys.HardLevelCounter, 137);
            d.Store.SetInt(PreferenceKeys.EasyLevelCounter, 5);
        });
        f.ToPlay();
        Assert.Equal(Line("hard", 37), f.Slots());
        Assert.Equal(138, f.Store.GetInt(PreferenceKeys.HardLevelCounter));
        Assert.Equal(5, f.Store.GetInt(PreferenceKeys.EasyLevelCounter));
        Assert.Equal(1, f.Data.GameDifficulty);
    }

    [Fact]
    public void ConsecutiveLevelDealsWalkTheList()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.Controller.NewLevelGame();
        f.ToPlay();
        Assert.Equal(Line("easy", 1), f.Slots());
        Assert.Equal(2, f.Store.GetInt(PreferenceKeys.EasyLevelCounter));
        Assert.Equal(0, f.Store.GetInt(PreferenceKeys.HardLevelCounter));
    }

    [Fact]
    public void ARandomDealAtEasyStartsEveryRowWithItsRankZeroAndKeepsTheRestInOrder()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.Controller.NewRandomGame();
        f.ToPlay();
        Assert.Equal([0, 6, 12, 18], RowStarts(f));
        // InitialDeal holds the order before the rank zeros are pulled to the front. Dropping
        // those four leaves 24 ids, which must match the 4 rows of 6 cards behind the row starts.
        int[] brand = f.Game.InitialDeal;
        int[] rest = brand.Where(id => id is not (0 or 6 or 12 or 18)).ToArray();
        int[] laid = f.Game.Rows.SelectMany(r => r.Cards.Skip(1)).Select(c => c.Id).ToArray();
        Assert.Equal(rest, laid);
        Assert.True(Game.IsPermutation(f.Slots()));
    }

    [Fact]
    public void AHardLevelDealReplayedAtEasyUsesTheRankZeroPlacement()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        int[] hard = f.Slots();
        // Makes sure that this hard deal does not start its rows with the rank zeros already;
        // otherwise the replay could not show a change of placement.
        Assert.NotEqual([0, 6, 12, 18], RowStarts(f));

        // The stored difficulty is the one of the game in progress; replay keeps it, so play the deal at easy.
        f.Data.GameDifficulty = 0;
        f.Controller.Replay();
        f.ToPlay();
        Assert.Equal([0, 6, 12, 18], RowStarts(f));
        Assert.Equal(hard.Where(id => id is not (0 or 6 or 12 or 18)), f.Game.Rows.SelectMany(r => r.Cards.Skip(1)).Select(c => c.Id));
    }

    [Fact]
    public void AbandoningADealCountsALossForItsDifficulty()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Assert.Equal(0, f.Data.StatisticsByDifficulty[0].GamesLost);
        f.Controller.NewRandomGame();
        // The loss is booked as soon as the new game is requested, before its deal has been played
        // out.
        Assert.Equal(1, f.Data.StatisticsByDifficulty[0].GamesLost);
        Assert.Equal(0, f.Data.StatisticsByDifficulty[1].GamesLost);
    }

    [Theory]
    [InlineData("1 2 3 4")] // a short line
    [InlineData("0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0")] // 28 numbers, not a deal
    [InlineData(null)] // no level file
    public void BadLevelDataDealsARandomGameInsteadOfAHalfDealtBoard(string? text)
    {
        using var f = new GameFixture(launches: 1);
        // Replaced before ToPlay, because the level list is read on the way into play.
        f.Game.ReadTextResource = _ => text;
        f.ToPlay();
        Assert.True(Game.IsPermutation(f.Slots()));
        // Seven cards in each of the rows rule out a board that was filled only in part before the
        // data was refused.
        Assert.All(f.Game.Rows, r => Assert.Equal(7, r.Cards.Count));
        Assert.Contains(f.LogSink.Errors, e => e.Contains("dealing a random game instead", StringComparison.Ordinal));
        Assert.Equal(GameState.Playing, f.State);
    }

    [Theory]
    [InlineData("\r\n", false)]
    [InlineData("\n", true)]
    [InlineData("\r\n", true)]
    public void ALevelListEditedElsewhereStillDealsItsLine(string lineEnd, bool byteOrderMark)
    {
        // Descending ids, 27 down to 0, make a valid deal that is easy to recognize, so a random
        // fallback would hardly pass for it.
        string deal = string.Join(' ', Enumerable.Range(0, 28).Reverse());
        string text = (byteOrderMark ? "\uFEFF" : string.Empty) + deal + lineEnd + deal + lineEnd;
        using var f = new GameFixture(launches: 1);
        f.Game.ReadTextResource = _ => text;
        f.ToPlay();
        Assert.Equal(Enumerable.Range(0, 28).Reverse(), f.Game.InitialDeal);
        // No level list error means that the line itself was accepted, with its byte order mark
        // and line ends.
        Assert.DoesNotContain(f.LogSink.Errors, e => e.Contains("level list", StringComparison.Ordinal));
    }

    [Fact]
    public void WinBoardLinesWithAByteOrderMarkAndCarriageReturnsReadAsBoards()
    {
        string board = string.Join(' ', Enumerable.Range(1, 28));
        IReadOnlyList<int[]> boards = Loomfall.Start.LoadingScene.ParseWinBoards("\uFEFF" + board + "\r\n" + board + "\r\n");
        // The line end after the second board must not count as a third, empty board.
        Assert.Equal(2, boards.Count);
        Assert.All(boards, b => Assert.Equal(Enumerable.Range(0, 28), b));
    }

    [Fact]
    public void AWinBoardDealMapsTheValuesAndMovesItsCounter()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.WinIdOne = 7000);
        f.ToPlay();
        // The boards have to be loaded before a win game is asked for, or the request could end in
        // a random deal.
        Assert.True(f.Game.WinBoards!.IsReady);
        f.Controller.NewWinGame();
        // Waits for the new deal to begin, so that ToPlay ends in the new game and not in the play
        // still open from the first one.
        f.Host.StepUntilState(GameState.Deal);
        f.ToPlay();
        int[] board = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Winboard", "win15.board")).Split('\n')[175]
            .Split(' ').Select(p => int.Parse(p, CultureInfo.InvariantCulture) - 1).ToArray();
        // The division is done on integers before the multiplication. For b = 53 that is 53 % 13 =
        // 1 plus 53 / 52 * 13 = 13, which gives id 14.
        Assert.Equal(board.Select(b => (b % 13) + (b / 52 * 13)), f.Game.InitialDeal);
        Assert.Equal([0, 6, 12, 18], RowStarts(f));
        Assert.Equal(7001, f.Data.WinIdOne);
    }

    [Fact]
    public void AWinBoardThatIsNotThereDealsARandomGame()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        // 455 * 3 = 1365 is the first board of file 3.
        f.Controller.NewDailyGame(455 * 3); // file 3 was never loaded
        f.ToPlay();
        Assert.True(Game.IsPermutation(f.Slots()));
        Assert.Contains(f.LogSink.Errors, e => e.Contains("dealing a random game instead", StringComparison.Ordinal));
    }
}
