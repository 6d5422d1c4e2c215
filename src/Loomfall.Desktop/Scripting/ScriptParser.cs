/*
 * Turns script text into a list of ScriptCommand records, so that malformed lines are reported
 * before a command from the list can be run. Parse cuts the text into lines, Split cuts each line
 * into words, and a switch on the first word picks the checks for the rest. Need, PathArg, Key and
 * Seconds hand back the checked value or throw a ScriptError naming the line, which lets them nest
 * inside the construction of a record. The first error ends the parse with no partial list.
 * PadButtonOf and StickValue instead answer null for text they do not recognise, and Pad turns
 * that into an error. No state is kept between calls.
 */
using System.Text;
using Loomfall.Desktop.Cli;
using Loomfall.Desktop.Input;

namespace Loomfall.Desktop.Scripting;

/// <summary>
/// Reads the script language: one command per line, <c>#</c> starts a comment, arguments are separated by
/// spaces and may be double-quoted (with \" and \\ inside quotes) when they contain spaces.
/// </summary>
public static class ScriptParser
{
    /// <summary>How long <c>wait-state</c> waits when the line gives no timeout.</summary>
    public const double DefaultStateTimeout = 30;

    /// <summary>The largest script read: tens of thousands of lines.</summary>
    public const long MaxFileBytes = 1L << 20;

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var result = new List<ScriptCommand>();
        // A lone carriage return does not end a line here; Split treats it as white space between
        // words.
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 over blank and comment lines too, so the number in a message matches
            // the script as an editor shows it.
            int lineNo = i + 1;
            List<string> words = Split(lines[i], lineNo);
            if (words.Count == 0)
            {
                continue;
            }

