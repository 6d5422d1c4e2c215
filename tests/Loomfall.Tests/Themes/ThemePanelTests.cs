/*
 * Drives the theme panel inside a running game, from the bottom bar's button to the stored
 * settings, coin count, table background and card backs. The tests open the panel through
 * OpenTheme, send taps or file drops, and step the host so that the interface catches up before
 * anything is asserted. A purchase goes from a lock to a confirmation and then to the
 * unlocked-item display, or to a toast or bonus-break offer when coins are short. Own pictures
 * arrive from the fixture's gallery or as a drop, and take the index just past the built-in items.
 * The helpers at the end build a small PNG with an oversized header for the refusal tests.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;
using Loomfall.Themes;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.Themes;

/// <summary>The theme panel as the player meets it: its pages and tab bars, the locks and their prices, buying, and the player's own pictures.</summary>
public sealed class ThemePanelTests
{
    /// <summary>
    /// Indexes run from 0, so this count is also the index of the player's own background:
    /// built-ins take 0 to 4, the own one 5.
    /// </summary>
    private const int BuiltInBackgrounds = 5;
    /// <summary>
    /// Works the same way for card backs: 0 to 6 are built in, and an own back is chosen as 7.
    /// </summary>
    private const int BuiltInBacks = 7;

    /// <summary>The bottom bar's Themes button, then the panel once it takes touches.</summary>
    private static ThemePanel OpenTheme(GameFixture f)
    {
        // The search starts at the bar's parent node, so the button is found even if it does not
        // sit under the bar's own node.
        f.Host.Input.Tap(f.Host.UI.BottomBar!.Node.Parent!.FindDeep("theme")!);
        f.Host.Step();
        return Top<ThemePanel>(f, PanelId.Theme);
    }

    /// <summary>
    /// Takes the last non-empty text in the message layer, inactive nodes included, and gives an
    /// empty string when there is none. Reading right after an action therefore works whether or
    /// not the toast's node is active yet.
    /// </summary>
    private static string Toast(GameFixture f) =>
        f.Host.UI.LayerMessage.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content).LastOrDefault(t => t.Length > 0) ?? string.Empty;

    /// <summary>
    /// Reads the topmost panel, so it needs a non-empty stack with the confirmation on top; call it
    /// before Yes, which closes that panel.
    /// </summary>
    private static string ConfirmText(GameFixture f) => f.Host.UI.Stack[^1].Node.FindDeep("text")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Goes through Top first, so a confirmation that never appeared fails here and not at some
    /// later assertion.
    /// </summary>
    private static void Yes(GameFixture f) => Press(f, Top<PanelBase>(f, PanelId.Confirm), ConfirmPanel.YesName);

    /// <summary>
    /// The discard arm serves the card-face key, and any unknown key would also land on the card
    /// fronts.
    /// </summary>
    private static List<Toggle> Page(ThemePanel p, string key) => key switch
    {
        PreferenceKeys.LockBackground => p.BackgroundToggles,
        PreferenceKeys.LockCardBack => p.CardBackToggles,
        _ => p.CardFrontToggles,
    };

    /// <summary>
    /// Null means that the toggle has no lock at all, which lets a test row state "free" as a null
    /// label.
    /// </summary>
    private static string? LockLabel(ThemePanel p, string key, int i) =>
        p.LockOf(Page(p, key)[i]) is Node l ? l.FindDeep("Price")!.GetComponent<Text>()!.Content : null;

    /// <summary>
    /// One flat colour makes a picture recognisable from a single pixel, even after it has been
    /// scaled or cropped.
    /// </summary>
    private static void WritePng(string path, int w, int h, Rgba32 colour)
    {
        using var p = new Picture(w, h);
        p.Fill(colour);
        File.WriteAllBytes(path, p.EncodePng());
    }

    [Theory]
    [InlineData(PreferenceKeys.LockBackground, 0, null)]
    [InlineData(PreferenceKeys.LockBackground, 1, "239")]
    [InlineData(PreferenceKeys.LockBackground, 2, "119")]
    [InlineData(PreferenceKeys.LockBackground, 3, "299")]
    [InlineData(PreferenceKeys.LockBackground, 4, null)]
    [InlineData(PreferenceKeys.LockCardBack, 0, null)]
    [InlineData(PreferenceKeys.LockCardBack, 3, "119")]
    [InlineData(PreferenceKeys.LockCardBack, 4, null)]
    [InlineData(PreferenceKeys.LockCardBack, 5, "239")]
    [InlineData(PreferenceKeys.LockCardFace, 0, null)]
    [InlineData(PreferenceKeys.LockCardFace, 2, "299")]
    public void APricedItemShowsALockWithItsPriceAndAFreeOneNone(string key, int index, string? label)
    {
        using GameFixture f = Playing();
        // No page is switched here: locks and their labels can be read on pages that are not
        // showing.
        ThemePanel panel = OpenTheme(f);

        Assert.Equal(label, LockLabel(panel, key, index));
        // The counts guard the indexes in the rows above and show that no own picture has been
        // added in a fresh game.
        Assert.Equal((4, BuiltInBackgrounds, BuiltInBacks), (panel.CardFrontToggles.Count, panel.BackgroundToggles.Count, panel.CardBackToggles.Count));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void TheTabsOfBothBarsShowOnePageAndTheLandscapeBarTakesOverInAWideWindow()
    {
        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        Assert.Equal(3, panel.TabToggles.Count);
        Assert.True(panel.TabBar!.ActiveInHierarchy);
        Assert.False(panel.LandscapeTabBar!.ActiveInHierarchy);

        // The pages are ordered card fronts, backgrounds, card backs, so choosing the card backs
        // must leave just the third one active.
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.CardBackPage].Node);
        f.Host.Step();
        Assert.Equal([false, false, true], panel.Pages.Select(p => p.ActiveSelf));
        // The hidden landscape bar has to follow the visible one; otherwise turning the window
        // would show a different tab from the page that is open.
        Assert.Equal([false, false, true], panel.LandscapeTabToggles.Select(t => t.IsOn));

        // Half a second is run after the resize so that the layout has changed over before the
        // bars are compared.
        f.Host.Resize(new Vector2(1920, 1080));
        f.Host.Advance(0.5);
        Assert.False(panel.TabBar.ActiveInHierarchy);
        Assert.True(panel.LandscapeTabBar.ActiveInHierarchy);
        // The page chosen in portrait survives the change of bar.
        Assert.True(panel.LandscapeTabToggles[ThemePanel.CardBackPage].IsOn);

        // The landscape bar works the same way.
        f.Host.Input.Tap(panel.LandscapeTabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();
        Assert.Equal([false, true, false], panel.Pages.Select(p => p.ActiveSelf));
        // Synchronisation is checked in the other direction too: the portrait bar is hidden now
        // and still takes over the choice.
        Assert.True(panel.TabToggles[ThemePanel.BackgroundPage].IsOn);

        // Each page's content is tall enough for its rows: (spacing + cell) × ((children + 2) div columns) + padding.
        GridLayout g = panel.CardBackGrid!;
        // Adding 2 before dividing by 3 rounds the row count up: 7 backs give 9 / 3 = 3 rows,
        // where 7 / 3 alone would give 2. The sum of top and bottom padding enters at half, in
        // whole numbers.
        Assert.Equal(((int)(g.Spacing.Y + g.CellSize.Y) * ((BuiltInBacks + 2) / 3)) + ((int)(g.Padding.Top + g.Padding.Bottom) / 2), g.Node.Size.Y);

        Press(f, panel, AnimatedPanel.CloseButton);
        // Closing takes time, so the host is stepped until the stack is empty, with a limit that
        // turns a panel that never closes into a failure.
        Assert.True(f.Host.StepUntil(() => f.Host.UI.Stack.Count == 0, 600));
    }

    [Fact]
    public void ChoosingAFreeItemAppliesAndStoresItAtOnce()
    {
        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();

        // Background 4 carries no lock, so the tap reaches the toggle itself and no confirmation
        // comes between.
        f.Host.Input.Tap(panel.BackgroundToggles[4].Node);
        f.Host.Step();

        Assert.Equal(4, f.Data.SettingBackground);
        Assert.Equal("bg4", f.Host.Table.BackgroundImage.Sprite?.Name);
        // Choosing does not close the panel; the player can go on trying other items.
        Assert.Equal(PanelId.Theme, f.Host.UI.GetTop());
    }

    [Fact]
    public void BuyingWithEnoughCoinsTakesThePriceChoosesTheItemShowsItAndLeavesNoLock()
    {
        using GameFixture f = Playing(d => d.CoinCount = 200);
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();

        // The tap goes to the lock node and not to the toggle beneath it, since the lock is what
        // starts a purchase.
        f.Host.Input.Tap(panel.LockOf(panel.BackgroundToggles[2])!);
        f.Host.Step();
        // Nothing is chosen while the question is open; the setting changes after Yes.
        Assert.Equal(0, f.Data.SettingBackground);
        Assert.Equal("Spend 119 coins?", ConfirmText(f));
        Yes(f);

        // 200 coins less the price of 119 leave 81, and the bought background is selected in the
        // same step.
        Assert.Equal((81, 2), (f.Data.CoinCount, f.Data.SettingBackground));
        Assert.Equal("bg2", f.Host.Table.BackgroundImage.Sprite?.Name);
        Assert.Null(panel.LockOf(panel.BackgroundToggles[2]));
        // A price of 0 is how the data records an item as owned, and the lock is gone to match.
        Assert.Equal(0, f.Data.GetResourcePrice(PreferenceKeys.LockBackground, 2));
        var show = Top<UnlockedItemPanel>(f, PanelId.UnlockedItem);
        Assert.Equal("theme_bg2", show.Picture!.Sprite?.Name);

        // It goes by itself after a few seconds, back to the panel.
        f.Host.Advance(UnlockedItemPanel.ShowSeconds + 0.5);
        // The extra half second leaves room for closing after the display time has run out.
        Assert.Equal(PanelId.Theme, f.Host.UI.GetTop());
        // The display lets go of its sprite once closed, so the next unlock does not start with
        // this picture.
        Assert.Null(show.Picture.Sprite);

        Press(f, panel, AnimatedPanel.CloseButton);
        Assert.True(f.Host.StepUntil(() => f.Host.UI.Stack.Count == 0, 600));
        // Opening the panel again shows that lock and selection come from the stored data and not
        // from what the first visit left on screen. Background 1 must still be locked, so the
        // purchase freed no neighbour.
        panel = OpenTheme(f);
        Assert.Null(panel.LockOf(panel.BackgroundToggles[2]));
        Assert.True(panel.BackgroundToggles[2].IsOn);
        Assert.NotNull(panel.LockOf(panel.BackgroundToggles[1]));
    }

    [Fact]
    public void TheShowResourcePanelClosesAtATap()
    {
        using GameFixture f = Playing(d => d.CoinCount = 500);
        ThemePanel panel = OpenTheme(f);
        // No tab is tapped first because the panel opens on the card fronts.
        f.Host.Input.Tap(panel.LockOf(panel.CardFrontToggles[3])!);
        f.Host.Step();
        Yes(f);
        var show = Top<UnlockedItemPanel>(f, PanelId.UnlockedItem);
        Assert.Equal(3, f.Data.SettingCardFront);

        // The tap on the mask ends the display early, without waiting for its own timer to run
        // out.
        Press(f, show, UnlockedItemPanel.BlackMaskName);
        Assert.Equal(PanelId.Theme, f.Host.UI.GetTop());
    }

    [Fact]
    public void TooFewCoinsWithNoBonusBreakReadyOnlyTellsSo()
    {
        using GameFixture f = Playing(d => d.CoinCount = 100);
        // Must be set before the lock is tapped, because that tap decides between the plain
        // message and the bonus-break offer. The fixture otherwise has a break ready, as the next
        // test relies on.
        f.Platform.Ads.IsRewardedReady = false;
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.CardBackPage].Node);
        f.Host.Step();

        f.Host.Input.Tap(panel.LockOf(panel.CardBackToggles[1])!);
        f.Host.Step();

        // Said at once: no price is asked about that the player cannot pay.
        Assert.NotEqual(PanelId.Confirm, f.Host.UI.GetTop());
        Assert.Equal("Not enough coins", Toast(f));
        // Neither the coins nor the choice may move on a refused purchase, and no break is started
        // on the player's behalf.
        Assert.Equal((100, 0), (f.Data.CoinCount, f.Data.SettingCardBack));
        Assert.NotNull(panel.LockOf(panel.CardBackToggles[1]));
        Assert.Equal(PanelId.Theme, f.Host.UI.GetTop());
        Assert.Equal(0, f.Platform.Ads.RewardedShown);
    }

    /// <summary>
    /// Both rows start with 100 coins: a break watched to the end gives 100 + 60 = 160, one broken
    /// off leaves 100.
    /// </summary>
    [Theory]
    [InlineData(true, 160)]
    [InlineData(false, 100)]
    public void TooFewCoinsWithABonusBreakReadyOffersSixtyCoinsForIt(bool watched, int coins)
    {
        using GameFixture f = Playing(d => d.CoinCount = 100);
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.CardBackPage].Node);
        f.Host.Step();
        f.Host.Input.Tap(panel.LockOf(panel.CardBackToggles[1])!);
        f.Host.Step();

        Top<PanelBase>(f, PanelId.Confirm);
        Assert.Equal("Not enough coins! Take a short bonus break to get 60 coins?", ConfirmText(f));
        Yes(f);
        // Yes opens the break at once; the test then decides its outcome through Finish.
        Assert.True(f.Platform.Ads.IsRewardedOpen);
        f.Platform.Ads.Finish(watched);
        f.Host.Step();

        // Just the watched case opens the collect panel. Its button has to be pressed and the
        // panel has to go before the coins are counted.
        if (watched)
        {
            var get = Top<CollectCoinsPanel>(f, PanelId.CollectCoins);
            Assert.Equal(ThemePanel.VideoCoins, get.Count);
            Press(f, get, CollectCoinsPanel.ButtonName);
            Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == PanelId.Theme, 600));
        }

        Assert.Equal(coins, f.Data.CoinCount);
        // The reward does not resume the purchase: the item stays locked and unchosen until the
        // player taps it again.
        Assert.Equal(0, f.Data.SettingCardBack);
        Assert.NotNull(panel.LockOf(panel.CardBackToggles[1]));
    }

    [Fact]
    public void AnOwnBackgroundFromTheGalleryIsShownAndASecondOneReplacesIt()
    {
        // Declared before the game so that it is disposed after it: using declarations are
        // released in reverse order, and the pictures outlive the game that reads them.
        using var pics = new TempFolder("pictures");
        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();

        Press(f, panel, ThemePanel.AddBackgroundName);
        // The fixture's gallery holds the request open until the test delivers a file, refuses or
        // cancels, so its parameters can be inspected in between.
        var request = f.Platform.Gallery.Pending!;
        Assert.Equal((UserPictures.BackgroundFile, 1080, 1920), (request.SaveFileName, request.Width, request.Height));
        string first = pics.File("wide.png");
        WritePng(first, 1600, 900, new Rgba32(200, 30, 30, 255));
        // The bytes are kept to prove that importing leaves the player's own file untouched.
        byte[] original = File.ReadAllBytes(first);
        f.Platform.Gallery.DeliverFile(first);
        f.Host.Advance(0.2);

        // A wide picture keeps its proportions (the table crops it to the window), and it is chosen at once.
        Assert.Equal(BuiltInBackgrounds + 1, panel.BackgroundToggles.Count);
        // Index 5 is the own picture, directly after the built-ins at 0 to 4.
        Assert.Equal(BuiltInBackgrounds, f.Data.SettingBackground);
        Sprite shown = f.Host.Table.BackgroundImage.Sprite!;
        // The full 1600 × 900 survives although the requested box is just 1080 wide, so the box is
        // not applied as a strict limit on width.
        Assert.Equal(new Vector2(1600, 900), shown.Size);
        Assert.Equal(new Rgba32(200, 30, 30, 255), shown.Picture.GetPixel(800, 450));
        Assert.Equal(original, File.ReadAllBytes(first));
        Image thumb = panel.BackgroundToggles[^1].Node.FindDeep("Picture")!.GetComponent<Image>()!;
        Assert.Equal(new Vector2(ThemePanel.ThumbWidth, ThemePanel.ThumbHeight), thumb.Sprite!.Size);
        // Five siblings come before the new tile, so it joins the backgrounds straight after the
        // built-in ones.
        Assert.Equal(BuiltInBackgrounds, panel.BackgroundToggles[^1].Node.GetSiblingIndex());

        Press(f, panel, ThemePanel.AddBackgroundName);
        string second = pics.File("blue.png");
        WritePng(second, 600, 1000, new Rgba32(20, 40, 220, 255));
        f.Platform.Gallery.DeliverFile(second);
        f.Host.Advance(0.2);

        // Still six: there is one place for an own background, and the second picture takes it
        // over both in the panel and in the resource list.
        Assert.Equal(BuiltInBackgrounds + 1, panel.BackgroundToggles.Count);
        Assert.Equal(BuiltInBackgrounds + 1, f.Host.Resources.BackgroundCount);
        // Both pictures are stored under the same name, so a sprite kept from the first would
        // still show red. The pixel proves that the table was given the new one.
        Assert.Equal(new Rgba32(20, 40, 220, 255), f.Host.Table.BackgroundImage.Sprite!.Picture.GetPixel(300, 500));
        Image thumbAfter = panel.BackgroundToggles[^1].Node.FindDeep("Picture")!.GetComponent<Image>()!;
        // The thumbnail is a separate picture and has to be rebuilt as well, or the panel would go
        // on showing the replaced background.
        Assert.Equal(new Rgba32(20, 40, 220, 255), thumbAfter.Sprite!.Picture.GetPixel(85, 129));
        Assert.Empty(f.LogSink.Errors);
    }

    /// <summary>
    /// The window's sides are sorted into shorter and longer, and each is raised to at least 1080
    /// and 1920. So 1600 × 900 becomes 900 × 1600 and then 1080 × 1920, while 2560 × 1440 is large
    /// enough and becomes 1440 × 2560.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1080, 1920)]
    [InlineData(1600, 900, 1080, 1920)]
    [InlineData(2560, 1440, 1440, 2560)]
    public void AnOwnBackgroundIsKeptAtTheWindowsUprightSizeButNeverSmallerThanTheLayoutsScreen(int w, int h, int shorter, int longer) =>
        Assert.Equal((shorter, longer), ThemePanel.BackgroundBox(new Vector2(w, h)));

    [Fact]
    public void APictureDroppedOnTheTableIsOfferedAsTheBackgroundAndAFileThatIsNoneIsSaidSoAtOnce()
    {
        using var pics = new TempFolder("pictures");
        using GameFixture f = Playing();
        var offer = f.Host.Stage.GetService<TableDropOffer>()!;
        // The name ends in .png on purpose: the content decides whether a file is a picture, not
        // its extension.
        string text = pics.File("notes.png");
        File.WriteAllText(text, "not a picture");
        // True means that the drop was taken, not that the picture was accepted; a refused file
        // still counts as dealt with.
        Assert.True(offer.OnFilesDropped([text]));
        f.Host.Step();
        Assert.Equal("That file is not a picture.", Toast(f));
        Assert.Empty(f.Host.UI.Stack);

        string file = pics.File("blue.png");
        WritePng(file, 1080, 1920, new Rgba32(30, 60, 200, 255));
        Assert.True(offer.OnFilesDropped([file]));
        // The drop opens the theme panel first and the question above it, so time has to pass
        // before both are in place.
        f.Host.Advance(0.6);
        var panel = (ThemePanel)f.Host.UI.GetPanel<PanelBase>(PanelId.Theme)!;
        // The panel has turned to the backgrounds by itself, so the player sees the page on which
        // the new tile will appear.
        Assert.Equal(ThemePanel.BackgroundPage, panel.CurrentPage);
        Assert.Equal("Use this picture as your background?", ConfirmText(f));
        Yes(f);
        f.Host.Advance(0.3);
        Assert.Equal(BuiltInBackgrounds + 1, panel.BackgroundToggles.Count);
        Assert.Equal(BuiltInBackgrounds, f.Data.SettingBackground);

        // With a panel open that takes no pictures, the drop is not the table's.
        f.Host.UI.CloseAll();
        f.Host.UI.Open(PanelId.Settings);
        f.Host.Advance(0.5);
        Assert.False(offer.OnFilesDropped([file]));
    }

    [Fact]
    public void AnOwnCardBackDroppedOnItsPageIsAskedAboutFramedAndShownOnTheCards()
    {
        using var pics = new TempFolder("pictures");
        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        string file = pics.File("green.png");
        WritePng(file, 340, 516, new Rgba32(30, 200, 60, 255));

        // On the card-face page a picture has nowhere to go.
        Assert.True(f.Host.Stage.GetService<Loomfall.Engine.Platform.IFileDropTarget>()!.OnFilesDropped([file]));
        Assert.Equal("Drop pictures on the Backgrounds or Card Backs page.", Toast(f));

        f.Host.Input.Tap(panel.TabToggles[ThemePanel.CardBackPage].Node);
        f.Host.Step();
        Assert.True(panel.OnFilesDropped([file]));
        Assert.Equal("Use this picture as your card back?", ConfirmText(f));
        Yes(f);
        f.Host.Advance(0.2);

        Assert.Equal(BuiltInBacks + 1, panel.CardBackToggles.Count);
        Assert.Equal(BuiltInBacks, f.Data.SettingCardBack);
        using Picture stored = Picture.Load(Path.Combine(f.PersistentPath, UserPictures.CardBackFile));
        Assert.True(stored.Width <= 340 && stored.Width >= ThemePanel.CardBackWidth);
        Card c = f.CardOf(0);
        // The card has to lie face down and redraw itself without animation, or its image would
        // still hold the face and say nothing about the back.
        c.IsFaceUp = false;
        c.Flip(false);
        // The own back is the last entry of the list, and the card uses that very sprite, not a
        // copy.
        Assert.Same(f.Host.Resources.CardBack[^1], c.Image.Sprite);
        // The centre is read because it lies well away from the card's edges.
        Assert.Equal(new Rgba32(30, 200, 60, 255), c.Image.Sprite!.Picture.GetPixel(c.Image.Sprite.Picture.Width / 2, c.Image.Sprite.Picture.Height / 2));
    }

    [Theory]
    [InlineData("text", PictureRefusal.NotAPicture, "That file is not a picture.")]
    [InlineData("huge", PictureRefusal.TooLarge, "That picture is too large (over 50 megapixels).")]
    public void APictureThatCannotBeTakenIsRefusedWithAMessageAndChangesNothing(string kind, PictureRefusal why, string message)
    {
        using var pics = new TempFolder("pictures");
        string file = pics.File(kind + ".png");
        if (kind == "text")
        {
            File.WriteAllText(file, "this is not a picture\n");
        }
        else
        {
            // 8000 × 7500 is 60 million pixels, past the limit of 50 million, while the file
            // itself stays tiny. The refusal thus has to rest on the size the header claims.
            File.WriteAllBytes(file, HostileInputPng(8000, 7500));
        }

        byte[] before = File.ReadAllBytes(file);
        // The import is first called directly to pin the exact reason, and to show that a refusal
        // leaves no half-written output behind.
        Assert.Equal(why, PictureImport.Import(file, pics.File("out.png"), 1080, 1920));
        Assert.False(File.Exists(pics.File("out.png")));

        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();
        Press(f, panel, ThemePanel.AddBackgroundName);
        f.Platform.Gallery.DeliverFile(file);
        f.Host.Step();

        Assert.Equal(message, Toast(f));
        Assert.Equal(BuiltInBackgrounds, panel.BackgroundToggles.Count);
        Assert.Equal(0, f.Data.SettingBackground);
        // A file left here would matter later: a background stored under this name is loaded again
        // at the next start.
        Assert.False(File.Exists(Path.Combine(f.PersistentPath, UserPictures.BackgroundFile)));
        Assert.Equal(before, File.ReadAllBytes(file));

        // A dropped one is refused the same way, before any question about it.
        Assert.True(panel.OnFilesDropped([file]));
        f.Host.Step();
        Assert.NotEqual(PanelId.Confirm, f.Host.UI.GetTop());
        Assert.Equal(message, Toast(f));
        Assert.Equal(BuiltInBackgrounds, panel.BackgroundToggles.Count);
    }

    [Fact]
    public void WithoutAFileDialogTheAddButtonSaysSoAndNothingChanges()
    {
        using GameFixture f = Playing();
        ThemePanel panel = OpenTheme(f);
        f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
        f.Host.Step();
        Press(f, panel, ThemePanel.AddBackgroundName);
        // The refusal is reported through the request's own callback, standing for a system on
        // which no dialog can be opened.
        f.Platform.Gallery.Pending!.OnRefused!(PictureRefusal.NoDialog);
        Assert.Equal("No file dialog could be opened. Drop a picture on the window instead.", Toast(f));

        // A cancelled dialog changes nothing and says nothing.
        Press(f, panel, ThemePanel.AddCardBackName);
        f.Platform.Gallery.Cancel();
        f.Host.Advance(0.2);
        // Both lists keep their built-in counts and both choices stay at 0, covering the refused
        // background and the cancelled card back together.
        Assert.Equal((BuiltInBackgrounds, BuiltInBacks, 0, 0), (panel.BackgroundToggles.Count, panel.CardBackToggles.Count, f.Data.SettingBackground, f.Data.SettingCardBack));
    }

    [Fact]
    public void AnUnlockTheChoiceAndTheOwnPictureSurviveARestart()
    {
        // This folder holds the preferences and the imported picture and is shared by both games,
        // while the picture's source lies in the other one.
        using var folder = new TempFolder("restart");
        using var pics = new TempFolder("pictures");
        string prefs = folder.File(AppFolders.PreferencesFileName);
        string own = pics.File("own.png");
        WritePng(own, 720, 1280, new Rgba32(240, 200, 20, 255));
        // The block form of using disposes the first game before the second opens the same
        // preferences file.
        using (var f = new GameFixture(store: PreferencesStore.Open(prefs), persistentPath: folder.Path, setup: d => d.CoinCount = 300).ToPlay())
        {
            ThemePanel panel = OpenTheme(f);
            f.Host.Input.Tap(panel.LockOf(panel.CardFrontToggles[1])!);
            f.Host.Step();
            Yes(f);
            Press(f, Top<UnlockedItemPanel>(f, PanelId.UnlockedItem), UnlockedItemPanel.BlackMaskName);
            f.Host.Input.Tap(panel.TabToggles[ThemePanel.BackgroundPage].Node);
            f.Host.Step();
            Press(f, panel, ThemePanel.AddBackgroundName);
            f.Platform.Gallery.DeliverFile(own);
            f.Host.Advance(0.2);
            // Quitting comes last, after the purchase and the import, so that the run ends with
            // both already made.
            f.Controller.OnQuit();
        }

        // No setup is passed this time, so the coins and choices below can come from nothing but
        // the stored preferences.
        using var again = new GameFixture(store: PreferencesStore.Open(prefs), persistentPath: folder.Path).ToPlay();
        // One coin is left of 300, so card front 1 cost 299. The background index 5 is valid only
        // if the own picture has been loaded again too.
        Assert.Equal((1, BuiltInBackgrounds, 1), (again.Data.SettingCardFront, again.Data.SettingBackground, again.Data.CoinCount));
        Assert.Equal(new Rgba32(240, 200, 20, 255), again.Host.Table.BackgroundImage.Sprite!.Picture.GetPixel(100, 100));
        ThemePanel reopened = OpenTheme(again);
        Assert.Null(reopened.LockOf(reopened.CardFrontToggles[1]));
        Assert.True(reopened.CardFrontToggles[1].IsOn);
        Assert.Equal(BuiltInBackgrounds + 1, reopened.BackgroundToggles.Count);
        Assert.True(reopened.BackgroundToggles[^1].IsOn);
    }

    [Fact]
    public void OnATallScreenTheBackgroundCoversTheCanvasHeightAndTheSlotFramesFollowTheOrientation()
    {
        // 1080 × 2160 is relatively narrower than a 1080 × 1920 picture: the picture fits the canvas height.
        Assert.Equal(new Vector2(1080f * 2160f / 1920f, 2160f) * 1.001f, PlayBackground.CoverSize(new Vector2(1080, 1920), new Vector2(1080, 2160), new Vector2(1080, 2160)));
        // 1920 / 1200 = 1.6 is narrower than the picture's 1.78, so the height decides again:
        // about 2133 × 1200, with the sides cropped.
        Assert.Equal(new Vector2(1200f * 1920f / 1080f, 1200f) * 1.001f, PlayBackground.CoverSize(new Vector2(1920, 1080), new Vector2(1920, 1200), new Vector2(1920, 1200)));
        // 1080 / 1700 = 0.64 is wider than the picture's 0.56, so the width decides: 1080 × 1920,
        // with 220 units of height cropped. The factor 1.001 makes each result slightly larger
        // than an exact fit.
        Assert.Equal(new Vector2(1080f, 1080f * 1920f / 1080f) * 1.001f, PlayBackground.CoverSize(new Vector2(1080, 1920), new Vector2(1080, 1700), new Vector2(1080, 1700)));

        using var f = new GameFixture(screen: new Vector2(1080, 2160)).ToPlay();
        // The expected size uses the root's actual size as canvas, so the live table is held to
        // the same formula as the plain calls above.
        Assert.Equal(PlayBackground.CoverSize(f.Host.Table.BackgroundImage.Sprite!.Size, new Vector2(1080, 2160), f.Host.Stage.Root.Size), f.Host.Table.Node.Size);
        float s = f.Game.GetBoardScale();
        Assert.Equal(new Vector2(s * 1.15f * 105f * 1.22f, s * 1.15f * 155f * 1.19f), f.Host.Table.SlotFrames[0].Node.Size);

        f.Host.Resize(new Vector2(1920, 1080));
        f.Host.Advance(0.5);
        // The board scale depends on the window, so it has to be read again; with the old value
        // the wide factors below would not match.
        s = f.Game.GetBoardScale();
        Assert.Equal(new Vector2(s * 1.15f * 105f * 1.1f, s * 1.15f * 155f * 1.067f), f.Host.Table.SlotFrames[27].Node.Size);
    }

    /// <summary>A PNG whose header claims <paramref name="w"/> × <paramref name="h"/> pixels, with hardly any picture data: under a hundred bytes.</summary>
    private static byte[] HostileInputPng(int w, int h)
    {
        // The PNG header chunk has 13 bytes: width and height as big-endian integers, then five
        // single-byte fields.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 mean four 8-bit channels per pixel. The three bytes left
        // at zero select the standard compression and filter methods and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", ihdr);
        using (var idat = new MemoryStream())
        {
            // The compressor has to be closed before its output is read, since closing writes the
            // last block and the checksum. leaveOpen keeps the memory stream usable for ToArray
            // afterwards.
            using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            {
                // 64 bytes are far fewer than the roughly 240 million that the claimed size would
                // need, so decoding could not succeed.
                z.Write(new byte[64]);
            }

            Chunk(ms, "IDAT", idat.ToArray());
        }

        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Computes the CRC-32 that PNG prescribes, bit by bit and without a table, which is fast
    /// enough for chunks this small.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                // When the lowest bit is set, the register is shifted right and combined with the
                // reflected polynomial; otherwise it is just shifted.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }

        return ~c;
    }

    /// <summary>
    /// Writes one PNG chunk in its fixed order: length, type, data, checksum. The stream is left
    /// open for the next chunk.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data together, but the length counts the data alone. The
        // empty IEND chunk therefore has length 0 and a checksum over its four type letters.
        byte[] td = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        s.Write(td);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(td));
        s.Write(crc);
    }
}
