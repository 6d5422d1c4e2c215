namespace Loomfall.Engine.Platform;

/// <summary>A gallery the test answers: <see cref="Deliver"/> writes the picture and runs the callback.</summary>
public sealed class HeadlessGalleryPicker(IDataFolders folders) : IGalleryPicker
{
    private readonly List<PictureRequest> requests = [];

    public IReadOnlyList<PictureRequest> Requests => requests;

    public PictureRequest? Pending { get; private set; }

    public void PickPicture(string saveFileName, int width, int height, Action onPicked)
    {
        var request = new PictureRequest(saveFileName, width, height, onPicked);
        requests.Add(request);
        Pending = request;
    }

    /// <summary>Answers the pending request with these picture bytes: stores them, then calls back.</summary>
    public void Deliver(byte[] pictureBytes)
    {
        PictureRequest request = Pending ?? throw new InvalidOperationException("no picture was asked for");
        string name = Path.GetFileName(request.SaveFileName);
        if (name.Length == 0 || name != request.SaveFileName || name == "." || name == "..")
        {
            throw new ArgumentException($"\"{request.SaveFileName}\" is not a plain file name");
        }

        Pending = null;
        Directory.CreateDirectory(folders.PersistentDataPath);
        File.WriteAllBytes(Path.Combine(folders.PersistentDataPath, name), pictureBytes);
        request.OnPicked();
    }

    /// <summary>The player closed the picker without choosing.</summary>
    public void Cancel() => Pending = null;
}
