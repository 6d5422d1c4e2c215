/*
 * Checks the generic state machine with states that write each lifecycle call into a shared
 * journal, so a test can compare the exact order of enter, exit and update calls. Refused calls
 * surface in a memory log sink, which the constructor puts behind the static Log before a test
 * body runs. The machine starts empty, so a state must be registered before InitState or
 * ChangeState can find it by id. xUnit builds a new instance for each test, so journal, log and
 * machine are not carried over.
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

    [Fact]
    public void GameStateIdsAreTheTable()
    {
        // Listed in value order, which is the order Enum.GetNames gives, so moving a member fails
        // here as surely as renaming one.
        string[] names =
        [
            "Init", "InitSendCardState", "DataSendCardState", "FirstSendCardState", "Player", "PushRound",
            "CompeleAni", "SendStandby", "GameWin", "PushAll", "Magic", "Undo", "Shinrk",
        ];
        Assert.Equal(names, Enum.GetNames<GameState>());
        // Thirteen names take the ids 0 to 12 without a gap; SendStandby, for instance, is 7.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => (uint)i), Enum.GetValues<GameState>().Select(s => (uint)s));
    }

    [Fact]
    public void InitEntersWithoutExitAndChangeExitsThenEnters()
    {
        Register(GameState.Init, GameState.Player, GameState.PushRound);

        machine.InitState((uint)GameState.Init);
        machine.ChangeState((uint)GameState.Player);
        // This overload takes the state object itself and must journal the same exit and enter
        // pair as a change by id.
        machine.ChangeState(machine.GetState<Recorder>((uint)GameState.PushRound)!);

        Assert.Equal(["enter Init", "exit Init", "enter Player", "exit Player", "enter PushRound"], journal);
        Assert.True(machine.IsState((uint)GameState.PushRound));
        Assert.False(machine.IsState((uint)GameState.Player));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ChangingToTheUnregisteredStandbyLogsAndStays()
    {
        Register(GameState.Init, GameState.Player);
        machine.InitState((uint)GameState.Player);
        journal.Clear();

        // SendStandby has id 7, hence "state7" in the message. The lookup fails before the current
        // state is exited, which the empty journal proves.
        machine.ChangeState((uint)GameState.SendStandby);

        Assert.Equal([(LogLevel.Error, "The state7 is not find")], log.Entries);
        Assert.Empty(journal);
        Assert.True(machine.IsState((uint)GameState.Player));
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
        // The refused state gets no owner, so it cannot reach a machine that does not know it.
        Assert.Null(second.StateMachine);
    }

    [Fact]
    public void ReenteringTheCurrentStateExitsAndEntersTheSameObject()
    {
        Register(GameState.Player);
        machine.InitState((uint)GameState.Player);
        // Changing to the current id is not skipped: the state leaves and enters again, so its
        // enter logic reruns.
        machine.ChangeState((uint)GameState.Player);
        Assert.Equal(["enter Player", "exit Player", "enter Player"], journal);
    }

    [Fact]
    public void UnknownIdsInInitAndGetLogTheShortMessage()
    {
        machine.InitState((uint)GameState.Magic);
        Assert.Null(machine.GetState<StateBase>(99));
        Assert.Null(machine.GetCurrentState());
        Assert.Equal(["The state is not find", "The state is not find"], log.Errors);
        // With no current state the three updates must simply return; an exception would fail the
        // test.
        machine.OnUpdate();
        machine.OnFixedUpdate();
        machine.OnLateUpdate();
    }

    [Fact]
    public void UpdatesGoToTheCurrentStateOnly()
    {
        Register(GameState.Init, GameState.Player);
        machine.InitState((uint)GameState.Init);
        machine.OnUpdate();
        machine.ChangeState((uint)GameState.Player);
        machine.OnFixedUpdate();
        machine.OnLateUpdate();
        Assert.Equal(["enter Init", "update Init", "exit Init", "enter Player", "fixed Player", "late Player"], journal);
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
        // The id is found but holds a Bare, so the cast throws instead of giving null, which is
        // the answer for unknown ids.
        Assert.Throws<InvalidCastException>(() => machine.GetState<Recorder>(bare.ID));
        Assert.Throws<InvalidCastException>(() => bare.stateMachine = new object());
    }

    private void Register(params GameState[] ids)
    {
        foreach (GameState id in ids)
        {
            machine.RegisterState(new Recorder(id, journal, id.ToString()));
        }
    }

    /// <summary>
    /// Overrides no hook, so the base class's own bodies run.
    /// </summary>
    private sealed class Bare : StateBase
    {
        public Bare() => id = (uint)GameState.Magic;
    }

    private sealed class Recorder : StateBase
    {
        private readonly List<string> journal;
        private readonly string name;

        public Recorder(GameState state, List<string> journal, string name)
        {
            // Set before registration, because the machine files a state under its ID.
            id = (uint)state;
            this.journal = journal;
            this.name = name;
        }

        protected override void _OnEnter() => journal.Add("enter " + name);

        protected override void _OnExit() => journal.Add("exit " + name);

        protected override void _OnUpdate() => journal.Add("update " + name);

        protected override void _OnFixedUpdate() => journal.Add("fixed " + name);

        protected override void _OnLateUpdate() => journal.Add("late " + name);
    }
}
