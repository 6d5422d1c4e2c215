using System.Numerics;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>The window as the game's screen: its size, the frame rate the host paces to, and a tablet guess by size.</summary>
public sealed class DesktopScreen : IScreen
{
    /// <summary>A window whose shorter side has at least this many pixels counts as a tablet-sized screen.</summary>
    public const float TabletShortSide = 1000f;

    private int targetFrameRate = 60;

    public Vector2 Size { get; set; }

    public bool OrientationLocked { get; set; }

    /// <summary>The window may take any shape, so the layout always may follow it.</summary>
    public bool AutoRotateOn => true;

    public bool IsTablet => MathF.Min(Size.X, Size.Y) >= TabletShortSide;

    /// <summary>Kept for the game's sake; a desktop screen does not dim while a window is open.</summary>
    public int SleepTimeoutSeconds { get; set; } = int.MaxValue;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            int v = Math.Clamp(value, 1, 240);
            if (v != targetFrameRate)
            {
                targetFrameRate = v;
                FrameRateChanged?.Invoke(v);
            }
        }
    }

    /// <summary>The host re-paces its loop when the game (or the pause) changes the rate.</summary>
    public event Action<int>? FrameRateChanged;
}
