using System.Numerics;

namespace Loomfall.Engine.Platform;

/// <summary>The window or screen the game is drawn in.</summary>
public interface IScreen
{
    /// <summary>Size in pixels.</summary>
    Vector2 Size { get; }

    /// <summary>When on, the layout keeps its current orientation whatever shape the window takes.</summary>
    bool OrientationLocked { get; set; }

    /// <summary>Whether the system lets the view turn with the device (the window may take any shape on the desktop).</summary>
    bool AutoRotateOn { get; }

    /// <summary>True for a large screen (by window size on the desktop).</summary>
    bool IsTablet { get; }

    /// <summary>Seconds of inactivity before the system may dim the screen; int.MaxValue keeps it awake.</summary>
    int SleepTimeoutSeconds { get; set; }

    /// <summary>Frames per second the host aims for (60 in play, 1 while paused).</summary>
    int TargetFrameRate { get; set; }
}
