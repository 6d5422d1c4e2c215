using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Loomfall.Desktop.Diagnostics;

/// <summary>
/// Milliseconds from the process's start to the steps of start-up, logged as one line once the first playable
/// frame is drawn, so a slower start shows which step grew.
/// </summary>
public sealed class StartupTimes
{
    private readonly DateTime processStart;
    private readonly List<(string Step, double Ms)> steps = [];

    public StartupTimes()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime;
    }

    public bool Done { get; private set; }

    public void Mark(string step)
    {
        if (!Done)
        {
            steps.Add((step, (DateTime.Now - processStart).TotalMilliseconds));
        }
    }

    /// <summary>The last step; the line is complete.</summary>
    public string Finish(string step)
    {
        Mark(step);
        Done = true;
        var sb = new StringBuilder("startup:");
        foreach ((string name, double ms) in steps)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {name} {ms:0} ms,");
        }

        sb.Length--;
        sb.Append(" (from the process's start)");
        return sb.ToString();
    }
}
