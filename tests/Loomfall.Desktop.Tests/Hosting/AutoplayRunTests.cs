/*
 * Starts the real program on the shared display, each time with a fresh data folder, and lets the
 * built-in solver or a script play. A run is judged from outside, after it has ended: by its exit
 * code, by the autoplay line on standard output, and by the preferences, analytics, reminders and
 * log files it left in the folder. Scripts are written into the same temporary folder, and their
 * own assertions surface through the exit code.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>The real program with --autoplay: the solver plays the first deal through the window's pointer path.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class AutoplayRunTests(DisplayServer display)
{
    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    /// <summary>
    /// Multiline lets the anchors match at each line, so the report is found among other output.
    /// The groups are moves, score, time and won, in that order.
    /// </summary>
    [GeneratedRegex(@"^autoplay: moves=(\d+) score=(\d+) time=(\d+) won=(yes|no)$", RegexOptions.Multiline)]
    private static partial Regex Line();

    [Fact]
    public void AutoplayWinsTheFirstDealExitsOnTheWinAndPrintsOneLine()
    {
        using var dir = new TempFolder();
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--autoplay", "--exit-on-win"], Game, timeoutSeconds: 120);

        // The whole run is passed as the message, so a failure shows the program's output and not
        // just a wrong exit code.
        Assert.True(r.ExitCode == 0, r.ToString());
        Match m = Assert.Single(Line().Matches(r.Stdout));
        Assert.Equal("yes", m.Groups[4].Value);
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0 && int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, r.ToString());
        Assert.DoesNotContain("error:", r.Stderr + r.Stdout);
    }

    [Fact]
    public void AFirstRealRunKeepsItsDataVersionRemindersAndGameReportsInTheDataFolder()
    {
        using var dir = new TempFolder();
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--autoplay", "--exit-on-win"], Game, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());

        string preferences = File.ReadAllText(dir.File("preferences.json"));
        Assert.Contains("VERSION_ALL", preferences);
        string[] analytics = File.ReadAllLines(dir.File("analytics.log"));
        // Both texts are looked for in the same line, because the log holds one event per line.
        Assert.Contains(analytics, l => l.Contains("\"event\":\"consent\"", StringComparison.Ordinal) && l.Contains("onCreate", StringComparison.Ordinal));
        Assert.Contains(analytics, l => l.Contains("\"event\":\"game-state-1\"", StringComparison.Ordinal));
        Assert.Contains(analytics, l => l.Contains("\"event\":\"game-state-2\"", StringComparison.Ordinal) && l.Contains("[\"win\",\"true\"]", StringComparison.Ordinal));
        Assert.Equal(5, Regex.Matches(File.ReadAllText(dir.File("reminders.json")), "\"fire\"").Count);
    }

    [Fact]
    public void AScriptedRunWinsWithTheSolverThenCollectsTheRewardAndReachesTheNewGameMenu()
    {
        using var dir = new TempFolder();
        string script = dir.File("collect.txt");
        // The coin label is read before and after the tap: it is still 0 once the win panel is up
        // and 10 after the panel is closed, so the reward is tied to closing the panel and not to
        // the win itself. The same 10 must then be found in the preferences.
        File.WriteAllText(script, """
            wait 2
            autoplay
            wait-state GameWin 90
            wait-panel win 30
            wait 1
            assert-text UICanvas/LayerPanel/coincount/Holder/root/text 0
            tap closeButton
            wait-panel newgame 10
            assert-text UICanvas/LayerPanel/coincount/Holder/root/text 10
            quit
            """);
        // Neither --autoplay nor --exit-on-win is passed: the script's own autoplay command starts
        // the solver, and the run must go on past the win to reach the reward.
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game, timeoutSeconds: 180);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("won=yes", r.Stdout);
        Assert.Contains("\"COIN_COUNT\": 10", File.ReadAllText(dir.File("preferences.json")));
    }

    [Fact]
    public void ADailyDealWonByAutoplayIsCrownedOnTheCalendarTheWinPanelHandsOverTo()
    {
        using var dir = new TempFolder();
        string script = dir.File("daily.txt");
        // The first deal is left for the daily one before the solver starts, so the win belongs to
        // the calendar. The data folder is new, which is why the total must be exactly 1.
        File.WriteAllText(script, """
            wait-state FirstSendCardState 30
            wait 1
            tap CloseButton
            wait-state Player 10
            wait 1
            tap newgame
            wait 1
            tap DailyGame
            wait 1
            key Escape
            wait 0.5
            tap playButton
            wait-state Player 20
            autoplay
            wait-panel win 240
            wait 1
            tap UICanvas/LayerPanel/win/closeButton
            wait 3
            assert-text UICanvas/LayerDaily/DailyChalleng/Body/AllCount "Total: 1"
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.ToString());
        // The played day is stored as whole days from a fixed base date, so a deal ten days after
        // it is looked for as "10". DateTime.Today has no time part, which keeps the difference
        // whole.
        string today = (DateTime.Today - new DateTime(2017, 6, 1)).Days.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string preferences = File.ReadAllText(dir.File("preferences.json"));
        Assert.Contains("DAILY_DIC", preferences);
        Assert.Contains(today, preferences);
    }

    [Fact]
    public void AutoplayStopsAtItsMoveLimit()
    {
        using var dir = new TempFolder();
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--autoplay", "--max-moves", "2"], Game, timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, r.ToString());
        Match m = Assert.Single(Line().Matches(r.Stdout));
        // Reaching the limit is a normal end: the exit code is 0 and the report is still printed,
        // with won=no.
        Assert.Equal(("2", "no"), (m.Groups[1].Value, m.Groups[4].Value));
    }

    [Fact]
    public void ThePaidReshuffleWaitsForTheBonusBreakInTheWindow()
    {
        using var dir = new TempFolder();
        string script = dir.File("break.txt");
        // The first tap on Random reshuffles at once and turns the label to AD. The second opens
        // the break, which is closed early and gives nothing. The third is left to run for 6.5
        // seconds and earns its reshuffle. That makes two reshuffles from three taps, the count
        // checked in the log below.
        File.WriteAllText(script, """
            wait-state FirstSendCardState 30
            wait 1
            tap CloseButton
            wait-state Player 10
            wait 1.5
            tap Game/Random
            wait 1.5
            assert-text Game/Random/Text AD
            tap Game/Random
            wait 1
            tap BonusBreak/Panel/Close
            wait 0.5
            tap Game/Random
            wait 6.5
            assert-state Player
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game, timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, r.ToString());
        string log = File.ReadAllText(Path.Combine(dir.Path, Loomfall.Desktop.Diagnostics.DesktopLogSink.FileName));
        Assert.Contains("bonus break: skipped, no reward", log);
        Assert.Contains("bonus break: watched, reward given", log);
        Assert.Equal(2, Regex.Matches(log, "ReshuffleButton: reshuffled").Count);
    }
}
