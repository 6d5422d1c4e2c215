using Loomfall.Engine.Timing;

namespace Loomfall.I18n;

/// <summary>
/// One read of a packaged file, finished now or in a later frame. A step waiting on it resumes
/// once <see cref="IsDone"/>; then exactly one of <see cref="Bytes"/> and <see cref="Error"/> is set.
/// </summary>
public sealed class FileFetch : IYieldInstruction
{
    public bool IsDone { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string? Error { get; private set; }

    public bool KeepWaiting => !IsDone;

    public static FileFetch Succeeded(byte[] bytes)
    {
        var f = new FileFetch();
        f.Complete(bytes);
        return f;
    }

    public static FileFetch Failed(string error)
    {
        var f = new FileFetch();
        f.Fail(error);
        return f;
    }

    public void Complete(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsDone)
        {
            Bytes = bytes;
            IsDone = true;
        }
    }

    public void Fail(string error)
    {
        if (!IsDone)
        {
            Error = string.IsNullOrEmpty(error) ? "fetch failed" : error;
            IsDone = true;
        }
    }
}
