namespace Loomfall.Engine.Timing;

/// <summary>
/// Something a coroutine can wait for (a fetch, a number of seconds, a condition). The coroutine resumes
/// in the first frame in which <see cref="KeepWaiting"/> reads false.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }

    /// <summary>
    /// Whether the wait must be looked at every frame (a condition anything may change); false for one only input
    /// can end, which asks for no frames, since input wakes a sleeping loop by itself.
    /// </summary>
    bool NeedsEveryFrame => true;
}
