using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Platform;

/// <summary>A gallery the test answers: <see cref="Deliver"/> writes the picture and runs the callback.</summary>
public sealed class HeadlessGalleryPicker(IDataFolders folders) : IGalleryPicker
{
    private readonly List<PictureRequest> requests = [];

    public IReadOnlyList<PictureRequest> Requests => requests;

    public PictureRequest? Pending { get; private set; }

    public void PickPicture(string saveFileName, int width, int height, Action onPicked) =>
        Ask(new PictureRequest(saveFileName, width, height, onPicked));

    public void PickPicture(string saveFileName, int width, int height, Action onPicked, Action<PictureRefusal> onRefused) =>
        Ask(new PictureRequest(saveFileName, width, height, onPicked, onRefused));

    /// <summary>Answers the pending request with these picture bytes: stores them, then calls back.</summary>
    public void Deliver(byte[] pictureBytes)
    {
        PictureRequest request = Take();
        Directory.CreateDirectory(folders.PersistentDataPath);
        File.WriteAllBytes(Path.Combine(folders.PersistentDataPath, request.SaveFileName), pictureBytes);
        request.OnPicked();
    }

    /// <summary>Answers the pending request with a file the player chose, taken in as a desktop dialog's choice is.</summary>
    public void DeliverFile(string file)
    {
        PictureRequest request = Take();
        PictureRefusal? why = PictureImport.Import(file, Path.Combine(folders.PersistentDataPath, request.SaveFileName), request.Width, request.Height);
        if (why == null)
        {
            request.OnPicked();
        }
        else
        {
            request.OnRefused?.Invoke(why.Value);
        }
    }

    /// <summary>The player closed the picker without choosing.</summary>
    public void Cancel() => Pending = null;

    private void Ask(PictureRequest request)
    {
        requests.Add(request);
        Pending = request;
    }

    private PictureRequest Take()
    {
        PictureRequest request = Pending ?? throw new InvalidOperationException("no picture was asked for");
        string name = Path.GetFileName(request.SaveFileName);
        if (name.Length == 0 || name != request.SaveFileName || name == "." || name == "..")
        {
            throw new ArgumentException($"\"{request.SaveFileName}\" is not a plain file name");
        }

        Pending = null;
        return request;
    }
}
