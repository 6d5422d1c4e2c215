/*
 * Checks control of tweens by tag, the order inside sequences and moves given in world
 * coordinates. A test builds its own TweenFixture, sets up tweens, runs the stage with Steps in
 * frames of 0.25 s, then reads plain values or the Journal, which the Note callbacks fill in the
 * order they fire.
 */
using System.Numerics;
using Loomfall.Engine.Tweening;

namespace Loomfall.Engine.Tests.Tweening;

public class TagControlTests
{
    [Fact]
    public void PauseAndPlayByTagHoldAndResumeOnlyThatGroup()
    {
        var f = new TweenFixture();
        var a = new TweenFixture.Box();
        var b = new TweenFixture.Box();
        f.Value(a, 4f, 1f).SetTag("PanelAni").OnPlay(f.Note("play a"));
        f.Value(b, 4f, 1f).SetTag("Hint");
        f.Steps(1);

        Assert.Equal(1, f.Tweens.Pause("PanelAni"));
        Assert.False(f.Tweens.IsPlaying("PanelAni"));
        Assert.True(f.Tweens.IsPlaying("Hint"));
        f.Steps(2);
        // 4 units over 1 s is 1 per step: both boxes reach 1 before the pause, then only b takes
        // the next two steps.
        Assert.Equal((1f, 3f), (a.V, b.V));

        Assert.Equal(1, f.Tweens.Play("PanelAni"));
        f.Steps(1);
        Assert.Equal(2f, a.V);
        // OnPlay fires on the first start and again on the resume, hence two entries.
        Assert.Equal(["play a", "play a"], f.Journal);
    }

    [Fact]
    public void APausedPreparedSequenceCanBeCompletedBeforeItEverPlayed()
    {
        var f = new TweenFixture();
        f.Node.LocalPosition = new Vector3(1, 2, 0);
        Sequence s = f.Tweens.Sequence()
            .Prepend(f.Node.MoveTo(new Vector3(10, 0, 0), 1f))
            .AppendCallback(f.Note("landed"))
            .SetAutoKill(false)
            .SetTag("MOVE")
            .OnComplete(f.Note("complete"))
            .Paused();
        f.Steps(3);

        // Completing jumps to the end but still runs the callback placed in the sequence, before
        // its OnComplete. SetAutoKill(false) keeps the finished sequence active, so it can be
        // rewound below.
        Assert.Equal(1, f.Tweens.Complete("MOVE"));
        Assert.Equal(new Vector3(10, 0, 0), f.Node.LocalPosition);
        Assert.Equal(["landed", "complete"], f.Journal);
        Assert.True(s.IsActive);
        Assert.True(s.IsComplete);
        Assert.Equal(1.0, s.Elapsed);

        s.Rewind();
        Assert.Equal(new Vector3(1, 2, 0), f.Node.LocalPosition);
    }

    [Fact]
    public void PrependPutsATweenBeforeEverythingPlacedSoFar()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        Sequence s = f.Tweens.Sequence()
            .AppendCallback(f.Note("after prepend"))
            .Prepend(f.Value(box, 1f, 0.5f).OnComplete(f.Note("prepended done")));

        // The prepended tween pushes the callback from time 0 to 0.5, where it fires after that
        // tween's own completion.
        Assert.Equal(0.5, s.Duration);
        f.Steps(2);
        Assert.Equal(["prepended done", "after prepend"], f.Journal);
    }

    [Fact]
    public void WorldMovesLandInTheRootFrame()
    {
        var f = new TweenFixture();
        f.Node.LocalPosition = new Vector3(100, 0, 0);
        f.Node.LocalScale = new Vector3(2, 2, 1);
        var child = f.Node.CreateChild("child");
        child.WorldMoveTo(new Vector3(140, 60, 0), 0.5f);
        f.Steps(2);

        // The parent's offset and scale are undone: (140 - 100) / 2 = 20 and 60 / 2 = 30.
        Assert.Equal(new Vector3(20, 30, 0), child.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(140, 60, 0), child.WorldPosition) < 1e-3f);
    }
}
