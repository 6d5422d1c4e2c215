using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// One card-face set. <see cref="Digit"/> is the package digit ("cardfront" + digit); the face-set setting picks
/// digits in the order 2, 0, 1, 3, so the set the setting 0 shows (the free default) is the classic one.
/// </summary>
public sealed record FaceStyle(
    int Digit,
    string Title,
    SKColor FaceTop,
    SKColor FaceBottom,
    SKColor Edge,
    SKColor[] SuitInk,
    bool LargeIndex)
{
    private static readonly SKColor Ivory = Paint.Hex(0xFFFBF1);
    private static readonly SKColor IvoryLow = Paint.Hex(0xF4ECDA);
    private static readonly SKColor IvoryEdge = Paint.Hex(0xD5C9B0);
    private static readonly SKColor Ink = Paint.Hex(0x1D1D23);
    private static readonly SKColor Red = Paint.Hex(0xC41E2E);

    /// <summary>The four sets by package digit.</summary>
    public static IReadOnlyList<FaceStyle> All { get; } =
    [
        new(0, "large indices", Ivory, IvoryLow, IvoryEdge, [Ink, Red, Ink, Red], LargeIndex: true),
        new(1, "four-colour", Ivory, IvoryLow, IvoryEdge, [Ink, Paint.Hex(0xD03A10), Paint.Hex(0x007A6E), Paint.Hex(0x2D5BD6)], LargeIndex: false),
        new(2, "classic", Ivory, IvoryLow, IvoryEdge, [Ink, Red, Ink, Red], LargeIndex: false),
        new(3, "dark", Paint.Hex(0x30353E), Paint.Hex(0x22262D), Paint.Hex(0x8A919C), [Paint.Hex(0xEDE8DC), Paint.Hex(0xFF6166), Paint.Hex(0xEDE8DC), Paint.Hex(0xFF6166)], LargeIndex: false),
    ];

    /// <summary>
    /// The sets the large-indices setting shows instead of four-colour and dark (the classic set's is set 0): the
    /// same colours with large indices. Not offered on the theme panel by themselves.
    /// </summary>
    public static IReadOnlyList<FaceStyle> LargeIndexVariants { get; } =
    [
        All[1] with { Digit = 4, Title = "four-colour, large indices", LargeIndex = true },
        All[3] with { Digit = 5, Title = "dark, large indices", LargeIndex = true },
    ];

    /// <summary>Every drawn set: the four of the theme panel and the large-index variants.</summary>
    public static IEnumerable<FaceStyle> Drawn => All.Concat(LargeIndexVariants);

    /// <summary>The package digit that face-set setting value <paramref name="setting"/> (0..3) selects.</summary>
    public static int DigitForSetting(int setting) => setting switch
    {
        0 => 2,
        1 => 0,
        2 => 1,
        3 => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(setting)),
    };

    /// <summary>Sprite name of face-array entry <paramref name="entry"/> (0..30) of the set with package digit <paramref name="digit"/>.</summary>
    public static string SpriteName(int digit, int entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(entry);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(entry, 30);
        int n = entry == 30 ? 91 : (entry % 6) + (13 * (entry / 6)) + 33;
        return $"{digit}_{n}";
    }
}
