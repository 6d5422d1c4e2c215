/*
 * Reads the command line in one pass and returns an immutable DesktopOptions, or throws
 * OptionError with a message naming the trouble. Parse walks the arguments with an index that
 * Value and PathValue move on when a switch takes a value; small converters then check the text
 * and turn it into numbers, sizes or codes. Rules that tie switches together are checked after the
 * loop, so the order of switches does not matter. Numbers are read with the invariant culture, so
 * the same line means the same on every system.
 */
using System.Globalization;
using Loomfall.Desktop.Audio;

namespace Loomfall.Desktop.Cli;

/// <summary>Turns the program's arguments into <see cref="DesktopOptions"/>, rejecting anything it does not understand.</summary>
public static class OptionParser
{
    /// <summary>
    /// Kept in step with the cases in Parse by hand: a switch added, renamed or given another
    /// default there has to be changed here too.
    /// </summary>
    public const string Usage =
        """
        Usage: Loomfall.Desktop [switches]

          --help                     show this text and exit
          --version                  print the version and the commit it was built from, then exit
          --data-dir DIR             keep settings, saves and logs in DIR instead of the user's data folder
          --lang CODE                use this language (and country), e.g. de or pt-BR, instead of the system's
          --window WxH               window size in pixels, e.g. 720x1280
          --fullscreen               start in full screen
          --script FILE              run the commands in FILE (see README) through the normal pointer and keys
          --screenshot FILE          save the window as a PNG after --after SECONDS, then exit
          --after SECONDS            when to take --screenshot (default 1)
          --frames N                 run N frames, then exit
          --report                   with --frames: print frame times (p50/p99/max) and GC counts
          --autoplay [--max-moves N] [--exit-on-win]
                                     let the solver play the current deal; prints one "autoplay:" line at exit
          --play-sound NAME          (debug, alone) play one game sound, e.g. move_1, without a window, then exit
          --show-damage              (debug) tint the parts of the window each frame redraws

        Exit codes: 0 done, 1 a script assertion or run failed, 2 bad switches.
        """;

