using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Platform;

/// <summary>The app folders as the platform's data folders.</summary>
public sealed class DesktopDataFolders(AppFolders folders) : IDataFolders
{
    public string PersistentDataPath => folders.PersistentDataPath;

    public string PackagedDataPath => folders.PackagedDataPath;
}
