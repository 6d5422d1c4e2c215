/*
 * Tests the generic state machine by the exact order of its calls and by what it logs. Register
 * adds Recorder states that write every enter, exit and update to the journal they share with the
 * test, so a whole run is compared as one list. A state must be registered before it can be named
 * by id; an unknown id is logged and leaves the current state alone. The static log sink is
 * replaced in the constructor, which xUnit runs anew for each test.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Flow;

namespace Loomfall.Tests.Flow;

public class StateMachineTests
{
    private readonly MemoryLogSink log = new();
    private readonly List<string> journal = [];
    private readonly StateMachine<StateBase> machine = new();

    public StateMachineTests()
    {
        Log.Sink = log;
    }

    /// <summary>
    /// The enum values double as state ids, so they must stay 0 to 13 in this order; a name put in
    /// the middle would shift the ids after it. Canonical has to turn each entry of the second list
    /// into the name at the same index, including those that are equal in both, such as Magic at
    /// 10.
    /// </summary>
    [Fact]
    public void GameStateIdsAreTheTable()
    {
        string[] names =
        [
            "Init", "Deal", "Restore", "FirstDeal", "Playing", "Drop",
            "Scoring", "DealStandby", "Win", "Tap", "Magic", "Undo", "Collapse", "Redo",
        ];
        Assert.Equal(names, Enum.GetNames<GameState>());
        string[] former =
        [
            "Init", "InitSendCardState", "DataSendCardState", "FirstSendCardState", "Player", "PushRound",
            "CompeleAni", "SendStandby", "GameWin", "PushAll", "Magic", "Undo", "Shinrk", "Redo",
        ];
        Assert.Equal(names, former.Select(GameStateNames.Canonical));
        Assert.Equal(Enumerable.Range(0, 14).Select(i => (uint)i), Enum.GetValues<GameState>().Select(s => (uint)s));
    }

    [Fact]
    public void InitEntersWithoutExitAndChangeExitsThenEnters()
    {
        Register(GameState.Init, GameState.Playing, GameState.Drop);

        machine.InitState((uint)GameState.Init);
        machine.ChangeState((uint)GameState.Playing);
        // This overload takes the state object instead of its id and runs the same exit and enter.
        machine.ChangeState(machine.GetState<Recorder>((uint)GameState.Drop)!);

        Assert.Equal(["enter Init", "exit Init", "enter Playing", "exit Playing", "enter Drop"], journal);
        Assert.True(machine.IsState((uint)GameState.Drop));
        Assert.False(machine.IsState((uint)GameState.Playing));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ChangingToTheUnregisteredStandbyLogsAndStays()
    {
        Register(GameState.Init, GameState.Playing);
        machine.InitState((uint)GameState.Playing);
        // Drops the "enter Playing" left by InitState, so the empty journal below proves that the
        // lookup fails before the current state is exited.
        journal.Clear();

        machine.ChangeState((uint)GameState.DealStandby);

        Assert.Equal([(LogLevel.Error, "The state7 is not find")], log.Entries);
        Assert.Empty(journal);
        Assert.True(machine.IsState((uint)GameState.Playing));
    }

    [Fact]
    public void TheFirstRegistrationUnderAnIdWins()
    {
        var first = new Recorder(GameState.Undo, journal, "first");
        var second = new Recorder(GameState.Undo, journal, "second");
        machine.RegisterState(first);
        machine.RegisterState(second);

        Assert.Equal([(LogLevel.Error, "The state is registered")], log.Entries);
        Assert.Same(first, machine.GetState<Recorder>((uint)GameState.Undo));
        Assert.Same(machine, first.StateMachine);
        // A refused state gets no machine, so StateMachine being set shows which registration was
        // accepted.
        Assert.Null(second.StateMachine);
    }

    [Fact]
    public void ReenteringTheCurrentStateExitsAndEntersTheSameObject()
    {
        // A change to the current state is not skipped: it is a way to restart that state, and its
        // exit runs first.
        Register(GameState.Playing);
        machine.InitState((uint)GameState.Playing);
        machine.ChangeState((uint)GameState.Playing);
        Assert.Equal(["enter Playing", "exit Playing", "enter Playing"], journal);
    }

    [Fact]
    public void UnknownIdsInInitAndGetLogTheShortMessage()
    {
        // Init and Get log the message without the id, unlike ChangeState, which puts the number
        // in. GetState returns null for an unknown id and does not throw.
        machine.InitState((uint)GameState.Magic);
        Assert.Null(machine.GetState<StateBase>(99));
        Assert.Null(machine.GetCurrentState());
        Assert.Equal(["The state is not find", "The state is not find"], log.Errors);
        // Nothing has become current, so the three update calls must get by without a state to
        // pass them on to.
        machine.OnUpdate();
        machine.OnFixedUpdate();
        machine.OnLateUpdate();
    }

    [Fact]
    public void UpdatesGoToTheCurrentStateOnly()
    {
        Register(GameState.Init, GameState.Playing);
        machine.InitState((uint)GameState.Init);
        machine.OnUpdate();
        machine.ChangeState((uint)GameState.Playing);
        machine.OnFixedUpdate();
        machine.OnLateUpdate();
        Assert.Equal(["enter Init", "update Init", "exit Init", "enter Playing", "fixed Playing", "late Playing"], journal);
    }

    [Fact]
    public void ABareStateDoesNothingAndRejectsAForeignOwner()
    {
        var bare = new Bare();
        machine.RegisterState(bare);
        machine.InitState(bare);
        machine.ChangeState(bare);
        machine.OnUpdate();
        Assert.Same(bare, machine.GetCurrentState());
        // A registered state asked for as the wrong type throws, while an unknown id gives null,
        // so callers can tell the two apart.
        Assert.Throws<InvalidCastException>(() => machine.GetState<Recorder>(bare.Id));
        // The owner's type is checked when it is assigned, so a wrong one fails here and not at
        // its first use.
        Assert.Throws<InvalidCastException>(() => bare.Owner = new object());
    }

    private void Register(params GameState[] ids)
    {
        foreach (GameState id in ids)
        {
            machine.RegisterState(new Recorder(id, journal, id.ToString()));
        }
    }

    /// <summary>
    /// Overrides no hook, so it runs the base class's own empty steps; the id is all it sets.
    /// </summary>
    private sealed class Bare : StateBase
    {
        public Bare() => StateId = (uint)GameState.Magic;
    }

    /// <summary>
    /// The name is kept apart from the id so that two recorders under the same id, "first" and
    /// "second", can be told apart.
    /// </summary>
    private sealed class Recorder : StateBase
    {
        private readonly List<string> journal;
        private readonly string name;

        public Recorder(GameState state, List<string> journal, string name)
        {
            StateId = (uint)state;
            this.journal = journal;
            this.name = name;
        }

        protected override void OnEnterCore() => journal.Add("enter " + name);

        protected override void OnExitCore() => journal.Add("exit " + name);

        protected override void OnUpdateCore() => journal.Add("update " + name);

        protected override void OnFixedUpdateCore() => journal.Add("fixed " + name);

        protected override void OnLateUpdateCore() => journal.Add("late " + name);
    }
}
