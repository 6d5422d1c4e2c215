using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>The application in the desktop: "leave to the home screen" closes the window (the quit hook saves).</summary>
public sealed class DesktopAppHost(Action close) : IAppHost
{
    public long ElapsedRealtimeMilliseconds => Environment.TickCount64;

    public void HomeQuit() => close();

    public bool IsInstalled(string applicationId) => false;

    public void LaunchApp(string applicationId)
    {
    }
}
