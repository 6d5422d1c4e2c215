namespace Loomfall.Engine.Storage;

/// <summary>The outcome of reading a kept file: its bytes (null when nothing usable was found) and where they came from.</summary>
public readonly record struct StoredFile(byte[]? Data, StoredFileSource Source)
{
    public bool Found => Data != null;

    /// <summary>True when a file existed under the target name but could not be used.</summary>
    public bool TargetWasDamaged { get; init; }
}
