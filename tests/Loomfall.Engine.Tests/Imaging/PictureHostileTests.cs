using System.Buffers.Binary;
using CsCheck;
using Loomfall.Engine.Imaging;
using Loomfall.Testing;
using SkiaSharp;

namespace Loomfall.Engine.Tests.Imaging;

/// <summary>
/// The player's own pictures come from anywhere: a damaged or made-up file decodes to a picture of a sensible size or
/// is refused, and never throws.
/// </summary>
public sealed class PictureHostileTests
{
    private static readonly byte[] Png = MakePng();
    private static readonly byte[] Jpeg = MakeJpeg();

    [Fact]
    public void DamagedPicturesDecodeOrAreRefusedWithoutThrowing()
    {
        Gen.OneOf(HostileInput.Of(Png), HostileInput.Of(Jpeg)).Sample(bytes =>
        {
            if (!Picture.TryDecode(bytes, out Picture? p, "userdefined-background"))
            {
                return true;
            }

            using (p)
            {
                return p.Width > 0 && p.Height > 0 && p.Width <= Picture.MaxSide && p.Height <= Picture.MaxSide;
            }
        }, iter: PropertyRuns.Cases(400));
    }

    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(1, 1 << 30)]
    [InlineData(int.MaxValue, 1)]
    public void APictureThatClaimsAHugeSizeIsRefusedWithoutAllocatingIt(int width, int height)
    {
        byte[] png = PngClaiming(width, height);
        Assert.False(Picture.TryDecode(png, out _));
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => Picture.Decode(png, "userdefined-background"));
        Assert.Contains("userdefined-background", e.Message, StringComparison.Ordinal);
    }

    private static byte[] MakePng()
    {
        using var p = new Picture(12, 20);
        p.Fill(new Rgba32(200, 40, 90));
        return p.EncodePng();
    }

    private static byte[] MakeJpeg()
    {
        using var bitmap = new SKBitmap(12, 20);
        bitmap.Erase(SKColors.CornflowerBlue);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
        return data.ToArray();
    }

    /// <summary>A well-formed PNG header (with a correct checksum) for a picture far larger than any screen.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        byte[] png = (byte[])Png.Clone();

        // The IHDR chunk follows the 8-byte signature: length (4), type (4), width (4), height (4) ... CRC (4).
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        uint crc = Crc32(png.AsSpan(12, 17));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
