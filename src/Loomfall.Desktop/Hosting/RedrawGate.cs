namespace Loomfall.Desktop.Hosting;

/// <summary>
/// Decides whether a frame must be drawn: only when the scene changed (its change version moved), input
/// arrived, the window changed size, or a draw is forced (a screenshot, a measured run). A still scene
/// costs no drawing at all. The counts say what the gate saw even in frames a forced draw overrode, so a
/// measured run shows a scene that changes every frame for no reason.
/// </summary>
public sealed class RedrawGate
{
    private long version = -1;
    private long delivered = -1;
    private (int W, int H) size = (-1, -1);

    public long DrawnFrames { get; private set; }

    /// <summary>Frames not drawn because nothing changed.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Frames in which the scene, the input or the window size had changed since the last draw.</summary>
    public long ChangedFrames { get; private set; }

    /// <summary>Frames with nothing changed since the last draw (drawn only when forced).</summary>
    public long UnchangedFrames { get; private set; }

    public bool NeedsDraw(long changeVersion, long inputDelivered, (int W, int H) windowSize, bool forced)
    {
        bool changed = changeVersion != version || inputDelivered != delivered || windowSize != size;
        if (changed)
        {
            ChangedFrames++;
        }
        else
        {
            UnchangedFrames++;
        }

        bool draw = forced || changed;
        if (!draw)
        {
            SkippedFrames++;
        }

        return draw;
    }

    /// <summary>The change was looked at and changed no pixel (nothing damaged): counted as a frame not drawn.</summary>
    public void MarkUnseen(long changeVersion, long inputDelivered, (int W, int H) windowSize)
    {
        version = changeVersion;
        delivered = inputDelivered;
        size = windowSize;
        SkippedFrames++;
    }

    public void MarkDrawn(long changeVersion, long inputDelivered, (int W, int H) windowSize)
    {
        version = changeVersion;
        delivered = inputDelivered;
        size = windowSize;
        DrawnFrames++;
    }
}
