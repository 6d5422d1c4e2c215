using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;


namespace Loomfall.Store;

/// <summary>
/// Keeps the game in progress in "JsonTest.json" in the persistent data folder, written through the
/// atomic writer on every pause and at quit and read back at the next start.
/// A file that does not parse or could not have been written by the game (see
/// <see cref="StoreCard.FindProblem"/>) is never used: it is logged and moved aside as
/// "JsonTest.json.damaged-&lt;UTC time&gt;" for inspection, and the game resumes from the previous copy
/// "JsonTest.json.bak", which the writer refreshes after every good save and so holds the same game. Only when
/// that copy is unusable too (it is moved aside the same way) is there no saved game, and a new deal starts.
/// The copies moved aside are left alone by later saves.
/// </summary>
public sealed partial class SavedGameFile : IStageService<SavedGameFile>
{
    public const string FileName = "JsonTest.json";

    /// <summary>Inserted between the file name and the time when a damaged file is moved aside.</summary>
    public const string DamagedMarker = AtomicFileWriter.DamagedMarker;

    private readonly string folder;

    public SavedGameFile(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        folder = Path.GetFullPath(persistentDataPath);
    }

    /// <summary>The clock that dates damaged files moved aside.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Where the last damaged file was moved to, or null when none was met.</summary>
    public string? LastDamagedCopy { get; private set; }

    /// <summary>A saved game was there but neither it nor its previous copy could be read: the game in progress is gone.</summary>
    public bool SavedGameLost { get; private set; }

    /// <summary>The last read found neither the file nor its previous copy (nor anything else under their names).</summary>
    public bool SavedGameMissing { get; private set; }

    /// <summary>The largest saved game read: a game of tens of thousands of moves, with its undo history, fits many times over.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// The file of a stage that has none registered: one made in the persistent folder of the stage's
    /// <see cref="AppFolders"/>.
    /// </summary>
    public static SavedGameFile Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return new SavedGameFile(
            stage.GetService<AppFolders>()?.PersistentDataPath
            ?? throw new InvalidOperationException("SavedGameFile needs the stage's AppFolders or a registered SavedGameFile"));
    }

    public string FilePath() => Path.Combine(folder, FileName);

    /// <summary>The previous copy the writer keeps beside the file.</summary>
    public string BackupPath() => AtomicFileWriter.BackupPath(FilePath());

    /// <summary>Whether there is a saved game to read: the file, or the previous copy it is recovered from.</summary>
    public bool FileExists() => Present(FilePath()) || Present(BackupPath());

    /// <summary>
    /// Replaces the file with <paramref name="record"/>. A record that breaks the file's rules is refused and
    /// the old file kept, so a later start never meets a file the game wrote wrong. False (logged) on refusal or
    /// when the disk write fails.
    /// </summary>
    public bool SaveRecord(StoreCard record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string path = FilePath();
        string? problem = record.FindProblem();
        if (problem != null)
        {
            Log.Error($"SaveJson: not saved, the game record is inconsistent: {problem}");
            return false;
        }

        try
        {
            string text = JsonSerializer.Serialize(record, StoreJsonContext.Default.StoreCard) + "\n";
            AtomicFileWriter.WriteAllText(path, text, back => Parse(back, out _) != null);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"SaveJson: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The saved game, or null (logged) when there is none. A damaged file is moved aside and the previous copy
    /// put back in its place; when that is damaged too it is moved aside as well, <see cref="SavedGameLost"/> is
    /// set and there is no saved game. The record returned always passes <see cref="StoreCard.FindProblem"/>.
    /// </summary>
    public StoreCard? ReadRecord()
    {
        string path = FilePath();
        string bak = BackupPath();
        bool haveFile = Present(path);
        bool haveBackup = Present(bak);
        SavedGameMissing = !haveFile && !haveBackup;
        if (SavedGameMissing)
        {
            Log.Error($"ReadJson: no saved game at {path}");
            return null;
        }

        if (haveFile)
        {
            StoreCard? card = ReadChecked(path, out _, out string? problem);
            if (card != null)
            {
                return card;
            }

            string? aside = MoveAside(path, out string? moveError);
            Log.Error($"ReadJson: the saved game is damaged ({problem}); ignored, " + (aside != null ? "kept as " + aside : "left in place: " + moveError));
        }

        if (haveBackup)
        {
            StoreCard? card = ReadChecked(bak, out string? text, out string? problem);
            if (card != null)
            {
                Log.Error($"ReadJson: resumed the game from the previous copy {bak}");
                PutBack(path, text!);
                return card;
            }

            string? aside = MoveAside(bak, out string? moveError);
            Log.Error($"ReadJson: the previous copy is damaged too ({problem}); ignored, " + (aside != null ? "kept as " + aside : "left in place: " + moveError));
        }

        // Both copies are unusable (or the only one there was): a new deal starts, and the next good save writes
        // the file afresh. What was read stays aside for inspection.
        SavedGameLost = true;
        return null;
    }

    /// <summary>Parses saved-game text; null (with the reason) when it does not parse or breaks the file's rules.</summary>
    public static StoreCard? Parse(string text, out string? problem)
    {
        StoreCard? card;
        try
        {
            card = JsonSerializer.Deserialize(text, StoreJsonContext.Default.StoreCard);
        }
        catch (JsonException e)
        {
            problem = "not readable: " + e.Message;
            return null;
        }

        problem = card == null ? "empty" : card.FindProblem();
        return problem == null ? card : null;
    }

    /// <summary>Anything under the name counts: a folder, a pipe or a link there is a damaged saved game, not a missing one.</summary>
    private static bool Present(string path) => RegularFile.KindOf(path, followLinks: false) != FileKind.Missing;

    private static StoreCard? ReadChecked(string file, out string? text, out string? problem)
    {
        text = null;
        RegularFileRead read = RegularFile.Read(file, MaxFileBytes);
        if (read.Data == null)
        {
            problem = "not readable: " + read.Problem;
            return null;
        }

        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Data);
            return Parse(text, out problem);
        }
        catch (DecoderFallbackException e)
        {
            problem = "not readable: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The recovered copy becomes the file again, so the next start reads it first. When that cannot be written the
    /// previous copy stays where it is and is read again next time.
    /// </summary>
    private static void PutBack(string path, string text)
    {
        try
        {
            AtomicFileWriter.WriteAllText(path, text, back => Parse(back, out _) != null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"ReadJson: could not put the previous copy back as {path}: {e.Message}");
        }
    }

    private string? MoveAside(string path, out string? error)
    {
        // The file stays where it is when it cannot be moved, and is still never used; the next good save replaces it.
        string? aside = AtomicFileWriter.SetAside(path, UtcNow(), out error);
        if (aside != null)
        {
            LastDamagedCopy = aside;
        }

        return aside;
    }
}
