namespace Loomfall.Desktop.Audio;

/// <summary>A decoded sound: interleaved signed 16-bit samples, one or two channels.</summary>
public sealed record PcmClip(short[] Samples, int Channels, int SampleRate)
{
    public double Seconds => Samples.Length / (double)Channels / SampleRate;

    /// <summary>Little-endian bytes, the layout the OpenAL buffers take.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            bytes[2 * i] = (byte)Samples[i];
            bytes[(2 * i) + 1] = (byte)(Samples[i] >> 8);
        }

        return bytes;
    }

    public static short FromFloat(float f) => (short)Math.Clamp((int)MathF.Round(f * 32767f), short.MinValue, short.MaxValue);
}
