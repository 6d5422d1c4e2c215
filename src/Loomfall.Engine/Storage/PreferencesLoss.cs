namespace Loomfall.Engine.Storage;

/// <summary>
/// What happened when a preferences file and its previous copy were both unusable: the damaged copies were moved
/// aside (<see cref="SetAside"/>) and the store started empty. <see cref="Salvaged"/> holds the values that could still
/// be read whole from them; their digest no longer vouches for them, so the game decides which of them it takes back.
/// </summary>
public sealed class PreferencesLoss(IReadOnlyList<string> setAside, PreferencesStore salvaged)
{
    /// <summary>Where the damaged copies are now (none when they could not be moved).</summary>
    public IReadOnlyList<string> SetAside { get; } = setAside;

    /// <summary>A memory-only store of the values read whole from the damaged copies (the file's first, then its copy's).</summary>
    public PreferencesStore Salvaged { get; } = salvaged;
}
