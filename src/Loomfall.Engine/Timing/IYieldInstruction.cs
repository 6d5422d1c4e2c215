namespace Loomfall.Engine.Timing;

/// <summary>
/// Something a coroutine can wait for (a fetch, a number of seconds, a condition). The coroutine resumes
/// in the first frame in which <see cref="KeepWaiting"/> reads false.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
