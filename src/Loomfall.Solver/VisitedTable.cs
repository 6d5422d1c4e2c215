/*
 * Stores 128-bit keys in two parallel arrays, where a slot is occupied only while its stamp equals
 * the current generation. Add and Contains hash a key to a start slot and step forward, wrapping
 * round, until they meet the key or an unoccupied slot. Clear moves to a new generation, and Grow
 * rehashes the live keys into arrays twice as long.
 */
namespace Loomfall.Solver;

/// <summary>
/// The set of positions a search has reached, keyed exactly (no false "seen" answers). Open addressing with
/// generation stamps, so starting a new search costs nothing however large the table grew before.
/// </summary>
internal sealed class VisitedTable
{
    private UInt128[] _keys;
    private uint[] _stamps;
    /// <summary>
    /// Starts at 1 because new arrays hold stamp 0, which must read as empty.
    /// </summary>
    private uint _generation = 1;
    private int _mask;

    public VisitedTable(int initialCapacityLog2 = 12)
    {
        _keys = new UInt128[1 << initialCapacityLog2];
        _stamps = new uint[_keys.Length];
        _mask = _keys.Length - 1;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        // When the counter wraps to 0, old stamps could match again, so they are wiped.
        if (++_generation == 0)
        {
            Array.Clear(_stamps);
            _generation = 1;
        }
    }

    /// <summary>Adds the key; false when it was already there.</summary>
    public bool Add(UInt128 key)
    {
        // Checked before the duplicate test: with 4096 slots, the call made at Count 2048 doubles
        // the table.
        if (Count * 2 >= _keys.Length)
        {
            Grow();
        }

        int i = (int)Hash(key) & _mask;
        while (_stamps[i] == _generation)
        {
            if (_keys[i] == key)
            {
                return false;
            }

            i = (i + 1) & _mask;
        }

        _stamps[i] = _generation;
        _keys[i] = key;
        Count++;
        return true;
    }

    public bool Contains(UInt128 key)
    {
        int i = (int)Hash(key) & _mask;
        while (_stamps[i] == _generation)
        {
            if (_keys[i] == key)
            {
                return true;
            }

            i = (i + 1) & _mask;
        }

        return false;
    }

    private void Grow()
    {
        UInt128[] oldKeys = _keys;
        uint[] oldStamps = _stamps;
        uint oldGeneration = _generation;
        _keys = new UInt128[oldKeys.Length * 2];
        _stamps = new uint[_keys.Length];
        _mask = _keys.Length - 1;
        _generation = 1;
        Count = 0;
        for (int j = 0; j < oldKeys.Length; j++)
        {
            if (oldStamps[j] == oldGeneration)
            {
                int i = (int)Hash(oldKeys[j]) & _mask;
                // Old keys are distinct, so only a free slot is sought.
                while (_stamps[i] == _generation)
                {
                    i = (i + 1) & _mask;
                }

                _stamps[i] = _generation;
                _keys[i] = oldKeys[j];
                Count++;
            }
        }
    }

    private static ulong Hash(UInt128 key)
    {
        // Mixes the high bits downwards, since the mask keeps only low ones.
        ulong h = (ulong)key ^ ((ulong)(key >> 64) * 0x9E3779B97F4A7C15UL);
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return h;
    }
}
