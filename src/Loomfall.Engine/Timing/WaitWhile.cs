namespace Loomfall.Engine.Timing;

/// <summary>Yielded from a coroutine: resumes in the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    private readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => condition();
}
