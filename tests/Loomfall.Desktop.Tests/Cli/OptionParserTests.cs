/*
 * Checks how OptionParser turns an argument array into DesktopOptions, and which message an
 * OptionError carries when it refuses one. Good lines are compared option by option, while bad
 * ones need only contain a telling fragment of the message. The remaining tests cover the help
 * text and the normal form of language codes.
 */
using Loomfall.Desktop.Cli;

namespace Loomfall.Desktop.Tests.Cli;

public sealed class OptionParserTests
{
    [Fact]
    public void EverySwitchLandsInItsOption()
    {
        // Two values are deliberately untidy: the language has an underscore and a lower-case
        // region, and the window size a capital X.
        DesktopOptions o = OptionParser.Parse(
            ["--data-dir", "/tmp/x", "--lang", "pt_br", "--window", "800X600", "--fullscreen", "--script", "s.txt",
             "--screenshot", "a.png", "--after", "2.5", "--frames", "600", "--report"]);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("pt-BR", o.Language);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.WindowSizeGiven && o.FullScreen && o.Report);
        Assert.Equal("s.txt", o.ScriptFile);
        Assert.Equal("a.png", o.ScreenshotFile);
        Assert.Equal(2.5, o.ScreenshotAfter);
        Assert.Equal(600, o.Frames);
    }

    [Fact]
    public void DefaultsAndImpliedValues()
    {
        DesktopOptions none = OptionParser.Parse([]);
        Assert.False(none.ShowHelp || none.FullScreen || none.WindowSizeGiven);
        Assert.Null(none.ScriptFile);
        // Asking for a screenshot without a time implies one second.
        Assert.Equal(1.0, OptionParser.Parse(["--screenshot", "x.png"]).ScreenshotAfter);
        Assert.True(OptionParser.Parse(["--autoplay", "--max-moves", "40", "--exit-on-win"]) is { Autoplay: true, AutoplayMaxMoves: 40, AutoplayExitOnWin: true });
    }

    /// <summary>
    /// The rows separate missing values from bad ones: "--report" after "--frames" counts as the
    /// next switch, whereas "-1" and "-5x100" are taken as values and fail their own checks. NaN
    /// and 1e300 both parse as doubles, so they need explicit refusal. "--play-sound" is tried
    /// before and after another switch because order must not matter.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown switch \"--nope\"")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--window 640", "expected WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "between 64 and 16384")]
    [InlineData("--window -5x100", "expected WIDTHxHEIGHT")]
    [InlineData("--frames 0", "whole number above 0")]
    [InlineData("--frames --report", "--frames needs a value")]
    [InlineData("--report", "--report needs --frames")]
    [InlineData("--after 3", "--after needs --screenshot")]
    [InlineData("--screenshot a.png --after -1", "number of seconds")]
    [InlineData("--screenshot a.png --after NaN", "number of seconds")]
    [InlineData("--lang english", "language code")]
    [InlineData("--lang e1", "language code")]
    [InlineData("--max-moves 3", "belong to --autoplay")]
    [InlineData("--autoplay --script s.txt", "cannot be combined")]
    [InlineData("--play-sound move_1 --window 640x480", "--play-sound NAME runs alone")]
    [InlineData("--data-dir /tmp/x --play-sound move_1", "--play-sound NAME runs alone")]
    [InlineData("--screenshot a.png --after 1e300", "from 0 to 86400")]
    public void BadCommandLinesSayWhatIsWrong(string line, string message)
    {
        // Splitting at single spaces means no row can hold a value with a space in it.
        // Assert.Throws accepts exactly OptionError, not a derived type.
        OptionError e = Assert.Throws<OptionError>(() => OptionParser.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheHelpListsEverySwitchTheProgramTakes()
    {
        // This list is kept by hand, so a new switch is covered only once it is added here.
        foreach (string name in (string[])["--help", "--version", "--data-dir", "--lang", "--window", "--fullscreen", "--script", "--screenshot", "--after", "--frames", "--report", "--autoplay", "--max-moves", "--exit-on-win", Desktop.Audio.SoundCheck.Switch])
        {
            Assert.Contains(name, OptionParser.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void HelpWinsOverMissingCompanions()
    {
        // "--report" alone is an error, but asking for help must still show help.
        Assert.True(OptionParser.Parse(["--report", "--help"]).ShowHelp);
    }

    /// <summary>
    /// The language part becomes lower case, an underscore becomes a hyphen and a two-letter region
    /// upper case. A numeric region (419) and a four-letter script (Hant) come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("DE-at", "de-AT")]
    [InlineData("zh_CN", "zh-CN")]
    [InlineData("es-419", "es-419")]
    [InlineData("zh-Hant", "zh-Hant")]
    public void LanguageCodesAreNormalised(string given, string expected) =>
        Assert.Equal(expected, OptionParser.LanguageCode("--lang", given));
}
