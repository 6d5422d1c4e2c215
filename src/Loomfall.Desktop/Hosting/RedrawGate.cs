namespace Loomfall.Desktop.Hosting;

/// <summary>
/// Decides whether a frame must be drawn: only when the scene changed (its change version moved), input
/// arrived, the window changed size, or a draw is forced (a screenshot, a measured run). A still scene
/// costs no drawing at all.
/// </summary>
public sealed class RedrawGate
{
    private long version = -1;
    private long delivered = -1;
    private (int W, int H) size = (-1, -1);

    public long DrawnFrames { get; private set; }

    public long SkippedFrames { get; private set; }

    public bool NeedsDraw(long changeVersion, long inputDelivered, (int W, int H) windowSize, bool forced)
    {
        bool draw = forced || changeVersion != version || inputDelivered != delivered || windowSize != size;
        if (!draw)
        {
            SkippedFrames++;
        }

        return draw;
    }

    public void MarkDrawn(long changeVersion, long inputDelivered, (int W, int H) windowSize)
    {
        version = changeVersion;
        delivered = inputDelivered;
        size = windowSize;
        DrawnFrames++;
    }
}
