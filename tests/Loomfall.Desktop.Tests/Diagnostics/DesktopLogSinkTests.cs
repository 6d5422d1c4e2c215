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
            string text = File.ReadAllText(sink.FilePath);
            Assert.Contains("button name erro :Quit", text);
            Assert.Contains("error: two lines", text);
            Assert.Equal("button name erro :Quit\nerror: two\nlines\n", console.ToString().Replace("\r\n", "\n"));

            string big = new('x', 4096);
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
}
