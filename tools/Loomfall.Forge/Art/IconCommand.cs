/*
 * Draws the game's icon once per size and writes it out in each format needed. Run loops over
 * Files, which yields name and bytes pairs one by one, so each file is on disk before the next is
 * encoded. Files already there under those names are overwritten.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Writes the icon files into <c>assets/icon/</c>: a PNG per desktop size, the window's BMP (embedded in the
/// executable), the Windows ICO and the macOS ICNS.
/// </summary>
public static class IconCommand
{
    public const string WindowIconFile = "Icon.bmp";
    public const string WindowsIconFile = "Icon.ico";

    /// <summary>
    /// Each size must also be in IconPainter.Sizes, because Files looks its picture up by size and
    /// a missing key throws.
    /// </summary>
    private static readonly int[] WindowsIconSizes = [16, 24, 32, 48, 64, 256];
    public const string MacIconFile = "Loomfall.icns";

    public static string PngName(int size) => $"loomfall-{size}.png";

    [ForgeCommand("icon", "draw the game's icon in every size into assets/icon (or OUTDIR): icon [OUTDIR]")]
    public static int Run(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : RepoPaths.Assets("icon");
        Directory.CreateDirectory(outDir);
        foreach ((string name, byte[] bytes) in Files())
        {
            File.WriteAllBytes(Path.Combine(outDir, name), bytes);
            Console.WriteLine($"{name,-20} {bytes.Length,8} bytes");
        }

        return 0;
    }

    /// <summary>
    /// Runs lazily: nothing is drawn until the caller enumerates.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Bytes)> Files()
    {
        var pictures = IconPainter.Sizes.ToDictionary(s => s, IconPainter.Draw);
        try
        {
            foreach ((int size, SKBitmap picture) in pictures)
            {
                yield return (PngName(size), Paint.Png(picture));
            }

            yield return (WindowIconFile, IconFiles.Bmp(pictures[IconPainter.WindowSize]));
            yield return (WindowsIconFile, IconFiles.Ico([.. WindowsIconSizes.Select(s => pictures[s])]));
            yield return (MacIconFile, IconFiles.Icns(pictures));
        }
        finally
        {
            // Runs after the last file, and also when a foreach over Files stops early or an
            // encoder throws.
            foreach (SKBitmap p in pictures.Values)
            {
                p.Dispose();
            }
        }
    }
}
