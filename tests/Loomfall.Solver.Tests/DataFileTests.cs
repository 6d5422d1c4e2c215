/*
 * Checks the form of the level lists and win boards, then solves and grades deals to show that
 * they can be won and that the levels are in order. Each test reads through LevelDeals or
 * BoardFile, which share ReadLines and assert the text's form before DealText parses it, so a
 * malformed file fails whichever test reads it.
 */
using DealSolver = Loomfall.Solver.Solver;

namespace Loomfall.Solver.Tests;

/// <summary>The committed deal data, read from the repository's assets folder.</summary>
public class DataFileTests
{
    private static readonly string Assets = FindAssets();

    [Theory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void LevelListsHold100DistinctPermutations(string name)
    {
        int[][] deals = LevelDeals(name);
        Assert.True(deals.Length >= 100, $"{name} has {deals.Length} lines");
        Assert.All(deals, AssertPermutation);
        // Arrays compare by reference, so the deals are joined into strings to make equal ones
        // collide.
        Assert.Equal(deals.Length, deals.Select(d => string.Join(" ", d)).Distinct().Count());
    }

    [Fact]
    public void EasyLinesStartEveryRowWithItsRankZeroCard()
    {
        // A row is seven slots, so the rows start at 0, 7, 14 and 21; the suits must also come in
        // this order.
        Assert.All(LevelDeals("easy"), d => Assert.Equal([0, 6, 12, 18], new[] { d[0], d[7], d[14], d[21] }));
    }

    [Theory]
    [InlineData("easy", Placement.Direct)]
    [InlineData("hard", Placement.Direct)]
    [InlineData("hard", Placement.RankZero)]
    public void EveryLevelLineIsWinnable(string name, Placement placement)
    {
        var solver = new DealSolver();
        Assert.All(LevelDeals(name), d => Assert.Equal(SolveOutcome.Winnable, solver.Run(Deal.Place(d, placement)).Outcome));
    }

    [Theory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void LevelListsRunFromEasiestToHardest(string name)
    {
        var grader = new Grader();
        // Grading uses direct placement only, for both lists. A null grade would throw here and
        // fail the test.
        double[] difficulty = LevelDeals(name).Select(d => grader.Grade(Deal.Place(d, Placement.Direct))!.Difficulty).ToArray();
        for (int i = 1; i < difficulty.Length; i++)
        {
            Assert.True(difficulty[i - 1] <= difficulty[i], $"{name} line {i} ({difficulty[i]}) is easier than line {i - 1} ({difficulty[i - 1]})");
        }

        // Neighbours may tie above, so this rules out a list of one constant difficulty.
        Assert.True(difficulty[^1] > difficulty[0]);
    }

    [Fact]
    public void WinBoardLibraryHas30FilesOf455DistinctBoards()
    {
        // Shared by all 30 files, so a board repeated in another file makes Add return false and
        // fails too.
        var all = new HashSet<string>();
        for (int f = 0; f < 30; f++)
        {
            int[][] boards = BoardFile(Path.Combine(Assets, "Winboard", $"win{f}.board"));
            Assert.Equal(455, boards.Length);
            Assert.All(boards, AssertPermutation);
            Assert.All(boards, b => Assert.True(all.Add(string.Join(" ", b))));
        }

        Assert.Equal(30 * 455, all.Count);
    }

    [Fact]
    public void StartBoardFileIsWellFormed()
    {
        int[][] boards = BoardFile(Path.Combine(Assets, "win.board"));
        Assert.NotEmpty(boards);
        Assert.All(boards, AssertPermutation);
    }

    [Theory]
    [InlineData(Placement.Direct)]
    [InlineData(Placement.RankZero)]
    public void SampledWinBoardsAreWinnableUnderThePlacement(Placement placement)
    {
        var solver = new DealSolver();
        var sample = new List<int[]>();
        for (int f = 0; f < 30; f++)
        {
            int[][] boards = BoardFile(Path.Combine(Assets, "Winboard", $"win{f}.board"));
            // Five boards a file, 97 apart and shifted by 31 per file: file 0 gives 0, 97, 194,
            // 291, 388 and file 3 gives 93, 190, 287, 384, 26 (481 wraps at 455).
            sample.AddRange(Enumerable.Range(0, 5).Select(k => boards[(k * 97 + f * 31) % boards.Length]));
        }

        sample.AddRange(BoardFile(Path.Combine(Assets, "win.board")).Take(20));
        Assert.All(sample, b => Assert.Equal(SolveOutcome.Winnable, solver.Run(Deal.Place(b, placement)).Outcome));
    }

    /// <summary>
    /// Sorted, the ids must be exactly 0 to 27, so a missing, repeated or out-of-range id fails.
    /// </summary>
    private static void AssertPermutation(int[] ids) => Assert.Equal(Enumerable.Range(0, 28), ids.Order());

    private static int[][] LevelDeals(string name)
    {
        string[] lines = ReadLines(Path.Combine(Assets, "levels", name));
        return lines.Select(line =>
        {
            // Split keeps empty entries, so a doubled or trailing space also breaks the count.
            Assert.Equal(28, line.Split(' ').Length);
            return DealText.ParseLevelLine(line);
        }).ToArray();
    }

    private static int[][] BoardFile(string path) => ReadLines(path).Select(line =>
    {
        Assert.Equal(28, line.Split(' ').Length);
        // Checks the numbers as written in the file; the parsed ids have their own range, tested
        // by AssertPermutation.
        Assert.All(line.Split(' '), v => Assert.InRange(int.Parse(v, System.Globalization.CultureInfo.InvariantCulture), 1, 156));
        return DealText.ParseWinBoardLine(line);
    }).ToArray();

    /// <summary>Lines split as the game splits them; the file must not end in a line feed, hold an empty line or a
    /// carriage return, or the game's reader would stop at it.</summary>
    private static string[] ReadLines(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // Tested on the bytes, because ASCII decoding would turn the mark into question marks.
        Assert.False(bytes.AsSpan().StartsWith("\uFEFF"u8), $"{path} starts with a byte-order mark");
        string text = System.Text.Encoding.ASCII.GetString(bytes);
        Assert.DoesNotContain('\r', text);
        string[] lines = DealText.Lines(text);
        Assert.All(lines, l => Assert.NotEmpty(l));
        return lines;
    }

    private static string FindAssets()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the working
        // directory does not matter; Parent is null above the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Loomfall.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException("no Loomfall.slnx above the test binaries");
    }
}
