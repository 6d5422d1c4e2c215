/*
 * Checks the tutorial panel at three levels. Most tests open a small three-page guide, built from
 * the JSON below, through the UI fixture with texts held in memory; one builds the shipped guide
 * on a bare stage and checks its pictures and texts; the last two start a whole game with no
 * earlier launches and close the guide as a player would. In the small tests the language is
 * reloaded and a frame stepped before the panel opens, except where late texts are the point.
 * AssertPage compares everything a page shows in one go.
 */
using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Guide;
using Loomfall.I18n;
using Loomfall.Tests.I18n;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Guide;

/// <summary>The novice guide: turning pages and their dots, texts by key and language, closing, and the first launch with the real guide.</summary>
public class NoviceGuideTests
{
    /// <summary>
    /// Three pages but only one Point node: the three dots that the tests count show that the panel
    /// adds the others itself. The buttons, the text and the picture are found by their node names,
    /// so a renamed node breaks the lookup.
    /// </summary>
    private const string Guide = """
        { "name": "noviceguide", "root": { "name": "noviceguide", "rect": { "size": [900, 1200] },
          "components": [ { "type": "Image", "color": "#202830FF" },
            { "type": "UINoviceGuide", "forChild": true, "infos": [
              { "textKey": "p0", "sprite": "s0" }, { "textKey": "p1", "sprite": "s1" }, { "textKey": "p2", "sprite": "s2" } ] } ],
          "children": [
            { "name": "ContentImage", "rect": { "size": [640, 400] }, "components": [ { "type": "Image" } ] },
            { "name": "ContentText", "rect": { "position": [0, -300], "size": [700, 200] }, "components": [ { "type": "Text" } ] },
            { "name": "leftButton", "rect": { "position": [-300, -500], "size": [100, 100] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "rightButton", "rect": { "position": [300, -500], "size": [100, 100] }, "components": [ { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "Icon", "rect": { "size": [60, 60] }, "components": [ { "type": "Image", "raycastTarget": false } ] } ] },
            { "name": "Points", "rect": { "position": [0, -500], "size": [300, 40] },
              "components": [ { "type": "GridLayout", "cellSize": [24, 24], "spacing": [16, 0], "columns": 0, "childAlignment": "Center" } ],
              "children": [ { "name": "Point", "rect": { "size": [24, 24] }, "components": [ { "type": "Image", "sprite": "dot" } ] } ] },
            { "name": "CloseButton", "rect": { "position": [400, 550], "size": [80, 80] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
          ] } }
        """;

    /// <summary>
    /// Black at half opacity, the colour of each dot whose page is not shown.
    /// </summary>
    private static readonly Color4 Gray = new(0f, 0f, 0f, 0.5f);

    private readonly UiFixture f = new();
    private readonly MemoryFiles files = new();
    private readonly LanguageManager lm;
    private readonly Dictionary<string, Sprite> sprites = [];

