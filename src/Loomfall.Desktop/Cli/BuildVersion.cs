using System.Reflection;

namespace Loomfall.Desktop.Cli;

/// <summary>
/// The version from the build props and the commit the SDK recorded when this program was built (the part after
/// "+" in the informational version; absent when it was built from sources outside a git clone).
/// </summary>
public static class BuildVersion
{
    public const string UnknownCommit = "unknown";

    /// <summary>What <c>--version</c> prints, e.g. "Loomfall 1.0.0 (commit 4dd89bc…)".</summary>
    public static string Line => Format(typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Format(string? informationalVersion)
    {
        (string version, string commit) = Split(informationalVersion);
        return $"Loomfall {version} (commit {commit})";
    }

    public static (string Version, string Commit) Split(string? informationalVersion)
    {
        if (string.IsNullOrWhiteSpace(informationalVersion))
        {
            return ("0.0.0", UnknownCommit);
        }

        int plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informationalVersion, UnknownCommit);
        }

        string commit = informationalVersion[(plus + 1)..];
        return (informationalVersion[..plus], commit.Length > 0 && commit.All(char.IsAsciiHexDigit) ? commit.ToLowerInvariant() : UnknownCommit);
    }
}
