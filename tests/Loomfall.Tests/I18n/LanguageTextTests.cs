/*
 * Checks that labels on a stage show the text of the current language and follow it when it
 * changes. The constructor puts English and Simplified Chinese texts in memory and attaches a
 * LanguageManager that reads them. Each test makes its labels through Label, triggers a load or a
 * switch, runs a frame with stage.Step() and only then reads the result, since the clock is manual
 * and nothing advances by itself. The variants that cut the text or fit the node's height go
 * through the same path.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public class LanguageTextTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly MemoryFiles files = new();
    private readonly FixedLocale locale = new("en", "US");
    private readonly LanguageManager lm;

    public LanguageTextTests()
    {
        Log.Sink = log;
        // Keys are the Chinese source texts, spaces and colon included. The last entry has two
        // lines in English and one in Chinese, which the height test depends on.
        files.Add(InterfaceLanguage.English, ("设置", "Settings"), ("  统计:", "  Statistics:"), ("规则", "How to play\nMove cards into the gaps"))
            .Add(InterfaceLanguage.ChineseSimplified, ("设置", "设置"), ("  统计:", "  统计:"), ("规则", "规则"));
        lm = stage.Root.CreateChild("Loading").AddComponent(new LanguageManager
        {
            Files = files,
            Locale = locale,
            Settings = new LanguageSettings([InterfaceLanguage.English, InterfaceLanguage.ChineseSimplified], InterfaceLanguage.English, []),
        });
    }

    /// <summary>
    /// The node gets its Text and the component its Key before the component is attached, so both
    /// are in place when it starts. The height of 10 matches no height expected later, so a node
    /// that was never resized is noticed.
    /// </summary>
    private T Label<T>(string key, T component)
        where T : LanguageText
    {
        Node node = stage.Root.CreateChild("Label" + key);
        node.Size = new Vector2(400, 10);
        node.AddComponent<Text>().FontSize = 40;
        component.Key = key;
        return node.AddComponent(component);
    }

    [Fact]
    public void LabelsFillWhenTheTextsArriveAndRefillOnEveryLanguageChange()
    {
        LanguageText early = Label("设置", new LanguageText());
        stage.Step();
        Assert.Equal(string.Empty, early.Text!.Content);

        var linser = new SystemLanguageWatcher(lm);
        linser.LoadInitialLanguage();
        stage.Step();
        // This label is made after the texts were loaded, so it has to fill itself without any
        // language change to prompt it.
        LanguageText late = Label("设置", new LanguageText());
        stage.Step();
        Assert.Equal("Settings", early.Text.Content);
        Assert.Equal("Settings", late.Text!.Content);

        locale.Language = "zh";
        linser.CheckLanguageChange();
        stage.Step();

        Assert.Equal("设置", early.Text.Content);
        Assert.Equal("设置", late.Text.Content);
    }

    [Fact]
    public void ADestroyedLabelIsNoLongerRefilled()
    {
        LanguageText label = Label("设置", new LanguageText());
        lm.ReloadLanguage();
        stage.Step();
        // The Text is kept in a variable to be read after its node is destroyed. A refill would
        // overwrite "gone" with "设置".
        Text text = label.Text!;
        label.Node.Destroy();
        text.Content = "gone";

        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        stage.Step();

        Assert.Equal("gone", text.Content);
    }

    /// <summary>
    /// Only leading spaces go, then removeLast characters from the end: "a b " less 2 is "a ", the
    /// trailing space counting as one of the two. Cutting 5 from the two letters left of " ab"
    /// gives an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData("  统计:", 1, "统计")]
    [InlineData("  Statistics:", 1, "Statistics")]
    [InlineData("Score", 0, "Score")]
    [InlineData("   ", 0, "")]
    [InlineData(" ab", 5, "")]
    [InlineData("a b ", 2, "a ")]
    public void RemoveTextCutsLeadingSpacesThenTheTail(string text, int removeLast, string expected)
    {
        Assert.Equal(expected, LanguageRemoveText.Cut(text, removeLast));
    }

    [Fact]
    public void RemoveTextLabelShowsTheCutTextInEachLanguage()
    {
        // The key is looked up uncut; the cut applies to the translation, so "  Statistics:"
        // becomes "Statistics".
        LanguageRemoveText label = Label("  统计:", new LanguageRemoveText { RemoveLast = 1 });
        lm.ReloadLanguage();
        stage.Step();
        Assert.Equal("Statistics", label.Text!.Content);

        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        stage.Step();
        Assert.Equal("统计", label.Text.Content);
    }

    [Fact]
    public void HeightLabelTakesThePreferredHeightAndKeepsItsWidth()
    {
        stage.SetService<ITextMeasurer>(new LinesMeasurer());
        AutoHeightLanguageText label = Label("规则", new AutoHeightLanguageText());
        lm.ReloadLanguage();
        stage.Step();
        // Two English lines at 50 each give 100; the single Chinese line below gives 50, so the
        // height must shrink as well as grow.
        Assert.Equal(new Vector2(400, 100), label.Node.Size);

        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        stage.Step();
        Assert.Equal(new Vector2(400, 50), label.Node.Size);
    }

    /// <summary>
    /// Ignores the font size and counts line feeds, so the expected heights can be worked out by
    /// hand.
    /// </summary>
    private sealed class LinesMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth) =>
            new(maxWidth, 50f * text.Split('\n').Length);
    }
}
