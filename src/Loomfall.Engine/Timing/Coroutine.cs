using System.Collections;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Timing;

/// <summary>
/// A running resumable step (a C# iterator). Yielding it from another coroutine waits until it ends.
/// </summary>
public sealed class Coroutine : IYieldInstruction
{
    internal Coroutine(CoroutineRunner runner, IEnumerator routine, Component? owner)
    {
        Runner = runner;
        Owner = owner;
        Routine = routine;
        Stack.Push(routine);
    }

    /// <summary>The component whose disabling or destruction stops it, if any.</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    internal CoroutineRunner Runner { get; }

    /// <summary>The iterator it was started with.</summary>
    internal IEnumerator Routine { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal IYieldInstruction? WaitingOn { get; set; }

    internal double ResumeAtTime { get; set; } = double.NegativeInfinity;

    internal long LastStepFrame { get; set; }

    public void Stop() => Runner.Stop(this);

    internal void Finish() => IsRunning = false;
}
