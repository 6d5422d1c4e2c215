/*
 * Checks the packed templates by loading them from disk and building real node trees from them.
 * Apart from the missing-folder case, which looks one template up directly, a test either
 * instantiates a template itself or gives the source and its sprite factory to the fixture's
 * manager before it asks for a panel or screen. Nodes are then found by name, which ties the
 * packages to the names the code looks up. Problems in a build are logged rather than thrown in
 * places, so the tests also read an in-memory log sink and expect it to be empty.
 */
using System.Numerics;
using Loomfall.Daily;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Timing;
using Loomfall.Layout;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Tests.Ui;

/// <summary>The authored templates: canonical, packed as committed, complete, and every one builds with its sprites.</summary>
public class PanelTemplatesTests
{
    /// <summary>
    /// Resolved from the folder of the test binaries, not the working directory, so the packages
    /// have to be copied there with the build.
    /// </summary>
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// One case per package name. The test finds its template with Single, so a package listed
    /// twice in TemplateNames.All would throw there.
    /// </summary>
    public static TheoryData<string> Packages => [.. TemplateNames.All.Select(p => p.Package)];

    [Theory]
    [MemberData(nameof(Packages))]
    public void EveryTemplateBuildsInEveryLayoutWithAllItsSprites(string package)
    {
        var log = new MemoryLogSink();
        // Log.Sink is static, so it is set before the stage and source exist; errors raised while
        // loading are then caught as well as those from layout.
        Log.Sink = log;
        var stage = new Stage(new ManualClock(), new Vector2(1080, 1920));
        AdaptiveController layout = stage.Root.CreateChild("Layout").AddComponent<AdaptiveController>();
        using var source = new BundleTemplateSource(Data);
        string name = TemplateNames.All.Single(p => p.Package == package).Template;
        TemplateDescription d = source.Template(package, name)!;
        Node root = PanelTemplates.Instantiate(d, stage.Root, source.CreateFactory());
        // Two screens times two hands give four layouts. The size is set before ChangeLayout,
        // which picks the layout for the current screen, and one step then runs with the left-hand
        // layout applied.
        foreach (Vector2 screen in new[] { new Vector2(1080, 1920), new Vector2(1920, 1080) })
        {
            stage.ScreenSize = screen;
            layout.ChangeLayout(false);
            layout.ChangeLayout(true);
            stage.Step();
        }

        Assert.Empty(log.Errors);
        Assert.Equal(name, root.Name);
    }

    /// <summary>
    /// The names are matched against node names in the packages, odd spellings such as
    /// "rawadCountText" included. Correcting one here alone breaks the lookup; package, code and
    /// test have to change together.
    /// </summary>
    [Theory]
    [InlineData(PanelId.Settings, "left,middle,sound,lockOrientation,tapMove,winAni,autoHint,leftHand,statistics,rule,privacyPolicy,CloseButton")]
    [InlineData(PanelId.NewGame, "RandomGame,RePlayGame,LiveGame,CloseButton")]
    [InlineData(PanelId.NoMoves, "LiveGame,RePlayGame,ShakeOut,CloseButton")]
    [InlineData(PanelId.Statistics, "reset,CloseButton")]
    [InlineData(PanelId.Theme, "addBackground,addCardBack,MenuToggles,glg_CF,glg_BG,glg_CB,CloseButton")]
    [InlineData(PanelId.Win, "PointLight,AdtiveLight,go_newRecord,rawadCountText,X10Logo,closeButton,videoButton,TipsButton,timeText,moveText,socreText,hightScoreText,CoinOrigin")]
    [InlineData(PanelId.Rating, "content,Star1,Star5,Submit,CloseButton")]
    [InlineData(PanelId.RateOnStore, "commit,CloseButton")]
    [InlineData(PanelId.SupportMail, "commit,CloseButton")]
    [InlineData(PanelId.Tutorial, "leftButton,rightButton,Point,ContentImage,ContentText,CloseButton")]
    [InlineData(PanelId.Confirm, "yes,cancel,BlackMask,text")]
    [InlineData(PanelId.WandShop, "video1,buy1,buy6,buy12,CloseButton")]
    [InlineData(PanelId.UseWand, "yes,cancel,Text")]
    [InlineData(PanelId.CollectCoins, "button,CoinOrigin,lightTr,coinCountText")]
    [InlineData(PanelId.UnlockedItem, "lightTr,res")]
    [InlineData(PanelId.CoinCounter, "root,target,text,Add,coins,Coin0,Coin9")]
    [InlineData(PanelId.WandCounter, "root,target,text")]
    public void PanelsOpenThroughTheManagerAndHoldTheNamesTheirCodeLooksUp(PanelId type, string names)
    {
        var f = new UiFixture();
        using var source = new BundleTemplateSource(Data);
        f.Manager.Templates = source;
        f.Manager.Factory = source.CreateFactory();
        f.Manager.Open(type);
        // Half a second lets the opening fade finish, which the alpha check below depends on.
        f.Stage.Advance(0.5);
        // Single also fails when opening this panel has put a second one on the stack.
        PanelBase panel = f.Manager.Stack.Single();
        Assert.Equal(type, panel.Type);
        Assert.Equal(type.PackageName(), panel.Node.Name);
        Assert.Equal(1f, panel.Group.Alpha);
        foreach (string n in names.Split(','))
        {
            Assert.True(panel.Node.FindDeep(n) != null, $"{type} has no \"{n}\"");
        }

        Assert.Empty(f.LogSink.Errors);
        f.Manager.Close();

        // The rating's follow-ups never skip the win reward: closing them opens the win panel; the win panel hands
        // over to the new-game menu as it closes.
        PanelId[] after = type switch
        {
            PanelId.RateOnStore or PanelId.SupportMail => [PanelId.Win],
            PanelId.Win => [PanelId.NewGame],
            _ => [],
        };
        // No time is advanced after Close, so a follow-up panel must be on the stack as soon as
        // Close returns; for the other types the stack must be empty.
        Assert.Equal(after, f.StackTypes);
    }

