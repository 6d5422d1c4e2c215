namespace Loomfall.Forge.Sound;

/// <summary>
/// The small synthesiser the game sounds are made with: noise, filters, bells and envelopes on mono float
/// buffers at <see cref="Rate"/>. Everything random takes a seeded generator, so a sound is the same every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/> seconds on.</summary>
    public static void Mix(float[] target, float[] source, double offset, float gain = 1f)
    {
        int start = At(offset);
        for (int i = 0; i < source.Length && start + i < target.Length; i++)
        {
            if (start + i >= 0)
            {
                target[start + i] += source[i] * gain;
            }
        }
    }

    public static float[] Noise(double seconds, Random random)
    {
        float[] b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = (float)((random.NextDouble() * 2) - 1);
        }

        return b;
    }

    /// <summary>A sine tone, its frequency gliding linearly from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Tone(double seconds, double from, double to)
    {
        float[] b = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double f = from + ((to - from) * i / b.Length);
            phase += 2 * Math.PI * f / Rate;
            b[i] = (float)Math.Sin(phase);
        }

        return b;
    }

    /// <summary>A struck bell: a few inharmonic partials, the higher ones dying faster.</summary>
    public static float[] Bell(double freq, double seconds, double brightness = 1)
    {
        (double Ratio, double Gain, double Decay)[] partials =
        [
            (1.0, 1.0, 1.0),
            (2.0, 0.42 * brightness, 1.6),
            (3.0, 0.20 * brightness, 2.4),
            (4.16, 0.10 * brightness, 3.4),
            (5.43, 0.05 * brightness, 4.5),
        ];
        float[] b = Buffer(seconds);
        double tau = seconds / 5.0;
        foreach (var (ratio, gain, decay) in partials)
        {
            double f = freq * ratio;
            if (f > Rate / 2.5)
            {
                continue;
            }

            for (int i = 0; i < b.Length; i++)
            {
                double t = (double)i / Rate;
                b[i] += (float)(gain * Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * decay / tau));
            }
        }

        Fade(b, 0.004, 0.02);
        return b;
    }

    /// <summary>A soft brass-like note: a few harmonics with a gentle swell and vibrato.</summary>
    public static float[] Horn(double freq, double seconds)
    {
        float[] b = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double vibrato = 1 + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.15));
            phase += 2 * Math.PI * freq * vibrato / Rate;
            double s = Math.Sin(phase) + (0.45 * Math.Sin(2 * phase)) + (0.22 * Math.Sin(3 * phase)) + (0.1 * Math.Sin(4 * phase));
            b[i] = (float)(s / 1.77);
        }

        Fade(b, 0.025, Math.Min(0.25, seconds / 2));
        return b;
    }

    /// <summary>Shapes with an attack ramp and an exponential decay of time constant <paramref name="decay"/> seconds.</summary>
    public static float[] Envelope(float[] b, double attack, double decay)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double a = attack > 0 ? Math.Min(1, t / attack) : 1;
            b[i] *= (float)(a * Math.Exp(-Math.Max(0, t - attack) / decay));
        }

        return b;
    }

    /// <summary>A smooth hump over the whole buffer (sine-squared), the shape of a card sliding over felt.</summary>
    public static float[] Hump(float[] b, double peakAt = 0.35)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double x = (double)i / b.Length;
            double y = x < peakAt ? Math.Sin(Math.PI / 2 * x / peakAt) : Math.Cos(Math.PI / 2 * (x - peakAt) / (1 - peakAt));
            b[i] *= (float)(y * y);
        }

        return b;
    }

    public static void Fade(float[] b, double fadeIn, double fadeOut)
    {
        int n = At(fadeIn), m = At(fadeOut);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            b[i] *= (float)i / n;
        }

        for (int i = 0; i < m && i < b.Length; i++)
        {
            b[b.Length - 1 - i] *= (float)i / m;
        }
    }

    public static float[] LowPass(float[] b, double cutoff, double q = 0.707) => Biquad(b, Kind.Low, cutoff, q);

    public static float[] HighPass(float[] b, double cutoff, double q = 0.707) => Biquad(b, Kind.High, cutoff, q);

    public static float[] BandPass(float[] b, double centre, double q) => Biquad(b, Kind.Band, centre, q);

    private enum Kind
    {
        Low,
        High,
        Band,
    }

    /// <summary>A second-order filter after the well-known audio-cookbook formulas, applied in place.</summary>
    private static float[] Biquad(float[] b, Kind kind, double f, double q)
    {
        double w = 2 * Math.PI * f / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case Kind.Low:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case Kind.High:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }

        double a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double x = b[i];
            double y = ((b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2)) / a0;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            b[i] = (float)y;
        }

        return b;
    }

    /// <summary>
    /// The loudest short-term level: RMS over sliding 100 ms windows, in dBFS. Short sounds are judged by how loud
    /// they are while they sound, not diluted by their silent tail.
    /// </summary>
    public static double ShortTermLevel(float[] b)
    {
        int window = Math.Min(b.Length, At(0.1));
        double sum = 0, best = 0;
        for (int i = 0; i < b.Length; i++)
        {
            sum += b[i] * (double)b[i];
            if (i >= window)
            {
                sum -= b[i - window] * (double)b[i - window];
            }

            if (i >= window - 1)
            {
                best = Math.Max(best, sum / window);
            }
        }

        return 10 * Math.Log10(Math.Max(best, 1e-12));
    }

    public static double Peak(float[] b) => b.Length == 0 ? 0 : b.Max(Math.Abs);

    /// <summary>Scales to <paramref name="targetDb"/> short-term level, then lowers further if a peak would pass <paramref name="ceiling"/>.</summary>
    public static float[] Normalise(float[] b, double targetDb, double ceiling = 0.89)
    {
        double gain = Math.Pow(10, (targetDb - ShortTermLevel(b)) / 20);
        double peak = Peak(b) * gain;
        if (peak > ceiling)
        {
            gain *= ceiling / peak;
        }

        for (int i = 0; i < b.Length; i++)
        {
            b[i] = (float)(b[i] * gain);
        }

        return b;
    }

    /// <summary>16-bit mono PCM WAV bytes, with a fixed dither-free rounding so the bytes never vary.</summary>
    public static byte[] Wav(float[] b)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int data = b.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (float s in b)
        {
            w.Write((short)Math.Clamp((int)Math.Round(s * 32767.0), -32768, 32767));
        }

        w.Flush();
        return stream.ToArray();
    }
}
