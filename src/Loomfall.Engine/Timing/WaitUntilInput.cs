namespace Loomfall.Engine.Timing;

/// <summary>
/// Yielded from a coroutine: resumes in the first later frame in which the condition holds, for a condition only
/// input can change (a press anywhere). It asks for no frames itself: a sleeping loop sleeps on until the input
/// comes, and the frame that delivers it looks.
/// </summary>
public sealed class WaitUntilInput(Func<bool> condition) : IYieldInstruction
{
    private readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !condition();

    public bool NeedsEveryFrame => false;
}
