/*
 * Feeds randomly damaged text, made by HostileInput from real data files, to the readers of level
 * lists and win boards. Each property accepts just two outcomes, a whole deal or a refusal, and an
 * exception fails the case. The first two also check the messages collected by a MemoryLogSink,
 * installed anew for each case so that errors from earlier cases do not count.
 */
using CsCheck;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Start;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>
/// Damaged level lists and board files: a deal read from one is always a whole deal, a line that is not one is
/// refused with a logged reason, and nothing throws.
/// </summary>
public sealed class DealFileHostileTests
{
    private static string DataFile(params string[] parts) => File.ReadAllText(Path.Combine([AppContext.BaseDirectory, "Data", .. parts]));

    [Fact]
    public void ADamagedLevelListGivesAWholeDealOrALoggedRefusal()
    {
        string easy = DataFile("Resources", "easy.txt");
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        // The cases share one fixture and change its store and text source, so they run on a
        // single thread.
        HostileInput.TextOf(easy).Sample(text =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            f.Game.ReadTextResource = _ => text;
            for (int line = 0; line < 3; line++)
            {
                // The counter picks the line to read: 0, 37 and 74 sample the list at its start
                // and further in.
                f.Data.Store.SetInt(Loomfall.Store.PreferenceKeys.EasyLevelCounter, line * 37);
                bool read = f.Game.ReadLevelDeal();
                // A successful read must yield a permutation, and a refused one must have logged
                // an error that starts with "level list".
                if (read ? !Game.IsPermutation(f.Game.InitialDeal) : !log.Errors.Any(e => e.StartsWith("level list", StringComparison.Ordinal)))
                {
                    return false;
                }
            }

            return true;
        }, iter: PropertyRuns.Cases(300), threads: 1);
    }

    [Fact]
    public void ADamagedBoardFileGivesBoardsOrLoggedRefusalsLineByLine()
    {
        string boards = DataFile("win.board");
        HostileInput.TextOf(boards).Sample(text =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            IReadOnlyList<int[]> read = LoadingScene.ParseWinBoards(text);
            int lines = DataLines.Split(text).Count(l => l.Trim().Length > 0);
            // Each line that is not blank ends as one board or one error, so the two counts add up
            // to the number of such lines.
            return read.Count + log.Errors.Count() == lines;
        }, iter: PropertyRuns.Cases(300));
    }

    [Fact]
    public void ADamagedWinBoardLineIsADealOf28IdsOrNothing()
    {
        string line = DataLines.Split(DataFile("Winboard", "win0.board"))[0];
        HostileInput.TextOf(line).Sample(text =>
        {
            int[]? ids = Game.ParseIds(text, Game.CardCount, oneBased: true, exact: true);
            return ids == null || ids.Length == Game.CardCount;
        }, iter: PropertyRuns.Cases(500));
    }
}
