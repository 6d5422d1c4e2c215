namespace Loomfall.Flow;

/// <summary>
/// Base of every game state. The public operations only forward to the protected ones with a leading
/// underscore, which subclasses override; here those are empty, so a state that overrides nothing does nothing.
/// </summary>
public abstract class StateBase : IState
{
#pragma warning disable IDE1006, SA1306, SA1401 // the game's own field names
    protected uint id;

    protected StateMachine<StateBase>? _StateMachine;
#pragma warning restore IDE1006, SA1306, SA1401

    public virtual uint ID => id;

    public StateMachine<StateBase>? StateMachine => _StateMachine;

#pragma warning disable IDE1006
    /// <summary>The owner; writing anything but a <see cref="StateMachine{T}"/> of <see cref="StateBase"/> fails with a cast error.</summary>
    public virtual object? stateMachine
    {
        get => _StateMachine;
        set => _StateMachine = (StateMachine<StateBase>?)value;
    }
#pragma warning restore IDE1006

    public void OnEnter() => _OnEnter();

    public void OnExit() => _OnExit();

    public void OnUpdate() => _OnUpdate();

    public void OnFixedUpdate() => _OnFixedUpdate();

    public void OnLateUpdate() => _OnLateUpdate();

#pragma warning disable IDE1006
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
#pragma warning restore IDE1006
}
