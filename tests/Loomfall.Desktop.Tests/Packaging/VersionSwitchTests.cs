/*
 * Runs the program with --version, takes its output apart with VersionLine, and compares the
 * version with Directory.Build.props and the commit with the output of git rev-parse HEAD.
 * PropsVersion also serves the metainfo test in PackagingFilesTests.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Loomfall.Desktop.Tests.Hosting;

namespace Loomfall.Desktop.Tests.Packaging;

/// <summary>What <c>--version</c> prints is the version in the build props and the commit the program was built from.</summary>
public sealed partial class VersionSwitchTests
{
    [Fact]
    public void PrintsThePropsVersionAndTheCommitItWasBuiltFrom()
    {
        ProgramRun.Result r = ProgramRun.Run(null, ["--version"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Match m = VersionLine().Match(r.Stdout);
        Assert.True(m.Success, r.ToString());
        Assert.Equal(PropsVersion(), m.Groups["version"].Value);

        // Built inside a clone, the commit is the one checked out (tests are built with the sources they run).
        if (Directory.Exists(RepoFiles.Path(".git")) || File.Exists(RepoFiles.Path(".git")))
        {
            string? head = GitHead();
            // The pattern also accepts the word unknown as the commit, but inside a clone a full
            // hash is required, even when git cannot be asked which one.
            Assert.Matches("^[0-9a-f]{40}$", m.Groups["commit"].Value);
            if (head != null)
            {
                Assert.Equal(head, m.Groups["commit"].Value);
            }
        }
    }

    /// <summary>
    /// Single makes the test fail if the props hold no Version element or more than one.
    /// </summary>
    public static string PropsVersion() =>
        XDocument.Load(RepoFiles.Path("Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    /// <summary>
    /// Gives null when git cannot be started or exits with an error, and the caller then skips the
    /// comparison.
    /// </summary>
    private static string? GitHead()
    {
        try
        {
            var psi = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-C", RepoFiles.Root, "rev-parse", "HEAD" })
            {
                psi.ArgumentList.Add(a);
            }

            using Process p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The version may have a suffix, as in 1.2.3-beta. The anchors reject output before or after
    /// this one line.
    /// </summary>
    [GeneratedRegex(@"^Loomfall (?<version>\d+\.\d+\.\d+\S*) \(commit (?<commit>[0-9a-f]{40}|unknown)\)\r?\n?$")]
    private static partial Regex VersionLine();
}