    /// <summary>
    /// Each case replaces the record by a changed copy, so a switch given twice keeps its last
    /// value.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // ScreenshotAfter cannot show whether --after was given, because 0 is both its default and
        // a valid value.
        bool afterGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help":
                case "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--data-dir":
                    // The ref index ends on the value, and the loop's own step then passes it.
                    // Without that the value would be read as a switch of its own.
                    o = o with { DataDir = PathValue(args, ref i, writes: false) };
                    break;
                case "--lang":
                    o = o with { Language = LanguageCode(a, Value(args, ref i)) };
                    break;
                case "--window":
                    (int w, int h) = Size(a, Value(args, ref i));
                    // WindowSizeGiven tells an explicit 720x1280 from the same default size.
                    o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                case "--fullscreen":
                    o = o with { FullScreen = true };
                    break;
                case "--script":
                    o = o with { ScriptFile = PathValue(args, ref i, writes: false) };
                    break;
                case "--screenshot":
                    // With writes set, PathCheck also looks at what is already there, so a link or
                    // a folder is refused at start and not when the picture is saved.
                    o = o with { ScreenshotFile = PathValue(args, ref i, writes: true) };
                    break;
                case "--after":
                    o = o with { ScreenshotAfter = Seconds(a, Value(args, ref i)) };
                    afterGiven = true;
                    break;
                case "--frames":
                    o = o with { Frames = Count(a, Value(args, ref i)) };
                    break;
                case "--report":
                    o = o with { Report = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--max-moves":
                    o = o with { AutoplayMaxMoves = Count(a, Value(args, ref i)) };
                    break;
                case "--exit-on-win":
                    o = o with { AutoplayExitOnWin = true };
                    break;
                case "--show-damage":
                    o = o with { ShowDamage = true };
                    break;
                case SoundCheck.Switch:
                    // Only the program's first look at its arguments runs it, and only alone.
                    throw new OptionError($"{SoundCheck.Switch} NAME runs alone: give it no other switch");
                default:
                    // "-x" is reported as an unknown switch, "foo" as an unexpected argument.
                    throw new OptionError(a.StartsWith('-') ? $"unknown switch \"{a}\"" : $"unexpected argument \"{a}\"");
            }
        }

        // Help and version skip the rules on combinations below, so "--version --report" is
        // accepted. A bad value still throws, since the loop has read every argument by now.
        if (o.ShowHelp || o.ShowVersion)
        {
            return o;
        }

        if (afterGiven && o.ScreenshotFile == null)
        {
            throw new OptionError("--after needs --screenshot FILE");
        }

        // The default of one second is filled in only here, so that "--after 0" stays 0.
        if (o.ScreenshotFile != null && !afterGiven)
        {
            o = o with { ScreenshotAfter = 1.0 };
        }

        // Zero can only mean that --frames was not given, because Count refuses 0.
        if (o.Report && o.Frames == 0)
        {
            throw new OptionError("--report needs --frames N");
        }

        if ((o.AutoplayMaxMoves != null || o.AutoplayExitOnWin) && !o.Autoplay)
        {
            throw new OptionError("--max-moves and --exit-on-win belong to --autoplay");
        }

        if (o.Autoplay && o.ScriptFile != null)
        {
            throw new OptionError("--autoplay and --script cannot be combined; a script starts the solver with its \"autoplay\" command");
        }

        return o;
    }

    /// <summary>
    /// Returns the argument after the switch at i and leaves i on it. When the value is missing or
    /// empty it throws.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        // Another switch is not swallowed as a value: "--data-dir --report" fails here. A single
        // dash, as in "-x", or a bare "--" passes as a value, and a path that begins with two
        // dashes can be given as "./--name".
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            throw new OptionError($"{name} needs a value");
        }

        i++;
        string v = args[i];
        if (v.Length == 0)
        {
            throw new OptionError($"{name} needs a value");
        }

        return v;
    }

    private static string PathValue(IReadOnlyList<string> args, ref int i, bool writes)
    {
        // Taken before Value moves i; afterwards args[i] is the path, and the message would name
        // that instead of the switch.
        string name = args[i];
        string v = Value(args, ref i);
        // PathCheck returns the reason for a refusal, or null when the path may be used. The path
        // goes back as typed, not made absolute. For paths that are only read, nothing here checks
        // that they exist.
        return (writes ? PathCheck.WriteRefusal(v) : PathCheck.Refusal(v)) is string why ? throw new OptionError($"{name}: {why}") : v;
    }

    /// <summary>Parses "WxH" (either "x" or "X"), each side 64..16384 pixels.</summary>
    public static (int Width, int Height) Size(string name, string value)
    {
        // "720x1280" gives two parts; "720" gives one and "1x2x3" three, and both end at the
        // format error. NumberStyles.None takes digits only, so signs and spaces fail too, as does
        // a number too large for an int.
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // A well-formed size out of range gets its own message, so "10x10" is told the limits
            // and not the format.
            if (w < 64 || h < 64 || w > 16384 || h > 16384)
            {
                throw new OptionError($"{name} {value}: each side must be between 64 and 16384 pixels");
            }

            return (w, h);
        }

        throw new OptionError($"{name} {value}: expected WIDTHxHEIGHT, e.g. 720x1280");
    }

    /// <summary>The longest wait a switch or a script line may ask for: a day.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>A number of seconds from 0 to <see cref="MaxSeconds"/>, or null.</summary>
    public static double? ParseSeconds(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s) && s <= MaxSeconds
            ? s
            : null;

    /// <summary>
    /// Turns the null of ParseSeconds into an error that names the switch. "0.5" and "1e3" are
    /// accepted; "-1", "NaN", "1,5" and "86401" are not.
    /// </summary>
    private static double Seconds(string name, string value) =>
        ParseSeconds(value) ?? throw new OptionError($"{name} {value}: expected a number of seconds from 0 to {MaxSeconds}");

    /// <summary>
    /// Takes digits only, from 1 to int.MaxValue; a larger number fails to parse and gets the same
    /// message. Zero is refused because DesktopOptions.Frames uses it for running until closed.
    /// </summary>
    private static int Count(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }

        throw new OptionError($"{name} {value}: expected a whole number above 0");
    }

    /// <summary>Accepts "ll", "lll", "ll-CC" or "ll_CC" (also a three-digit region); returns it with a hyphen.</summary>
    public static string LanguageCode(string name, string value)
    {
        // Both separators are brought to a hyphen first, so "pt_BR" and "pt-BR" are split alike.
        string[] parts = value.Replace('_', '-').Split('-');
        // The count of parts is tested before parts[1] is touched, as "de" has no second part. The
        // second part may be two letters (BR), three digits (419) or four letters (Hant); a third
        // part, as in "zh-Hant-TW", is refused.
        bool ok = parts.Length is 1 or 2
            && parts[0].Length is 2 or 3 && parts[0].All(char.IsAsciiLetter)
            && (parts.Length == 1 || (parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter))
                || (parts[1].Length == 3 && parts[1].All(char.IsAsciiDigit))
                || (parts[1].Length == 4 && parts[1].All(char.IsAsciiLetter)));
        if (!ok)
        {
            throw new OptionError($"{name} {value}: expected a language code such as en, de or pt-BR");
        }

        // Normalises case: "PT_br" becomes "pt-BR" and "DE" becomes "de". A four-letter second
        // part keeps the case it was typed in.
        return parts.Length == 1 ? parts[0].ToLowerInvariant() : parts[0].ToLowerInvariant() + "-" + (parts[1].Length == 4 ? parts[1] : parts[1].ToUpperInvariant());
    }
}