    /// <summary>
    /// The test framework builds a new instance for each test, so no page, language or held-back
    /// file carries over from one to the next.
    /// </summary>
    public NoviceGuideTests()
    {
        // All the sprites share one picture, and only the name tells them apart; that is why
        // AssertPage compares sprite names.
        var picture = new Picture(4, 4);
        foreach (string name in new[] { "s0", "s1", "s2", "dot" })
        {
            sprites[name] = new Sprite(name, picture);
        }

        files.Add(InterfaceLanguage.English, ("p0", "The table"), ("p1", "A move"), ("p2", "The end"))
            .Add(InterfaceLanguage.ChineseSimplified, ("p0", "牌桌"), ("p1", "移动"), ("p2", "结束"));
        // With an en-US locale and English as the fallback the first texts are English, which the
        // page assertions expect.
        lm = f.Stage.Root.CreateChild("Loading").AddComponent(new LanguageManager
        {
            Files = files,
            Locale = new FixedLocale("en", "US"),
            Settings = new LanguageSettings([InterfaceLanguage.English, InterfaceLanguage.ChineseSimplified], InterfaceLanguage.English, []),
        });
        f.Templates.Add(PanelId.Tutorial.PackageName(), Guide);
        // The factory must know the interface's own component types before the first opening, or
        // the guide's JSON could not be built. A sprite name missing from the dictionary gives
        // null.
        f.Manager.Factory = UiComponents.Register(new ComponentFactory(n => sprites.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Waits until the opening has settled, so callers see the panel at rest. A second opening
    /// hands back the same panel object.
    /// </summary>
    private TutorialPanel Open()
    {
        f.Manager.Open(PanelId.Tutorial);
        f.Settle();
        return f.Manager.GetPanel<TutorialPanel>(PanelId.Tutorial)!;
    }

    /// <summary>
    /// Searches the whole tree below the panel; a missing name or Button fails here and not in a
    /// later assertion.
    /// </summary>
    private static Button ButtonOf(TutorialPanel g, string name) => g.Node.FindDeep(name)!.GetComponent<Button>()!;

    private static void AssertPage(TutorialPanel g, int index, string text, string sprite, bool previous, bool next)
    {
        Assert.Equal(index, g.PageIndex);
        Assert.Equal(text, g.ContentText!.Content);
        Assert.Equal(sprite, g.ContentImage!.Sprite!.Name);
        Assert.Equal(previous, g.LeftButton!.Interactable);
        Assert.Equal(next, g.RightButton!.Interactable);
        // The arrow is a separate image inside the button, so its tint is checked on its own: it
        // has to take the button's disabled colour on the last page.
        Assert.Equal(next ? Color4.White : g.RightButton.DisabledColor, g.RightButton.Node.FindDeep("Icon")!.GetComponent<Image>()!.Tint);
        Assert.Equal(index + 1 == g.PageCount, g.IsOnLastPage);
        // Exactly one dot may be white: on page 1 of 0 to 2 the first and last dots stay dark.
        for (int i = 0; i < g.Dots.Count; i++)
        {
            Assert.Equal(i == index ? Color4.White : Gray, g.Dots[i].Color);
        }
    }

    [Fact]
    public void TheButtonsTurnThePagesAndMoveTheWhiteDotThroughTheBook()
    {
        lm.ReloadLanguage();
        f.Step();
        TutorialPanel g = Open();

        Assert.Equal(3, g.PageCount);
        Assert.Equal(3, g.Dots.Count);
        Assert.Equal(3, g.Node.FindDeep("Points")!.Children.Count);
        // The first dot is the node from the template, reused and not replaced by a copy.
        Assert.Same(g.FirstDot, g.Dots[0]);
        AssertPage(g, 0, "The table", "s0", previous: false, next: true);

        Assert.True(ButtonOf(g, TutorialPanel.RightButtonName).Press());
        AssertPage(g, 1, "A move", "s1", previous: true, next: true);
        Assert.True(ButtonOf(g, TutorialPanel.RightButtonName).Press());
        AssertPage(g, 2, "The end", "s2", previous: true, next: false);

        // The last page's next button is off; a late press never runs past the book.
        Assert.False(ButtonOf(g, TutorialPanel.RightButtonName).Press());
        // Called directly, past the disabled button, so that the panel's own limit is tested as
        // well; Previous gets the same check on the first page below.
        g.Next();
        AssertPage(g, 2, "The end", "s2", previous: true, next: false);

        Assert.True(ButtonOf(g, TutorialPanel.LeftButtonName).Press());
        AssertPage(g, 1, "A move", "s1", previous: true, next: true);
        Assert.True(ButtonOf(g, TutorialPanel.LeftButtonName).Press());
        AssertPage(g, 0, "The table", "s0", previous: false, next: true);
        g.Previous();
        AssertPage(g, 0, "The table", "s0", previous: false, next: true);
        Assert.Empty(f.LogSink.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheCloseButtonClosesAtAnyPageAndTheNextOpeningStartsOnTheFirst(int page)
    {
        lm.ReloadLanguage();
        f.Step();
        TutorialPanel g = Open();
        for (int i = 0; i < page; i++)
        {
            g.Next();
        }

        Assert.True(ButtonOf(g, AnimatedPanel.CloseButton).Press());
        f.Settle();
        Assert.False(f.Manager.IsWindowShown);
        // Closing leaves the page index as it was. Going back to the first page belongs to the
        // next opening, which reuses the same panel.
        Assert.Equal(page, g.PageIndex);

        Assert.Same(g, Open());
        AssertPage(g, 0, "The table", "s0", previous: false, next: true);
    }

    [Fact]
    public void ALanguageChangeReRendersThePageShown()
    {
        lm.ReloadLanguage();
        f.Step();
        TutorialPanel g = Open();
        // Moved off the first page, so a language change that reset the guide to page 0 would be
        // noticed.
        g.Next();

        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        f.Step();

        AssertPage(g, 1, "移动", "s1", previous: true, next: true);
    }

    [Fact]
    public void OpenedBeforeTheTextsArriveItShowsThePageAsSoonAsTheyDo()
    {
        // Must be set before the reload, or the texts would be delivered and there would be
        // nothing to wait for.
        files.HoldBack = true;
        lm.ReloadLanguage();
        f.Step();
        TutorialPanel g = Open();
        f.Step(3);
        // Until the texts arrive the page shows an empty string, not the text key.
        Assert.Equal(string.Empty, g.ContentText!.Content);

        files.Release(LanguageFile.PathOf(InterfaceLanguage.English));
        f.Step(2);

        AssertPage(g, 0, "The table", "s0", previous: false, next: true);
    }

    [Fact]
    public void TheRealGuideHasAPictureAndATextInEveryLanguageForEachPage()
    {
        // Reads the data folder beside the test assembly, so the pages checked are the real ones.
        string data = Path.Combine(AppContext.BaseDirectory, "Data");
        var stage = new Stage(new Engine.Timing.ManualClock(), new Vector2(1080, 1920));
        using var source = new BundleTemplateSource(data);
        TemplateDescription d = source.Template(PanelId.Tutorial.PackageName(), PanelId.Tutorial.PackageName())!;
        Node root = PanelTemplates.Instantiate(d, stage.Root, source.CreateFactory());
        TutorialPanel g = root.GetComponent<TutorialPanel>()!;
        // No manager opens the panel here, so it has to be initialised by hand before its pages
        // and dots can be read.
        g.Init();

        Assert.True(g.PageCount >= 2);
        Assert.Equal(g.PageCount, g.Dots.Count);
        Assert.All(g.Pages, p => Assert.NotNull(p.Picture));
        // As many distinct keys as pages means that no two pages share a text.
        Assert.Equal(g.PageCount, g.Pages.Select(p => p.TextKey).Distinct().Count());
        var folder = new FolderFileSource(data);
        foreach (InterfaceLanguage language in new[] { InterfaceLanguage.English, InterfaceLanguage.ChineseSimplified })
        {
            // Each language gets its own manager on its own node, and the texts are looked up
            // there by the pages' keys, not read off the panel.
            LanguageManager lang = stage.Root.CreateChild(language.ToString()).AddComponent(new LanguageManager { Files = folder, Settings = LanguageSettings.Read(folder) });
            lang.SwitchLanguage(language);
            lang.ReloadLanguage();
            stage.Step();
            Assert.All(g.Pages, p => Assert.False(string.IsNullOrWhiteSpace(lang.CurrentTexts![p.TextKey]), p.TextKey));
        }
    }

    [Fact]
    public void OnTheFirstLaunchTheGuidesCloseButtonTakesATapOnTheFirstFrameItIsSeen()
    {
        using var game = new GameFixture(launches: 0);
        // Declared outside the condition so that the image found on the stopping frame can be
        // tapped afterwards.
        Image? close = null;
        // The condition looks at the last panel on the stack, the top one, and stops on the first
        // frame in which the close button is drawn at all, even if it is still fading in.
        Assert.True(game.Host.StepUntil(() =>
        {
            close = (game.Host.UI.Stack.Count > 0 ? game.Host.UI.Stack[^1] as TutorialPanel : null)?.Node.FindDeep(AnimatedPanel.CloseButton)?.GetComponent<Image>();
            return close != null && close.Node.ActiveInHierarchy && PlayerView.DrawnAlpha(close.Node, close) > 0f;
        }), "the guide never showed its close button");

        // The tap follows with no settling in between; waiting here would hide a button that is
        // visible but not yet taking input.
        game.Host.Input.Tap(close!.Node);
        game.Host.Step();
        Assert.True(game.Host.StepUntilState(GameState.Playing, 120), $"the tap on the close button was not taken; the top panel is {game.Host.UI.GetTop()}");
        Assert.False(game.Host.UI.IsWindowShown);
    }

    [Fact]
    public void OnTheFirstLaunchTheRealGuideIgnoresTheBackKeyUntilItsLastPageAndPlayBeginsWhenItCloses()
    {
        using var game = new GameFixture(launches: 0);
        Assert.True(game.Host.StepUntilState(GameState.FirstDeal));
        game.Host.Advance(0.5);
        TutorialPanel g = Assert.IsType<TutorialPanel>(game.Host.UI.Stack[^1]);
        Assert.Equal(0, g.PageIndex);
        Assert.False(string.IsNullOrEmpty(g.ContentText!.Content));

        // The dark mask covers the whole screen behind the guide, and a tap on it does not close the guide.
        PanelBase mask = game.Host.UI.GetPanel<PanelBase>(PanelId.Mask)!;
        Assert.Equal(game.Host.Stage.ScreenSize, mask.Node.Size);
        Assert.Equal(1f, mask.Group.Alpha);
        // Calls the mask's click handler directly under its own node name, then leaves half a
        // second in which a wrongly started close would show.
        mask.OnButtonClick(mask.Node.Name);
        game.Host.Advance(0.5);
        Assert.Same(g, game.Host.UI.Stack[^1]);

        Button next = ButtonOf(g, TutorialPanel.RightButtonName);
        // Back is tried on every page before the last, and only then is the page turned, so the
        // test holds for any number of pages.
        while (!g.IsOnLastPage)
        {
            game.Host.Input.Back();
            game.Host.Advance(0.5);
            Assert.Equal(GameState.FirstDeal, game.State);
            Assert.Same(g, game.Host.UI.Stack[^1]);
            Assert.True(next.Press());
        }

        Assert.False(next.Interactable);
        // The same key that was ignored above must now close the guide and let play begin.
        game.Host.Input.Back();
        Assert.True(game.Host.StepUntilState(GameState.Playing, 120));
        Assert.False(game.Host.UI.IsWindowShown);
    }
}
