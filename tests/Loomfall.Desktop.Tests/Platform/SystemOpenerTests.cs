/*
 * Exercises SystemOpener from the address check to the report of a program that failed. One test
 * starts real processes from a small shell script, one passes a delegate that takes the place of
 * the process start, and the others only inspect the values the static helpers build. Log.Sink is
 * static state, so the tests that cause or count log entries set it before they use the opener.
 */
using System.Diagnostics;
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Desktop.Tests.Platform;

public sealed class SystemOpenerTests
{
    /// <summary>
    /// The opener program as it may be on a desktop: missing (refused at once), one that ends in failure as xdg-open does
    /// with no browser behind it (a late failure, given once), one that succeeds (nothing to tell).
    /// </summary>
    [SkippableTheory]
    [InlineData("missing", false, true)]
    [InlineData("exit 3", true, true)]
    [InlineData("exit 0", true, false)]
    public void AnOpenerThatCannotOpenTheAddressIsHeardOf(string program, bool started, bool failure)
    {
        Skip.If(OperatingSystem.IsWindows(), "the opener programs here are shell scripts");
        Log.Sink = new MemoryLogSink();
        using var folder = new Loomfall.Testing.TempFolder("opener");
        string path = folder.File("opener");
        // With "missing" no file is written, so the start itself fails. Otherwise the script needs
        // its execute bit, because it is launched directly through its "#!" line.
        if (program != "missing" && !OperatingSystem.IsWindows())
        {
            File.WriteAllText(path, "#!/bin/sh\necho \"$1\" >&2\n" + program + "\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var opener = new SystemOpener(path);
        // The result tells only whether the program started: "exit 3" returns true here and its
        // failure turns up later in TakeLateFailures.
        Assert.Equal(started, opener.OpenUrl("https://store.loomfall-game.net/app"));
        Assert.Equal(started, opener.EmailTo("help@loomfall-game.net", "Hi", "there"));

        var heard = new List<string>();
        var until = Stopwatch.StartNew();
        // Two failures are awaited, one for each call above, and only where a started program
        // fails. In the other cases the target is 0 and the loop is skipped.
        while (heard.Count < (failure && started ? 2 : 0) && until.Elapsed < TimeSpan.FromSeconds(10))
        {
            heard.AddRange(opener.TakeLateFailures());
            Thread.Sleep(20);
        }

        // One more wait and take catches a failure reported twice or one that should not exist;
        // for "exit 0" this is the only take.
        Thread.Sleep(200);
        heard.AddRange(opener.TakeLateFailures());
        // The two processes may end in either order, so the addresses are sorted before comparing.
        Assert.Equal(
            failure && started ? ["https://store.loomfall-game.net/app", "mailto:help@loomfall-game.net?subject=Hi&body=there"] : [],
            heard.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The scheme decides first, but it is not enough: the https address with a line break is
    /// refused, while the http one with a space passes.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c d", true)]
    [InlineData("mailto:help@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailAddressesAreOpened(string address, bool allowed)
    {
        // The delegate records the start info and reports success, so no program runs and the
        // number of attempted starts can be counted.
        var started = new List<ProcessStartInfo>();
        var log = new MemoryLogSink();
        Log.Sink = log;
        var opener = new SystemOpener(psi =>
        {
            started.Add(psi);
            return true;
        });
        Assert.Equal(allowed, opener.Open(address));
        Assert.Equal(allowed ? 1 : 0, started.Count);
        // A refusal is logged as exactly one error, and an address that is opened logs none.
        Assert.Equal(allowed ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void TheAddressIsOneArgumentAndNoShellIsInvolved()
    {
        ProcessStartInfo psi = SystemOpener.StartInfo("https://example.org/a b;rm -rf ~ $(id)");
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.False(psi.UseShellExecute);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open" });
        // An ArgumentList entry reaches the program as a single argument, so the space, the
        // semicolon and "$(id)" arrive as plain text.
        Assert.Equal(["https://example.org/a b;rm -rf ~ $(id)"], psi.ArgumentList);
        Assert.Equal(string.Empty, psi.Arguments);
    }

    [Fact]
    public void MailDraftsEscapeSubjectAndBody()
    {
        // The ampersand must become %26, or it would end the subject and begin another field.
        // Spaces become %20, the line break %0A and the question mark %3F.
        string m = SystemOpener.MailTo("help@example.org", "Loomfall & you", "line one\nline two?");
        Assert.Equal("mailto:help@example.org?subject=Loomfall%20%26%20you&body=line%20one%0Aline%20two%3F", m);
        Assert.True(SystemOpener.IsAllowed(m));
        // Without a recipient the draft is still built, with nothing between "mailto:" and the
        // question mark.
        Assert.StartsWith("mailto:?subject=", SystemOpener.MailTo(null, "s", "b"));
    }
}
