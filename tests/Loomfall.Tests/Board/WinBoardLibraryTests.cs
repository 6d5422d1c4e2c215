/*
 * Writes a full set of small board files to a temporary folder and checks which of them
 * WinBoardLibrary loads, and when. Each board's first value encodes its own number, so one read
 * shows whether the right file and line were used. Loading advances only as the stage is stepped,
 * so the tests call Loaded or Settle between asking for a file and looking for it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loomfall.Board;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Testing;

namespace Loomfall.Tests.Board;

/// <summary>Board numbering, on-demand loading and the prefetch of the next file, over a temp.Path of made-up files.</summary>
public sealed class WinBoardLibraryTests : IDisposable
{
    private readonly TempFolder temp = new("winboards");
    private readonly Stage stage;
    private readonly Component host;

    public WinBoardLibraryTests()
    {
        Log.Sink = new MemoryLogSink();
        Directory.CreateDirectory(Path.Combine(temp.Path, "Winboard"));
        for (int file = 0; file < WinBoardLibrary.FileCount; file++)
        {
            var text = new StringBuilder();
            for (int line = 0; line < WinBoardLibrary.BoardsPerFile; line++)
            {
                if (line > 0)
                {
                    text.Append('\n');
                }

                // The board's first value tells its number; the rest is a deal in order (values 1-based).
                int n = (file * WinBoardLibrary.BoardsPerFile) + line;
                // Stored values are 1-based, so board n starts with n + 1 and reads back as n.
                text.Append(string.Join(' ', Enumerable.Range(1, 28).Select(v => v == 1 ? (n + 1).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture))));
            }

            File.WriteAllText(Path.Combine(temp.Path, "Winboard", "win" + file.ToString(CultureInfo.InvariantCulture) + ".board"), text.ToString());
        }

        stage = new Stage(new ManualClock(1f / 60f), new Vector2(1080, 1920));
        Fetcher.Install(stage, temp.Path);
        host = stage.Root.CreateChild("host").AddComponent(new Holder());
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Steps at most 200 times, so a load that never finishes fails the assertion instead of
    /// hanging. The ten further steps let files that are still on their way arrive.
    /// </summary>
    private WinBoardLibrary Loaded()
    {
        var m = new WinBoardLibrary(host);
        for (int i = 0; i < 200 && !m.IsReady; i++)
        {
            stage.Step();
        }

        Assert.True(m.IsReady);
        for (int i = 0; i < 10; i++)
        {
            stage.Step();
        }

        return m;
    }

    private void Settle()
    {
        for (int i = 0; i < 10; i++)
        {
            stage.Step();
        }
    }

    /// <summary>
    /// With 455 boards in each of 30 files there are 13650 numbers: 7000 = 15 × 455 + 175, and -1
    /// wraps to 13649 = 29 × 455 + 454.
    /// </summary>
    [Theory]
    [InlineData(7000, 15, 175)]
    [InlineData(455, 1, 0)]
    [InlineData(13649, 29, 454)]
    [InlineData(13650, 0, 0)] // past the end: wraps to the start
    [InlineData(-1, 29, 454)]
    public void BoardNumbersNameAFileAndALine(int index, int file, int line)
    {
        int wrapped = WinBoardLibrary.Wrap(index);
        Assert.Equal(file, wrapped / WinBoardLibrary.BoardsPerFile);
        Assert.Equal(line, wrapped % WinBoardLibrary.BoardsPerFile);
    }

    [Fact]
    public void TheInitialLoadingTakesFile15AndTheFilesOfTheNextBoards()
    {
        WinBoardLibrary m = Loaded();

        // WinIDOne and WinIDTwo start at 0 (file 0); WinIDFour at 10000, line 445 of file 21, so file 22 comes too.
        Assert.Equal([0, 15, 21, 22], m.LoadedFiles.Keys.Order());
        Assert.Equal(7000, m.GetWinBoard(7000)[0]);
    }

    [Fact]
    public void ReadingABoardPrefetchesTheNextFileOnlyNearTheEndOfItsFile()
    {
        WinBoardLibrary m = Loaded();
        Assert.Null(m.TryGetWinBoard(7300)); // file 16 is not loaded: logged, and asked for
        Settle();
        Assert.Equal(7300, m.GetWinBoard(7300)[0]);
        Settle();
        Assert.False(m.LoadedFiles.ContainsKey(17)); // 435 boards remain in file 16

        Assert.Equal(16 * 455 + 356, m.GetWinBoard((16 * 455) + 356)[0]); // 99 remain: the next file is asked for
        Settle();
        Assert.True(m.LoadedFiles.ContainsKey(17));
    }

    [Fact]
    public void TheFileAfterTheLastIsTheFirst()
    {
        // Must be set before Loaded builds the library. Left at 0, these two would bring in file 0
        // at the start, and its presence at the end would prove nothing about the prefetch.
        stage.GetService<Loomfall.Store.DataManager>()!.WinIdOne = 7000;
        stage.GetService<Loomfall.Store.DataManager>()!.WinIdTwo = 7000;
        WinBoardLibrary m = Loaded();
        Assert.False(m.LoadedFiles.ContainsKey(0));
        m.Load(29);
        Settle();
        Assert.Equal(13600, m.GetWinBoard(13600)[0]); // line 405 of file 29: 50 remain
        Settle();
        Assert.True(m.LoadedFiles.ContainsKey(0));
        Assert.Equal(13649, m.GetWinBoard(-1)[0]);
        Assert.Equal(0, m.GetWinBoard(13650)[0]);
    }

    [Fact]
    public void ABoardLineThatIsNot28NumbersIsNoBoard()
    {
        // oneBased takes 1 off each number. With exact set, a carriage return left on the line, a
        // missing number or an extra one makes the whole line null.
        Assert.Equal([2, 0, 1], Game.ParseIds("3 1 2", 3, oneBased: true, exact: true)!);
        Assert.Null(Game.ParseIds("3 1 2\r", 3, oneBased: true, exact: true));
        Assert.Null(Game.ParseIds("3 1", 3, oneBased: true, exact: true));
        Assert.Null(Game.ParseIds("3 1 2 4", 3, oneBased: true, exact: true));
    }

    private sealed class Holder : Component
    {
    }
}
