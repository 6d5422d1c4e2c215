
namespace Loomfall.Flow;

/// <summary>One state of a <see cref="StateMachine{T}"/>.</summary>
public interface IState
{
    uint Id { get; }

    /// <summary>The owning machine, as a plain object.</summary>
    object? Owner { get; set; }

    void OnEnter();

    void OnExit();

    void OnUpdate();

    void OnFixedUpdate();

    void OnLateUpdate();
}
