#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Flow;

/// <summary>One state of a <see cref="StateMachine{T}"/>.</summary>
public interface IState
{
    uint ID { get; }

    /// <summary>The owning machine, as a plain object.</summary>
    object? stateMachine { get; set; }

    void OnEnter();

    void OnExit();

    void OnUpdate();

    void OnFixedUpdate();

    void OnLateUpdate();
}
