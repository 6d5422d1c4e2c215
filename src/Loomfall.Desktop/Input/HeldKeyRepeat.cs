namespace Loomfall.Desktop.Input;

/// <summary>
/// The repeats of a held controller button or stick, made as the window system makes a held key's: the last one
/// pressed goes on pressing after <see cref="KeyRepeatRate.Delay"/>, then every <see cref="KeyRepeatRate.Interval"/>,
/// until it is let go; only the keys that step through something repeat (<see cref="KeyNames.Repeats"/>), so a held
/// A never answers the dialog its first press opened. Times are seconds on any steady clock.
/// </summary>
public sealed class HeldKeyRepeat
{
    private readonly KeyRepeatRate rate;
    private (int Pad, int Input)? held;
    private string? key;
    private double next;

    public HeldKeyRepeat(KeyRepeatRate rate) => this.rate = rate;

    /// <summary>The key held and repeating now, or null.</summary>
    public string? Held => key;

    /// <summary>A press of <paramref name="name"/> by one input of one pad: it takes over the repeating when it repeats at all.</summary>
    public void Press(int pad, int input, string name, double now)
    {
        if (KeyNames.Repeats(name))
        {
            held = (pad, input);
            key = name;
            next = now + rate.Delay.TotalSeconds;
        }
        else
        {
            Stop();
        }
    }

    /// <summary>That input was let go; another input's repeating goes on.</summary>
    public void Release(int pad, int input)
    {
        if (held == (pad, input))
        {
            Stop();
        }
    }

    /// <summary>That pad is gone (pulled out): nothing it held goes on.</summary>
    public void ReleasePad(int pad)
    {
        if (held is { } h && h.Pad == pad)
        {
            Stop();
        }
    }

    /// <summary>Everything let go (the window lost the focus and will not hear the release).</summary>
    public void Stop()
    {
        held = null;
        key = null;
    }

    /// <summary>The repeats due by <paramref name="now"/>: at most one per call, so a stalled frame does not make a burst.</summary>
    public string? Due(double now)
    {
        if (key == null || now < next)
        {
            return null;
        }

        // On time (within a frame's lateness) the pace holds; after a stall it starts again from now.
        double interval = rate.Interval.TotalSeconds;
        next = now - next > interval ? now + interval : next + interval;
        return key;
    }

    /// <summary>Seconds until the next repeat (infinity with nothing held), for a loop that sleeps meanwhile.</summary>
    public double SecondsUntilDue(double now) => key == null ? double.PositiveInfinity : Math.Max(0, next - now);
}
