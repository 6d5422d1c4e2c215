
namespace Loomfall.Store;

/// <summary>Data version 1: the first data layout, so there is nothing to convert from.</summary>
public sealed class DataVersion1 : VersionController
{
    public override int CurrentVersion => 1;

    public override void ConvertData(int version)
    {
    }
}
