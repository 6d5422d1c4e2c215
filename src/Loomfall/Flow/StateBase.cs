
namespace Loomfall.Flow;

/// <summary>
/// Base of every game state. The public operations only forward to the protected ones with a leading
/// underscore, which subclasses override; here those are empty, so a state that overrides nothing does nothing.
/// </summary>
public abstract class StateBase : IState
{
    protected uint StateId { get; set; }

    protected StateMachine<StateBase>? Machine { get; set; }

    public virtual uint Id => StateId;

    public StateMachine<StateBase>? StateMachine => Machine;

    /// <summary>The owner; writing anything but a <see cref="StateMachine{T}"/> of <see cref="StateBase"/> fails with a cast error.</summary>
    public virtual object? Owner
    {
        get => Machine;
        set => Machine = (StateMachine<StateBase>?)value;
    }

    public void OnEnter() => OnEnterCore();

    public void OnExit() => OnExitCore();

    public void OnUpdate() => OnUpdateCore();

    public void OnFixedUpdate() => OnFixedUpdateCore();

    public void OnLateUpdate() => OnLateUpdateCore();

    protected virtual void OnEnterCore()
    {
    }

    protected virtual void OnExitCore()
    {
    }

    protected virtual void OnUpdateCore()
    {
    }

    protected virtual void OnFixedUpdateCore()
    {
    }

    protected virtual void OnLateUpdateCore()
    {
    }
}
