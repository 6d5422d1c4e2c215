namespace Loomfall.Flow;

/// <summary>One state of a <see cref="StateMachine{T}"/>.</summary>
public interface IState
{
    uint ID { get; }

    /// <summary>The owning machine, as a plain object.</summary>
#pragma warning disable IDE1006 // the game's own member name
    object? stateMachine { get; set; }
#pragma warning restore IDE1006

    void OnEnter();

    void OnExit();

    void OnUpdate();

    void OnFixedUpdate();

    void OnLateUpdate();
}
