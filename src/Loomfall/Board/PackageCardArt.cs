using System.Globalization;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Ui;

namespace Loomfall.Board;

/// <summary>
/// Card and table pictures read straight from the resource packages in the packaged data folder's
/// <c>Bundle/</c>. A package is read once; a missing package or sprite is logged once and yields no picture.
/// </summary>
public sealed class PackageCardArt : ICardArt
{
    /// <summary>Face-set setting value → package digit (setting 0 is the default set "cardfront2").</summary>
    private static readonly int[] FaceSetDigit = [2, 0, 1, 3, 0, 0, 4, 5];

    private readonly string bundleFolder;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourcePackage?> packages = new(StringComparer.Ordinal);
    private IReadOnlyList<Sprite>? backs;

    public PackageCardArt(string packagedDataPath)
    {
        bundleFolder = Path.Combine(packagedDataPath, ResourcePackage.BundleFolder);
    }

    /// <summary>Entry 0 … 30 of a face set for a card: rank + 6 × suit (the gap announcing 6 is entry 30).</summary>
    public static int FaceEntry(int suit, int number) => Math.Clamp(number + (6 * suit), 0, 30);

    /// <summary>The number in a face sprite's name for entry <paramref name="e"/>.</summary>
    public static int FaceSpriteNumber(int e) => e >= 30 ? 91 : (e % 6) + (13 * (e / 6)) + 33;

    public Sprite? GetCardFront(int suit, int number, int setting)
    {
        int digit = FaceSetDigit[setting is >= 0 and <= 7 ? setting : 0];
        string name = digit.ToString(CultureInfo.InvariantCulture) + "_" + FaceSpriteNumber(FaceEntry(suit, number)).ToString(CultureInfo.InvariantCulture);
        return Sprite("cardfront" + digit.ToString(CultureInfo.InvariantCulture), "card" + digit.ToString(CultureInfo.InvariantCulture), name);
    }

    public Sprite? GetCardBack(int index)
    {
        if (backs == null)
        {
            backs = [];
            ResourcePackage? p = Package("cardback");
            if (p != null)
            {
                try
                {
                    backs = p.LoadAllSprites();
                }
                catch (ContentException e)
                {
                    Log.Error(e.Message);
                }
            }
        }

        return backs.Count == 0 ? null : backs[index >= 0 && index < backs.Count ? index : 0];
    }

    public Sprite? GetBackgroundSprite(int index, bool landscape)
    {
        string pkg = "bg" + index.ToString(CultureInfo.InvariantCulture);
        return Sprite(pkg, null, landscape ? pkg + "_land" : pkg) ?? (index != 0 ? GetBackgroundSprite(0, landscape) : null);
    }

    public Sprite? GetSlotFrame() => Sprite("scene", "scene", "slot");

    /// <summary>Package (and sheet) of the gap-suit pictures.</summary>
    public const string GapSuitPackage = "gapsuit";

    public Sprite? GetGapFront(int number, int suit) =>
        ICardArt.GapSpriteName(number, suit) is string name ? Sprite(GapSuitPackage, GapSuitPackage, name) : null;

    private Sprite? Sprite(string package, string? sheet, string name)
    {
        string key = package + "/" + name;
        if (sprites.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        ResourcePackage? p = Package(package);
        s = null;
        if (p != null)
        {
            try
            {
                s = sheet == null ? p.LoadSprite(name) : p.LoadSprite(sheet, name);
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
        }

        sprites[key] = s;
        return s;
    }

    private ResourcePackage? Package(string name)
    {
        if (!packages.TryGetValue(name, out ResourcePackage? p))
        {
            try
            {
                p = ResourcePackage.Open(bundleFolder, name);
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
                p = null;
            }

            packages[name] = p;
        }

        return p;
    }
}
