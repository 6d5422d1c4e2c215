/*
 * Checks how BuildVersion splits an informational version at the plus sign and formats the result
 * as one line for display.
 */
using Loomfall.Desktop.Cli;

namespace Loomfall.Desktop.Tests.Cli;

public sealed class BuildVersionTests
{
    /// <summary>
    /// The commit is lower-cased, and a suffix that is empty or not hexadecimal becomes
    /// UnknownCommit while the version is kept. Null gives version 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+4DD89BCA0C5E48519596C3743305914F66E6B3D7", "1.2.3", "4dd89bca0c5e48519596c3743305914f66e6b3d7")]
    [InlineData("1.2.3-beta.1+abc123", "1.2.3-beta.1", "abc123")]
    [InlineData("1.2.3", "1.2.3", BuildVersion.UnknownCommit)]
    [InlineData("1.2.3+", "1.2.3", BuildVersion.UnknownCommit)]
    [InlineData("1.2.3+not a commit; rm -rf", "1.2.3", BuildVersion.UnknownCommit)]
    [InlineData(null, "0.0.0", BuildVersion.UnknownCommit)]
    public void SplitsTheInformationalVersionIntoVersionAndCommit(string? informational, string version, string commit)
    {
        Assert.Equal((version, commit), BuildVersion.Split(informational));
        Assert.Equal($"Loomfall {version} (commit {commit})", BuildVersion.Format(informational));
    }
}
