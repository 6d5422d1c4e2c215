/*
 * Brings sounds of three file types to one form, interleaved 16-bit samples in a PcmClip, and can
 * write such a clip back out as WAV bytes. DecodeFile opens a path and hands the stream to Decode,
 * which picks a decoder by extension alone and never looks at the content to guess the type. Ogg
 * and MP3 share FromFloats, which pulls float blocks from the library's reader until it runs dry;
 * WAV is parsed here chunk by chunk. All three paths accept one or two channels at 1000 to 192000
 * Hz and throw InvalidDataException otherwise. No state is kept between calls.
 */
using System.Buffers.Binary;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Audio;

/// <summary>Decodes sound files to PCM: WAV directly, Ogg Vorbis with NVorbis, MP3 with NLayer.</summary>
public static class SoundDecoder
{
    /// <exception cref="IOException">the path names no plain file of a sound's size.</exception>
    public static PcmClip DecodeFile(string path)
    {
        using FileStream fs = RegularFile.Open(path, AudioClip.MaxFileBytes, out _, out string? problem) ?? throw new IOException(problem);
        // InvalidDataException does not derive from IOException, so a caller has two kinds of
        // failure to expect: IOException for a file that cannot be opened, InvalidDataException
        // for content or an extension that cannot be decoded.
        return Decode(fs, System.IO.Path.GetExtension(path));
    }

    /// <summary>Whether <paramref name="extension"/> (".wav", ".ogg", ".mp3", any case) names a type this decodes.</summary>
    public static bool Decodes(string extension) => extension.ToLowerInvariant() is ".wav" or ".ogg" or ".mp3";

    /// <summary>Decodes by file extension (".wav", ".ogg", ".mp3"); throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static PcmClip Decode(Stream stream, string extension) => extension.ToLowerInvariant() switch
    {
        ".wav" => DecodeWav(stream),
        ".ogg" => DecodeOgg(stream),
        ".mp3" => DecodeMp3(stream),
        _ => throw new InvalidDataException($"unsupported sound file type \"{extension}\""),
    };

    public static PcmClip DecodeOgg(Stream stream)
    {
        // Library errors of other types become InvalidDataException, so callers see one type for
        // bad data. The filter lets an InvalidDataException through as it is, which keeps the
        // layout message from FromFloats from being wrapped a second time.
        try
        {
            // The false leaves the stream open when the reader is disposed; closing it stays with
            // the caller.
            using var reader = new NVorbis.VorbisReader(stream, false);
            // FromFloats calls the lambda until the sound ends and returns a finished clip, so the
            // reader is not used after its disposal.
            return FromFloats(reader.Channels, reader.SampleRate, (buf) => reader.ReadSamples(buf, 0, buf.Length));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("not a readable Ogg Vorbis file: " + e.Message, e);
        }
    }

    public static PcmClip DecodeMp3(Stream stream)
    {
        try
        {
            var mpeg = new NLayer.MpegFile(stream);
            return FromFloats(mpeg.Channels, mpeg.SampleRate, (buf) => mpeg.ReadSamples(buf, 0, buf.Length));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("not a readable MP3 file: " + e.Message, e);
        }
    }

    private static PcmClip FromFloats(int channels, int rate, Func<float[], int> read)
    {
        // Checked before anything is allocated: rate and channels come from the file and size the
        // first array, one second of sound, at most 384000 samples.
        if (channels is < 1 or > 2 || rate is < 1000 or > 192000)
        {
            throw new InvalidDataException($"unsupported sound layout: {channels} channels at {rate} Hz");
        }

        // One array grown by doubling and cut to length once: a list's growth and two copies at the end were most of
        // the garbage of loading the sounds.
        var all = new short[rate * channels];
        // Counts single samples over both channels, not frames: one second of 44100 Hz stereo is
        // 88200.
        int count = 0;
        var buf = new float[4096 * channels];
        int n;
        while ((n = read(buf)) > 0)
        {
            if (count + n > all.Length)
            {
                // Doubling alone can fall short at low rates: at 1000 Hz mono the array starts
                // with 1000 places, and a first read of 4096 samples needs 4096, not 2000.
                Array.Resize(ref all, Math.Max(all.Length * 2, count + n));
            }

            for (int i = 0; i < n; i++)
            {
                all[count + i] = PcmClip.FromFloat(buf[i]);
            }

            count += n;
        }

        // A trailing partial frame would shift the channels of a stereo buffer.
        Array.Resize(ref all, count - (count % channels));
        return new PcmClip(all, channels, rate);
    }

