namespace Loomfall.Engine.Storage;

/// <summary>What a path names on disk, as far as a reader of data cares.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link that leads nowhere).</summary>
    Missing,

    /// <summary>A plain file: the only kind the game reads data from.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe: opening one for reading waits until something writes to it.</summary>
    Fifo,

    /// <summary>A character or block device (/dev/zero reads forever).</summary>
    Device,

    Socket,

    /// <summary>A symbolic link itself (only reported when links are not followed).</summary>
    SymbolicLink,

    /// <summary>The path could not be looked at (no permission to its folder, a link that loops, ...).</summary>
    Unknown,
}
