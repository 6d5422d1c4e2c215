/*
 * Runs a DesktopLogSink against a temporary folder and a console writer, then reads both back to
 * see what each received. Between them the tests break one output at a time, by a blocked folder,
 * a full disk or a throwing console, and check that the other still gets its lines and that Write
 * does not throw. The rest check the roll-over at MaxBytes and writing from parallel threads.
 */
using Loomfall.Desktop.Diagnostics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Diagnostics;

public sealed class DesktopLogSinkTests
{
    [Fact]
    public void LinesGoToTheConsoleAndTheFileWhichRollsOver()
    {
        using var dir = new TempFolder();
        var console = new StringWriter();
        using (var sink = new DesktopLogSink(dir.File("logs"), console))
        {
            sink.Write(LogLevel.Info, "button name erro :Quit");
            sink.Write(LogLevel.Error, "two\nlines");
            // The sink is still open here, so the line must be in the file by the time Write
            // returns, not only after Dispose.
            string text = File.ReadAllText(sink.FilePath);
            Assert.Contains("button name erro :Quit", text);
            // In the file a line break inside a message becomes a space, which keeps one entry per
            // line; the console keeps the break.
            Assert.Contains("error: two lines", text);
            Assert.Equal("button name erro :Quit\nerror: two\nlines\n", console.ToString().Replace("\r\n", "\n"));

            string big = new('x', 4096);
            // Dividing drops less than one line, so two extra lines of 4096 characters pass
            // MaxBytes whatever its value.
            for (int i = 0; i < (DesktopLogSink.MaxBytes / 4096) + 2; i++)
            {
                sink.Write(LogLevel.Info, big);
            }
        }

        Assert.True(File.Exists(dir.File("logs/" + DesktopLogSink.PreviousFileName)));
        Assert.True(new FileInfo(dir.File("logs/" + DesktopLogSink.FileName)).Length < DesktopLogSink.MaxBytes);
    }

    [Fact]
    public void AnUnwritableFolderCostsOnlyTheFile()
    {
        using var dir = new TempFolder();
        // A plain file in the folder's place makes creating the folder fail even for root, whom
        // permission bits would not stop.
        File.WriteAllText(dir.File("blocker"), "a file where the folder should be");
        var console = new StringWriter();
        using var sink = new DesktopLogSink(dir.File("blocker"), console);
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Info, "two");
        string o = console.ToString();
        Assert.Contains("one", o);
        Assert.Contains("two", o);
        Assert.Single(o.Split('\n'), l => l.Contains("cannot be written"));
    }

    [SkippableFact]
    public void AFullDiskStopsTheFileOnceSaysSoAndNeverThrows()
    {
        // /dev/full takes the file open and refuses every write with "no space left on device", as a full disk does.
        Skip.IfNot(File.Exists("/dev/full"), "this system has no /dev/full");
        using var dir = new TempFolder();
        File.CreateSymbolicLink(dir.File(DesktopLogSink.FileName), "/dev/full");
        var console = new StringWriter();
        using (var sink = new DesktopLogSink(dir.Path, console))
        {
            // Fifty lines of over 200 characters come to about 10 KB, so the refusal shows even if
            // a few kilobytes are buffered first.
            for (int i = 0; i < 50; i++)
            {
                sink.Write(LogLevel.Info, "line " + i + " " + new string('x', 200));
            }

            Assert.True(sink.FileStopped);
        }

        string o = console.ToString();
        Assert.Contains("line 49", o);
        Assert.Single(o.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal) && l.Contains("space", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AConsoleThatCannotBeWrittenIsNoReasonToStop()
    {
        using var dir = new TempFolder();
        using var sink = new DesktopLogSink(dir.Path, new RefusingWriter());
        sink.Write(LogLevel.Error, "still logged to the file");
        Assert.Contains("still logged to the file", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void LinesFromSeveralThreadsAreWholeLines()
    {
        using var dir = new TempFolder();
        using (var sink = new DesktopLogSink(dir.Path, TextWriter.Null))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++)
                {
                    sink.Write(LogLevel.Info, $"thread {t} line {i}");
                }
            });
        }

        string[] lines = File.ReadAllLines(dir.File(DesktopLogSink.FileName));
        Assert.Equal(1600, lines.Length);
        // Thread numbers run from 0 to 7, hence the single digit; the anchors make two entries
        // mixed into one line fail.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} thread \d line \d+$", l));
    }

    /// <summary>
    /// Overriding the single-character Write is enough, because TextWriter's other overloads end in
    /// it by default.
    /// </summary>
    private sealed class RefusingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");
    }
}
