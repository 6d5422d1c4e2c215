using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Testing;
using Loomfall.Themes;

namespace Loomfall.Tests.Scenario;

/// <summary>The themes seen on the board: every picture the play scene shows comes from its resource manager.</summary>
public sealed class ThemeScenarioTests
{
    /// <summary>
    /// The setting is not the digit in the package name: settings 0, 1, 2 and 3 stand for sets 2,
    /// 0, 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void TheStoredFaceSetIsTheOneTheDealtCardsShow(int setting, int digit)
    {
        using var f = new GameFixture(setup: d => d.SettingCardFront = setting).ToPlay();
        Assert.Same(f.Host.Resources, f.Host.Stage.GetService<ICardArt>());
        AssertFaces(f, digit);
        Assert.Equal(1, f.Host.Resources.OpenedCount("cardfront" + digit));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void ChoosingAnotherFaceSetRedrawsEveryCardFromItAndLoadsEachSetOnce()
    {
        using var f = new GameFixture(setup: d => d.SettingCardFront = 0).ToPlay();
        AssertFaces(f, 2);

        ThemeChoices.ChooseCardFront(f.Host.Stage, 1);
        Assert.Equal(1, f.Data.SettingCardFront);
        AssertFaces(f, 0);

        ThemeChoices.ChooseCardFront(f.Host.Stage, 0);
        AssertFaces(f, 2);
        // Set 2 was shown twice, at the start and after going back, but may be opened only once;
        // the second showing has to use the loaded set.
        Assert.Equal(1, f.Host.Resources.OpenedCount("cardfront2"));
        Assert.Equal(1, f.Host.Resources.OpenedCount("cardfront0"));
        // The events carry the setting chosen, not the package digit, and the starting set reports
        // nothing as it was not chosen here.
        Assert.Equal(["1", "0"], f.Platform.AnalyticsEvents.Where(e => e.Name == "change-card-face").Select(e => e.Parameters.Single(p => p.Key == "num").Value));
    }

    [Fact]
    public void ChoosingAnotherCardBackShowsItOnFaceDownCards()
    {
        using var f = new GameFixture(setup: d => d.SettingCardBack = 2).ToPlay();
        Card c = f.CardOf(3);
        c.IsFaceUp = false;
        c.Flip(false);
        Assert.Equal("cardback2", c.Image.Sprite?.Name);

        ThemeChoices.ChooseCardBack(f.Host.Stage, 5);
        Assert.Equal(5, f.Data.SettingCardBack);
        Assert.Equal("cardback5", c.Image.Sprite?.Name);
        Assert.NotEqual("cardback5", f.CardOf(4).Image.Sprite?.Name);
    }

    [Fact]
    public void TheTableShowsTheStoredBackgroundAndItsLandscapePictureInAWideWindow()
    {
        using var f = new GameFixture(setup: d => d.SettingBackground = 3).ToPlay();
        Image table = f.Host.Table.BackgroundImage;
        Assert.Equal("bg3", table.Sprite?.Name);
        Assert.NotNull(f.Host.Table.SlotFrames[0].Sprite);

        f.Host.Resize(new Vector2(1920, 1080));
        f.Host.Advance(0.5);
        Assert.Equal("bg3_land", table.Sprite?.Name);

        ThemeChoices.ChooseBackground(f.Host.Stage, 1);
        Assert.Equal("bg1_land", table.Sprite?.Name);
        Assert.Equal(1, f.Data.SettingBackground);
        Assert.Equal(PlayBackground.CoverSize(table.Sprite!.Size, new Vector2(1920, 1080), f.Host.Stage.Root.Size), f.Host.Table.Node.Size);
    }

    [Fact]
    public void ThePlayersPicturesInTheDataFolderAreLoadedAtStartAndShown()
    {
        using var temp = new TempFolder("theme");
        string folder = temp.Path;
        WritePicture(Path.Combine(folder, UserPictures.BackgroundFile), 400, 300, new Rgba32(200, 40, 40, 255));
        WritePicture(Path.Combine(folder, UserPictures.CardBackFile), 340, 516, new Rgba32(40, 40, 200, 255));
        int builtInBacks = 7;
        using var f = new GameFixture(
            setup: d =>
            {
                d.SettingBackground = ResourceManager.BuiltInBackgroundCount;
                d.SettingCardBack = builtInBacks;
            },
            persistentPath: folder).ToPlay();
        ResourceManager m = f.Host.Resources;

        // A wide picture keeps its proportions: the table crops it, never squeezes it.
        Assert.Equal(ResourceManager.BuiltInBackgroundCount + 1, m.BackgroundCount);
        Sprite? bg = f.Host.Table.BackgroundImage.Sprite;
        Assert.NotNull(bg);
        Assert.Same(m.Backgrounds[^1].Portrait, bg);
        Assert.Equal(new Vector2(400, 300), bg!.Size);
        Assert.Equal(new Rgba32(200, 40, 40, 255), bg.Picture.GetPixel(150, 200));

        // The card back is framed and appended after the built-in ones.
        Assert.Equal(builtInBacks + 1, m.CardBackCount);
        Card c = f.CardOf(0);
        c.IsFaceUp = false;
        c.Flip(false);
        Assert.Equal(UserPictures.CardBackFile, c.Image.Sprite?.Name);
        Assert.Same(m.CardBack[^1], c.Image.Sprite);
        Picture back = c.Image.Sprite!.Picture;
        Assert.Equal(new Rgba32(40, 40, 200, 255), back.GetPixel(back.Width / 2, back.Height / 2));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void WithoutThePlayersPicturesAStoredChoiceOfThemShowsTheFirstBuiltInOne()
    {
        using var f = new GameFixture(setup: d => d.SettingBackground = ResourceManager.BuiltInBackgroundCount).ToPlay();
        Assert.Equal("bg0", f.Host.Table.BackgroundImage.Sprite?.Name);
        Assert.Contains(f.LogSink.Errors, e => e.Contains("background 5"));
    }

    [Fact]
    public void ThePlayScreenBarsComeFromTheResourceManager()
    {
        using var f = new GameFixture().ToPlay();
        Assert.Same(f.Host.Resources, f.Host.Stage.GetService<Loomfall.Ui.IPanelTemplateSource>());
        Assert.NotNull(f.Host.UI.TopBar);
        Assert.NotNull(f.Host.UI.BottomBar);
        Assert.True(f.Host.Resources.OpenedCount(ResourceManager.PanelResPackage) >= 1);
    }

    private static void AssertFaces(GameFixture f, int digit)
    {
        string prefix = digit + "_";
        foreach (Card c in f.Game.AllCards)
        {
            string? name = c.Image.Sprite?.Name;
            Assert.NotNull(name);
            Assert.StartsWith(prefix, name);
            if (c.Suit != Card.GapSuit)
            {
                Assert.Equal(ResourceManager.FaceSpriteName(digit, c.Number + (6 * c.Suit)), name);
            }
        }
    }

    /// <summary>
    /// Writes a real PNG in one colour, so that a test can recognise the picture by a single pixel
    /// after loading. It must be called before the fixture starts, as the pictures are loaded then.
    /// </summary>
    private static void WritePicture(string path, int w, int h, Rgba32 colour)
    {
        using var p = new Picture(w, h);
        p.Fill(colour);
        File.WriteAllBytes(path, p.EncodePng());
    }
}
