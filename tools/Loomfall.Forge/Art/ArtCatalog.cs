using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Every drawn package, built in memory. Each builder is pure: the same code gives the same bytes, so the
/// committed packages can be checked by rebuilding them.
/// </summary>
public static class ArtCatalog
{
    /// <summary>The packages this catalog draws, by name, each with the builder that makes it.</summary>
    public static IReadOnlyDictionary<string, Func<Package>> Builders { get; } = CreateBuilders();

    public static Package Build(string name) =>
        Builders.TryGetValue(name, out Func<Package>? build) ? build() : throw new ArgumentException($"no package \"{name}\"", nameof(name));

    public static Package CardFront(int digit)
    {
        FaceStyle style = FaceStyle.All.Single(s => s.Digit == digit);
        var sheet = new SpriteSheet(6 * (CardGeometry.Width + 2));
        var pictures = new SKBitmap[31];
        Parallel.For(0, 31, e => pictures[e] = CardFacePainter.Draw(style, e));
        for (int e = 0; e < 31; e++)
        {
            sheet.Add(FaceStyle.SpriteName(digit, e), pictures[e]);
        }

        var package = new Package("cardfront" + digit);
        package.Add("card" + digit, sheet);
        foreach (SKBitmap b in pictures)
        {
            b.Dispose();
        }

        return package;
    }

    private static Dictionary<string, Func<Package>> CreateBuilders()
    {
        var builders = new Dictionary<string, Func<Package>>(StringComparer.Ordinal);
        foreach (FaceStyle style in FaceStyle.All)
        {
            int digit = style.Digit;
            builders["cardfront" + digit] = () => CardFront(digit);
        }

        builders["cardback"] = CardBacks;
        builders["panelres"] = PanelRes;
        builders["scene"] = Scene;
        builders["winani"] = () => Single("winani", "winBadge", ScenePainter.WinBadge());
        builders["noviceguide"] = Guide;
        builders[CardAni.CardAniTemplate.PackageName] = CardAni.CardAniTemplate.Build;
        builders["cardbackrim"] = () => Single("cardbackrim", "cardBackRim", CardBackPainter.Rim());
        for (int i = 0; i < BackgroundPainter.Count; i++)
        {
            int index = i;
            builders["bg" + index] = () => Background(index);
        }

        return builders;
    }

    public static Package CardBacks()
    {
        var pictures = new SKBitmap[CardBackPainter.Count];
        Parallel.For(0, pictures.Length, i => pictures[i] = CardBackPainter.Draw(i));
        var sheet = new SpriteSheet(4 * (CardGeometry.Width + 2));
        for (int i = 0; i < pictures.Length; i++)
        {
            sheet.Add("cardback" + i, pictures[i]);
        }

        var package = new Package("cardback");
        package.Add("cardback", sheet);
        Array.ForEach(pictures, p => p.Dispose());
        return package;
    }

    /// <summary>Background i: "bg" + i for portrait layouts and "bg" + i + "_land" for landscape ones.</summary>
    public static Package Background(int index)
    {
        var package = new Package("bg" + index);
        using (SKBitmap portrait = BackgroundPainter.Draw(index, landscape: false))
        {
            package.Add($"bg{index}.png", Paint.Png(portrait));
        }

        using (SKBitmap landscape = BackgroundPainter.Draw(index, landscape: true))
        {
            package.Add($"bg{index}_land.png", Paint.Png(landscape));
        }

        return package;
    }

    /// <summary>The panels' shared package: the "UI" sheet and every font (with its licence) under fonts/.</summary>
    public static Package PanelRes()
    {
        var package = new Package("panelres");
        package.Add("UI", UiSheetPainter.Build());
        foreach (string file in FontSet.PackagedFiles())
        {
            package.Add("fonts/" + Path.GetFileName(file), File.ReadAllBytes(file));
        }

        package.Add("fonts/fonts.json", FontSet.Manifest());

        return package;
    }

    /// <summary>What the play scene shows itself: the "scene" sheet (particles, slot frame, hint glow, calendar marks) and the splash.</summary>
    public static Package Scene()
    {
        var package = new Package("scene");
        package.Add("scene", ScenePainter.Build());
        using SKBitmap splash = ScenePainter.Splash();
        package.Add("splash.png", Paint.Png(splash));
        return package;
    }

    /// <summary>The guide's pages "guide_0" ... in reading order.</summary>
    public static Package Guide()
    {
        var package = new Package("noviceguide");
        var pages = new byte[GuidePainter.Pages.Length][];
        Parallel.For(0, pages.Length, i =>
        {
            using SKBitmap page = GuidePainter.Draw(i);
            pages[i] = Paint.Png(page);
        });
        for (int i = 0; i < pages.Length; i++)
        {
            package.Add($"guide_{i}.png", pages[i]);
        }

        return package;
    }

    private static Package Single(string packageName, string pictureName, SKBitmap picture)
    {
        var package = new Package(packageName);
        package.Add(pictureName + ".png", Paint.Png(picture));
        picture.Dispose();
        return package;
    }
}
