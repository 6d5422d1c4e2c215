using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// Paths that name no file, or something that is no file: the program refuses them with a message and a failing exit
/// code instead of a stack trace, reading without end, or waiting for ever; a screenshot writes a plain file and never
/// replaces a link, a device or anything else that is not one.
/// </summary>
public sealed class HostilePathTests : IDisposable
{
    private readonly TempFolder dir = new("hostile-paths");

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(FileShape.EndlessLink, "is a device, not a file")]
    [InlineData(FileShape.Fifo, "is a named pipe, not a file")]
    [InlineData(FileShape.Folder, "is a folder, not a file")]
    [InlineData(FileShape.Oversized, "is larger than")]
    [InlineData(FileShape.Missing, "is missing")]
    public void AScriptThatIsNoFileIsRefusedWithExit2(FileShape shape, string message)
    {
        string script = dir.File("script.txt");
        FileShapes.Make(script, shape);

        ProgramRun.Result r = ProgramRun.Run(null, ["--data-dir", dir.File("data"), "--script", script], timeoutSeconds: 30);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("--script " + script, r.Stderr);
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("drop \"\"", "line 1: an empty path names no file")]
    [InlineData("drop a\0b", "line 1: a path cannot hold a NUL character")]
    [InlineData("screenshot a\0b.png", "line 1: a path cannot hold a NUL character")]
    [InlineData("screenshot LINK", "is a symbolic link; only a plain file is ever replaced")]
    public void AScriptLineWithAPathThatNamesNoFileIsRefusedWithExit2(string line, string message)
    {
        // A link of the test's own to a device: a program that replaced it would replace the link, never the device.
        string link = dir.File("device-link.png");
        FileShapes.Make(link, FileShape.EndlessLink);
        string script = dir.File("script.txt");
        File.WriteAllText(script, line.Replace("LINK", link, StringComparison.Ordinal) + "\nquit\n");

        ProgramRun.Result r = ProgramRun.Run(null, ["--data-dir", dir.File("data"), "--script", script], timeoutSeconds: 30);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData(FileShape.EndlessLink)]
    [InlineData(FileShape.DanglingLink)]
    [InlineData(FileShape.Fifo)]
    [InlineData(FileShape.Folder)]
    public void TheScreenshotSwitchRefusesToReplaceWhatIsNoFile(FileShape shape)
    {
        string shot = dir.File("shot.png");
        FileShapes.Make(shot, shape);
        FileKind before = RegularFile.KindOf(shot, followLinks: false);

        ProgramRun.Result r = ProgramRun.Run(null, ["--data-dir", dir.File("data"), "--screenshot", shot], timeoutSeconds: 30);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("only a plain file is ever replaced", r.Stderr);
        Assert.Equal(before, RegularFile.KindOf(shot, followLinks: false));
    }

    [Fact]
    public void AScreenshotWritesAPlainFileBesideNoLeftoversAndReplacesOnlyAPlainFile()
    {
        string shot = dir.File("shot.png");
        File.WriteAllText(shot, "an older picture");
        Screenshot.Write(shot, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(shot));
        Assert.Equal(["shot.png"], dir.Names());

        string target = dir.File("elsewhere.txt");
        File.WriteAllText(target, "must stay");
        string link = dir.File("link.png");
        File.CreateSymbolicLink(link, target);
        Assert.Throws<IOException>(() => Screenshot.Write(link, [4, 5, 6]));
        Assert.Equal("must stay", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(["elsewhere.txt", "link.png", "shot.png"], dir.Names());
    }
}
