namespace Loomfall.Engine.Storage;

/// <summary>The desktop families whose folder conventions differ.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOs,
}
