/*
 * Checks small play-screen components on a bare stage, without a game around them. The manual
 * clock moves 0.1 s per frame, so each test decides how much time passes through Step and Advance.
 * xUnit creates a new instance of the class for each test case, which gives each one its own stage
 * and log sink.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.PlayScreen;
using Loomfall.Settings;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The small play-screen helpers: self-hiding object, two-picture switch, line-start marks, live-deal position.</summary>
public class WidgetsTests
{
    private readonly Stage stage = new(new ManualClock(0.1f), new Vector2(1080, 1920));

    public WidgetsTests() => Log.Sink = new MemoryLogSink();

    [Fact]
    public void AnAutoHidingObjectGoesAwayAfterItsTimeAndComesBackWhenShown()
    {
        AutoHider hide = stage.Root.CreateChild("Tip").AddComponent(new AutoHider { Seconds = 0.5f });
        // Two advances of 0.3 s lie on either side of the 0.5 s limit: still visible at 0.3,
        // hidden by 0.6.
        stage.Advance(0.3);
        Assert.True(hide.Node.ActiveSelf);
        stage.Advance(0.3);
        Assert.False(hide.Node.ActiveSelf);
        hide.Show();
        Assert.True(hide.Node.ActiveSelf);
        // Showing again restarts the count from zero; otherwise the object would vanish on the
        // next frame.
        Assert.Equal(0f, hide.Elapsed);
        stage.Advance(0.6);
        Assert.False(hide.Node.ActiveSelf);
    }

    [Fact]
    public void ASwitchShowsItsOnAndOffPicturesDefaultingToThePressedAndOwnOnes()
    {
        using var picture = new Picture(4, 4);
        var off = new Sprite("off", picture);
        var on = new Sprite("on", picture);
        Node n = stage.Root.CreateChild("sound");
        // The node is off while its components are added, so the switch wakes with the image and
        // toggle already in place. It is given no pictures and has to take "off" from the image
        // and "on" from the toggle's PressedSprite.
        n.SetActive(false);
        Image image = n.AddComponent(new Image { Sprite = off });
        Toggle toggle = n.AddComponent(new Toggle { PressedSprite = on });
        PictureSwitch sw = n.AddComponent(new PictureSwitch());
        n.SetActive(true);
        Assert.Same(off, image.Sprite);
        toggle.IsOn = true;
        Assert.Same(on, image.Sprite);
        toggle.IsOn = false;
        Assert.Same(off, image.Sprite);
        Assert.Same(on, sw.OnSprite);
    }

    /// <summary>
    /// In the first row index 6 is the comma, so the break goes in before index 5 and the character
    /// there moves down with it. Null means no change: a line starts with a letter, with a bracket
    /// that is not treated as a mark here, or the mark does not start a line.
    /// </summary>
    [Theory]
    [InlineData("今天天气很好，我们去公园", new[] { 0, 6 }, "今天天气很\n好，我们去公园")]
    [InlineData("Hello world again", new[] { 0, 6 }, null)]
    [InlineData("今天天气很好《我们》", new[] { 0, 6 }, "今天天气很\n好《我们》")]
    [InlineData("今天天气很好（我们）", new[] { 0, 6 }, null)]
    [InlineData("今天天气很好，", new[] { 0 }, null)]
    public void ALineStartingWithAMarkTakesTheCharacterBeforeItAlong(string text, int[] starts, string? corrected) =>
        Assert.Equal(corrected, TextFit.CorrectOnce(text, starts));

    [Fact]
    public void TextFittingCorrectsOneLinePerFrameUntilNoLineStartsWithAMark()
    {
        Node n = stage.Root.CreateChild("Label");
        n.Size = new Vector2(300, 400);
        Text label = n.AddComponent(new Text());
        // A made-up layout of six characters per line, line feeds starting new lines.
        static IReadOnlyList<int> SixPerLine(string s, float size, bool bold, float width)
        {
            // Returns the index at which each line starts. A line feed starts a line just after
            // itself and resets the column; a seventh character starts one at its own index.
            var starts = new List<int> { 0 };
            int col = 0;
            for (int i = 0; i < s.Length; i++)
            {
                if (s[i] == '\n')
                {
                    starts.Add(i + 1);
                    col = 0;
                    continue;
                }

                if (col == 6)
                {
                    starts.Add(i);
                    col = 0;
                }

                col++;
            }

            return starts;
        }

        n.AddComponent(new TextFit { LineStarts = SixPerLine });
        // The starts are 0, 6 and 12, and 6 is the comma, so a break goes in before 六. In the
        // longer text the full stop now stands at index 12, which calls for a second break, before
        // 十.
        label.Content = "一二三四五六，七八九十。二三";
        stage.Step();
        // The first frame leaves the text alone; the correction appears on the second.
        Assert.Equal("一二三四五六，七八九十。二三", label.Content);
        stage.Step();
        Assert.Equal("一二三四五\n六，七八九十。二三", label.Content);
        stage.Step();
        stage.Step();
        Assert.Equal("一二三四五\n六，七八九\n十。二三", label.Content);
        // Ten more frames change nothing, so the correction comes to rest.
        stage.Advance(1);
        Assert.Equal("一二三四五\n六，七八九\n十。二三", label.Content);
    }

    [Fact]
    public void EachLiveDealMovesItsDifficultysPositionOnOneFrameLater()
    {
        DataManager dm = stage.GetService<DataManager>()!;
        dm.GameDifficulty = 0;
        LiveDealAdvancer u = stage.Root.CreateChild("TextUtily").AddComponent<LiveDealAdvancer>();
        Assert.Same(u, stage.GetService<LiveDealAdvancer>());
        u.AdvanceLiveDeal();
        // The call only asks for the advance; the counter is written on the next step. Two calls
        // with a step after each therefore give 2.
        Assert.False(dm.Store.HasKey(PreferenceKeys.EasyLevelCounter));
        stage.Step();
        u.AdvanceLiveDeal();
        stage.Step();
        Assert.Equal(2, dm.Store.GetInt(PreferenceKeys.EasyLevelCounter));
        Assert.False(dm.Store.HasKey(PreferenceKeys.HardLevelCounter));
        // The difficulty picks the counter, so the hard one starts at 1 and does not continue from
        // the easy one.
        dm.GameDifficulty = 1;
        u.AdvanceLiveDeal();
        stage.Step();
        Assert.Equal(1, dm.Store.GetInt(PreferenceKeys.HardLevelCounter));
    }
}
