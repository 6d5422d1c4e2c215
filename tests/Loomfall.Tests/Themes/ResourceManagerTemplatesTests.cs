/*
 * Checks when template packages open and close, and which sprites and fonts they leave behind. The
 * constructor writes a small bundle, and each test then builds a ThemeFixture on it and moves time
 * forward in quarter-second frames. Loading a panel template opens its own package and the shared
 * panelres, and the number of loads decides whether panelres is then scheduled to close. Steps are
 * chosen to fall just before and just after each delay, so changing a delay in the manager means
 * changing them too.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Text;
using Loomfall.Testing;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Tests.Themes;

/// <summary>Panel templates: their packages, the shared "panelres" kept open for 18 loads, the sprites and fonts they bring.</summary>
public sealed class ResourceManagerTemplatesTests : IDisposable
{
    private readonly TempBundle bundle = new();

    public ResourceManagerTemplatesTests()
    {
        bundle.Add("panelres", w => w.AddSheet(ResourceManager.UiSheet,
        [
            new SheetPicture("btn_gold", TempBundle.Solid(8, 4, new Rgba32(200, 160, 40))),
            new SheetPicture("coin", TempBundle.Solid(4, 4, new Rgba32(250, 200, 0))),
        ]));
        // These three cover a plain panel, the one that also closes the card backs, and one that
        // brings a picture of its own.
        foreach (PanelId t in new[] { PanelId.Settings, PanelId.Theme, PanelId.Tutorial })
        {
            string name = t.PackageName();
            bundle.Add(name, w =>
            {
                w.AddTemplate(name, $$"""{ "name": "{{name}}", "root": { "name": "{{name}}", "children": [ { "name": "Close" } ] } }""");
                if (t == PanelId.Tutorial)
                {
                    w.AddPicture("guide_0", TempBundle.Solid(10, 10, Rgba32.White));
                }
            });
        }

        bundle.Add(ResourceManager.CardBackPackage, w => w.AddSheet("cardback",
        [
            new SheetPicture("cardback0", TempBundle.Solid(6, 9, Rgba32.Black)),
            new SheetPicture("cardback1", TempBundle.Solid(6, 9, Rgba32.White)),
        ]));
        bundle.Add(TemplateNames.DailyPackage, w => w.AddTemplate(TemplateNames.Daily, """{ "name": "DailyChalleng", "root": { "name": "DailyChalleng" } }"""));
    }

    public void Dispose() => bundle.Dispose();

    [Fact]
    public void PanelResStaysOpenForEighteenLoadsThenClosesAfterEachAndIsReopenedByTheNext()
    {
        using var f = new ThemeFixture(bundle.Root);
        ResourceManager m = f.Manager;
        for (int i = 1; i <= 18; i++)
        {
            TemplateDescription? t = m.PanelTemplate(PanelId.Settings);
            Assert.Equal("settings", t?.Root.Name);
            // A step of 1.5 seconds is longer than the one-second closing delay, so a closing
            // scheduled too early would show as a second opening.
            f.Step(1.5);
        }

        Assert.Equal(18, m.PanelTemplatesLoaded);
        Assert.True(m.IsOpen(ResourceManager.PanelResPackage));
        Assert.Equal(1, m.OpenedCount(ResourceManager.PanelResPackage));

        // The 19th load schedules the closing ...
        m.PanelTemplate(PanelId.Settings);
        Assert.True(m.IsOpen(ResourceManager.PanelResPackage));
        f.Step(0.75);
        Assert.True(m.IsOpen(ResourceManager.PanelResPackage));
        // Together with the 0.75 seconds before, this makes 1.25 since the 19th load, past the
        // one-second delay.
        f.Step(0.5);
        Assert.False(m.IsOpen(ResourceManager.PanelResPackage));

        // ... and the 20th opens it again before its template.
        Assert.NotNull(m.PanelTemplate(PanelId.Settings));
        Assert.True(m.IsOpen(ResourceManager.PanelResPackage));
        Assert.Equal(2, m.OpenedCount(ResourceManager.PanelResPackage));
        Assert.Equal(20, m.PanelTemplatesLoaded);
        // From the 19th load on, every load schedules a closing, so the reopened package does not
        // get another 18 loads.
        f.Step(1.25);
        Assert.False(m.IsOpen(ResourceManager.PanelResPackage));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void APanelPackageClosesTenSecondsAfterItsLastLoadAndTheThemeTemplateClosesTheCardBacks()
    {
        using var f = new ThemeFixture(bundle.Root);
        ResourceManager m = f.Manager;
        f.Step(ThemeFixture.Frame);
        Assert.Equal(2, m.CardBackCount);
        Assert.True(m.IsOpen(ResourceManager.CardBackPackage));

        m.PanelTemplate(PanelId.Settings);
        m.PanelTemplate(PanelId.Theme);
        Assert.Equal(1, m.OpenedCount("settings"));
        // The theme template was loaded 1.25 seconds ago, which is past the one second left to the
        // card backs. Their sprites remain usable afterwards.
        f.Step(1.25);
        Assert.False(m.IsOpen(ResourceManager.CardBackPackage));
        Assert.Equal("cardback1", m.GetCardBack(1)?.Name);
        // This brings the time since the settings load to 9.5 seconds, still inside the ten; the
        // next step makes it 10.25.
        f.Step(8.25);
        Assert.True(m.IsOpen("settings"));
        f.Step(0.75);
        Assert.False(m.IsOpen("settings"));
        Assert.False(m.IsOpen("theme"));

        m.PanelTemplate(PanelId.Settings);
        Assert.Equal(2, m.OpenedCount("settings"));

        // The daily screen's package closes after three seconds, and it does not count as a panel template.
        Assert.Equal("DailyChalleng", m.DailyTemplate()?.Root.Name);
        // The three are settings, theme and settings again; the daily template in between is left
        // out of the count.
        Assert.Equal(3, m.PanelTemplatesLoaded);
        f.Step(3);
        Assert.False(m.IsOpen(TemplateNames.DailyPackage));
    }

    [Fact]
    public void TemplatesFindTheUiSheetAndThePicturesOfTheirOwnPackage()
    {
        using var f = new ThemeFixture(bundle.Root);
        ResourceManager m = f.Manager;
        Assert.Equal("coin", m.FindSprite("coin")?.Name);
        // guide_0 lies in the tutorial's package, so it cannot be found until that template has
        // been loaded.
        Assert.Null(m.FindSprite("guide_0"));
        m.PanelTemplate(PanelId.Tutorial);
        // Eleven seconds close the tutorial's package, which proves that the lookup below uses
        // sprites already taken out.
        f.Step(11);
        Assert.False(m.IsOpen("noviceguide"));
        Assert.Equal("guide_0", m.FindSprite("guide_0")?.Name);
        Assert.Null(m.FindSprite("nothing"));

        // The stage's template factory resolves through the manager.
        ComponentFactory? factory = f.Stage.GetService<ComponentFactory>();
        Assert.NotNull(factory);
        Assert.Equal("btn_gold", factory.Sprites("btn_gold")?.Name);
    }

    [Fact]
    public void PanelFontsReachAnEmptyTextServiceOnlyOnce()
    {
        // The font is borrowed from the committed panelres package, so that the text service gets
        // data it can really read.
        byte[] font = File.ReadAllBytes(Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Data", "Bundle")).First(p => p.EndsWith("panelres", StringComparison.Ordinal)));
        using (ResourcePackage real = ResourcePackage.FromBytes("panelres", font))
        {
            (string item, byte[] data) = real.ReadFonts()[0];
            // This has to happen before the fixture is built, and the coin keeps the package
            // supplied with its UI sheet.
            bundle.Add("panelres", w => w.AddFont(Path.GetFileName(item), data).AddSheet(ResourceManager.UiSheet, [new SheetPicture("coin", TempBundle.Solid(4, 4, Rgba32.White))]));
        }

        using var f = new ThemeFixture(bundle.Root);
        using TextService text = TextService.Install(f.Stage, new TextService(useSystemFonts: false));
        // The first opening serves loads 1 to 19, then loads 20 and 21 each open the package anew.
        // That makes three openings, each offering the same font.
        for (int i = 0; i < 21; i++)
        {
            f.Manager.PanelTemplate(PanelId.Settings);
            f.Step(1.5);
        }

        Assert.Equal(3, f.Manager.OpenedCount(ResourceManager.PanelResPackage));
        // The service started without system fonts, so the single family can only be the packaged
        // one.
        Assert.Single(text.FontFamilies);
    }
}
