namespace Loomfall.Engine.Storage;

/// <summary>The outcome of reading a kept file: its bytes (null when nothing usable was found) and where they came from.</summary>
public readonly record struct StoredFile(byte[]? Data, StoredFileSource Source)
{
    public bool Found => Data != null;

    /// <summary>True when something stood under the target name (a file, a folder, a pipe, ...) but could not be used.</summary>
    public bool TargetWasDamaged { get; init; }

    /// <summary>True when something stood under the previous copy's name but could not be used either (only when nothing was read).</summary>
    public bool BackupWasDamaged { get; init; }

    /// <summary>Why the target was not used (null when it was, or was simply not there as anything).</summary>
    public string? TargetProblem { get; init; }

    /// <summary>Why the previous copy was not used, when it was looked at.</summary>
    public string? BackupProblem { get; init; }

    /// <summary>Something stood under either name and none of it could be used: what it held is lost unless parts can be salvaged.</summary>
    public bool Lost => Source == StoredFileSource.None && (TargetWasDamaged || BackupWasDamaged);
}
