using System.ComponentModel;
using System.Diagnostics;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// A file chooser that is a program of its own (zenity, kdialog, macOS's osascript), run with an argument list and
/// never through a shell; it prints the chosen file's path and ends with success, or ends otherwise when cancelled.
/// Giving up ends the program and whatever it started, so no dialog is left behind when the game quits.
/// </summary>
public sealed class ProgramFileChooser : IFileChooser
{
    private readonly Func<string, IReadOnlyList<string>, ProcessStartInfo?> startInfo;

    /// <param name="name">What the chooser is, for the log ("zenity", "kdialog", …).</param>
    /// <param name="startInfo">The program and its arguments for a title and the patterns offered; null when it is not there.</param>
    public ProgramFileChooser(string name, Func<string, IReadOnlyList<string>, ProcessStartInfo?> startInfo)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.startInfo = startInfo ?? throw new ArgumentNullException(nameof(startInfo));
    }

    public string Name { get; }

    /// <summary>The program started last, while it runs (tests look at it).</summary>
    public Process? Running { get; private set; }

    public async Task<ChooserAnswer> ChooseAsync(string title, IReadOnlyList<string> patterns, CancellationToken giveUp)
    {
        ProcessStartInfo? psi = startInfo(title, patterns);
        if (psi == null)
        {
            return ChooserAnswer.Unavailable();
        }

        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.CreateNoWindow = true;
        Process p;
        try
        {
            p = Process.Start(psi) ?? throw new InvalidOperationException(psi.FileName + " did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return ChooserAnswer.Unavailable(Name + " could not be run: " + e.Message);
        }

        using (p)
        {
            Running = p;
            try
            {
                p.StandardInput.Close();
                Task<string> stdout = p.StandardOutput.ReadToEndAsync(CancellationToken.None);
                Task<string> stderr = p.StandardError.ReadToEndAsync(CancellationToken.None);
                await p.WaitForExitAsync(giveUp).ConfigureAwait(false);
                string output = await stdout.ConfigureAwait(false);
                _ = await stderr.ConfigureAwait(false);
                string? chosen = DesktopGalleryPicker.ChosenFile(p.ExitCode, output);
                return chosen == null ? ChooserAnswer.Cancelled() : ChooserAnswer.Chosen(chosen);
            }
            catch (OperationCanceledException)
            {
                End(p);
                return ChooserAnswer.Cancelled(Name + " closed: the request was given up");
            }
            finally
            {
                Running = null;
            }
        }
    }

    private static void End(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It had ended by itself meanwhile.
            _ = e;
        }
    }
}
