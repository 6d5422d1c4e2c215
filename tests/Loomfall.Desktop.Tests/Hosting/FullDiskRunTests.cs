using System.Diagnostics;
using System.Text.RegularExpressions;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// The real program with its data folder on a small disk of its own (a tmpfs mounted in a private mount namespace,
/// so nothing outside the test sees it): full from the start, or filled during play and emptied again. The game
/// plays on, tells the player once, the log stops once and says so, and saving resumes when there is room again.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FullDiskRunTests(DisplayServer display)
{
    private const string Told = "Progress cannot be saved (disk full or read-only?). The game keeps trying.";

    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    /// <summary>Mounts a 256 KiB disk on the data folder, fills it at once or during play, runs the program, and copies the folder out.</summary>
    private const string SmallDisk = """
        dir=$1; out=$2; mode=$3; shift 3
        mkdir -p "$dir" "$out"
        mount -t tmpfs -o size=256k none "$dir" || exit 90
        fill() { dd if=/dev/zero of="$dir/filler" bs=1k 2>/dev/null; echo "disk: full" >&2; }
        # A file's last page still takes bytes on a full tmpfs (the game writes its log at its own offset, so it cannot
        # be padded from outside): the disk fills as the log nears a page's end, and its next lines meet the full disk.
        near_page_end() {
          for i in $(seq 600); do
            [ $(( $(stat -c %s "$dir/loomfall.log" 2>/dev/null || echo 0) % 4096 )) -ge 3900 ] && return 0
            sleep 0.05
          done
        }
        [ "$mode" = start ] && fill
        "$@" &
        pid=$!
        if [ "$mode" = play ]; then
          sleep 5; near_page_end; fill
          sleep 10; rm -f "$dir/filler"; echo "disk: room again" >&2
        fi
        rc=0; wait $pid || rc=$?
        cp -a "$dir/." "$out/"
        exit $rc
        """;

    [SkippableFact]
    public void AStartOnAFullDiskPlaysOnTellsThePlayerAndStopsTheLogOnce()
    {
        using var dir = new TempFolder("full-disk");
        string script = dir.File("play.txt");
        File.WriteAllText(script, $"""
            autoplay
            wait-state Player 60
            wait 1
            assert-text Message "{Told}"
            screenshot {dir.Combine("data", "shot.png")}
            wait-state GameWin 240
            wait 3
            quit
            """);
        ProgramRun.Result r = Run(dir, "start", script);

        // The picture could not be written either, which the run's code says; everything else went on.
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("script: quit", r.Stdout);
        Assert.Contains("autoplay: won", r.Stderr);
        Assert.Contains("progress is not being kept; the player is told", r.Stderr);
        Assert.Single(Lines(r, "the log file"));
        Assert.Single(Lines(r, "could not write progress"));
        Assert.Single(Lines(r, "screenshot"), l => l.Contains("could not be written", StringComparison.Ordinal));
        Assert.False(File.Exists(dir.Combine("out", "shot.png.tmp")));
    }

    [SkippableFact]
    public void ADiskThatFillsDuringPlayIsToldAndSavingResumesWhenThereIsRoomAgain()
    {
        using var dir = new TempFolder("filling-disk");
        string script = dir.File("rounds.txt");
        File.WriteAllText(script, string.Concat(SavingRunTests.Rounds.Split("quit")[0].Split("autoplay").Skip(1).Take(3).Select(r => "autoplay" + r)) + "wait 10\nquit\n");
        ProgramRun.Result r = Run(dir, "play", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script: quit", r.Stdout);
        Assert.Single(Lines(r, "the log file"));
        Assert.Contains("progress is not being kept; the player is told", r.Stderr);
        Assert.Contains("progress is kept again", r.Stderr);

        // Everything played while the disk was full reached it once there was room: every win is counted.
        int wins = Regex.Matches(r.Stderr, "autoplay: won").Count;
        Assert.True(wins >= 2, r.ToString());
        string prefs = File.ReadAllText(dir.Combine("out", "preferences.json"));
        Assert.Contains($"\"GAMES_WON0\": {wins}", prefs);
        Assert.Contains("disk: full", r.Stderr);
        Assert.True(r.Stderr.IndexOf("disk: full", StringComparison.Ordinal) < r.Stderr.IndexOf("the log file", StringComparison.Ordinal), r.ToString());
    }

    private static string[] Lines(ProgramRun.Result r, string text) =>
        [.. (r.Stdout + "\n" + r.Stderr).Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal))];

    /// <summary>A private mount namespace: as root directly, otherwise in a user namespace of its own where the system allows one.</summary>
    private static string[]? Namespace()
    {
        foreach (string[] candidate in new[] { new[] { "unshare", "-m" }, ["unshare", "-r", "-m"] })
        {
            try
            {
                var psi = new ProcessStartInfo(candidate[0]) { UseShellExecute = false, RedirectStandardError = true };
                foreach (string a in candidate.Skip(1).Append("true"))
                {
                    psi.ArgumentList.Add(a);
                }

                using Process? p = Process.Start(psi);
                if (p != null && p.WaitForExit(10_000) && p.ExitCode == 0)
                {
                    return candidate;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }

        return null;
    }

    private ProgramRun.Result Run(TempFolder dir, string mode, string script)
    {
        string[]? ns = Namespace();
        Skip.If(ns == null, "no private mount namespace here (unshare -m as root or unshare -rm) to mount a small disk in");
        string[] wrapper = [.. ns!, "sh", "-c", SmallDisk, "small-disk", dir.Combine("data"), dir.Combine("out"), mode];
        using ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--script", script], Game, wrapper);
        ProgramRun.Result r = run.WaitForExit(300);
        Skip.If(r.ExitCode == 90, "the small disk could not be mounted: " + r.Stderr);
        return r;
    }
}
