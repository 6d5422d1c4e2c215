using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Store;

/// <summary>
/// The board and the counters of one save belong together. Each save numbers the board it writes and the
/// preferences name that number; the board is written first, the preferences after it, and the previous copies of
/// both only once both are in place (<see cref="Loomfall.Engine.Storage.SaveWriter"/>). A start that finds a board
/// numbered past the preferences met a save cut short between the two: the previous copy, still the board of those
/// counters, is the one restored.
/// </summary>
public sealed partial class SavedGameFile
{
    private int toldAbout;

    /// <summary>
    /// The number the preferences give the board they go with, or null when they give none (files from before
    /// boards were numbered, which are read as they always were).
    /// </summary>
    public Func<int?> ExpectedGeneration { get; set; } = () => null;

    /// <summary>A board was found, but none that goes with the preferences: the game in progress cannot be resumed.</summary>
    public bool PairLost { get; private set; }

    /// <summary>
    /// The record <see cref="ReadPaired"/> last returned when the file and its previous copy both held it byte for
    /// byte, else null: a saver that would write the same record again (a restored game not yet touched) need not.
    /// </summary>
    public StoreCard? OnBothCopies { get; private set; }

    /// <summary>The saved game's text as the file holds it (the number included).</summary>
    internal static string ToText(StoreCard card) => JsonSerializer.Serialize(card, StoreJsonContext.Default.StoreCard) + "\n";

    /// <summary>Whether <paramref name="bytes"/> are a saved game the reader takes (what a write must read back as).</summary>
    internal static bool IsReadable(byte[] bytes)
    {
        try
        {
            return Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), out _) != null;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// The saved game that goes with the preferences: the file's record when its number is theirs (or either has
    /// none), else its previous copy when that one's is; null (logged) when neither is.
    /// </summary>
    public StoreCard? ReadPaired()
    {
        StoreCard? card = ReadPairedRecord();
        OnBothCopies = card != null && SameOnBothCopies() ? card : null;
        return card;
    }

    private bool SameOnBothCopies()
    {
        try
        {
            return File.Exists(FilePath()) && File.Exists(BackupPath())
                && File.ReadAllBytes(FilePath()).AsSpan().SequenceEqual(File.ReadAllBytes(BackupPath()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private StoreCard? ReadPairedRecord()
    {
        StoreCard? card = ReadRecord();
        int? expected = ExpectedGeneration();
        if (card == null || expected is not int wanted || wanted <= 0 || card.Generation == 0 || card.Generation == wanted)
        {
            return card;
        }

        StoreCard? previous = File.Exists(BackupPath()) ? ReadChecked(BackupPath(), out _, out _) : null;
        if (previous != null && previous.Generation == wanted)
        {
            Tell(1, $"ReadJson: the saved game {card.Generation} is from a save that did not reach the preferences ({wanted}); resumed the previous copy, which goes with them");
            return previous;
        }

        PairLost = true;
        Tell(2, $"ReadJson: no saved game goes with the preferences (they name {wanted}, the file holds {card.Generation}, its previous copy {previous?.Generation.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nothing readable"}); not resumed");
        return null;
    }

    /// <summary>The start reads the file more than once; each finding is logged the first time.</summary>
    private void Tell(int what, string message)
    {
        if ((toldAbout & what) == 0)
        {
            toldAbout |= what;
            Log.Error(message);
        }
    }
}
