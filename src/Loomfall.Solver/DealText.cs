using System.Globalization;
using System.Text;

namespace Loomfall.Solver;

/// <summary>
/// The text forms of deals. A level line is 28 card ids in dealt order, separated by single blanks. A win-board
/// line holds 1-based values: value v stands for b = v − 1, and b names the card (b mod 13) + (b div 52) × 13, so
/// one card has four spellings (b + 13k for k = 0..3). Files separate lines with a bare line feed and have none
/// after the last line.
/// </summary>
public static class DealText
{
    /// <summary>The card id a 0-based win-board value names.</summary>
    public static int WinValueToCardId(int b)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        return b % 13 + b / 52 * 13;
    }

    /// <summary>One 0-based win-board value for a card id: <paramref name="spelling"/> 0..3 picks among the four.</summary>
    public static int CardIdToWinValue(int id, int spelling)
    {
        if ((uint)id >= Deck.CardCount || (uint)spelling > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(id), $"card {id}, spelling {spelling}");
        }

        return id / 13 * 52 + spelling * 13 + id % 13;
    }

    /// <summary>Lines of a file split at line feeds only, as the game splits them.</summary>
    public static string[] Lines(string text) => text.Split('\n');

    /// <summary>The first 28 ids of a level line. Throws <see cref="FormatException"/> when it holds fewer numbers or
    /// anything else (a carriage return included).</summary>
    public static int[] ParseLevelLine(string line)
    {
        string[] pieces = line.Split(' ');
        if (pieces.Length < Deck.CardCount)
        {
            throw new FormatException($"a level line needs {Deck.CardCount} numbers, this one has {pieces.Length}");
        }

        var ids = new int[Deck.CardCount];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = ParseNumber(pieces[i]);
        }

        return ids;
    }

    /// <summary>The card ids of a win-board line (each value minus one, mapped to its card). Throws
    /// <see cref="FormatException"/> for a value that is not a number from 1 or names no card.</summary>
    public static int[] ParseWinBoardLine(string line)
    {
        string[] pieces = line.Split(' ');
        if (pieces.Length > Deck.CardCount)
        {
            throw new FormatException($"a win board holds at most {Deck.CardCount} values, this one has {pieces.Length}");
        }

        var ids = new int[pieces.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            int value = ParseNumber(pieces[i]);
            if (value < 1)
            {
                throw new FormatException($"win-board values start at 1, found {value}");
            }

            ids[i] = WinValueToCardId(value - 1);
            if (ids[i] >= Deck.CardCount)
            {
                // The mapping reaches past the deck for some values (b = 120 names 29): refuse them here rather
                // than let a stray value index past the 28 cards.
                throw new FormatException($"win-board value {value} names card {ids[i]}, outside the deck");
            }
        }

        return ids;
    }

    public static string FormatLevelLine(ReadOnlySpan<int> ids)
    {
        var text = new StringBuilder(ids.Length * 3);
        for (int i = 0; i < ids.Length; i++)
        {
            text.Append(i == 0 ? "" : " ").Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>A win-board line for a deal; the spelling of each card is drawn from <paramref name="random"/>.</summary>
    public static string FormatWinBoardLine(ReadOnlySpan<int> ids, DealRandom random)
    {
        var text = new StringBuilder(ids.Length * 4);
        for (int i = 0; i < ids.Length; i++)
        {
            int value = CardIdToWinValue(ids[i], random.Next(4)) + 1;
            text.Append(i == 0 ? "" : " ").Append(value.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>Lines joined by bare line feeds, none after the last.</summary>
    public static string JoinLines(IEnumerable<string> lines) => string.Join('\n', lines);

    private static int ParseNumber(string piece)
    {
        if (piece.Length == 0 || piece.Length > 9 || !piece.All(char.IsAsciiDigit))
        {
            throw new FormatException($"\"{piece}\" is not a decimal number");
        }

        return int.Parse(piece, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
