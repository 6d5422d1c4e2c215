namespace Loomfall.Desktop.Tests.Platform;

/// <summary>A test of something only Linux (and the BSDs) has, such as the desktop portal: skipped, and said so, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Skip = "the desktop portal and its session bus are Linux's";
        }
    }
}
