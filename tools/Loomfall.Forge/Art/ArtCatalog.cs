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
        FaceStyle style = FaceStyle.Drawn.Single(s => s.Digit == digit);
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
        foreach (FaceStyle style in FaceStyle.Drawn)
        {
            int digit = style.Digit;
            builders["cardfront" + digit] = () => CardFront(digit);
        }

        builders["cardback"] = CardBacks;
        builders[GapSuitPackage] = GapSuits;
        builders["panelres"] = PanelRes;
        builders["scene"] = Scene;
        builders["winani"] = () => Single("winani", "winBadge", ScenePainter.WinBadge());
        builders["noviceguide"] = Guide;
        builders["theme"] = ThemeThumbs;
        builders[CardAni.CardAniTemplate.PackageName] = CardAni.CardAniTemplate.Build;
        builders["cardbackrim"] = () => Single("cardbackrim", "cardBackRim", CardBackPainter.Rim());
        for (int i = 0; i < BackgroundPainter.Count; i++)
        {
            int index = i;
            builders["bg" + index] = () => Background(index);
        }

        return builders;
    }

    /// <summary>The gap pictures of the gap-suit option: sheet "gapsuit", "gap" + rank + "_" + suit for ranks 1..5.</summary>
    public const string GapSuitPackage = "gapsuit";

    public static Package GapSuits()
    {
        var pictures = new SKBitmap[20];
        Parallel.For(0, pictures.Length, i => pictures[i] = CardFacePainter.Gap(1 + (i / 4), i % 4));
        var sheet = new SpriteSheet(4 * (CardGeometry.Width + 2));
        for (int i = 0; i < pictures.Length; i++)
        {
            sheet.Add($"gap{1 + (i / 4)}_{i % 4}", pictures[i]);
        }

        var package = new Package(GapSuitPackage);
        package.Add(GapSuitPackage, sheet);
        Array.ForEach(pictures, p => p.Dispose());
        return package;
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

    /// <summary>Thumbnail side lengths of the theme panel's choices (the card proportion).</summary>
    public const int ThumbWidth = 170;
    public const int ThumbHeight = 258;

    /// <summary>
    /// The theme panel's pictures, sheet "thumbs": "theme_cf" + face-set setting (two aces of that set), "theme_bg" + i
    /// (the portrait background cropped about its centre) and "theme_cb" + i (the card back).
    /// </summary>
    public static Package ThemeThumbs()
    {
        // The sheet reads its pictures when the package is built: they are disposed only after that.
        var sheet = new SpriteSheet(6 * (ThumbWidth + 2));
        var thumbs = new List<SKBitmap>();
        for (int setting = 0; setting < FaceStyle.All.Count; setting++)
        {
            FaceStyle style = FaceStyle.All.Single(s => s.Digit == FaceStyle.DigitForSetting(setting));
            thumbs.Add(FaceThumb(style));
            sheet.Add("theme_cf" + setting, thumbs[^1]);
        }

        for (int i = 0; i < BackgroundPainter.Count; i++)
        {
            using SKBitmap bg = BackgroundPainter.Draw(i, landscape: false);
            thumbs.Add(Cropped(bg, ThumbWidth, ThumbHeight));
            sheet.Add("theme_bg" + i, thumbs[^1]);
        }

        for (int i = 0; i < CardBackPainter.Count; i++)
        {
            using SKBitmap back = CardBackPainter.Draw(i);
            thumbs.Add(Paint.Scaled(back, ThumbWidth, ThumbHeight));
            sheet.Add("theme_cb" + i, thumbs[^1]);
        }

        var package = new Package("theme");
        package.Add("thumbs", sheet);
        thumbs.ForEach(b => b.Dispose());
        return package;
    }

    // Two aces of the set, fanned, so the thumbnail shows the set's faces and both colours of its suits.
    private static SKBitmap FaceThumb(FaceStyle style)
    {
        SKBitmap result = Paint.NewBitmap(ThumbWidth, ThumbHeight);
        using var canvas = new SKCanvas(result);
        float w = ThumbWidth * 0.62f, h = w * CardGeometry.Height / CardGeometry.Width;
        foreach ((int suit, float angle, float dx) in new[] { (0, -9f, -14f), (1, 8f, 14f) })
        {
            using SKBitmap card = CardFacePainter.Card(style, suit, 0);
            using var image = SKImage.FromBitmap(card);
            canvas.Save();
            canvas.Translate((ThumbWidth / 2f) + dx, ThumbHeight / 2f);
            canvas.RotateDegrees(angle);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawImage(image, new SKRect(-w / 2, -h / 2, w / 2, h / 2), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            canvas.Restore();
        }

        return result;
    }

    // The middle of a picture at the width-to-height proportion of the box, scaled into it.
    private static SKBitmap Cropped(SKBitmap source, int width, int height)
    {
        float want = (float)width / height;
        float have = (float)source.Width / source.Height;
        SKRect from = have > want
            ? SKRect.Create((source.Width - (source.Height * want)) / 2f, 0, source.Height * want, source.Height)
            : SKRect.Create(0, (source.Height - (source.Width / want)) / 2f, source.Width, source.Width / want);
        SKBitmap result = Paint.NewBitmap(width, height);
        using var canvas = new SKCanvas(result);
        using var image = SKImage.FromBitmap(source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, from, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return result;
    }

    private static Package Single(string packageName, string pictureName, SKBitmap picture)
    {
        var package = new Package(packageName);
        package.Add(pictureName + ".png", Paint.Png(picture));
        picture.Dispose();
        return package;
    }
}
