/*
 * Pins down the timing, easing, looping, callbacks and lifetime of single tweens on nodes, images
 * and plain floats. A test creates its tweens through a fresh TweenFixture and advances them only
 * by stepping the stage, 0.25 s a frame unless it asks for 0.125 s, so expected values follow from
 * counting steps. Linear easing is set where values in mid-flight matter, because the default ease
 * is curved. Results are read from the target, from samples gathered in OnUpdate, or from the
 * fixture's Journal and log Sink.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// The component creates the tween from inside a frame's update, unlike the other tests, which
    /// create theirs between frames and see the very next step advance them.
    /// </summary>
    [Fact]
    public void ATweenTakesItsFirstDeltaInTheFrameAfterItWasCreated()
    {
        var f = new TweenFixture();
        var creator = f.Node.AddComponent(new CreateOnFirstUpdate(n => n.MoveTo(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear)));

        f.Stage.Step(); // created in this frame's update: not advanced yet
        Assert.NotNull(creator.Made);
        Assert.Equal(0f, f.Node.LocalPosition.X);
        f.Stage.Step();
        Assert.Equal(25f, f.Node.LocalPosition.X);
        // With the step above this makes four advances of 0.25 s, the whole 1 s. By default a
        // completed tween is also killed, so IsActive turns false.
        f.Steps(3);
        Assert.Equal(100f, f.Node.LocalPosition.X);
        Assert.False(creator.Made!.IsActive); // completed and killed
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadAndEachStageCanChangeIt()
    {
        var f = new TweenFixture();
        f.Node.MoveTo(new Vector3(100, 0, 0), 1f);
        f.Steps(2);
        // At half time OutQuad gives 1 - 0.5² = 0.75 of the way; InQuad below gives 0.5² = 0.25.
        Assert.Equal(75f, f.Node.LocalPosition.X, 3);

        f.Tweens.DefaultEase = Ease.InQuad;
        Node other = f.Stage.Root.CreateChild("other");
        other.MoveTo(new Vector3(100, 0, 0), 1f);
        f.Steps(2);
        Assert.Equal(25f, other.LocalPosition.X, 3);
    }

    [Fact]
    public void CallbacksFireOnPlayUpdatesLoopsCompletionAndKill()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        int updates = 0;
        f.Value(box, 10f, 0.5f)
            .SetLoops(2)
            .OnPlay(f.Note("play"))
            .OnUpdate(() => updates++)
            .OnStepComplete(f.Note("step"))
            .OnComplete(f.Note("complete"))
            .OnKill(f.Note("kill"));

        // Two loops of 0.5 s fill four steps. The fifth shows that a killed tween gets no more
        // updates, so the count stays at 4. The last loop reports its step before the completion,
        // and the kill comes last.
        f.Steps(5);

        Assert.Equal(["play", "step", "step", "complete", "kill"], f.Journal);
        Assert.Equal(4, updates);
        Assert.Equal(10f, box.V);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 0f)]
    [InlineData(LoopType.Incremental, 15f, 20f)]
    public void LoopTypesReplayRestartOrReverseOrContinue(LoopType type, float atOneAndAHalf, float atEnd)
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        f.Value(box, 10f, 1f).SetLoops(2, type);

        // Six steps are 1.5 s, halfway through the second loop. Restart runs 0 to 10 again and
        // Yoyo runs 10 back to 0, so both read 5; Incremental starts from the first loop's end and
        // reads 10 + 5 = 15. Two more steps finish the second loop and tell Restart from Yoyo.
        f.Steps(6);
        Assert.Equal(atOneAndAHalf, box.V, 4);
        f.Steps(2);
        Assert.Equal(atEnd, box.V, 4);
    }

    [Fact]
    public void AnEndlessLoopKeepsGoingAndCannotBeCompleted()
    {
        var f = new TweenFixture();
        Tweener<Vector3> spin = f.Node.RotateTo(new Vector3(0, 0, -360), 1f).SetEase(Ease.Linear).SetLoops(-1);

        f.Steps(9); // 2.25 s
        // Two full turns and a quarter of the third: 0.25 × -360 = -90. With no last loop there is
        // no end to jump to, so Complete returns false and leaves the tween playing; Kill is what
        // ends it.
        Assert.Equal(-90f, f.Node.LocalEuler.Z, 3);
        Assert.False(spin.Complete());
        Assert.True(spin.IsPlaying);
        spin.Kill();
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void ADelayHoldsTheStartValueUntilItHasPassed()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box { V = 3f };
        Tweener<float> t = f.Value(box, 7f, 0.5f).SetDelay(0.5);

        f.Steps(2);
        Assert.Equal(3f, box.V);
        // Elapsed leaves the delay out: two steps use up the 0.5 s and it still reads 0. The next
        // step is then half of the 0.5 s tween, 3 + (7 - 3) / 2 = 5.
        Assert.Equal(0, t.Elapsed);
        f.Steps(1);
        Assert.Equal(5f, box.V);
        f.Steps(1);
        Assert.Equal(7f, box.V);
    }

    [Fact]
    public void RotationToMinus360IsAFullTurnAndATurnToZeroAfterwardsStaysPut()
    {
        var f = new TweenFixture();
        f.Node.RotateTo(new Vector3(0, 0, -360), 1f).SetEase(Ease.Linear);
        f.Steps(2);
        // The target angle is taken as written. Reduced to its equivalent 0, the node would not
        // turn at all; here it passes -180 and comes to rest reading -360.
        Assert.Equal(-180f, f.Node.LocalEuler.Z, 3);
        f.Steps(2);
        Assert.Equal(-360f, f.Node.LocalEuler.Z, 3);

        var samples = new List<float>();
        f.Node.RotateTo(0f, 1f).SetEase(Ease.Linear).OnUpdate(() => samples.Add(f.Node.LocalEuler.Z));
        f.Steps(4);
        // The second turn must treat -360 as already being at 0. Interpolating the raw numbers
        // would spin the node back a full turn, with a first sample of -270.
        Assert.All(samples, z => Assert.Equal(0f, z, 3));
    }

    [Fact]
    public void RotateByAddsToTheCurrentAngles()
    {
        var f = new TweenFixture();
        f.Node.LocalEuler = new Vector3(0, 0, 20);
        f.Node.RotateBy(new Vector3(0, 180, -360), 1f);
        f.Steps(4);
        // The sum is kept unwrapped: 20 - 360 reads -340, not the equivalent 20.
        Assert.Equal(new Vector3(0, 180, -340), f.Node.LocalEuler);
    }

    [Fact]
    public void APathIsPacedByLengthFromWhereTheNodeStands()
    {
        var f = new TweenFixture(step: 0.125f);
        f.Node.LocalPosition = new Vector3(0, 0, 0);
        // The node's own position is the start of the path, so the legs measure 10 and 30 and the
        // length is 40. Eight steps cover 5 units each: the corner comes after two steps, and step
        // four is 20 units along, 10 up the second leg. Equal time per leg would put the corner at
        // half time instead.
        PathTweener path = f.Node.PathTo([new Vector3(10, 0, 0), new Vector3(10, 30, 0)], 1f).SetEase(Ease.Linear);

        var seen = new List<Vector3>();
        path.OnUpdate(() => seen.Add(f.Node.LocalPosition));
        f.Steps(8);

        Assert.Equal(40f, path.PathLength);
        Near(new Vector3(5, 0, 0), seen[0]);
        Near(new Vector3(10, 0, 0), seen[1]);
        Near(new Vector3(10, 10, 0), seen[3]);
        Near(new Vector3(10, 30, 0), seen[7]);
    }

    [Fact]
    public void APunchSwingsOutAndSpringsBackToRest()
    {
        var f = new TweenFixture(step: 0.125f);
        f.Node.LocalEuler = new Vector3(0, 10, 0);
        var seen = new List<float>();
        f.Node.PunchRotation(new Vector3(0, 180, 0), 1f, vibrato: 1, elasticity: 1f).OnUpdate(() => seen.Add(f.Node.LocalEuler.Y));
        f.Steps(8);

        Assert.Equal(190f, seen[3], 3); // the swing's peak at half time
        Assert.Equal(10f, f.Node.LocalEuler.Y, 3);
        // The swing stays on one side of the rest angle, from 10 to 10 + 180. The upper bound
        // leaves a little room for float rounding.
        Assert.All(seen, y => Assert.InRange(y, 10f, 190.001f));
    }

    [Fact]
    public void BlendedMovesAddUpInsteadOfFighting()
    {
        // The two moves overlap for the first 0.5 s and the longer one then goes on alone. Each
        // contributes its own offset, so the ends add up: 0 + 10 = 10 and 40 - 10 = 30.
        var f = new TweenFixture();
        f.Node.BlendMoveBy(new Vector3(0, 40, 0), 1f);
        f.Node.BlendMoveBy(new Vector3(10, -10, 0), 0.5f);
        f.Steps(4);
        Near(new Vector3(10, 30, 0), f.Node.LocalPosition);
    }

    [Fact]
    public void ColourAndAlphaTweensReachTheirEnds()
    {
        var f = new TweenFixture();
        Image image = f.Node.AddComponent<Image>();
        Node panel = f.Stage.Root.CreateChild("panel");
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        image.ColorTo(Color4.Gray, 0.5f).SetEase(Ease.Linear);
        group.FadeTo(1f, 0.5f).SetEase(Ease.Linear);
        f.Steps(1);
        Assert.Equal(0.5f, group.Alpha);
        // Halfway from the image's initial white to 0.5 grey: (1 + 0.5) / 2 = 0.75.
        Assert.Equal(0.75f, image.Color.R, 4);
        // The colour tween finishes in this step, before the fade starts on the same image. The
        // fade then changes alpha alone, so the grey is still there at the end.
        f.Steps(1);
        image.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        f.Steps(2);

        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 0f), image.Color);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void TweensOnDestroyedNodesDieQuietly()
    {
        var f = new TweenFixture();
        Image image = f.Node.AddComponent<Image>();
        Tweener<Vector3> move = f.Node.MoveTo(new Vector3(50, 0, 0), 1f).OnComplete(f.Note("complete"));
        // This tween targets the component rather than the node, and must still end when the node
        // is destroyed.
        Tweener<Color4> tint = image.ColorTo(Color4.Black, 1f);
        f.Steps(1);

        f.Node.Destroy();
        f.Steps(2);

        Assert.False(move.IsActive);
        Assert.False(tint.IsActive);
        Assert.Empty(f.Journal);
        Assert.Empty(f.Sink.Errors);
        // A dead tween refuses completion, so its OnComplete cannot fire late.
        Assert.False(move.Complete());
    }

    [Fact]
    public void KillTweensOnANodeLeavesOthersRunning()
    {
        var f = new TweenFixture();
        Node other = f.Stage.Root.CreateChild("other");
        f.Node.MoveTo(new Vector3(50, 0, 0), 1f);
        f.Node.ScaleTo(2f, 1f);
        Tweener<Vector3> keep = other.MoveTo(new Vector3(50, 0, 0), 1f);

        Assert.Equal(2, f.Node.KillTweens());
        Assert.True(keep.IsActive);
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        var f = new TweenFixture();
        // Both tweens end in the same step, and this one was created first. The exception has to
        // be caught and logged for the second to complete in that frame.
        f.Node.MoveTo(Vector3.One, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweener<Vector3> after = f.Stage.Root.CreateChild("b").MoveTo(Vector3.One, 0.25f);
        f.Steps(1);

        Assert.Contains(f.Sink.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.True(after.IsComplete);
    }

    /// <summary>
    /// Compares by distance, as positions computed along a path or from blended offsets may carry
    /// float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds its tween once: ??= keeps the first result, so later updates do not call make again.
    /// </summary>
    private sealed class CreateOnFirstUpdate(Func<Node, Tween> make) : Component
    {
        public Tween? Made { get; private set; }

        public override void Update() => Made ??= make(Node);
    }
}
