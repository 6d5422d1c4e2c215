namespace Loomfall.Engine.Storage;

/// <summary>
/// One read through <see cref="RegularFile.Read"/>: the bytes of a plain file, or what was there instead
/// (<see cref="Kind"/>) and why nothing was read (<see cref="Problem"/>).
/// </summary>
public readonly record struct RegularFileRead(byte[]? Data, FileKind Kind, string? Problem)
{
    public bool Succeeded => Data != null;

    /// <summary>Nothing is there: no file, and nothing else in its place either.</summary>
    public bool IsMissing => Kind == FileKind.Missing;
}
