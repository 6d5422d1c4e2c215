using Loomfall.Board;
using Loomfall.Hints;
using Loomfall.Solver;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Hints;

/// <summary>
/// The winning line worked out for one caller's ticket, as the hint, the wand and "show me" ask for it: the answer
/// comes on the frame thread for the newest question only and for the board as it was asked about, and a slow
/// question is told the "thinking" text in the player's language.
/// </summary>
public sealed class WinningLineWorkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static BackgroundSolver Solver(GameFixture f) => f.Host.Stage.GetService<BackgroundSolver>()!;

    private static void AwaitAnswers(GameFixture f)
    {
        Assert.True(Solver(f).WaitForWork(Patience), "the solver never answered");
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(0, Solver(f).Pending);
    }

    [Fact]
    public void TheAnswerForTheBoardAsItStandsComesOnTheFrameThreadAndOnlyForTheNewestQuestion()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        int frameThread = Environment.CurrentManagedThreadId;
        var ticket = new SolverTicket();
        var answers = new List<(string Question, SolveResult Result, int Thread)>();
        void Ask(string question) => Assert.True(f.Game.WorkOutWinningLine(ticket, r => answers.Add((question, r, Environment.CurrentManagedThreadId))));

        // Two questions on one ticket: the first is stale by the time it is answered.
        Ask("first");
        Ask("second");
        Assert.Empty(answers);
        AwaitAnswers(f);
        (string question, SolveResult result, int thread) = Assert.Single(answers);
        Assert.Equal("second", question);
        Assert.Equal(frameThread, thread);
        SolveResult expected = Game.FindWinningLine(f.Slots());
        Assert.Equal(expected.Outcome, result.Outcome);
        Assert.Equal(expected.Moves, result.Moves);

        // A question let go, and a question about a board that has changed since, are answered to nobody.
        answers.Clear();
        Ask("dropped");
        ticket.Drop();
        AwaitAnswers(f);
        Ask("moved");
        f.LayOut(HintListTests.OneFromStuck);
        AwaitAnswers(f);
        Assert.Empty(answers);

        // Another caller's ticket is its own: a question on it leaves this one's answer alone.
        var other = new SolverTicket();
        Ask("mine");
        Assert.True(f.Game.WorkOutWinningLine(other, _ => { }));
        AwaitAnswers(f);
        Assert.Equal("mine", Assert.Single(answers).Question);

        // Without a solver nothing is asked, and the caller is told so.
        Assert.True(f.Host.Stage.RemoveService(Solver(f)));
        Assert.False(f.Game.WorkOutWinningLine(ticket, _ => Assert.Fail("answered without a solver")));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void ASlowQuestionIsToldTheThinkingTextOnceAndAStaleOneNothing()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        using var gate = new ManualResetEventSlim();
        var ticket = new SolverTicket();
        var told = new List<string>();
        var answers = new List<int>();
        int Slow(int v)
        {
            gate.Wait(Patience);
            return v;
        }

        Solver(f).Run(ticket, () => Slow(1), answers.Add, told.Add);
        f.Host.Advance(BackgroundSolver.SlowAfter * 0.5);
        Assert.Empty(told);
        f.Host.Advance(BackgroundSolver.SlowAfter);
        Assert.Equal(["Thinking…"], told);
        f.Host.Advance(BackgroundSolver.SlowAfter);
        Assert.Single(told);
        gate.Set();
        AwaitAnswers(f);
        Assert.Equal([1], answers);

        // A newer question makes the slow one stale: neither its notice nor its answer nor its failure comes.
        gate.Reset();
        told.Clear();
        answers.Clear();
        int failed = 0;
        Solver(f).Run<int>(ticket, () => { Slow(2); throw new InvalidOperationException("stale failure"); }, answers.Add, told.Add, () => failed++);
        Solver(f).Run(ticket, () => 3, answers.Add, _ => { }, () => failed++);
        f.Host.Advance(BackgroundSolver.SlowAfter * 2);
        gate.Set();
        AwaitAnswers(f);
        Assert.Equal([3], answers);
        Assert.Empty(told);
        Assert.Equal(0, failed);
    }
}