    public static PcmClip DecodeWav(Stream stream)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer avoids a second copy of the file, but its array may be longer than what was
        // written, so the span is cut to the stream's length.
        ReadOnlySpan<byte> d = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        // The fmt fields are unsigned 16-bit values in the file, so -1 can only mean that no
        // usable fmt chunk was seen.
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        // Tells a missing data chunk from an empty one: an empty one is accepted and gives a clip
        // without samples.
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            ReadOnlySpan<byte> id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            // A chunk may claim more than the file holds, so its length is capped at what is left:
            // in a 100-byte file with the body at 44, a claimed 0xFFFFFFFF becomes 56. The slices
            // below rely on this.
            int len = (int)Math.Min(size, (uint)(d.Length - body));
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                // A rate above int.MaxValue turns negative here and is refused by the range check
                // after the loop.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, whose real format code is the first two
                // bytes of the sub-format GUID at offset 24; reading them takes a chunk of at
                // least 26 bytes.
                if (format == 0xFFFE && len >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Only the place is noted here. Conversion waits until the loop is over, so fmt
                // and data may come in either order.
                data = d.Slice(body, len);
                haveData = true;
            }

            // RIFF chunks are padded to an even length and the pad byte is not part of the size: a
            // 5-byte body moves the position by 6.
            pos = body + len + (len & 1);
        }

        if (format < 0 || !haveData)
        {
            throw new InvalidDataException("WAVE file without fmt or data chunk");
        }

        if (channels is < 1 or > 2 || rate is < 1000 or > 192000)
        {
            throw new InvalidDataException($"unsupported WAVE layout: {channels} channels at {rate} Hz");
        }

        int bytesPer = bits / 8;
        // Also guards the division below: with fewer than 8 bits bytesPer would be zero.
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
        {
            throw new InvalidDataException($"unsupported WAVE encoding: format {format}, {bits} bits");
        }

        // Rounds down to whole frames: 10 bytes of 16-bit stereo make 2 frames, and the last 2
        // bytes are ignored.
        int frames = data.Length / (bytesPer * channels);
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPer, bytesPer);
            // Integer samples keep their top 16 bits. 8-bit WAV is unsigned around 128, so 128
            // becomes 0, 0 becomes -32768 and 255 becomes 32512; 24-bit drops its lowest byte. The
            // encoding check above leaves only 32-bit float for the last arm.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (short)((s[0] - 128) << 8),
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (1, 24) => (short)((s[1]) | (s[2] << 8)),
                (1, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => PcmClip.FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }

        return new PcmClip(samples, channels, rate);
    }

    /// <summary>A 16-bit PCM WAVE file of <paramref name="clip"/>.</summary>
    public static byte[] EncodeWav(PcmClip clip)
    {
        byte[] pcm = clip.ToBytes();
        var o = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(o);
        // The RIFF size leaves out its own first 8 bytes: 44 + pcm.Length - 8. A clip of 1000 mono
        // samples has 2000 bytes of PCM and writes 2036.
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(4), (uint)(36 + pcm.Length));
        "WAVEfmt "u8.CopyTo(o.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(24), (uint)clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(28), (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(34), 16);
        "data"u8.CopyTo(o.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(40), (uint)pcm.Length);
        pcm.CopyTo(o.AsSpan(44));
        return o;
    }
}
