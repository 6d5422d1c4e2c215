using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Tests.Imaging;

/// <summary>A picture read from file bytes decodes only when its pixels are wanted and can drop them again.</summary>
public sealed class PictureReleaseTests
{
    /// <summary>
    /// One odd pixel on a half-transparent fill makes a shifted or lossy second decode show up in
    /// the comparison.
    /// </summary>
    private static byte[] Png()
    {
        using var p = new Picture(7, 5);
        p.Fill(new Rgba32(10, 200, 30, 128));
        p.SetPixel(3, 2, new Rgba32(250, 1, 2, 255));
        return p.EncodePng();
    }

    [Fact]
    public void ALazilyReadPictureKnowsItsSizeUndecodedAndDecodesTheSamePixelsAfterARelease()
    {
        Assert.True(Picture.TryDecodeLazily(Png(), out Picture? p, "atlas"));
        using (p)
        {
            Assert.False(p.IsDecoded);
            Assert.Equal((7, 5), (p.Width, p.Height));
            Rgba32[] first = p.GetPixels();
            Assert.True(p.IsDecoded);
            // Taken after the first decode, so the later comparison covers only the release and
            // the second decode.
            long version = p.Version;

            Assert.True(p.ReleasePixels());
            Assert.False(p.IsDecoded);
            Assert.Equal(first, p.GetPixels());

            // Same pixels, so a host's texture of them stays good.
            Assert.Equal(version, p.Version);
        }
    }

    [Fact]
    public void ChangedPixelsAreKeptAndPicturesNotReadFromBytesNeverDropTheirs()
    {
        Assert.True(Picture.TryDecodeLazily(Png(), out Picture? read));
        using (read)
        {
            read.SetPixel(0, 0, new Rgba32(1, 2, 3, 4));
            // Decoding the bytes again would lose the edit, so a single SetPixel is enough to rule
            // out a release.
            Assert.False(read.CanRelease);
            Assert.False(read.ReleasePixels());
            Assert.Equal(new Rgba32(1, 2, 3, 4), read.GetPixel(0, 0));
        }

        using var made = new Picture(3, 3);
        Assert.False(made.ReleasePixels());
        Assert.True(made.IsDecoded);
    }

    /// <summary>A picture decoded ahead on a worker (the splash, during the window's first frame) gives the same pixels when read.</summary>
    [Fact]
    public void APictureDecodedAheadReadsTheSamePixelsAndCanBeDroppedWhileDecoding()
    {
        Assert.True(Picture.TryDecodeLazily(Png(), out Picture? ahead));
        Assert.True(Picture.TryDecodeLazily(Png(), out Picture? plain));
        using (ahead)
        using (plain)
        {
            ahead.PrepareDecoding();
            Assert.True(ahead.IsDecoding);
            Assert.False(ahead.IsDecoded);
            long version = ahead.Version;
            Assert.Equal(plain.GetPixels(), ahead.GetPixels());
            Assert.False(ahead.IsDecoding);
            Assert.Equal(version, ahead.Version);

            // Asking again once decoded, or for a picture made in memory, does nothing.
            ahead.PrepareDecoding();
            Assert.False(ahead.IsDecoding);
            using var made = new Picture(2, 2);
            made.PrepareDecoding();
            Assert.False(made.IsDecoding);
        }

        Assert.True(Picture.TryDecodeLazily(Png(), out Picture? dropped));
        dropped.PrepareDecoding();
        dropped.Dispose();
        Assert.False(dropped.IsDecoding);
    }

    [Fact]
    public void BytesThatAreNoPictureAreRefusedLazilyToo()
    {
        Assert.False(Picture.TryDecodeLazily([1, 2, 3, 4, 5], out _));
        Assert.False(Picture.TryDecodeLazily([], out _));
    }
}
