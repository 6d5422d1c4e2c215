namespace Loomfall.Engine.Platform;

/// <summary>The two folders the game reads and writes.</summary>
public interface IDataFolders
{
    /// <summary>The writable folder of this user's settings, saved game and pictures (absolute path).</summary>
    string PersistentDataPath { get; }

    /// <summary>The read-only data shipped with the game: packages, language files, boards (absolute path).</summary>
    string PackagedDataPath { get; }
}
