#pragma warning disable CA1707 // the game's established names with underscores (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>Data version 1: the first data layout, so there is nothing to convert from.</summary>
public sealed class Version_1 : VersionController
{
    public override int CurrentVersion => 1;

    public override void UpdateData(int version)
    {
    }
}
