using Loomfall.Engine.Diagnostics;


namespace Loomfall.Flow;

/// <summary>
/// The game's state machine: states registered under their ids, exactly one current. Every failure is
/// logged as an error and leaves the machine as it was.
/// </summary>
public sealed class StateMachine<T>
    where T : IState
{
    public Dictionary<uint, IState> StateDictionary { get; } = [];

    /// <summary>Raised with a state's id as it becomes current, just before it is entered: the one place states are recorded.</summary>
    public event Action<uint>? Entering;

    /// <summary>The current state; empty until the first <see cref="InitState(uint)"/>.</summary>
    public IState? CurrentState { get; private set; }

    /// <summary>Adds a state under its id; the first registration under an id wins.</summary>
    public void RegisterState(IState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (StateDictionary.ContainsKey(state.Id))
        {
            Log.Error("The state is registered");
            return;
        }

        state.Owner = this;
        StateDictionary.Add(state.Id, state);
    }

    /// <summary>Makes the first state current and enters it; no earlier state is exited.</summary>
    public void InitState(uint id)
    {
        if (!StateDictionary.TryGetValue(id, out IState? state))
        {
            Log.Error("The state is not find");
            return;
        }

        CurrentState = state;
        Entering?.Invoke(id);
        state.OnEnter();
    }

    public void InitState(IState state) => InitState(state.Id);

    /// <summary>Exits the current state and enters the one registered under the id (also when it is the current one).</summary>
    public void ChangeState(uint id)
    {
        if (!StateDictionary.TryGetValue(id, out IState? next))
        {
            Log.Error("The state" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not find");
            return;
        }

        // Changing before the first InitState has nothing to exit; the state is simply entered.
        CurrentState?.OnExit();
        CurrentState = next;
        Entering?.Invoke(id);
        next.OnEnter();
    }

    public void ChangeState(IState state) => ChangeState(state.Id);

    public bool IsState(uint id) => CurrentState != null && CurrentState.Id == id;

    public IState? GetCurrentState() => CurrentState;

    /// <summary>The state registered under the id, cast to <typeparamref name="TState"/> (a state of another type fails the cast).</summary>
    public TState? GetState<TState>(uint id)
        where TState : class
    {
        if (!StateDictionary.TryGetValue(id, out IState? state))
        {
            Log.Error("The state is not find");
            return null;
        }

        return (TState)state;
    }

    public void OnUpdate() => CurrentState?.OnUpdate();

    public void OnFixedUpdate() => CurrentState?.OnFixedUpdate();

    public void OnLateUpdate() => CurrentState?.OnLateUpdate();
}
