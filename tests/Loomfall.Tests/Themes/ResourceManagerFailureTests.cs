/*
 * Runs the resource manager against temporary bundles that lack packages or hold broken ones, and
 * checks that callers get null while the log names what is missing. Each test fills the bundle
 * first and only then builds a ThemeFixture on its root, whose manager reads from that folder. The
 * errors gathered by the fixture are the evidence, so the order of requests before each count
 * matters.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Testing;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Tests.Themes;

/// <summary>Missing and damaged packages and items: each is an error naming it, the caller gets null, nothing throws.</summary>
public sealed class ResourceManagerFailureTests : IDisposable
{
    private readonly TempBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    [Fact]
    public void MissingPackagesAreErrorsNamingThemAndGiveNothing()
    {
        using var f = new ThemeFixture(bundle.Root);
        ResourceManager m = f.Manager;
        f.Step(ThemeFixture.Frame);
        m.LoadCardFront(0);
        Assert.Null(m.GetCardFront(1, 2, 0));
        Assert.Null(m.GetBGSprite(3));
        Assert.Equal(0, m.CardBackCount);
        Assert.Null(m.GetCardBack(0));
        Assert.Null(m.PanelTemplate(PanelId.Settings));
        Assert.Null(m.DailyTemplate());
        Assert.Null(m.GetDayCrown(true));
        Assert.Null(m.AddUserCardBack(new Sprite("p", TempBundle.Solid(4, 6, Rgba32.White)), 0));
        // Twelve seconds outlast even the ten-second closing of panel packages, so delayed work
        // has run before the errors are examined.
        f.Step(12);

        // The names are matched with their quotation marks, so the error for "cardbackrim" cannot
        // pass for the one about "cardback". The last two come from the day crown and the player's
        // card back.
        string[] named = ["cardback", "cardfront2", "bg3", "panelres", "settings", "daily", "scene", "cardbackrim"];
        Assert.All(named, n => Assert.Contains(f.Errors, e => e.Contains($"\"{n}\"")));
        Assert.Equal(0, m.CardBackCount);

        // Asked again (every card refreshing its face), a missing package is not reported again.
        int said = f.Errors.Count();
        // The 28 calls ask for twelve different cards, all of them valid, so a repeated report
        // could only be about the package.
        for (int i = 0; i < 28; i++)
        {
            Assert.Null(m.GetCardFront(i % 4, i % 6, 0));
        }

        Assert.Null(m.GetBGSprite(3));
        Assert.Equal(said, f.Errors.Count());
    }

    [Fact]
    public void MissingItemsAreErrorsNamingItemAndPackageWhileTheRestLoads()
    {
        // Index 8 is suit 1, number 2, since each of the first four suits has six faces: 1 × 6 +
        // 2. Its sprite 2_48 is missing, while its neighbour 2_49 must still load.
        bundle.Add("cardfront2", w => w.AddSheet("card2", Enumerable.Range(0, 31)
            .Where(e => e != 8)
            .Select(e => new SheetPicture(ResourceManager.FaceSpriteName(2, e), TempBundle.Solid(6, 9, Rgba32.White)))
            .ToArray()));
        // This package opens, but card0 is a single picture here and not a sheet of faces, so the
        // error has to name both.
        bundle.Add("cardfront0", w => w.AddPicture("card0", TempBundle.Solid(6, 9, Rgba32.White)));
        // A landscape picture alone is not enough: the portrait one is required.
        bundle.Add("bg1", w => w.AddPicture("bg1_land", TempBundle.Solid(9, 6, Rgba32.White)));
        bundle.Add("settings", w => w.AddTemplate("other", """{ "name": "other", "root": { "name": "other" } }"""));
        bundle.Add("message", w => w.AddTemplate("Message", "{ not json"));
        bundle.AddBytes("bg4", [1, 2, 3, 4]);
        using var f = new ThemeFixture(bundle.Root);
        ResourceManager m = f.Manager;

        Assert.Null(m.GetCardFront(1, 2, 0));
        Assert.Equal("2_49", m.GetCardFront(1, 3, 0)?.Name);
        Assert.Contains(f.Errors, e => e.Contains("\"2_48\"") && e.Contains("\"cardfront2\""));

        Assert.Null(m.GetCardFront(0, 0, 1));
        Assert.Contains(f.Errors, e => e.Contains("\"cardfront0\"") && e.Contains("\"card0\""));

        Assert.Null(m.GetBGSprite(1));
        Assert.Contains(f.Errors, e => e.Contains("\"bg1\"") && e.Contains("no sprite"));
        Assert.Null(m.GetBGSprite(4));
        Assert.Contains(f.Errors, e => e.Contains("\"bg4\"") && e.Contains("damaged"));

        Assert.Null(m.PanelTemplate(PanelId.Settings));
        Assert.Contains(f.Errors, e => e.Contains("\"settings\"") && e.Contains("settings.json"));
        Assert.Null(m.MessageTemplate());
        Assert.Contains(f.Errors, e => e.Contains("\"Message\"") && e.Contains("\"message\""));

        // Every package that opened still closes on time.
        f.Step(11);
        // Eleven seconds cover the longest delay in this list, the ten seconds of a panel package.
        Assert.All(["cardfront2", "bg1", "settings", "message"], n => Assert.False(m.IsOpen(n)));
    }
}
