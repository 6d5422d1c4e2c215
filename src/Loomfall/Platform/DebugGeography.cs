#pragma warning disable CA1707 // the game's established names with underscores (docs/architecture.md)

namespace Loomfall.Platform;

/// <summary>The consent module's test geography, passed to it as an int.</summary>
public enum DebugGeography
{
    DISABLED = 0,
    EEA = 1,
    NOT_EEA = 2,
}
