/*
 * Builds one tall PNG from the package files in a bundle folder, for checking the art by eye. Run
 * parses the arguments, has Draw compose the sheet, crops it if asked and writes the file. Draw
 * and its Add helpers open the packages one after another and append titled pictures to a shared
 * list, which Draw then paints from top to bottom. A bitmap put in that list belongs to it, and
 * Draw disposes it once painted. Packages that do not exist are passed over, so a partly built
 * bundle still gives a sheet.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// One picture of everything drawn: each face set at the 60 px width a phone shows and at twice that, the card
/// backs, the backgrounds, the UI and scene sheets, so the art can be judged by eye in one look.
/// </summary>
public static class ContactSheetCommand
{
    private const int SheetWidth = 2000;
    private const int Margin = 20;

    [ForgeCommand("contact-sheet", "draw every face set, back, background and sheet into one PNG: contact-sheet OUT.png [BUNDLEDIR] [--crop X,Y,W,H]")]
    public static int Run(string[] args)
    {
        // Positional arguments in order: the output path, then the bundle folder. The option may
        // stand before, between or after them.
        var rest = new List<string>();
        SKRectI? crop = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--crop" && i + 1 < args.Length)
            {
                // Stepping i here consumes the value, so the loop does not take it for a path.
                // "0,100,800,600" means left 0, top 100, width 800, height 600; fewer than four
                // numbers, or text that is no integer, throws.
                int[] v = [.. args[++i].Split(',').Select(int.Parse)];
                crop = SKRectI.Create(v[0], v[1], v[2], v[3]);
            }
            else
            {
                rest.Add(args[i]);
            }
        }

        if (rest.Count == 0)
        {
            Console.Error.WriteLine("usage: contact-sheet OUT.png [BUNDLEDIR] [--crop X,Y,W,H]");
            return 2;
        }

        string bundle = rest.Count > 1 ? rest[1] : RepoPaths.Assets("Bundle");
        using SKBitmap sheet = Draw(bundle);
        using SKBitmap output = crop is { } c ? Cropped(sheet, c) : sheet.Copy();
        File.WriteAllBytes(rest[0], Paint.Png(output));
        Console.WriteLine($"{rest[0]}: {output.Width} x {output.Height}");
        return 0;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Draw(string bundle)
    {
        var blocks = new List<(string Title, SKBitmap Picture)>();
        // Settings 0 to 3 become package digits 2, 0, 1, 3, so the blocks follow the setting's
        // order, not the digits'.
        foreach (int setting in new[] { 0, 1, 2, 3 })
        {
            int digit = FaceStyle.DigitForSetting(setting);
            string path = Path.Combine(bundle, "cardfront" + digit);
            if (!File.Exists(path))
            {
                continue;
            }

            using var package = new PackageReader(path);
            var sprites = package.Sprites("card" + digit);
            List<SKBitmap> cards = [.. sprites.Select(s => package.Cut("card" + digit, s))];
            string title = $"setting {setting}: cardfront{digit} ({FaceStyle.All.Single(f => f.Digit == digit).Title})";
            // With Row's 3 px gap, 31 cards of 60 px take 31 * 63 = 1953 px, which fits the 1960
            // px Row allows.
            blocks.Add((title + " at 60 px wide", Row(cards, 60, 31)));
            blocks.Add((title + " at 120 px wide", Row(cards, 120, 16)));
            // Row has made its own scaled copies, so the cut cards can go now.
            cards.ForEach(c => c.Dispose());
        }

        AddSheet(blocks, bundle, "cardback", "cardback", 150, 12);
        // A null sheet name makes AddSheet take the package's PNG entries whole instead of cutting
        // sprites from a sheet.
        AddSheet(blocks, bundle, "cardbackrim", null, 150, 12);
        for (int i = 0; i < 5; i++)
        {
            string path = Path.Combine(bundle, "bg" + i);
            if (!File.Exists(path))
            {
                continue;
            }

            using var package = new PackageReader(path);
            using SKBitmap portrait = Paint.Scaled(package.Picture("bg" + i), 180, 320);
            using SKBitmap landscape = Paint.Scaled(package.Picture("bg" + i + "_land"), 569, 320);
            // Width 0 keeps both pictures at the 320 px height they were just scaled to.
            blocks.Add(($"bg{i}: portrait and landscape", Row([portrait, landscape], 0, 2)));
        }

        AddTables(blocks, bundle);

        AddAtlas(blocks, bundle, "panelres", "UI");
        AddAtlas(blocks, bundle, "scene", "scene");
        AddSingles(blocks, bundle, "scene", 320, 8);
        AddSingles(blocks, bundle, "winani", 320, 8);
        AddSingles(blocks, bundle, "noviceguide", 300, 4);

        // The 48 px a block adds to its picture are 34 above it for the title and 14 below. The
        // step of y in the loop must use the same sum, or the last blocks run off the bitmap.
        int height = Margin + blocks.Sum(b => b.Picture.Height + 48);
        SKBitmap result = Paint.NewBitmap(SheetWidth, height);
        using var canvas = new SKCanvas(result);
        canvas.Clear(Paint.Hex(0x1F5E40));
        float y = Margin;
        foreach (var (title, picture) in blocks)
        {
            using var font = new SKFont(Paint.Bold, 22);
            using SKPaint paint = Paint.Fill(SKColors.White);
            canvas.DrawText(title, Margin, y + 22, SKTextAlign.Left, font, paint);
            canvas.DrawBitmap(picture, Margin, y + 34);
            y += picture.Height + 48;
            picture.Dispose();
        }

        return result;
    }

    private static void AddSheet(List<(string, SKBitmap)> blocks, string bundle, string name, string? sheet, int width, int perLine)
    {
        string path = Path.Combine(bundle, name);
        if (!File.Exists(path))
        {
            return;
        }

        using var package = new PackageReader(path);
        // Both branches give bitmaps that this method disposes after Row has copied them, hence
        // the Copy of whole pictures. The slice e[..^4] drops ".png" to get the name Picture
        // expects.
        List<SKBitmap> pictures = sheet != null
            ? [.. package.Sprites(sheet).Select(s => package.Cut(sheet, s))]
            : [.. package.EntryNames.Where(e => e.EndsWith(".png", StringComparison.Ordinal)).Select(e => package.Picture(e[..^4]).Copy())];
        blocks.Add((name, Row(pictures, width, perLine)));
        pictures.ForEach(p => p.Dispose());
    }

    /// <summary>Cards of every set, backs and gaps at their 60 px phone size on each table, as a player sees them.</summary>
    private static void AddTables(List<(string, SKBitmap)> blocks, string bundle)
    {
        var samples = new List<SKBitmap>();
        foreach (int digit in new[] { 2, 0, 1, 3 })
        {
            string path = Path.Combine(bundle, "cardfront" + digit);
            if (!File.Exists(path))
            {
                // One missing face set drops the whole tables block, whereas a missing back or
                // background is only left out of it.
                return;
            }

            using var package = new PackageReader(path);
            var sprites = package.Sprites("card" + digit);
            // Entries run six to a group, as in FaceStyle.SpriteName: 0, 7, 14 and 21 are ranks 0
            // to 3 of groups 0 to 3, 27 is rank 3 of the gap group, and 30 is the single entry
            // after it. The index is a position, so the package must list its sprites in entry
            // order.
            foreach (int e in new[] { 0, 7, 14, 21, 27, 30 })
            {
                samples.Add(package.Cut("card" + digit, sprites[e]));
            }
        }

        string backs = Path.Combine(bundle, "cardback");
        if (File.Exists(backs))
        {
            using var package = new PackageReader(backs);
            var sprites = package.Sprites("cardback");
            samples.Add(package.Cut("cardback", sprites[0]));
            samples.Add(package.Cut("cardback", sprites[6]));
        }

        var tables = new List<SKBitmap>();
        for (int i = 0; i < 5; i++)
        {
            string path = Path.Combine(bundle, "bg" + i);
            if (!File.Exists(path))
            {
                continue;
            }

            using var package = new PackageReader(path);
            SKBitmap table = Paint.Scaled(package.Picture("bg" + i + "_land"), 960, 540);
            using (var canvas = new SKCanvas(table))
            {
                for (int k = 0; k < samples.Count; k++)
                {
                    using SKBitmap card = Paint.Scaled(samples[k], 60, 91);
                    // Four sets of six plus two backs make 26 samples, two lines of 13. Sample 13
                    // starts the second line at x 40, y 260; the last in a line ends at 40 + 12 *
                    // 68 + 60 = 916, inside the 960 px table.
                    canvas.DrawBitmap(card, 40 + ((k % 13) * 68), 150 + ((k / 13) * 110));
                }
            }

            tables.Add(table);
        }

        samples.ForEach(s => s.Dispose());
        if (tables.Count > 0)
        {
            blocks.Add(("on each table at 60 px: classic, large, four-colour, dark (A, 2, 3, 4, the gap taking a 4, the gap nothing fits), backs 0 and 6", Row(tables, 0, 2)));
            tables.ForEach(t => t.Dispose());
        }
    }

    private static void AddAtlas(List<(string, SKBitmap)> blocks, string bundle, string name, string sheet)
    {
        string path = Path.Combine(bundle, name);
        if (!File.Exists(path))
        {
            return;
        }

        using var package = new PackageReader(path);
        SKBitmap atlas = package.Picture(sheet);
        // Shrinks an atlas wider than 1960 px to that width and leaves a smaller one at its own
        // size: 2048 px gives about 0.957.
        float scale = Math.Min(1f, (SheetWidth - (2f * Margin)) / atlas.Width);
        SKBitmap shown = Paint.NewBitmap((int)(atlas.Width * scale), (int)(atlas.Height * scale));
        using (var canvas = new SKCanvas(shown))
        {
            canvas.Clear(Paint.Hex(0x30343C));
            canvas.Scale(scale);
            canvas.DrawBitmap(atlas, 0, 0);
        }

        // The list takes over the bitmap itself here, not a Row copy, so it must not be disposed
        // in this method.
        blocks.Add(($"{name}: sheet \"{sheet}\" ({package.Sprites(sheet).Count} sprites)", shown));
    }

    private static void AddSingles(List<(string, SKBitmap)> blocks, string bundle, string name, int height, int perLine)
    {
        string path = Path.Combine(bundle, name);
        if (!File.Exists(path))
        {
            return;
        }

        using var package = new PackageReader(path);
        // A PNG with a JSON entry of the same name counts as a sprite sheet and is left out, so
        // "scene" can go through both AddAtlas and this method.
        var singles = package.EntryNames
            .Where(e => e.EndsWith(".png", StringComparison.Ordinal) && !package.EntryNames.Contains(e[..^4] + ".json"))
            .Select(e => e[..^4])
            .ToList();
        List<SKBitmap> pictures = [];
        foreach (string single in singles)
        {
            SKBitmap p = package.Picture(single);
            // Keeps the proportion in whole pixels: 640 x 400 at height 300 becomes 480 wide. The
            // minimum of 1 keeps a very narrow picture from rounding down to no width.
            int w = Math.Max(1, p.Width * height / p.Height);
            pictures.Add(Paint.Scaled(p, w, height));
        }

        if (pictures.Count > 0)
        {
            blocks.Add(($"{name}: {string.Join(", ", singles)}", Row(pictures, 0, perLine)));
            pictures.ForEach(p => p.Dispose());
        }
    }

    /// <summary>Lays pictures out left to right, <paramref name="perLine"/> a line, each scaled to <paramref name="width"/> (0 = as is).</summary>
    private static SKBitmap Row(IReadOnlyList<SKBitmap> pictures, int width, int perLine)
    {
        const int gap = 3;
        // Each entry is a new bitmap, even at width 0, so the disposal at the end never touches
        // the caller's pictures. Height follows width: 240 x 363 at 60 gives 90.75, rounded to 91.
        var scaled = pictures.Select(p => width > 0 ? Paint.Scaled(p, width, (int)Math.Round(p.Height * (double)width / p.Width)) : p.Copy()).ToList();
        var lines = scaled.Chunk(perLine).ToList();
        // Max throws on an empty sequence, so at least one picture is needed; AddTables and
        // AddSingles check for that before calling.
        int w = lines.Max(l => l.Sum(p => p.Width + gap));
        int h = lines.Sum(l => l.Max(p => p.Height) + gap);
        // A line wider than the sheet's inner width is cut off at the right, not wrapped; perLine
        // alone decides the breaks.
        SKBitmap result = Paint.NewBitmap(Math.Min(w, SheetWidth - (2 * Margin)), h);
        using var canvas = new SKCanvas(result);
        int y = 0;
        foreach (var line in lines)
        {
            int x = 0;
            foreach (SKBitmap p in line)
            {
                canvas.DrawBitmap(p, x, y);
                x += p.Width + gap;
            }

            y += line.Max(p => p.Height) + gap;
        }

        scaled.ForEach(p => p.Dispose());
        return result;
    }

    /// <summary>
    /// Copies the region at its own scale into a new bitmap of the rectangle's size, which the
    /// caller disposes.
    /// </summary>
    private static SKBitmap Cropped(SKBitmap source, SKRectI rect)
    {
        SKBitmap result = Paint.NewBitmap(rect.Width, rect.Height);
        using var canvas = new SKCanvas(result);
        canvas.DrawBitmap(source, rect, new SKRect(0, 0, rect.Width, rect.Height));
        return result;
    }
}
