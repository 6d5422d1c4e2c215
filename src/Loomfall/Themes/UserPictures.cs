using System.Collections;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;


namespace Loomfall.Themes;

/// <summary>
/// The player's own pictures, a background and a card back, kept under fixed file names in the persistent data
/// folder: the one place that names the files and reads them. A file that is missing is no picture; one that is a
/// folder or cannot be read as a picture is logged and passed over, never stopping the start.
/// </summary>
public static class UserPictures
{
    /// <summary>The file of the player's background picture.</summary>
    public const string BackgroundFile = "userdefined-background";

    /// <summary>The file of the player's card back picture.</summary>
    public const string CardBackFile = "userdefined_backcard";

    /// <summary>
    /// Reads <paramref name="fileName"/> from <paramref name="folder"/> (ending in a separator) through the fetcher,
    /// as a coroutine; <paramref name="found"/> gets the picture when there is one.
    /// </summary>
    public static IEnumerator Read(Fetcher? fetcher, string? folder, string fileName, Action<Picture> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        if (string.IsNullOrEmpty(folder) || fetcher == null)
        {
            yield break;
        }

        string full = folder + fileName;
        if (Directory.Exists(full))
        {
            Log.Error("user picture " + fileName + " is a folder, not a picture");
            yield break;
        }

        if (!File.Exists(full))
        {
            yield break;
        }

        FetchRequest request = fetcher.Fetch("file://" + full);
        yield return request;
        Picture? picture = request.Error == null ? request.Picture : null;
        if (picture == null)
        {
            Log.Error(request.Error ?? ("user picture " + fileName + " is not a picture"));
            yield break;
        }

        found(picture);
    }

    /// <summary>A landscape picture is squeezed (nearest pixel) into upright proportions, not turned.</summary>
    public static Picture Upright(Picture p)
    {
        ArgumentNullException.ThrowIfNull(p);
        return p.Width > p.Height ? p.ResizeNearest(p.Height, p.Width) : p;
    }

    /// <summary>
    /// Reads the player's own background (or card back) from the data folder of <paramref name="stage"/> and hands it,
    /// upright, to the stage's <see cref="Flow.IUserPictureSink"/>; a coroutine that ends when the read has.
    /// </summary>
    public static IEnumerator Load(Stage stage, bool background)
    {
        ArgumentNullException.ThrowIfNull(stage);
        string file = background ? BackgroundFile : CardBackFile;
        string folder = stage.GetService<IDataFolders>()?.PersistentDataPath is string p && p.Length > 0 ? p + Path.DirectorySeparatorChar : string.Empty;
        return Read(stage.GetService<Fetcher>(), folder, file, picture =>
        {
            var sprite = new Sprite(file, Upright(picture));
            Flow.IUserPictureSink? sink = stage.GetService<Flow.IUserPictureSink>();
            if (background)
            {
                sink?.AddUserBackground(sprite, int.MaxValue);
            }
            else
            {
                sink?.AddUserCardBack(sprite, int.MaxValue);
            }
        });
    }
}
