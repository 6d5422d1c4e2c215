using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Platform;

/// <summary>Lets the player pick one of their own pictures.</summary>
public interface IGalleryPicker
{
    /// <summary>
    /// Asks the player for a picture. When one is picked it is resized to about
    /// <paramref name="width"/> × <paramref name="height"/>, written as a PNG to the persistent data folder
    /// under <paramref name="saveFileName"/>, and then <paramref name="onPicked"/> runs on the main thread.
    /// Nothing runs when the player cancels.
    /// </summary>
    void PickPicture(string saveFileName, int width, int height, Action onPicked);

    /// <summary>
    /// As <see cref="PickPicture(string, int, int, Action)"/>; <paramref name="onRefused"/> runs on the main thread
    /// when the chosen file was not taken or no way to choose one could be opened (a cancel is no refusal).
    /// </summary>
    void PickPicture(string saveFileName, int width, int height, Action onPicked, Action<PictureRefusal> onRefused) =>
        PickPicture(saveFileName, width, height, onPicked);
}
