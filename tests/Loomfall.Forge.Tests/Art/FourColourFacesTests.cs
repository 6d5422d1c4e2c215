using Loomfall.Forge.Art;
using SkiaSharp;

namespace Loomfall.Forge.Tests.Art;

/// <summary>
/// The four-colour face set keeps the suits apart by symbol and by colour, also for the common colour-vision
/// deficiencies (simulated with Machado, Oliveira and Fernandes' matrices at full severity).
/// </summary>
public sealed class FourColourFacesTests
{
    private static readonly FaceStyle FourColour = FaceStyle.All.Single(s => s.Title == "four-colour");

    private static readonly (string Vision, double[,] Matrix, double MinDelta)[] Visions =
    [
        ("normal", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }, 40),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }, 30),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }, 30),

        // Rare, and the symbols still differ: the blue and the green stay apart, less widely.
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }, 15),
    ];

    private static double Linear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        double x = (0.4124 * r) + (0.3576 * g) + (0.1805 * b);
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        double z = (0.0193 * r) + (0.1192 * g) + (0.9505 * b);
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x / 0.95047) - F(y)), 200 * (F(y) - F(z / 1.08883)));
    }

    private static (double L, double A, double B) Seen(SKColor c, double[,] m)
    {
        double[] rgb = [Linear(c.Red), Linear(c.Green), Linear(c.Blue)];
        double[] o = new double[3];
        for (int i = 0; i < 3; i++)
        {
            o[i] = Math.Clamp((m[i, 0] * rgb[0]) + (m[i, 1] * rgb[1]) + (m[i, 2] * rgb[2]), 0, 1);
        }

        return Lab(o[0], o[1], o[2]);
    }

    private static double Luminance(SKColor c) => (0.2126 * Linear(c.Red)) + (0.7152 * Linear(c.Green)) + (0.0722 * Linear(c.Blue));

    [Fact]
    public void EverySuitHasItsOwnColourForEveryVisionAndReadsOnTheFace()
    {
        Assert.Equal(4, FourColour.SuitInk.Length);
        foreach ((string vision, double[,] m, double min) in Visions)
        {
            for (int a = 0; a < 4; a++)
            {
                for (int b = a + 1; b < 4; b++)
                {
                    (double L, double A, double B) p = Seen(FourColour.SuitInk[a], m);
                    (double L, double A, double B) q = Seen(FourColour.SuitInk[b], m);
                    double delta = Math.Sqrt(Math.Pow(p.L - q.L, 2) + Math.Pow(p.A - q.A, 2) + Math.Pow(p.B - q.B, 2));
                    Assert.True(delta >= min, $"{vision}: suits {a} and {b} differ by ΔE {delta:0.0} only");
                }
            }
        }

        // Each ink against the card face, at its darkest: at least the 3 : 1 a graphic symbol needs.
        double face = Luminance(FourColour.FaceBottom);
        Assert.All(FourColour.SuitInk, ink => Assert.True((face + 0.05) / (Luminance(ink) + 0.05) >= 3, ink.ToString()));
    }

    // Spades and clubs share a stem and round lobes (as on every deck), so the index letters common to all four
    // aces leave a smaller share of differing pixels there than between the other pairs.
    [Fact]
    public void TheDrawnAcesShowFourDifferentSymbolsEachInItsSuitsInk()
    {
        var masks = new List<bool[]>();
        for (int suit = 0; suit < 4; suit++)
        {
            using SKBitmap ace = CardFacePainter.Card(FourColour, suit, 0);
            SKColor ink = FourColour.SuitInk[suit];
            var mask = new bool[ace.Width * ace.Height];
            int inked = 0;
            for (int y = 0; y < ace.Height; y++)
            {
                for (int x = 0; x < ace.Width; x++)
                {
                    SKColor c = ace.GetPixel(x, y);
                    bool isInk = c.Alpha > 200 && Math.Abs(c.Red - ink.Red) + Math.Abs(c.Green - ink.Green) + Math.Abs(c.Blue - ink.Blue) < 30;
                    mask[(y * ace.Width) + x] = isInk;
                    inked += isInk ? 1 : 0;
                }
            }

            Assert.True(inked > ace.Width * ace.Height / 50, $"suit {suit}: the ace shows little of its ink");
            masks.Add(mask);
        }

        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                Assert.True(differ > either / 10, $"suits {a} and {b} draw nearly the same symbol ({differ} of {either} pixels differ)");
            }
        }
    }
}
