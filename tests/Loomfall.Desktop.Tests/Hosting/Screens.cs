using SkiaSharp;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>Screenshots of the real window compared pixel by pixel.</summary>
public static class Screens
{
    /// <summary>Channel differences up to this are the rasteriser's rounding, not a different picture.</summary>
    public const int Tolerance = 24;

    /// <summary>How many pixels differ by more than <see cref="Tolerance"/> in some channel, and the largest difference seen.</summary>
    public static (int Differing, int Worst) Difference(string a, string b)
    {
        using SKBitmap x = SKBitmap.Decode(a) ?? throw new InvalidOperationException("not a picture: " + a);
        using SKBitmap y = SKBitmap.Decode(b) ?? throw new InvalidOperationException("not a picture: " + b);
        Assert.True(x.Width == y.Width && x.Height == y.Height, $"{a} is {x.Width}x{x.Height}, {b} is {y.Width}x{y.Height}");
        int differing = 0, worst = 0;
        for (int row = 0; row < x.Height; row++)
        {
            for (int col = 0; col < x.Width; col++)
            {
                SKColor p = x.GetPixel(col, row), q = y.GetPixel(col, row);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                worst = Math.Max(worst, d);
                if (d > Tolerance)
                {
                    differing++;
                }
            }
        }

        return (differing, worst);
    }
}
