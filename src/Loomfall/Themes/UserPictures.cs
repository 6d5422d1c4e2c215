using System.Collections;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;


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
}
