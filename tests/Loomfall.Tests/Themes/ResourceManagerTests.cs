/*
 * Checks card faces, card backs, backgrounds and calendar marks against the committed packages.
 * Every test works on one ThemeFixture, whose manager opens a package on demand, keeps the sprites
 * it takes out and closes the package after a delay. Opening counts show that nothing is read
 * twice, and steps on either side of a delay show when the closing happens. The expected names and
 * totals depend on what the packages contain, so a change to the packages has to be followed here.
 */
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Layout;
using Loomfall.Testing;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Tests.Themes;

/// <summary>Card faces, card backs and backgrounds taken from the committed packages: names, lazy loading, closing.</summary>
public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so opening counts and logged errors
    /// start from zero.
    /// </summary>
    private readonly ThemeFixture f = new();

    private ResourceManager M => f.Manager;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The setting is not the digit in the package name: 0 leads to cardfront2, 1 to cardfront0 and
    /// 2 to cardfront1, while 3 keeps its own digit.
    /// </summary>
    [Theory]
    [InlineData(0, "cardfront2", "2_")]
    [InlineData(1, "cardfront0", "0_")]
    [InlineData(2, "cardfront1", "1_")]
    [InlineData(3, "cardfront3", "3_")]
    public void FaceSettingPicksItsPackageAndSpritesAndLoadsThemOnce(int setting, string package, string prefix)
    {
        Assert.Same(M, f.Stage.GetService<ResourceManager>());
        M.LoadCardFront(setting);
        M.LoadCardFront(setting);
        Assert.Equal(1, M.OpenedCount(package));
        // The sum over all four packages shows that no other face set was opened along the way.
        Assert.Equal(1, Enumerable.Range(0, 4).Sum(d => M.OpenedCount("cardfront" + d)));

        // The number in a sprite name is 33 + 13 × suit + number. Suit 1, number 2 gives 33 + 13 +
        // 2 = 48, and suit 4, number 6 gives 33 + 52 + 6 = 91.
        Assert.Equal(prefix + "48", M.GetCardFront(1, 2, setting)?.Name);
        Assert.Equal(prefix + "33", M.GetCardFront(0, 0, setting)?.Name);
        Assert.Equal(prefix + "77", M.GetCardFront(3, 5, setting)?.Name);
        Assert.Equal(prefix + "85", M.GetCardFront(4, 0, setting)?.Name);
        Assert.Equal(prefix + "91", M.GetCardFront(4, 6, setting)?.Name);

        IReadOnlyList<Sprite?>?[] sets = [M.CardFront0, M.CardFront1, M.CardFront2, M.CardFront3];
        // The set properties follow the package digit, not the setting, so the digit is read from
        // the last character of the name.
        int digit = package[^1] - '0';
        Assert.All(Enumerable.Range(0, 4), d => Assert.Equal(d == digit, sets[d] != null));
        // Four suits of six faces and a fifth of seven make 31; other places in the list may be
        // null.
        Assert.Equal(31, sets[digit]!.Count(s => s != null));

        // Closed three seconds after opening; what was taken out stays usable and nothing is read again.
        f.Step(2.5);
        Assert.True(M.IsOpen(package));
        f.Step(0.75);
        Assert.False(M.IsOpen(package));
        Assert.Equal(prefix + "48", M.GetCardFront(1, 2, setting)?.Name);
        Assert.Equal(1, M.OpenedCount(package));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void FaceModesOutsideTheSettingsShowTheSetOfSettingOne(int mode)
    {
        M.LoadCardFront(mode);
        // Loading ahead with an unknown mode does not open the fallback set; it is opened only
        // when a face is asked for.
        Assert.Equal(0, M.OpenedCount("cardfront0"));
        Assert.Equal("0_48", M.GetCardFront(1, 2, mode)?.Name);
    }

    /// <summary>
    /// Suits run from 0 to 4. Numbers end at 5 for the first four suits and at 6 for suit 4, so (0,
    /// 6) fails although (4, 6) exists.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 6)]
    [InlineData(-1, 0)]
    [InlineData(4, 7)]
    public void ACardThatDoesNotExistHasNoFace(int suit, int number)
    {
        Assert.Null(M.GetCardFront(suit, number, 0));
        Assert.Contains(f.Errors, e => e.Contains($"suit {suit} and number {number}"));
    }

    [Fact]
    public void BackgroundIsOpenedOnceClosedASecondLaterAndItsLandscapePictureServesTheLandscapeLayouts()
    {
        var layout = f.Stage.Root.CreateChild("Adaptive").AddComponent<AdaptiveController>();
        Sprite? portrait = M.GetBGSprite(2);
        Assert.Equal("bg2", portrait?.Name);
        Assert.Same(portrait, M.GetBGSprite(2));
        Assert.Equal(1, M.OpenedCount("bg2"));
        Assert.True(M.Backgrounds[2].Loaded);

        f.Step(1);
        Assert.False(M.IsOpen("bg2"));
        // The layout changes only after the package has closed, so the landscape picture must have
        // been taken out together with the portrait one.
        layout.CurrentLayout = LayoutIds.Landscape;
        Sprite? landscape = M.GetBGSprite(2);
        Assert.Equal("bg2_land", landscape?.Name);
        Assert.True(landscape!.Size.X > landscape.Size.Y);
        layout.CurrentLayout = LayoutIds.LandscapeLeftHand;
        Assert.Same(landscape, M.GetBGSprite(2));
        // An explicit orientation overrides the current layout, which is still a landscape one
        // here.
        Assert.Same(portrait, M.GetBackgroundSprite(2, landscape: false));
        Assert.Equal(1, M.OpenedCount("bg2"));
        Assert.Equal(ResourceManager.BuiltInBackgroundCount, M.BackgroundCount);
        // Asking for one background leaves the other four unread.
        Assert.All(Enumerable.Range(0, 5).Where(i => i != 2), i => Assert.False(M.Backgrounds[i].Loaded));
    }

    [Fact]
    public void TheLandscapeSpriteOfAnEntryIsShownInTheLandscapeLayouts()
    {
        var layout = f.Stage.Root.CreateChild("Adaptive").AddComponent<AdaptiveController>();
        var p = new Sprite("p", TempBundle.Solid(2, 3, Rgba32.White));
        var l = new Sprite("l", TempBundle.Solid(3, 2, Rgba32.Black));
        // The entry is marked as loaded by hand, so the manager serves these two sprites as they
        // are and has no reason to open bg1.
        M.Backgrounds[1] = new BackgroundSprites(true, p, l);
        Assert.Same(p, M.GetBGSprite(1));
        layout.CurrentLayout = LayoutIds.PortraitLeftHand;
        Assert.Same(p, M.GetBGSprite(1));
        layout.CurrentLayout = LayoutIds.Landscape;
        Assert.Same(l, M.GetBGSprite(1));
        Assert.Equal(0, M.OpenedCount("bg1"));
    }

    [Fact]
    public void CardBacksAreTakenOutAtStartInPackageOrderAndTheirPackageClosesAfterTheThemeTemplate()
    {
        f.Step(ThemeFixture.Frame);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "cardback" + i), M.CardBack.Select(s => s.Name));
        Assert.Equal(7, M.CardBackCount);
        Assert.Equal("cardback3", M.GetCardBack(3)?.Name);
        f.Step(5);
        // Five seconds pass without a closing, because the card backs wait for the theme template
        // and not for a timer of their own.
        Assert.True(M.IsOpen(ResourceManager.CardBackPackage));

        Assert.Equal("theme", M.PanelTemplate(PanelId.Theme)?.Root.Name);
        f.Step(0.75);
        Assert.True(M.IsOpen(ResourceManager.CardBackPackage));
        // This adds up to 1.25 seconds after the theme template, past the one-second delay.
        f.Step(0.5);
        Assert.False(M.IsOpen(ResourceManager.CardBackPackage));
        Assert.Equal(7, M.CardBackCount);
        Assert.Equal(1, M.OpenedCount(ResourceManager.CardBackPackage));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EveryShippedTemplateLoadsThroughTheManager()
    {
        foreach (PanelId t in Enum.GetValues<PanelId>().Where(t => t != PanelId.Rules))
        {
            // Each shipped template's root node bears the name of its package, which makes the
            // package name enough to check it.
            Assert.Equal(t.PackageName(), M.PanelTemplate(t)?.Root.Name);
        }

        Assert.NotNull(M.FloatingWindowTemplate());
        Assert.NotNull(M.DailyTemplate());
        Assert.NotNull(M.MessageTemplate());
        Assert.NotNull(M.WinBadgeTemplate());
        // These three come from the badge's package, the tutorial's package and the shared UI
        // sheet, and one lookup finds them all.
        Assert.Equal("winBadge", M.FindSprite("winBadge")?.Name);
        Assert.Equal("guide_0", M.FindSprite("guide_0")?.Name);
        Assert.Equal("coin", M.FindSprite("coin")?.Name);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void IndicesOutsideTheListsAreLoggedAndShowTheFirstEntry()
    {
        // The seven backs have indices 0 to 6, so 7 is just past the end. It falls back to the
        // first entry instead of giving null, but still logs an error.
        Assert.Equal("cardback0", M.GetCardBack(7)?.Name);
        Assert.Equal("cardback0", M.GetCardBack(-1)?.Name);
        Assert.Equal("bg0", M.GetBGSprite(5)?.Name);
        // Each of the three requests logs its own error, including the second one for a card back.
        Assert.Equal(3, f.Errors.Count());
        Assert.Contains(f.Errors, e => e.Contains("card back 7"));
        Assert.Contains(f.Errors, e => e.Contains("background 5"));
    }

    [Fact]
    public void DailyCalendarMarksComeFromTheScenePackage()
    {
        Assert.Equal("dayItemC", M.GetDayBackground(true)?.Name);
        Assert.Null(M.GetDayBackground(false));
        Assert.Equal("dayCGold", M.GetDayCrown(true)?.Name);
        Assert.Equal("dayCSilver", M.GetDayCrown(false)?.Name);
        // Three different marks cost one opening, and the package is already closed although no
        // frame was stepped.
        Assert.Equal(1, M.OpenedCount(ResourceManager.ScenePackage));
        Assert.False(M.IsOpen(ResourceManager.ScenePackage));
    }

    [Fact]
    public void PlayerBackgroundIsAppendedOnceAndThenReplaced()
    {
        var first = new Sprite(UserPictures.BackgroundFile, TempBundle.Solid(4, 6, Rgba32.White));
        var second = new Sprite(UserPictures.BackgroundFile, TempBundle.Solid(4, 6, Rgba32.Black));
        M.AddUserBackground(first, int.MaxValue);
        Assert.Equal(6, M.BackgroundCount);
        // Index 5 is the first after the built-in backgrounds, and the player's picture lives
        // there.
        Assert.Same(first, M.GetBGSprite(5));

        // Start-up and the theme panel may both add it; there is still one player background.
        M.AddUserBackground(second, int.MaxValue);
        Assert.Equal(6, M.BackgroundCount);
        Assert.Same(second, M.GetBGSprite(5));
        // The exact index of the player's entry has the same effect as int.MaxValue: the entry is
        // replaced.
        M.AddUserBackground(first, ResourceManager.BuiltInBackgroundCount);
        Assert.Equal(6, M.BackgroundCount);
        // The player has only one picture, so the same sprite fills the landscape side as well.
        Assert.Same(first, M.Backgrounds[5].Landscape);
    }

    [Fact]
    public void TheManagerIsScopedToItsScene()
    {
        // Two scenes are alive at once, so a manager registered globally would show up as the
        // wrong instance in one of them.
        using var other = new ThemeFixture();
        Assert.Same(other.Manager, other.Stage.GetService<ResourceManager>());
        Assert.Same(M, f.Stage.GetService<ResourceManager>());
        Assert.Same(M, f.Stage.GetService<IPanelTemplateSource>());
        // Destroying the node takes the component with it, and its services must leave the stage
        // too.
        M.Node.Destroy();
        Assert.Null(f.Stage.GetService<ResourceManager>());
        Assert.Null(f.Stage.GetService<IPanelTemplateSource>());
    }
}
