#pragma warning disable IDE1006, CA1707, CA1708, CA1051 // the game's established member names, names with underscores, members differing only in case, public fields (docs/architecture.md)

namespace Loomfall.Flow;

/// <summary>
/// Base of every game state. The public operations only forward to the protected ones with a leading
/// underscore, which subclasses override; here those are empty, so a state that overrides nothing does nothing.
/// </summary>
public abstract class StateBase : IState
{
    protected uint id;

    protected StateMachine<StateBase>? _StateMachine;

    public virtual uint ID => id;

    public StateMachine<StateBase>? StateMachine => _StateMachine;

    /// <summary>The owner; writing anything but a <see cref="StateMachine{T}"/> of <see cref="StateBase"/> fails with a cast error.</summary>
    public virtual object? stateMachine
    {
        get => _StateMachine;
        set => _StateMachine = (StateMachine<StateBase>?)value;
    }

    public void OnEnter() => _OnEnter();

    public void OnExit() => _OnExit();

    public void OnUpdate() => _OnUpdate();

    public void OnFixedUpdate() => _OnFixedUpdate();

    public void OnLateUpdate() => _OnLateUpdate();

    protected virtual void _OnEnter()
    {
    }

    protected virtual void _OnExit()
    {
    }

    protected virtual void _OnUpdate()
    {
    }

    protected virtual void _OnFixedUpdate()
    {
    }

    protected virtual void _OnLateUpdate()
    {
    }
}
