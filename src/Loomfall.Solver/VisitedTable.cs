/*
 * Add probes linearly from a hashed index until it meets the key or a slot whose stamp differs
 * from the current generation, which counts as empty. Contains walks the same path. Clear empties
 * the table by advancing the generation, and Grow rehashes the live keys into arrays twice as
 * long.
 */
namespace Loomfall.Solver;

/// <summary>
/// The set of positions a search has reached, keyed exactly (no false "seen" answers). Open addressing with
/// generation stamps, so starting a new search costs nothing however large the table grew before.
/// </summary>
internal sealed class VisitedTable
{
    private UInt128[] keys;
    private uint[] stamps;
    private uint generation = 1;
    /// <summary>
    /// Length minus one; the length is a power of two, so masking wraps indexes and makes even a
    /// negative hash cast valid.
    /// </summary>
    private int mask;

    public VisitedTable(int initialCapacityLog2 = 12)
    {
        keys = new UInt128[1 << initialCapacityLog2];
        stamps = new uint[keys.Length];
        mask = keys.Length - 1;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        // After wrapping to 0, stale stamps could match again, so they are wiped.
        if (++generation == 0)
        {
            Array.Clear(stamps);
            generation = 1;
        }
    }

    /// <summary>Adds the key; false when it was already there.</summary>
    public bool Add(UInt128 key)
    {
        // Free slots end the probe loops. With 4096 slots, the call after 2048 keys grows first,
        // even for a duplicate.
        if (Count * 2 >= keys.Length)
        {
            Grow();
        }

        int i = (int)Hash(key) & mask;
        while (stamps[i] == generation)
        {
            if (keys[i] == key)
            {
                return false;
            }

            i = (i + 1) & mask;
        }

        stamps[i] = generation;
        keys[i] = key;
        Count++;
        return true;
    }

    public bool Contains(UInt128 key)
    {
        int i = (int)Hash(key) & mask;
        while (stamps[i] == generation)
        {
            if (keys[i] == key)
            {
                return true;
            }

            i = (i + 1) & mask;
        }

        return false;
    }

    private void Grow()
    {
        UInt128[] oldKeys = keys;
        uint[] oldStamps = stamps;
        uint oldGeneration = generation;
        keys = new UInt128[oldKeys.Length * 2];
        stamps = new uint[keys.Length];
        mask = keys.Length - 1;
        generation = 1;
        Count = 0;
        for (int j = 0; j < oldKeys.Length; j++)
        {
            if (oldStamps[j] == oldGeneration)
            {
                int i = (int)Hash(oldKeys[j]) & mask;
                // Old keys are distinct, so finding a free slot is enough.
                while (stamps[i] == generation)
                {
                    i = (i + 1) & mask;
                }

                stamps[i] = generation;
                keys[i] = oldKeys[j];
                Count++;
            }
        }
    }

    private static ulong Hash(UInt128 key)
    {
        // Mixes both key halves into the low bits, which the mask keeps.
        ulong h = (ulong)key ^ ((ulong)(key >> 64) * 0x9E3779B97F4A7C15UL);
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return h;
    }
}
