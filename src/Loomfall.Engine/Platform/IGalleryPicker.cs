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
}
