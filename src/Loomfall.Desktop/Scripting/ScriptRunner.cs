using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;

namespace Loomfall.Desktop.Scripting;

/// <summary>
/// Plays a script one frame at a time, feeding pointer and key events into the stage's input system at
/// the targets' window positions, exactly as a person's mouse would. A failed assertion or a missing
/// target prints the reason and ends the run with exit code 1; the end of the script ends it with 0.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a drag spends moving between its two targets.</summary>
    public const int DragSteps = 8;

    private readonly IScriptHost host;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly TextWriter output;
    private int index;
    private int phase;
    private double phaseStart;
    private Vector2 from;
    private Vector2 to;

    public ScriptRunner(IScriptHost host, IReadOnlyList<ScriptCommand> commands, TextWriter output)
    {
        this.host = host;
        this.commands = commands;
        this.output = output;

        // The script takes the idle wait a player's run takes; it says when its next command is due like any timer.
        host.Stage.AddHook(FramePhase.LateUpdate, _ => ReportDue());
    }

    public bool Finished { get; private set; }

    /// <summary>Called once per frame before the frame's input is delivered.</summary>
    public void Step(double now)
    {
        // A command may finish in the frame it starts, so several instant ones run in one frame;
        // commands that feed input or wait give the frame back.
        while (!Finished)
        {
            if (index >= commands.Count)
            {
                output.WriteLine("script: done");
                Finish(0);
                return;
            }

            ScriptCommand c = commands[index];
            if (phase == 0)
            {
                phaseStart = now;
            }

            bool done;
            try
            {
                done = Run(c, now);
            }
            catch (ScriptFailure f)
            {
                output.WriteLine($"script: line {c.Line}: {f.Message}");
                Finish(1);
                return;
            }

            if (!done)
            {
                phase++;
                return;
            }

            index++;
            phase = 0;
            if (c.Verb is ScriptVerb.Tap or ScriptVerb.Drag or ScriptVerb.Resize or ScriptVerb.Key or ScriptVerb.Screenshot or ScriptVerb.Pad)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Seconds until the next <see cref="Step"/> has something to do, seen from the clock's time now (the time that
    /// step will be given): 0 for a command ready to run or half done, the rest of a wait, and for a wait for a state
    /// or a panel 0 once it holds, else the rest of its timeout.
    /// </summary>
    public double SecondsUntilDue(double now)
    {
        if (Finished)
        {
            return double.PositiveInfinity;
        }

        if (index >= commands.Count || phase == 0)
        {
            return 0;
        }

        ScriptCommand c = commands[index];
        double left = Math.Max(0, phaseStart + c.Seconds - now);
        return c.Verb switch
        {
            ScriptVerb.Wait => left,
            ScriptVerb.WaitState => host.CurrentState == GameStateNames.Canonical(c.Args[0]) ? 0 : left,
            ScriptVerb.WaitPanel => host.TopPanel == c.Args[0] ? 0 : left,
            _ => 0,
        };
    }

    private void ReportDue()
    {
        if (!Finished)
        {
            host.Stage.WakeWithin(SecondsUntilDue(host.Stage.Clock.Time));
        }
    }

    private void Finish(int code)
    {
        Finished = true;
        host.Quit(code);
    }

    private bool Run(ScriptCommand c, double now)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                return now - phaseStart >= c.Seconds;
            case ScriptVerb.WaitState:
            {
                string? state = host.CurrentState ?? throw new ScriptFailure("wait-state: this scene has no game state machine");
                if (state == GameStateNames.Canonical(c.Args[0]))
                {
                    return true;
                }

                return now - phaseStart >= c.Seconds
                    ? throw new ScriptFailure($"wait-state {c.Args[0]}: still in \"{state}\" after {c.Seconds:0.##} s")
                    : false;
            }

            case ScriptVerb.WaitPanel:
            {
                string? top = host.TopPanel ?? throw new ScriptFailure("wait-panel: this scene has no panels");
                if (top == c.Args[0])
                {
                    return true;
                }

                return now - phaseStart >= c.Seconds
                    ? throw new ScriptFailure($"wait-panel {c.Args[0]}: the top panel is still \"{top}\" after {c.Seconds:0.##} s")
                    : false;
            }

            case ScriptVerb.Drop:
                // The same way in as a file dropped on the window; what takes it says what it did.
                if (!host.DropFiles([Path.GetFullPath(c.Args[0])]))
                {
                    output.WriteLine($"script: line {c.Line}: nothing took the dropped file");
                }

                return true;
            case ScriptVerb.Autoplay:
                return host.StartAutoplay() ? true : throw new ScriptFailure("autoplay: this scene has no game to play");
            case ScriptVerb.Tap:
                if (phase == 0)
                {
                    from = Centre(c.Args[0]);
                    host.Input.PointerMove(from);
                    host.Input.PointerDown(from);
                    return false;
                }

                host.Input.PointerUp(from);
                return true;
            case ScriptVerb.Drag:
                if (phase == 0)
                {
                    from = Centre(c.Args[0]);
                    to = Centre(c.Args[1]);
                    host.Input.PointerMove(from);
                    host.Input.PointerDown(from);
                    return false;
                }

                if (phase <= DragSteps)
                {
                    host.Input.PointerMove(Vector2.Lerp(from, to, phase / (float)DragSteps));
                    return false;
                }

                host.Input.PointerUp(to);
                return true;
            case ScriptVerb.Key:
                if (c.Args[0] == Input.KeyNames.Escape)
                {
                    host.Input.Back();
                }
                else
                {
                    host.Input.Key(c.Args[0]);
                }

                return true;
            case ScriptVerb.Resize:
                host.Resize(c.Width, c.Height);
                return true;
            case ScriptVerb.Screenshot:
                if (phase == 0)
                {
                    host.RequestScreenshot(c.Args[0]);
                    return false;
                }

                return !host.ScreenshotPending;
            case ScriptVerb.AssertState:
            {
                string state = host.CurrentState ?? throw new ScriptFailure("assert-state: this scene has no game state machine");
                return state == GameStateNames.Canonical(c.Args[0]) ? true : throw new ScriptFailure($"assert-state: expected \"{c.Args[0]}\", the state is \"{state}\"");
            }

            case ScriptVerb.AssertText:
            {
                Node node = Resolve(c.Args[0]);
                Text? text = node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>();
                if (text == null)
                {
                    throw new ScriptFailure($"assert-text: \"{c.Args[0]}\" has no text");
                }

                return text.Content == c.Args[1]
                    ? true
                    : throw new ScriptFailure($"assert-text {c.Args[0]}: expected \"{c.Args[1]}\", found \"{text.Content}\"");
            }

            case ScriptVerb.Pad:
                return RunPad(c);
            case ScriptVerb.Quit:
                output.WriteLine("script: quit");
                Finish(0);
                return true;
            default:
                throw new ScriptFailure("unsupported command");
        }
    }

