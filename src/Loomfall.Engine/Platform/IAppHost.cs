namespace Loomfall.Engine.Platform;

/// <summary>The application's place in the system: leaving it, and asking about other applications.</summary>
public interface IAppHost
{
    /// <summary>Leave the game for the system (on the desktop: save and close the window).</summary>
    void HomeQuit();

    /// <summary>Whether an application with exactly this id is installed (false on the desktop).</summary>
    bool IsInstalled(string applicationId);

    /// <summary>Starts another application; does nothing where that is not possible.</summary>
    void LaunchApp(string applicationId);

    /// <summary>Milliseconds since the system started.</summary>
    long ElapsedRealtimeMilliseconds { get; }
}
