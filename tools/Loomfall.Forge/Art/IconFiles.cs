using System.Buffers.Binary;
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Encodes the icon in the formats Skia does not write: a 32-bit BMP with alpha (what SDL loads as a window icon),
/// a Windows ICO (what an executable and its shortcuts show) and a macOS ICNS (what an application bundle shows).
/// </summary>
public static class IconFiles
{
    /// <summary>Straight (not premultiplied) BGRA rows, top row first.</summary>
    public static byte[] Bgra(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        using var straight = new SKBitmap(info);
        using SKPixmap source = bitmap.PeekPixels();
        using SKPixmap target = straight.PeekPixels();
        if (!source.ReadPixels(target))
        {
            throw new InvalidOperationException("could not read the icon's pixels");
        }

        return straight.Bytes;
    }

    /// <summary>
    /// A bottom-up 32-bit BMP with a version 5 header and explicit channel masks, so readers take the fourth byte
    /// as alpha rather than padding.
    /// </summary>
    public static byte[] Bmp(SKBitmap bitmap)
    {
        const int fileHeader = 14;
        const int infoHeader = 124;
        int w = bitmap.Width, h = bitmap.Height;
        int imageSize = w * h * 4;
        byte[] file = new byte[fileHeader + infoHeader + imageSize];
        Span<byte> s = file;
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], fileHeader + infoHeader);

        Span<byte> v5 = s.Slice(fileHeader, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(v5, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(v5[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(v5[8..], h);
        BinaryPrimitives.WriteInt16LittleEndian(v5[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(v5[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(v5[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(v5[20..], imageSize);
        BinaryPrimitives.WriteInt32LittleEndian(v5[24..], 2835); // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(v5[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(v5[40..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(v5[44..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(v5[48..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(v5[52..], 0xFF000000);
        BinaryPrimitives.WriteUInt32LittleEndian(v5[56..], 0x73524742); // 'sRGB'
        BinaryPrimitives.WriteInt32LittleEndian(v5[108..], 4); // rendering intent: perceptual

        BottomUp(Bgra(bitmap), w, h, s[(fileHeader + infoHeader)..]);
        return file;
    }

    /// <summary>
    /// An ICO holding every picture given: up to 64 px as classic 32-bit entries (which every Windows reads),
    /// larger ones as PNG, as Windows Vista and later expect for 256 px.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<SKBitmap> pictures)
    {
        var images = new List<byte[]>();
        foreach (SKBitmap p in pictures)
        {
            if (p.Width != p.Height || p.Width > 256)
            {
                throw new ArgumentException("ICO entries are square and at most 256 px", nameof(pictures));
            }

            images.Add(p.Width <= 64 ? IcoDib(p) : Paint.Png(p));
        }

        int offset = 6 + (16 * images.Count);
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteInt16LittleEndian(header[2..], 1); // icon
        BinaryPrimitives.WriteInt16LittleEndian(header[4..], (short)images.Count);
        output.Write(header);
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            entry.Clear();
            int size = pictures[i].Width;
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += images[i].Length;
        }

        foreach (byte[] image in images)
        {
            output.Write(image);
        }

        return output.ToArray();
    }

    /// <summary>
    /// An ICNS of PNG entries, each under the type macOS looks up for its size (a 2× type takes the picture twice
    /// the size of its 1× sibling).
    /// </summary>
    public static byte[] Icns(IReadOnlyDictionary<int, SKBitmap> pictures)
    {
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 48), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var body = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        foreach ((string type, int size) in entries)
        {
            byte[] png = Paint.Png(pictures[size]);
            System.Text.Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], png.Length + 8);
            body.Write(header);
            body.Write(png);
        }

        byte[] file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    // An ICO's classic entry: a BITMAPINFOHEADER of twice the height (colour rows, then a 1-bit mask that alpha makes moot).
    private static byte[] IcoDib(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        int maskRow = ((w + 31) / 32) * 4;
        byte[] dib = new byte[40 + (w * h * 4) + (maskRow * h)];
        Span<byte> s = dib;
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], h * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], (w * h * 4) + (maskRow * h));
        BottomUp(Bgra(bitmap), w, h, s[40..]);
        return dib;
    }

    private static void BottomUp(byte[] topDown, int w, int h, Span<byte> target)
    {
        int row = w * 4;
        for (int y = 0; y < h; y++)
        {
            topDown.AsSpan(y * row, row).CopyTo(target[((h - 1 - y) * row)..]);
        }
    }
}