#if LOOMFALL_TEST_SCENES
    private readonly List<TestScenes.VirtualPad> pads = [];

    /// <summary>
    /// A virtual controller (SDL's virtual joystick) in this program: plugged in, pressed and pulled out as a real
    /// pad is, so a script plays the way a player with a pad does. The commands act on the pad plugged in last.
    /// </summary>
    private bool RunPad(ScriptCommand c)
    {
        switch (c.Args[0])
        {
            case "attach":
                pads.Add(TestScenes.VirtualPad.Attach(mapped: c.Args.Count == 1, out string why) ?? throw new ScriptFailure("pad attach: " + why));
                return true;
            case "detach":
                TestScenes.VirtualPad gone = pads.Count > 0 ? pads[^1] : throw new ScriptFailure("pad detach: no pad is plugged in");
                pads.RemoveAt(pads.Count - 1);
                gone.Dispose();
                return true;
            case "stick":
                LastPad().SetAxis(Input.SdlGamepads.LeftX, ScriptParser.StickValue(c.Args[1])!.Value);
                LastPad().SetAxis(Input.SdlGamepads.LeftY, ScriptParser.StickValue(c.Args[2])!.Value);
                return true;
            default:
                Input.PadButton button = ScriptParser.PadButtonOf(c.Args[1])!.Value;

                // A press holds the button for one frame, as a quick thumb does: SDL reports down and up at two pumps.
                bool down = c.Args[0] == "hold" || (c.Args[0] == "press" && phase == 0);
                LastPad().Set(button, down);
                return c.Args[0] != "press" || phase > 0;
        }
    }

    private TestScenes.VirtualPad LastPad() => pads.Count > 0 ? pads[^1] : throw new ScriptFailure("pad: no pad is plugged in (pad attach)");
#else
    private static bool RunPad(ScriptCommand c) => throw new ScriptFailure($"pad {c.Args[0]}: virtual controllers are in development builds only");
#endif

    private Node Resolve(string target)
    {
        Node? node;
        if (target.StartsWith("card:", StringComparison.Ordinal) || target.StartsWith("slot:", StringComparison.Ordinal))
        {
            node = host.ResolveTarget(target) ?? throw new ScriptFailure($"no target \"{target}\" in this scene");
        }
        else if (target.Contains('/'))
        {
            // "//" or "a//b" names no node; read loosely it would be the canvas, tapped at the window's centre.
            if (target.Split('/').Any(part => part.Length == 0))
            {
                throw new ScriptFailure($"bad target \"{target}\": a path needs a name between every two slashes");
            }

            node = host.Stage.Root.Find(target);
        }
        else
        {
            node = host.Stage.Root.SelfAndDescendants().FirstOrDefault(n => n != host.Stage.Root && n.Name == target && n.ActiveInHierarchy)
                ?? host.Stage.Root.FindDeep(target);
        }

        return node ?? throw new ScriptFailure($"no node \"{target}\"");
    }

    private Vector2 Centre(string target)
    {
        Node node = Resolve(target);
        if (!node.ActiveInHierarchy)
        {
            throw new ScriptFailure($"\"{target}\" is not active");
        }

        return host.WindowPositionOf(node);
    }

    private sealed class ScriptFailure(string message) : Exception(message);
}
