/*
 * Checks how sequences place, play, skip, loop and end their tweens, and how tweens are driven by
 * tag. Each test builds its own TweenFixture, whose stage moves 0.25 s per step unless told
 * otherwise, so expected values can be worked out by hand from the step count. Values are read
 * from a Box or from the fixture's node after stepping, and callbacks write to the fixture's
 * Journal, whose order is part of what is checked. Nothing plays until the stage is stepped, or a
 * tween is completed, rewound or restarted directly.
 */
using System.Numerics;
using Loomfall.Engine.Tweening;

namespace Loomfall.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsertAndIntervalsPlaceEntriesOnTheTimeline()
    {
        var f = new TweenFixture();
        var a = new TweenFixture.Box();
        var b = new TweenFixture.Box();
        var c = new TweenFixture.Box();
        var d = new TweenFixture.Box();
        // Append and AppendInterval push the end of the timeline on, Join shares the start of the
        // last appended tween, and Insert takes an absolute time. PrependInterval comes last and
        // shifts all entries already placed, giving 0.5 + 2.5 = 3 s.
        Sequence s = f.Tweens.Sequence()
            .Append(f.Value(a, 4f, 1f))            // 0 .. 1
            .Join(f.Value(b, 2f, 0.5f))            // 0 .. 0.5
            .AppendInterval(0.5)                   // pause 1 .. 1.5
            .Append(f.Value(c, 4f, 1f))            // 1.5 .. 2.5
            .Insert(0.25, f.Value(d, 1f, 0.25f))   // 0.25 .. 0.5
            .PrependInterval(0.5);                 // everything 0.5 later

        Assert.Equal(3.0, s.Duration);
        var rows = new List<(float A, float B, float C, float D)>();
        // Row i holds the values at (i + 1) * 0.25 s, so twelve rows reach the end at 3 s.
        for (int i = 0; i < 12; i++)
        {
            f.Stage.Step();
            rows.Add((a.V, b.V, c.V, d.V));
        }

        Assert.Equal((0f, 0f, 0f, 0f), rows[1]);      // 0.5: only the prepended pause so far
        // 0.25 s after the pause, a is at 4 * 0.25 = 1 and b, twice as short, at 2 * 0.5 = 1; d is
        // only now due to start.
        Assert.Equal((1f, 1f, 0f, 0f), rows[2]);      // 0.75
        Assert.Equal((2f, 2f, 0f, 1f), rows[3]);      // 1.0
        Assert.Equal((4f, 2f, 0f, 1f), rows[5]);      // 1.5
        Assert.Equal((4f, 2f, 0f, 1f), rows[7]);      // 2.0: end of the interval
        Assert.Equal((4f, 2f, 2f, 1f), rows[9]);      // 2.5
        Assert.Equal((4f, 2f, 4f, 1f), rows[11]);     // 3.0
        Assert.False(s.IsActive);
    }

    [Fact]
    public void CallbacksFireInTimeOrderWhenReachedAndWhenAJumpPassesThem()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        // A local function, because the first sequence is played to its end and the jump needs an
        // unplayed one with the same entries.
        Sequence Build() => f.Tweens.Sequence()
            .AppendCallback(f.Note("start"))
            .Append(f.Value(box, 1f, 0.5f))
            .AppendCallback(f.Note("half"))
            .InsertCallback(0.25, f.Note("quarter"))
            .Append(f.Value(box, 2f, 0.5f))
            .AppendCallback(f.Note("end"))
            .OnComplete(f.Note("complete"));

        Build();
        var frames = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Stage.Step();
            frames.Add(string.Join(",", f.Journal));
            f.Journal.Clear();
        }

        // "quarter" is added after "half" but fires before it: time decides, not the order of the
        // calls. The third step ends at 0.75 s, where no callback lies, and the callback at 1 s
        // comes before the sequence's own completion.
        Assert.Equal(["start,quarter", "half", string.Empty, "end,complete"], frames);

        Sequence jumped = Build();
        // No step has run on this sequence, so Complete passes all four callbacks in one jump and
        // must still fire them in time order.
        Assert.True(jumped.Complete());
        Assert.Equal(["start", "quarter", "half", "end", "complete"], f.Journal);
        Assert.Equal(2f, box.V);
    }

    [Fact]
    public void LaterStepsStartFromWhereEarlierStepsLeftTheValue()
    {
        var f = new TweenFixture();
        f.Tweens.Sequence()
            .Append(f.Node.RotateTo(20f, 0.5f).SetEase(Ease.Linear))
            .Append(f.Node.RotateTo(-20f, 1f).SetEase(Ease.Linear))
            .Append(f.Node.RotateTo(0f, 0.5f).SetEase(Ease.Linear));
        var z = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            f.Stage.Step();
            z.Add(f.Node.LocalEuler.Z);
        }

        // The second tween runs from 20 to -20 in four steps of 10. Had it taken its start when it
        // was built, when the angle was 0, it would begin from 0 instead of 20.
        Assert.Equal([10f, 20f, 10f, 0f, -10f, -20f, -10f, 0f], z);
    }

    [Fact]
    public void CompletingByTagLandsEveryTweenAtItsEndAndFiresItsCompletion()
    {
        var f = new TweenFixture();
        var cards = Enumerable.Range(0, 3).Select(i => f.Stage.Root.CreateChild("c" + i)).ToList();
        foreach (var card in cards)
        {
            card.MoveTo(new Vector3(100, 50, 0), 1f).SetTag("MOVE").OnComplete(f.Note("moved " + card.Name));
        }

        var other = f.Node.MoveTo(new Vector3(9, 9, 0), 1f).SetTag("Hint").OnComplete(f.Note("hint"));
        f.Steps(1);

        // The result is the number of tweens completed; the "Hint" tween has another tag and plays
        // on.
        Assert.Equal(3, f.Tweens.Complete("MOVE"));
        Assert.Equal(["moved c0", "moved c1", "moved c2"], f.Journal);
        Assert.All(cards, c => Assert.Equal(new Vector3(100, 50, 0), c.LocalPosition));
        Assert.True(other.IsPlaying);
        // Completed tweens are no longer found by their tag, so a second call has nothing to land.
        Assert.Equal(0, f.Tweens.Complete("MOVE"));
    }

    [Fact]
    public void CompletingASequenceByTagFiresTheCallbacksItSkipped()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        f.Tweens.Sequence()
            .Append(f.Value(box, 1f, 1f))
            .AppendCallback(f.Note("flip picture"))
            .Append(f.Value(box, 0f, 1f).OnComplete(f.Note("inner done")))
            .AppendCallback(f.Note("flip over"))
            .SetTag("CARD")
            .OnComplete(f.Note("sequence done"));
        f.Steps(1);

        f.Tweens.Complete("CARD");
        // The jump starts at 0.25 s, before the first callback at 1 s. The inner tween's own
        // completion fires too, in its place between the two callbacks at 1 s and 2 s.
        Assert.Equal(["flip picture", "inner done", "flip over", "sequence done"], f.Journal);
        Assert.Equal(0f, box.V);
    }

    [Fact]
    public void RewindReturnsToTheStartValuesPausedWithoutCallbacks()
    {
        var f = new TweenFixture();
        f.Node.LocalPosition = new Vector3(5, 0, 0);
        Sequence s = f.Tweens.Sequence()
            .Append(f.Node.MoveTo(new Vector3(0, 0, 0), 0.25f))
            .Append(f.Node.MoveBy(new Vector3(0, 40, 0), 1f))
            .AppendCallback(f.Note("end"))
            .SetTag("jumptween2");
        // At 0.75 s the first move is over and the second is half through its time, so the rewind
        // has to undo both tweens to get back to (5, 0, 0).
        f.Steps(3);
        Assert.NotEqual(new Vector3(5, 0, 0), f.Node.LocalPosition);

        Assert.Equal(1, f.Tweens.Rewind("jumptween2"));
        Assert.Equal(new Vector3(5, 0, 0), f.Node.LocalPosition);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsActive);
        // Ten steps are 2.5 s, twice the sequence's 1.25 s: had the rewind left it running, the
        // node would have moved and "end" would be in the journal.
        f.Steps(10);
        Assert.Equal(new Vector3(5, 0, 0), f.Node.LocalPosition);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void APreparedSequenceIsKeptAfterCompletingAndReplaysWithRestart()
    {
        var f = new TweenFixture();
        int flips = 0;
        // SetAutoKill(false) keeps the sequence alive after its end so that Restart can play it
        // again, and Paused stops it from starting by itself, which the four idle steps below
        // check.
        Sequence flip = f.Tweens.Sequence()
            .Append(f.Node.ScaleXTo(0f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => flips++)
            .Append(f.Node.ScaleXTo(1f, 0.25f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .SetTag("CARD")
            .OnComplete(f.Note("over"))
            .Paused();

        f.Steps(4);
        Assert.Equal(0, flips);

        for (int round = 1; round <= 3; round++)
        {
            flip.Restart();
            f.Stage.Step();
            // The first step lands exactly on the turn at 0.25 s, where the scale is 0; the second
            // ends the sequence at 0.5 s.
            Assert.Equal(0f, f.Node.LocalScale.X);
            f.Stage.Step();
            Assert.Equal(1f, f.Node.LocalScale.X);
            Assert.True(flip.IsActive);
            Assert.False(flip.IsPlaying);
            Assert.Equal(round, flips);
        }

        Assert.Equal(["over", "over", "over"], f.Journal);
        // The finished sequence is still found by its tag, since it was never killed.
        Assert.Equal(1, f.Tweens.Restart("CARD"));
        Assert.True(flip.IsPlaying);
    }

    [Fact]
    public void KillByTagStopsWhereItIsUnlessAskedToComplete()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        var box2 = new TweenFixture.Box();
        Tween a = f.Value(box, 8f, 1f).SetTag("TipRandom").OnComplete(f.Note("a done")).OnKill(f.Note("a killed"));
        f.Steps(2);
        Assert.Equal(1, f.Tweens.Kill("TipRandom"));
        // Two of four steps bring the value to 8 * 0.5 = 4, and a plain kill leaves it there:
        // OnKill runs, OnComplete does not.
        Assert.Equal(4f, box.V);
        Assert.False(a.IsActive);

        f.Value(box2, 8f, 1f).SetTag("TipRandom").OnComplete(f.Note("b done")).OnKill(f.Note("b killed"));
        f.Steps(1);
        // With complete set, the tween first lands on 8 and reports completion, and only then
        // reports the kill.
        f.Tweens.Kill("TipRandom", complete: true);
        f.Steps(4);

        Assert.Equal(4f, box.V);
        Assert.Equal(8f, box2.V);
        Assert.Equal(["a killed", "b done", "b killed"], f.Journal);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void SequenceLoopsRestartOrPlayBack(LoopType type, float[] expected)
    {
        // Half-second steps give two samples per one-second loop. The sample at 1 s shows the
        // loop's end value 10 in both modes, not the start of the next loop.
        var f = new TweenFixture(step: 0.5f);
        f.Tweens.Sequence()
            .Append(f.Node.MoveXTo(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(f.Note("end of loop"))
            .SetLoops(2, type)
            .OnStepComplete(f.Note("step"));
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Stage.Step();
            xs.Add(f.Node.LocalPosition.X);
        }

        Assert.Equal(expected, xs);
        // The callback sits at the end of the forward pass. Restart reaches it in both loops; the
        // yoyo's backward pass does not fire it again, though OnStepComplete counts that pass.
        int ends = type == LoopType.Yoyo ? 1 : 2;
        Assert.Equal(ends, f.Journal.Count(e => e == "end of loop"));
        Assert.Equal(2, f.Journal.Count(e => e == "step"));
    }

    [Fact]
    public void AnEndlessYoyoPulseCanBePausedRewoundAndRestarted()
    {
        var f = new TweenFixture();
        Tween pulse = f.Node.ScaleTo(1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        f.Steps(3);
        // At 0.75 s the pulse is halfway back from 1.1 to 1, hence 1.05.
        Assert.Equal(1.05f, f.Node.LocalScale.X, 4);

        pulse.Pause();
        pulse.Rewind();
        Assert.Equal(1f, f.Node.LocalScale.X);
        Assert.False(pulse.IsPlaying);
        f.Steps(2);
        Assert.Equal(1f, f.Node.LocalScale.X);

        // Restart both returns to the beginning and resumes play, so 0.5 s later the pulse is at
        // its peak again.
        pulse.Restart();
        f.Steps(2);
        Assert.Equal(1.1f, f.Node.LocalScale.X, 4);
    }

    [Fact]
    public void AnEndlessTweenInsideASequencePlaysOnce()
    {
        var f = new TweenFixture();
        Sequence s = f.Tweens.Sequence()
            .Append(f.Node.RotateTo(new Vector3(0, 0, -360), 1f).SetEase(Ease.Linear).SetLoops(-1))
            .Append(f.Node.RotateTo(0f, 0.5f))
            .OnComplete(f.Note("done"));

        // A loop without end would leave the sequence without a length, so the endless spin counts
        // as one pass: 1 + 0.5 s.
        Assert.Equal(1.5, s.Duration);
        f.Steps(6);
        Assert.Equal(["done"], f.Journal);
        // The turn may be stored as any multiple of 360, so the angle is wrapped before it is
        // compared with 0.
        Assert.Equal(0f, TweenAngles(f.Node.LocalEuler.Z), 3);
    }

    [Fact]
    public void CompletingFromInsideItsOwnCallbackIsSafe()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        // Declared before it is built because the callbacks capture it; they run during a step,
        // when it has been assigned.
        Sequence? s = null;
        s = f.Tweens.Sequence()
            .Append(f.Value(box, 1f, 0.25f))
            .AppendCallback(() =>
            {
                f.Journal.Add("skip now");
                // Completes the sequence while the step is still inside this callback. The rest is
                // played from here, and the calls by tag and in OnComplete come back in once more
                // without firing anything twice.
                s!.Complete();
                f.Tweens.Complete("FX");
            })
            .Append(f.Value(box, 5f, 1f))
            .AppendCallback(f.Note("last"))
            .SetTag("FX")
            .OnComplete(() =>
            {
                f.Journal.Add("complete");
                f.Tweens.Complete("FX");
                s!.Complete();
            });

        f.Steps(1);
        Assert.Equal(["skip now", "last", "complete"], f.Journal);
        Assert.Equal(5f, box.V);
        Assert.False(s.IsActive);
        // Four further steps would expose a sequence that kept running after being completed from
        // inside.
        f.Steps(4);
        Assert.Equal(3, f.Journal.Count);
    }

    [Fact]
    public void NestedSequencesPlayAsPartsOfTheirParent()
    {
        var f = new TweenFixture();
        var a = new TweenFixture.Box();
        var b = new TweenFixture.Box();
        // Each inner sequence lasts 0.75 s: a pause of 0.25 s, then a rise to 2 over 0.5 s. The
        // second, placed at 0.5 s, makes the parent 1.25 s long, or five steps.
        Sequence InnerSequence(TweenFixture.Box box) => f.Tweens.Sequence()
            .AppendInterval(0.25)
            .Append(f.Value(box, 2f, 0.5f));
        f.Tweens.Sequence()
            .Insert(0, InnerSequence(a))
            .Insert(0.5, InnerSequence(b))
            .OnComplete(f.Note("all"));

        f.Steps(2);
        Assert.Equal((1f, 0f), (a.V, b.V));
        f.Steps(2);
        Assert.Equal((2f, 1f), (a.V, b.V));
        f.Steps(1);
        Assert.Equal((2f, 2f), (a.V, b.V));
        Assert.Equal(["all"], f.Journal);
    }

    [Fact]
    public void AnEndlessSequenceOfWaitingLettersReplaysEveryRound()
    {
        var f = new TweenFixture();
        var letters = Enumerable.Range(0, 2).Select(_ => new TweenFixture.Box()).ToList();
        Sequence word = f.Tweens.Sequence();
        for (int i = 0; i < letters.Count; i++)
        {
            TweenFixture.Box box = letters[i];
            // Letter i waits 0.25 * i s, then rises and falls in 0.25 s each. Letter 1 therefore
            // ends at 0.75 s, and the closing pause makes a round of 1 s, or four rows.
            word.Insert(0, f.Tweens.Sequence()
                .PrependInterval(0.25 * i)
                .Append(f.Value(box, 20f, 0.25f))
                .Append(f.Value(box, 0f, 0.25f)));
        }

        word.AppendInterval(0.25).SetLoops(-1);
        Assert.Equal(1.0, word.Duration);
        var rows = new List<(float, float)>();
        for (int i = 0; i < 8; i++)
        {
            f.Stage.Step();
            rows.Add((letters[0].V, letters[1].V));
        }

        (float, float)[] round = [(20f, 0f), (0f, 20f), (0f, 0f), (0f, 0f)];
        // The second round must equal the first, so the nested waits have to start over with each
        // loop and not only the tweens.
        Assert.Equal([.. round, .. round], rows);
        Assert.True(word.IsPlaying);
    }

    [Fact]
    public void PlacingAPlayedTweenOrEditingAStartedSequenceIsRefused()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        Tween played = f.Value(box, 1f, 1f);
        f.Steps(1);
        Sequence s = f.Tweens.Sequence().Append(f.Value(box, 1f, 1f));
        // The sequence has not started yet, so the refusal comes from the tween, which has already
        // played one step on its own.
        Assert.Throws<InvalidOperationException>(() => s.Append(played));
        f.Steps(1);
        // Now the sequence has been stepped, and its timeline can no longer be extended.
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
    }

    [Fact]
    public void NestedTweensAreNotFoundByTagAndCannotBeDrivenAlone()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        Tween inner = f.Value(box, 1f, 1f).SetTag("inner");
        Sequence s = f.Tweens.Sequence().Append(inner);

        Assert.Equal(0, f.Tweens.Complete("inner"));
        Assert.False(inner.Complete());
        // Kill on a nested tween has no effect; its life belongs to the sequence, and killing that
        // ends both.
        inner.Kill();
        Assert.True(inner.IsActive);
        s.Kill();
        Assert.False(inner.IsActive);
    }

    /// <summary>
    /// Wraps an angle into the range above -180 up to 180. The remainder keeps its sign in C#, so
    /// both sides need a case: 350 becomes -10, -190 becomes 170, and -360 becomes 0.
    /// </summary>
    private static float TweenAngles(float a)
    {
        a %= 360f;
        return a <= -180f ? a + 360f : a > 180f ? a - 360f : a;
    }
}