    [Fact]
    public void TheScreensComeFromTheirPackages()
    {
        var f = new UiFixture();
        using var source = new BundleTemplateSource(Data);
        f.Manager.Templates = source;
        f.Manager.Factory = source.CreateFactory();
        DailyChallengePanel daily = f.Manager.Daily!;
        foreach (string n in "guideButton,leftButton,rightButton,playButton,closeButton,rankingButton,achievementButton,yearText,monthText,mask,dayRect,AllCount,MonthCount,chooseText,headText,headLogo,uiGuide".Split(','))
        {
            Assert.True(daily.Node.FindDeep(n) != null, $"daily screen has no \"{n}\"");
        }

        // Six weeks of seven days: a 31-day month starting on the last weekday fills 6 + 31 = 37
        // cells, more than five weeks' 35.
        Assert.Equal(42, daily.Node.FindDeep("dayRect")!.Children.Count);
        Assert.Equal(TemplateNames.PlayScreen, ((IPanelTemplateSource)source).PlayScreenTemplate()!.Root.Name);
        // A source holding no templates answers null for the play screen instead of throwing.
        Assert.Null(((IPanelTemplateSource)new MemoryTemplates()).PlayScreenTemplate());
        f.Manager.ShowMessage("hello");
        Assert.NotNull(f.Manager.WinBadgeNode!.Children[0].GetComponent<WinBadge>());
        // The condition is set before Init because the window is looked for right after it, with
        // no frame in between.
        f.Manager.CanShowFloatingWindow = () => true;
        f.Manager.Init();
        Assert.NotNull(f.Manager.LayerBase.FindChild(TemplateNames.FloatingWindow));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void WhatTheManagerMakesIsPlacedForTheLayoutInUse()
    {
        // Half of 1080 by 1920 each way, hence the scale of 0.5 expected below. The layout is
        // applied before the toast and dialog exist and not again, so the manager has to scale
        // what it makes later.
        var f = new UiFixture(new Vector2(540, 960));
        f.Stage.Root.CreateChild("Layout").AddComponent<AdaptiveController>().ChangeLayout(false);
        using var source = new BundleTemplateSource(Data);
        f.Manager.Templates = source;
        f.Manager.Factory = source.CreateFactory();
        f.Manager.ShowMessage("hello");
        Node toast = f.Manager.LayerMessage.FindChild(TemplateNames.Message)!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), toast.LocalScale);
        Assert.Equal(-210f, toast.LocalPosition.Y, 3);
        Assert.Equal(0.5f, f.Manager.Daily!.Node.FindDeep("Body")!.LocalScale.X, 3);
        f.Manager.Open(PanelId.Confirm);
        Assert.Equal(0.5f, f.Manager.Stack.Single().Node.FindChild("Dialog")!.LocalScale.X, 3);
    }

    [Fact]
    public void AMissingPackageIsLoggedAndGivesNoTemplate()
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        // The GUID makes sure the folder does not exist. Constructing the source must not throw;
        // the failure shows only at the first lookup.
        using var source = new BundleTemplateSource(Path.Combine(Path.GetTempPath(), "loomfall-no-such-data-" + Guid.NewGuid()));
        Assert.Null(source.PanelTemplate(PanelId.Settings));
        // Counted before the sprite lookup, so it covers just the one error of the template
        // lookup.
        Assert.Single(log.Errors);
        Assert.Null(source.FindSprite("btn_gold"));
    }
}