            string verb = words[0];
            List<string> args = words.GetRange(1, words.Count - 1);
            // The constructor's arguments are evaluated before the initializer, so Need has
            // checked the count by the time Seconds reads args[0]. Verbs match in any case. State
            // names, panel names and targets pass through unchecked, and lines after a quit are
            // still parsed.
            result.Add(verb.ToLowerInvariant() switch
            {
                "wait" => new ScriptCommand(lineNo, ScriptVerb.Wait, Need(args, 1, 1, lineNo, "wait SECONDS")) { Seconds = Seconds(args[0], lineNo) },
                "wait-state" => new ScriptCommand(lineNo, ScriptVerb.WaitState, Need(args, 1, 2, lineNo, "wait-state NAME [TIMEOUT]"))
                {
                    Seconds = args.Count == 2 ? Seconds(args[1], lineNo) : DefaultStateTimeout,
                },
                "wait-panel" => new ScriptCommand(lineNo, ScriptVerb.WaitPanel, Need(args, 1, 2, lineNo, "wait-panel NAME [TIMEOUT]"))
                {
                    Seconds = args.Count == 2 ? Seconds(args[1], lineNo) : DefaultStateTimeout,
                },
                "drop" => new ScriptCommand(lineNo, ScriptVerb.Drop, PathArg(Need(args, 1, 1, lineNo, "drop FILE"), lineNo, writes: false)),
                "autoplay" => new ScriptCommand(lineNo, ScriptVerb.Autoplay, Need(args, 0, 0, lineNo, "autoplay")),
                "tap" => new ScriptCommand(lineNo, ScriptVerb.Tap, Need(args, 1, 1, lineNo, "tap TARGET")),
                "drag" => new ScriptCommand(lineNo, ScriptVerb.Drag, Need(args, 2, 2, lineNo, "drag TARGET TARGET")),
                "key" => new ScriptCommand(lineNo, ScriptVerb.Key, [Key(Need(args, 1, 1, lineNo, "key NAME")[0], lineNo)]),
                "resize" => Resize(Need(args, 1, 1, lineNo, "resize WxH"), lineNo),
                "screenshot" => new ScriptCommand(lineNo, ScriptVerb.Screenshot, PathArg(Need(args, 1, 1, lineNo, "screenshot FILE"), lineNo, writes: true)),
                "assert-state" => new ScriptCommand(lineNo, ScriptVerb.AssertState, Need(args, 1, 1, lineNo, "assert-state NAME")),
                "assert-text" => new ScriptCommand(lineNo, ScriptVerb.AssertText, AssertTextArgs(args, lineNo)),
                "pad" => Pad(args, lineNo),
                "quit" => new ScriptCommand(lineNo, ScriptVerb.Quit, Need(args, 0, 0, lineNo, "quit")),
                _ => throw new ScriptError($"line {lineNo}: unknown command \"{verb}\""),
            });
        }

        return result;
    }

    /// <summary>The forms of <c>pad</c>: attach [unmapped], detach, press / hold / release BUTTON, stick X Y (each -1 … 1).</summary>
    private static ScriptCommand Pad(List<string> args, int line)
    {
        const string form = "pad attach [unmapped] | pad detach | pad press|hold|release BUTTON | pad stick X Y";
        string what = args.Count > 0 ? args[0].ToLowerInvariant() : string.Empty;
        bool ok = what switch
        {
            "attach" => args.Count == 1 || (args.Count == 2 && args[1].Equals("unmapped", StringComparison.OrdinalIgnoreCase)),
            "detach" => args.Count == 1,
            "press" or "hold" or "release" => args.Count == 2,
            "stick" => args.Count == 3,
            _ => false,
        };
        // This must come before the two checks below: they index args[1] and args[2], which exist
        // only once the count for the form has been confirmed.
        if (!ok)
        {
            throw new ScriptError($"line {line}: expected {form}");
        }

        if (what is "press" or "hold" or "release" && PadButtonOf(args[1]) == null)
        {
            throw new ScriptError($"line {line}: unknown pad button \"{args[1]}\" (A, B, X, Y, Back, Start, LeftShoulder, RightShoulder, LeftStick, RightStick, Up, Down, Left, Right)");
        }

        // StickValue scales by 32767, so 1 gives 32767, -1 gives -32767 and 0.5 gives 16384. NaN
        // fails its range test and is refused like any other bad text.
        if (what == "stick" && (StickValue(args[1]) == null || StickValue(args[2]) == null))
        {
            throw new ScriptError($"line {line}: a stick position is a number from -1 to 1");
        }

        // Only the action word is lowered; the remaining words stay as typed. Button names and
        // stick positions are therefore still text in Args, only known to convert.
        return new ScriptCommand(line, ScriptVerb.Pad, [what, .. args.Skip(1)]);
    }

    /// <summary>A pad button by its name ("A", "Start", "LeftShoulder"; "Up" … "Right" are the d-pad), or null.</summary>
    public static PadButton? PadButtonOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The d-pad directions get the prefix of their enum names: "up" becomes "Dpadup", which
        // matches because the parse ignores case.
        string n = name.ToLowerInvariant() is "up" or "down" or "left" or "right" ? "Dpad" + name : name;
        // Enum.TryParse also accepts numbers, hence the tests for a defined value and for a
        // leading digit. Reading n[0] last matters: an empty name has already failed to parse, so
        // it is never indexed.
        return Enum.TryParse(n, ignoreCase: true, out PadButton b) && Enum.IsDefined(b) && !char.IsAsciiDigit(n[0]) ? b : null;
    }

    /// <summary>A stick position (-1 … 1) as SDL's axis value, or null.</summary>
    public static short? StickValue(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) && v is >= -1 and <= 1
            ? (short)Math.Round(v * short.MaxValue)
            : null;

    /// <summary>
    /// The result has two items, target and text. Words are joined by one space, so runs of spaces
    /// survive only inside quotes; with a target alone the text is empty.
    /// </summary>
    private static List<string> AssertTextArgs(List<string> args, int line)
    {
        if (args.Count < 1)
        {
            throw new ScriptError($"line {line}: expected assert-text TARGET TEXT");
        }

        // Unquoted text may run over several words: "assert-text Title Hello there".
        return [args[0], string.Join(' ', args.Skip(1))];
    }

    /// <summary>
    /// An OptionError is rethrown as a ScriptError, so a bad size is reported with its line as
    /// other mistakes are. The caller must have run Need first, as args[0] is read unchecked.
    /// </summary>
    private static ScriptCommand Resize(List<string> args, int line)
    {
        try
        {
            (int w, int h) = OptionParser.Size("resize", args[0]);
            return new ScriptCommand(line, ScriptVerb.Resize, args) { Width = w, Height = h };
        }
        catch (OptionError e)
        {
            throw new ScriptError($"line {line}: {e.Message}");
        }
    }

    /// <summary>
    /// The command stores the normalized name, not the spelling in the script.
    /// </summary>
    private static string Key(string name, int line) =>
        KeyNames.Normalize(name) ?? throw new ScriptError($"line {line}: unknown key \"{name}\" (Escape, Enter, Space, Left, Right, Up, Down, Backspace, Tab, F11 or a letter, with Ctrl+, Alt+ or Shift+ in front)");

    /// <summary>
    /// Both checks return the reason for a refusal, or null when the path is accepted, in which
    /// case the list is returned unchanged.
    /// </summary>
    private static List<string> PathArg(List<string> args, int line, bool writes) =>
        (writes ? PathCheck.WriteRefusal(args[0]) : PathCheck.Refusal(args[0])) is string why ? throw new ScriptError($"line {line}: {why}") : args;

    /// <summary>
    /// Both bounds are inclusive, and the same list is returned, not a copy.
    /// </summary>
    private static List<string> Need(List<string> args, int min, int max, int line, string form)
    {
        if (args.Count < min || args.Count > max)
        {
            throw new ScriptError($"line {line}: expected {form}");
        }

        return args;
    }

    private static double Seconds(string s, int line) =>
        OptionParser.ParseSeconds(s) ?? throw new ScriptError($"line {line}: \"{s}\" is not a number of seconds from 0 to {OptionParser.MaxSeconds}");

    private static List<string> Split(string line, int lineNo)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // The flag any marks that a word has begun, which the length of sb cannot tell: "" in
        // quotes is an empty argument, not nothing.
        bool inQuote = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuote)
            {
                // Only \" and \\ are escapes; before another character the backslash is kept, so
                // "a\b" stays a\b. A quoted path ending in a single backslash would escape its
                // closing quote.
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                {
                    sb.Append(line[++i]);
                }
                else if (c == '"')
                {
                    // Closing a quote does not end the word: ab"c d"e is the single word abc de.
                    inQuote = false;
                }
                else
                {
                    sb.Append(c);
                }
            }
            else if (c == '#')
            {
                // This also applies in the middle of a word: tap Deal#1 yields the target Deal. A
                // # within quotes is ordinary text.
                break;
            }
            else if (c == '"')
            {
                inQuote = true;
                any = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (any)
                {
                    words.Add(sb.ToString());
                    sb.Clear();
                    any = false;
                }
            }
            else
            {
                sb.Append(c);
                any = true;
            }
        }

        if (inQuote)
        {
            throw new ScriptError($"line {lineNo}: unclosed quote");
        }

        // Adds the last word, which no white space followed.
        if (any)
        {
            words.Add(sb.ToString());
        }

        return words;
    }
}
