namespace Loomfall.Board;

/// <summary>
/// Numbered random deals: deal number n is always the same 28 ids, on every machine and in every later version,
/// because the shuffle is drawn from a generator of our own rather than the runtime's (whose sequence may change).
/// The generator is SplitMix64 with its state set to n; the shuffle is the game's own (<see cref="Game.ShuffledDeal"/>):
/// from the identity, each position i = 0 … 27 in turn swaps with j = Below(28), where Below(m) takes the high 32 bits of the next output, multiplies
/// them by m and keeps the high 32 bits of the product, drawing again while the low 32 bits fall under 2³² mod m
/// (Lemire's unbiased bounded draw). Changing any of this changes every deal a player may have written down:
/// the golden deals in the tests pin it.
/// </summary>
public static class DealNumbers
{
    /// <summary>The first deal number.</summary>
    public const int First = 1;

    /// <summary>The last deal number: nine digits, easy to read out and to type.</summary>
    public const int Last = 999_999_999;

    /// <summary>The most digits a deal number has.</summary>
    public const int MaxDigits = 9;

    /// <summary>Whether <paramref name="number"/> names a deal.</summary>
    public static bool IsValid(long number) => number >= First && number <= Last;

    /// <summary>The 28 ids of deal <paramref name="number"/> in dealt order (row r holds ids 7r … 7r + 6 as dealt).</summary>
    public static int[] Deal(int number)
    {
        if (!IsValid(number))
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "deal numbers run from 1 to 999999999");
        }

        ulong state = (ulong)number;
        int[] ids = new int[Game.CardCount];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = i;
        }

        for (int i = 0; i < ids.Length; i++)
        {
            int j = (int)Below(ref state, (uint)ids.Length);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }

        return ids;
    }

    /// <summary>A deal number drawn from <paramref name="random"/> (any generator will do: the number is what is kept).</summary>
    public static int Draw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next(First, Last + 1);
    }

    /// <summary>The number after <paramref name="number"/>, the last followed by the first.</summary>
    public static int Next(int number) => number >= Last || number < First ? First : number + 1;

    /// <summary>Parses what the player typed: digits only, no sign or blank; null when it is not a deal number.</summary>
    public static int? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxDigits + 1)
        {
            return null;
        }

        long n = 0;
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                return null;
            }

            n = (n * 10) + (c - '0');
        }

        return IsValid(n) ? (int)n : null;
    }

    /// <summary>The next output of SplitMix64 (Steele, Lea and Flood's constants).</summary>
    public static ulong NextRaw(ref ulong state)
    {
        state = unchecked(state + 0x9E3779B97F4A7C15UL);
        ulong z = state;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    private static uint Below(ref ulong state, uint bound)
    {
        ulong product = (NextRaw(ref state) >> 32) * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = (uint)(-bound % bound);
            while (low < threshold)
            {
                product = (NextRaw(ref state) >> 32) * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }
}
