namespace Loomfall.Engine.Timing;

/// <summary>
/// Yielded from a coroutine: resumes in the first frame whose clock time is at least this many seconds
/// after the frame in which it was yielded (a wait of 0 still takes one frame).
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
