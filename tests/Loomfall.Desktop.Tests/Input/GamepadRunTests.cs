using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Input;

/// <summary>The real program played with a controller: a virtual pad plugged into its own SDL by the script's <c>pad</c> command.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GamepadRunTests(DisplayServer display)
{
    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    [SkippableFact]
    public void APadPluggedInWhileRunningMovesACardOpensAndClosesTheMenuAndIsTakenUpAgainAfterBeingPulledOut()
    {
        using var dir = new TempFolder();
        string script = dir.File("pad.txt");

        // An undo and a redo count as moves, as they do from the keys. The first deal is line 0 of the easy list: the gap in row 0, slot 2 takes card 2. The selection first shows
        // on the top row's gap (row 3, slot 6): three down and four left reach it.
        File.WriteAllText(script, """
            wait-state FirstDeal 30
            wait 1
            tap CloseButton
            wait-state Playing 10
            pad attach
            wait 0.2
            pad press Down
            pad press Down
            pad press Down
            pad press Down
            pad press Left
            pad press Left
            pad press Left
            pad press Left
            pad press A
            wait 0.6
            assert-state Playing
            assert-text UICanvas/PlayScreen/TopPanel/Move "Moves: 1"
            pad press Y
            wait 0.6
            assert-text UICanvas/PlayScreen/TopPanel/Move "Moves: 2"
            pad press Start
            wait-panel newgame 5
            pad press B
            wait-panel mask 5
            pad detach
            wait 0.3
            pad attach
            wait 0.3
            pad press RightShoulder
            wait 0.6
            assert-text UICanvas/PlayScreen/TopPanel/Move "Moves: 3"
            quit
            """);
        ProgramRun.Result r = RunWithPad(dir, script);
        string log = File.ReadAllText(Path.Combine(dir.Path, "loomfall.log"));
        Assert.Contains("input: controller 0 (Virtual Controller) taken up", log);
        Assert.Contains("input: controller 0 (Virtual Controller) let go", log);
        Assert.Contains("input: controller 1 (Virtual Controller) taken up", log);
        Assert.DoesNotContain("error:", r.Stderr + r.Stdout);
    }

    /// <summary>
    /// "Play deal number…" with the pad alone: the d-pad steps to the entry, turns its digits (Up from the free place
    /// starts a digit at 1; Right moves on) and A plays the deal, which the menu then names.
    /// </summary>
    [SkippableFact]
    public void ThePadEntersADealNumberWithTheDpadAndPlaysThatDeal()
    {
        using var dir = new TempFolder();
        string script = dir.File("pad.txt");

        // In the menu Down from nothing focused steps to its first button; the fifth is "Play deal number…".
        // 4, Right, 2 twice over, Left, Down: 42 then 32.
        File.WriteAllText(script, """
            wait-state FirstDeal 30
            wait 1
            tap CloseButton
            wait-state Playing 10
            pad attach
            wait 0.2
            pad press Start
            wait-panel newgame 5
            wait 0.5
            pad press Down
            pad press Down
            pad press Down
            pad press Down
            pad press Down
            pad press A
            wait-panel confirm 5
            pad press Up
            pad press Up
            pad press Up
            pad press Up
            pad press Right
            pad press Up
            pad press Up
            pad press Left
            pad press Down
            wait 0.3
            pad press A
            wait-panel mask 5
            wait-state Playing 10
            wait 0.5
            pad press Start
            wait-panel newgame 5
            assert-text DealName "This deal: Deal 32"
            quit
            """);
        ProgramRun.Result r = RunWithPad(dir, script);
        Assert.DoesNotContain("error:", r.Stderr + r.Stdout);
    }

    /// <summary>
    /// Runs the script in the program and checks it ran to its end; skips, with SDL's reason, where the program's SDL
    /// cannot attach a virtual joystick.
    /// </summary>
    private ProgramRun.Result RunWithPad(TempFolder dir, string script)
    {
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Path, "--script", script], Game);
        string? refused = r.Stdout.Split('\n').FirstOrDefault(l => l.Contains(": pad attach: ", StringComparison.Ordinal));
        Skip.If(refused != null, "the program's SDL cannot attach a virtual joystick: " + refused);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script: quit", r.Stdout);
        return r;
    }
}
