using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>The real program playing the game: scripts wait for the game's states and move cards by id and slot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameRunTests(DisplayServer display)
{
    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    [Fact]
    public void AScriptClosesTheGuideAndMovesACardOfTheFirstDeal()
    {
        using var dir = new TempFolder();
        string script = dir.File("play.txt");

        // The first deal is line 0 of the easy list, where 2 (suit 3, rank 2) fits the gap in row 0, slot 2.
        File.WriteAllText(script, """
            wait-state FirstSendCardState 30
            wait 1
            tap CloseButton
            wait-state Player 10
            drag card:2 slot:0,2
            wait 0.5
            assert-state Player
            tap card:24
            wait 0.3
            assert-state Player
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script: quit", r.Stdout);
        Assert.DoesNotContain("error:", r.Stderr + r.Stdout);
    }

    [Fact]
    public void AMeasuredRunOfTheDealtTableShowsItStillAndItsTableStandingInForTheClear()
    {
        using var dir = new TempFolder();
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--frames", "420", "--report"], Game);
        Assert.True(r.ExitCode == 0, r.ToString());
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(
            r.Stdout, @"redraw gate: changed=(\d+) unchanged=(\d+) skipped=0  idle waits=0 \([\d.]+ s\)  clears left out under the table=(\d+)");
        Assert.True(m.Success, r.ToString());

        // Seven seconds: the deal and the guide's opening move the scene, then it stands still (a scene that
        // changed every frame, as a pulse on a hidden bar made it, shows here as no unchanged frames at all).
        Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 60, r.Stdout);

        // Once the game is built every frame drawn puts the opaque table over the whole window first: no clear before
        // it (only the few frames before the table exists clear the window).
        int changed = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int clearsLeftOut = int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(changed > 20 && clearsLeftOut >= changed - 10, r.Stdout);
        Assert.Matches(@"memory: resident=[\d.]+ MiB \(peak [\d.]+\)  managed heap=[\d.]+ MiB", r.Stdout);
    }

    [Fact]
    public void ARestoredGameTakesATapAsSoonAsPlayOpens()
    {
        using var dir = new TempFolder();
        string first = dir.File("first.txt");
        File.WriteAllText(first, """
            wait-state FirstSendCardState 30
            wait 1
            tap CloseButton
            wait-state Player 10
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", first], Game);
        Assert.True(r.ExitCode == 0, r.ToString());

        // The next launch restores that game; the first frame of play already takes the tap (2 fits row 0, slot 2).
        string second = dir.File("second.txt");
        File.WriteAllText(second, """
            wait-state Player 30
            tap card:2
            wait 0.1
            assert-text UICanvas/PlayScreen/TopPanel/Move "Moves: 1"
            quit
            """);
        r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", second], Game);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script: quit", r.Stdout);
    }

    [Fact]
    public void AScriptSleepsThroughItsWaitsAsAPlayersRunDoesAndItsReshuffleLeavesTheBoardAsAFreshLayoutDrawsIt()
    {
        using var dir = new TempFolder();
        string script = dir.File("reshuffle.txt");
        string dealt = dir.File("dealt.png"), relaid = dir.File("relaid.png");

        // A resize and back lays every card and gap out afresh in the same window: what the reshuffle left drawn must
        // look the same. The still moment before the press is what a player gives it (the loop sleeps through it).
        File.WriteAllText(script, $"""
            wait-state FirstSendCardState 30
            wait 1
            tap CloseButton
            wait-state Player 10
            wait 2
            tap Random
            wait 4
            screenshot "{dealt}"
            resize 724x960
            wait 0.5
            resize 720x960
            wait 3
            screenshot "{relaid}"
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "720x960", "--data-dir", dir.Path, "--script", script], Game);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("ReshuffleButton: reshuffled", r.Stderr + r.Stdout);
        (int differing, int worst) = Screens.Difference(dealt, relaid);
        Assert.True(differing < 50, $"{differing} pixels differ (by up to {worst}) between the reshuffled board and the same board laid out afresh");

        // The script's waits are slept through as a player's still moments are, not ticked away frame by frame.
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(r.Stderr + r.Stdout, @"idle: (\d+) waits, ([\d.]+) s slept");
        Assert.True(m.Success, r.ToString());
        Assert.True(double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 3, m.Value);
    }

    [Fact]
    public void AFailedStateAssertionExitsWithCode1()
    {
        using var dir = new TempFolder();
        string script = dir.File("assert.txt");
        File.WriteAllText(script, """
            wait-state FirstSendCardState 30
            assert-state PushAll
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("the state is \"FirstDeal\"", r.Stdout + r.Stderr);
    }
}
