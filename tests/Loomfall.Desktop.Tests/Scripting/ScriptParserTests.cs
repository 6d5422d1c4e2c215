/*
 * Checks how ScriptParser.Parse turns script text into a list of ScriptCommand, and what a
 * ScriptError says when a line cannot be read. Two tests parse whole scripts and look at commands
 * by position; the pad theory parses one line per row, and the last theory parses a bad line
 * placed after a good one. The tests share no state and run no command, so only parsing is
 * covered.
 */
using Loomfall.Desktop.Scripting;

namespace Loomfall.Desktop.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsEveryCommandWithCommentsQuotesAndBlankLines()
    {
        IReadOnlyList<ScriptCommand> c = ScriptParser.Parse("""
            # a comment line

            wait 1.5   # trailing comment
            wait-state Player
            wait-state GameWin 12
            tap "Top/Score Panel/Button"
            drag card:3 slot:1,2
            key enter
            resize 800x600
            screenshot "out dir/a.png"
            drop "my pictures/sea.png"
            assert-state Player
            assert-text Title Hello   there
            assert-text Title "say \"hi\" # not a comment"
            quit
            """);
        // Thirteen verbs for fifteen lines: the comment and the blank line give no command, so the
        // indexes below count commands, not lines.
        Assert.Equal(
            [ScriptVerb.Wait, ScriptVerb.WaitState, ScriptVerb.WaitState, ScriptVerb.Tap, ScriptVerb.Drag, ScriptVerb.Key, ScriptVerb.Resize,
             ScriptVerb.Screenshot, ScriptVerb.Drop, ScriptVerb.AssertState, ScriptVerb.AssertText, ScriptVerb.AssertText, ScriptVerb.Quit],
            c.Select(x => x.Verb));
        Assert.Equal(1.5, c[0].Seconds);
        Assert.Equal(3, c[0].Line);
        Assert.Equal(ScriptParser.DefaultStateTimeout, c[1].Seconds);
        Assert.Equal(12, c[2].Seconds);
        Assert.Equal("Top/Score Panel/Button", c[3].Args[0]);
        Assert.Equal(["card:3", "slot:1,2"], c[4].Args);
        // The script says enter; the stored argument has the key's own spelling.
        Assert.Equal("Enter", c[5].Args[0]);
        Assert.Equal((800, 600), (c[6].Width, c[6].Height));
        Assert.Equal("out dir/a.png", c[7].Args[0]);
        Assert.Equal("my pictures/sea.png", c[8].Args[0]);
        // Unquoted words after the target become one argument joined by single spaces, so the
        // three spaces shrink to one.
        Assert.Equal(["Title", "Hello there"], c[10].Args);
        // Inside quotes, \" stands for a quote and # starts no comment.
        Assert.Equal("say \"hi\" # not a comment", c[11].Args[1]);
    }

    [Fact]
    public void ReadsThePanelWaitAndTheSolverStart()
    {
        IReadOnlyList<ScriptCommand> c = ScriptParser.Parse("autoplay\nwait-panel win\nwait-panel newgame 4\n");
        Assert.Equal([ScriptVerb.Autoplay, ScriptVerb.WaitPanel, ScriptVerb.WaitPanel], c.Select(x => x.Verb));
        Assert.Equal((ScriptParser.DefaultStateTimeout, "win"), (c[1].Seconds, c[1].Args[0]));
        Assert.Equal(4, c[2].Seconds);
    }

    [Theory]
    [InlineData("pad attach", "attach", null)]
    [InlineData("pad attach Unmapped", "attach", "unmapped")]
    [InlineData("PAD press a", "press", "A")]
    [InlineData("pad hold up", "hold", "DpadUp")]
    [InlineData("pad release leftshoulder", "release", "LeftShoulder")]
    [InlineData("pad stick -1 0.25", "stick", "-1")]
    public void ReadsThePadCommands(string line, string what, string? first)
    {
        ScriptCommand c = Assert.Single(ScriptParser.Parse(line));
        Assert.Equal(ScriptVerb.Pad, c.Verb);
        Assert.Equal(what, c.Args[0]);
        // Buttons are compared through PadButtonOf, which resolves short forms: "up" gives DpadUp
        // and "a" gives A. Its result is nullable, and .Value makes an unresolved name fail the
        // test.
        if (what is "press" or "hold" or "release")
        {
            Assert.Equal(first, ScriptParser.PadButtonOf(c.Args[1])!.Value.ToString());
        }
        else if (first != null)
        {
            // Case is ignored here, so "Unmapped" passes whether or not the parser lowers it. Of a
            // stick position only the first number is compared.
            Assert.Equal(first, c.Args[1], ignoreCase: true);
        }
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command \"jump\"")]
    [InlineData("wait", "expected wait SECONDS")]
    [InlineData("wait soon", "not a number of seconds")]
    [InlineData("wait -1", "not a number of seconds")]
    [InlineData("wait 1e300", "not a number of seconds from 0 to 86400")]
    [InlineData("wait 86401", "not a number of seconds from 0 to 86400")]
    [InlineData("wait-state Player 1e300", "not a number of seconds from 0 to 86400")]
    [InlineData("tap", "expected tap TARGET")]
    [InlineData("drag a", "expected drag TARGET TARGET")]
    [InlineData("key F13", "unknown key \"F13\"")]
    [InlineData("resize big", "expected WIDTHxHEIGHT")]
    [InlineData("quit now", "expected quit")]
    [InlineData("tap \"open", "unclosed quote")]
    [InlineData("assert-text", "expected assert-text TARGET TEXT")]
    [InlineData("wait-panel", "expected wait-panel NAME [TIMEOUT]")]
    [InlineData("wait-panel win soon", "not a number of seconds")]
    [InlineData("autoplay 3", "expected autoplay")]
    [InlineData("drop \"\"", "an empty path names no file")]
    [InlineData("drop \"  \"", "an empty path names no file")]
    [InlineData("drop a\0b.png", "a path cannot hold a NUL character")]
    [InlineData("screenshot \"\"", "an empty path names no file")]
    [InlineData("screenshot shot\0.png", "a path cannot hold a NUL character")]
    [InlineData("screenshot /dev/null", "is a device; only a plain file is ever replaced")]
    [InlineData("screenshot /tmp", "is a folder; only a plain file is ever replaced")]
    [InlineData("pad", "expected pad attach [unmapped]")]
    [InlineData("pad attach twice", "expected pad attach [unmapped]")]
    [InlineData("pad press", "expected pad attach [unmapped]")]
    [InlineData("pad press Z", "unknown pad button \"Z\"")]
    [InlineData("pad press 3", "unknown pad button \"3\"")]
    [InlineData("pad hold Guide2", "unknown pad button")]
    [InlineData("pad stick 0.5", "expected pad attach [unmapped]")]
    [InlineData("pad stick 2 0", "a stick position is a number from -1 to 1")]
    [InlineData("pad stick left 0", "a stick position is a number from -1 to 1")]
    public void BadLinesNameTheLineAndTheFault(string line, string message)
    {
        // The valid "wait 0" puts the bad line second, so a line number fixed at 1 would fail; it
        // also shows that zero seconds is accepted.
        ScriptError e = Assert.Throws<ScriptError>(() => ScriptParser.Parse("wait 0\n" + line));
        Assert.Contains(message.Replace("line 1", "line 2"), e.Message);
        Assert.StartsWith("line 2:", e.Message);
    }
}
