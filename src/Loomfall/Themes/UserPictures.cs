using System.Collections;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Ui;
using Loomfall.Flow;


namespace Loomfall.Themes;

/// <summary>
/// The player's own pictures, a background and a card back, kept under fixed file names in the persistent data
/// folder: the one place that names the files and reads them. A file that is missing is no picture; one that is a
/// folder or cannot be read as a picture is recovered from its previous copy, or logged and passed over, never
/// stopping the start.
/// </summary>
public static class UserPictures
{
    /// <summary>The file of the player's background picture.</summary>
    public const string BackgroundFile = "userdefined-background";

    /// <summary>The file of the player's card back picture.</summary>
    public const string CardBackFile = "userdefined_backcard";

    /// <summary>
    /// Reads <paramref name="fileName"/> from <paramref name="folder"/> (ending in a separator) through the fetcher,
    /// as a coroutine; <paramref name="found"/> gets the picture when there is one. Like every file the game keeps, the
    /// picture has a previous copy ("&lt;name&gt;.bak", written when it was stored): a file that is missing, is no file
    /// or no picture is replaced by that copy, the damaged one moved aside first. When neither can be used, both are
    /// moved aside (the next picture the player picks replaces nothing) and <paramref name="lost"/> is told where they went.
    /// </summary>
    public static IEnumerator Read(Fetcher? fetcher, string? folder, string fileName, Action<Picture> found, Action<IReadOnlyList<string>>? lost = null)
    {
        ArgumentNullException.ThrowIfNull(found);
        if (string.IsNullOrEmpty(folder) || fetcher == null)
        {
            yield break;
        }

        string full = folder + fileName;
        string bak = AtomicFileWriter.BackupPath(full);
        bool mainThere = RegularFile.KindOf(full, followLinks: false) != FileKind.Missing;
        bool bakThere = RegularFile.KindOf(bak, followLinks: false) != FileKind.Missing;
        if (!mainThere && !bakThere)
        {
            yield break;
        }

        if (mainThere)
        {
            FetchRequest request = fetcher.Fetch("file://" + full);
            yield return request;
            if (Whole(request, fileName) is Picture picture)
            {
                found(picture);
                yield break;
            }

            Log.Error("user picture " + fileName + ": " + (request.Error ?? "not a whole picture"));
        }

        if (bakThere)
        {
            FetchRequest copy = fetcher.Fetch("file://" + bak);
            yield return copy;
            if (Whole(copy, fileName) is Picture picture)
            {
                PutBack(full, copy.Bytes, fileName);
                found(picture);
                yield break;
            }

            Log.Error("user picture " + fileName + ": the previous copy is unusable too: " + (copy.Error ?? "not a whole picture"));
        }

        StoredFile unusable = new(null, StoredFileSource.None) { TargetWasDamaged = mainThere, BackupWasDamaged = bakThere };
        IReadOnlyList<string> aside = AtomicFileWriter.SetAsideDamaged(full, unusable, DateTime.UtcNow);
        Log.Error("user picture " + fileName + " is lost: neither it nor its previous copy can be read"
            + (aside.Count > 0 ? "; kept as " + string.Join(", ", aside) : string.Empty));
        lost?.Invoke(aside);
    }

    /// <summary>The game stored the picture whole: one cut short is damaged, even when its first rows still show.</summary>
    private static Picture? Whole(FetchRequest request, string fileName) =>
        request.Error == null && Picture.TryDecode(request.Bytes, out Picture? picture, fileName, whole: true) ? picture : null;

    /// <summary>The good previous copy becomes the picture again, the damaged one kept aside rather than written over.</summary>
    private static void PutBack(string full, byte[] bytes, string fileName)
    {
        string? aside = AtomicFileWriter.SetAside(full, DateTime.UtcNow, out string? error);
        if (aside == null && error != null)
        {
            Log.Error("user picture " + fileName + ": read from its previous copy; the damaged one could not be moved aside (" + error + ") and stays");
            return;
        }

        try
        {
            AtomicFileWriter.WriteAllBytes(full, bytes);
            Log.Error("user picture " + fileName + ": read from its previous copy and put back" + (aside != null ? "; the damaged one is kept as " + aside : string.Empty));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("user picture " + fileName + ": read from its previous copy, which stays the one read: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the player's own background (or card back) from the data folder of <paramref name="stage"/> and hands it,
    /// in its own proportions, to the stage's <see cref="Flow.IUserPictureSink"/>; a coroutine that ends when the read
    /// has. The table crops the background to cover the window and the card back's frame crops it to a card's
    /// shape, so neither is ever squeezed.
    /// </summary>
    public static IEnumerator Load(Stage stage, bool background)
    {
        ArgumentNullException.ThrowIfNull(stage);
        string file = background ? BackgroundFile : CardBackFile;
        string folder = stage.GetService<IDataFolders>()?.PersistentDataPath is string p && p.Length > 0 ? p + Path.DirectorySeparatorChar : string.Empty;
        return Read(stage.GetService<Fetcher>(), folder, file, picture =>
        {
            var sprite = new Sprite(file, picture);
            Flow.IUserPictureSink? sink = stage.GetService<Flow.IUserPictureSink>();
            if (background)
            {
                sink?.AddUserBackground(sprite, int.MaxValue);
            }
            else
            {
                sink?.AddUserCardBack(sprite, int.MaxValue);
            }
        }, aside => stage.GetService<DamagedDataNotice>()?.PictureLost(file, aside.Count > 0));
    }
}
