namespace Loomfall.Engine.Timing;

/// <summary>Yielded from a coroutine: resumes in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    private readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !condition();
}
