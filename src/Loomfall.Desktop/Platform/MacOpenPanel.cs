using System.Diagnostics;
using System.Text;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// macOS's open panel, asked for through osascript (AppleScript's "choose file", which shows the system's panel) with
/// the script as one argument: only the picture types are offered, and the chosen file comes back as its POSIX path.
/// A cancel ends osascript with an error, which is a cancel here too.
/// </summary>
public static class MacOpenPanel
{
    public const string Program = "/usr/bin/osascript";

    /// <summary>osascript with the script that asks for one of <paramref name="patterns"/>' files under <paramref name="prompt"/>.</summary>
    public static ProcessStartInfo StartInfo(string prompt, IReadOnlyList<string> patterns, string program = Program)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        ArgumentNullException.ThrowIfNull(patterns);
        var psi = new ProcessStartInfo(program);
        psi.ArgumentList.Add("-e");
        psi.ArgumentList.Add(Script(prompt, patterns));
        return psi;
    }

    /// <summary>The AppleScript: the panel limited to the patterns' extensions, then the choice's POSIX path.</summary>
    public static string Script(string prompt, IReadOnlyList<string> patterns)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        IEnumerable<string> types = patterns
            .Select(p => p.StartsWith("*.", StringComparison.Ordinal) ? p[2..] : p)
            .Where(t => t.Length > 0)
            .Select(Quote);
        return "POSIX path of (choose file with prompt " + Quote(prompt) + " of type {" + string.Join(", ", types) + "})";
    }

    /// <summary>An AppleScript string literal: backslashes and quotes escaped, so no text can end it early.</summary>
    public static string Quote(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            if (c is '"' or '\\')
            {
                b.Append('\\');
            }

            b.Append(c is '\r' or '\n' ? ' ' : c);
        }

        return b.Append('"').ToString();
    }
}
