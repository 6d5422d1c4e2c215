using System.Text;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Content;

/// <summary>
/// One file read started by <see cref="Fetcher.Fetch"/>. A coroutine can yield it; it is done, with its
/// bytes or an error, in a later frame, on the main thread. It never throws: a missing file or a refused
/// address leaves <see cref="Error"/> set and the content empty.
/// </summary>
public sealed class FetchRequest : IYieldInstruction
{
    private byte[] bytes = [];
    private string? text;
    private Picture? picture;
    private bool pictureTried;

    internal FetchRequest(string url, long frame)
    {
        Url = url;
        StartFrame = frame;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the fetch failed (null while running and on success). Decoding a damaged picture sets it too.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>The file's bytes; empty until done and after an error.</summary>
    public byte[] Bytes => bytes;

    /// <summary>
    /// The bytes decoded as UTF-8, exactly: a byte-order mark stays as the character U+FEFF, so readers of
    /// formats that begin with one decide themselves. Empty until done and after an error.
    /// </summary>
    public string Text => IsDone ? text ??= Encoding.UTF8.GetString(bytes) : string.Empty;

    /// <summary>
    /// The bytes decoded as a picture (PNG or JPEG), decoded on first use and kept; null when not done,
    /// after an error, or when the bytes are not a picture (then <see cref="Error"/> says so).
    /// </summary>
    public Picture? Picture
    {
        get
        {
            if (!IsDone || Error != null)
            {
                return null;
            }

            if (!pictureTried)
            {
                pictureTried = true;
                if (!Picture.TryDecode(bytes, out picture, Path.GetFileName(Url)))
                {
                    Error = $"\"{Url}\" is not a readable picture";
                }
            }

            return picture;
        }
    }

    public bool KeepWaiting => !IsDone;

    internal long StartFrame { get; }

    internal Task<(byte[]? Data, string? Error)>? Read { get; set; }

    internal void Complete(byte[]? data, string? error)
    {
        bytes = error == null ? data ?? [] : [];
        Error = error;
        IsDone = true;
    }

    public override string ToString() => IsDone ? $"{Url} ({Error ?? "done"})" : $"{Url} (running)";
}
