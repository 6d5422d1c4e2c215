/*
 * Checks that SoundDecoder turns WAV data of several encodings into 16-bit samples and refuses
 * what it cannot read with InvalidDataException. Wav builds a file byte by byte, including layouts
 * the encoder is not asked for here, and Decode passes it on with an upper-case extension, so
 * matching must ignore case.
 */
using System.Buffers.Binary;
using Loomfall.Desktop.Audio;

namespace Loomfall.Desktop.Tests.Audio;

public sealed class SoundDecoderTests
{
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in at the end once the length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before fmt: readers must honour the pad byte.
            w.Write("LIST"u8);
            // The size says 3 although 4 bytes follow: RIFF pads odd chunks to an even length
            // without counting the pad.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        // The extensible header is 40 bytes: the basic 16, a 2-byte extension size and the 22-byte
        // extension.
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            // The 22 bytes are 2 for the valid bits, 4 for the channel mask and 16 for the
            // subformat, whose first 2 bytes carry the real format tag.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(3);
            w.Write((short)format);
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static PcmClip Decode(byte[] b) => SoundDecoder.Decode(new MemoryStream(b), ".WAV");

    [Fact]
    public void SixteenBitPcmRoundTripsThroughTheEncoder()
    {
        // Includes both ends of the 16-bit range, so a scaling or sign error would show.
        var clip = new PcmClip([0, 1000, -1000, short.MaxValue, short.MinValue, 7], 2, 22050);
        PcmClip back = Decode(SoundDecoder.EncodeWav(clip));
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal((2, 22050), (back.Channels, back.SampleRate));
    }

    [Fact]
    public void OtherEncodingsConvertToSixteenBits()
    {
        // 8-bit WAV is unsigned with its middle at 128: 0 becomes -128 * 256 = -32768, and 255
        // becomes 127 * 256 = 32512.
        Assert.Equal([-32768, 0, 32512], Decode(Wav(1, 1, 8000, 8, [0, 128, 255], extraChunk: true)).Samples.Select(s => (int)s));
        // Little-endian 56 34 12 is 0x123456; the top 16 bits, 0x1234, are kept. The 32-bit case
        // below drops its two low bytes the same way.
        Assert.Equal([0x1234], Decode(Wav(1, 1, 8000, 24, [0x56, 0x34, 0x12])).Samples.Select(s => (int)s));
        Assert.Equal([0x1234], Decode(Wav(1, 1, 8000, 32, [0, 0, 0x34, 0x12])).Samples.Select(s => (int)s));
        var f = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.5f);
        // -2 lies outside the float range of -1 to 1 and must stop at -32768 rather than wrap
        // around.
        BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(4), -2f);
        Assert.Equal([16384, -32768], Decode(Wav(3, 2, 48000, 32, f, extensible: true)).Samples.Select(s => (int)s));
    }

    [Fact]
    public void ATruncatedDataChunkKeepsWholeFramesOnly()
    {
        byte[] b = Wav(1, 2, 8000, 16, [1, 0, 2, 0, 3, 0, 4, 0]);
        // Cutting 3 bytes leaves 5 of the 8 the header promises. A stereo frame takes 4, so one
        // frame survives and the odd byte is dropped.
        PcmClip clip = Decode(b[..^3]);
        Assert.Equal([1, 2], clip.Samples.Select(s => (int)s));
    }

    [Theory]
    [InlineData("nonsense")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void BrokenFilesAreRefusedAsInvalidData(string content)
    {
        // The second input has a valid RIFF header but no chunks, so a correct signature alone is
        // not enough.
        Assert.Throws<InvalidDataException>(() => Decode(System.Text.Encoding.ASCII.GetBytes(content)));
        Assert.Throws<InvalidDataException>(() => SoundDecoder.Decode(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content)), ".ogg"));
        Assert.Throws<InvalidDataException>(() => SoundDecoder.Decode(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content)), ".mp3"));
        Assert.Throws<InvalidDataException>(() => SoundDecoder.Decode(new MemoryStream(), ".flac"));
    }

    [Fact]
    public void UnsupportedLayoutsAreRefused()
    {
        // Twelve bytes are exactly one frame of six 16-bit channels, so the refusal comes from the
        // channel count and not from short data.
        Assert.Throws<InvalidDataException>(() => Decode(Wav(1, 6, 48000, 16, new byte[12])));
        Assert.Throws<InvalidDataException>(() => Decode(Wav(2, 1, 8000, 4, new byte[4])));
    }
}
