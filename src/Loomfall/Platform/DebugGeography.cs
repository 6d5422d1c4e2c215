
namespace Loomfall.Platform;

/// <summary>The consent module's test geography, passed to it as an int.</summary>
public enum DebugGeography
{
    Disabled = 0,
    Eea = 1,
    NotEea = 2,
}
