namespace Loomfall.Solver;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed by this code alone, so generated data is the
/// same on every runtime and machine. Not for anything that must be unpredictable.
/// </summary>
public sealed class DealRandom(ulong seed)
{
    private ulong state = seed;

    /// <summary>A generator for item <paramref name="index"/> of a run seeded with <paramref name="seed"/>:
    /// independent of how many items other threads have drawn.</summary>
    public static DealRandom ForItem(ulong seed, ulong index) => new(Mix(seed ^ Mix(index + 0x632BE59BD9B4E019UL)));

    public ulong NextUInt64()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform in 0 .. <paramref name="bound"/> − 1, without modulo bias.</summary>
    public int Next(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bound);
        ulong limit = ulong.MaxValue - ulong.MaxValue % (ulong)bound;
        ulong x;
        do
        {
            x = NextUInt64();
        }
        while (x >= limit);

        return (int)(x % (ulong)bound);
    }

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public void Shuffle(Span<int> items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
