namespace Loomfall.Engine.Tweening;

/// <summary>
/// A timeline of tweens, callbacks and pauses. Built once (append, join, insert at a time, callbacks,
/// intervals), then played, looped, completed, rewound, restarted or killed as one tween.
/// Its own easing (linear by default) bends the timeline as a whole.
/// </summary>
/// <remarks>
/// Moving forward, entries are visited in order of start time (insertion order among equal times), so a
/// tween that starts where another ends reads the value the other left; callbacks fire when the play
/// head reaches them, also when a jump (complete) passes over them. Moving backward (rewind, restart
/// loops, the return half of yoyo loops) visits the entries in reverse and fires no callbacks.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private double duration;
    private double lastStart;
    private double inner;
    private bool loopFresh = true;

    internal Sequence(TweenEngine engine)
        : base(engine)
    {
        Ease = Ease.Linear;
    }

    public override double Duration => duration;

    /// <summary>Number of tweens and callbacks placed in the timeline.</summary>
    public int Count => entries.Count;

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(duration, tween);

    /// <summary>Adds a tween starting together with the tween or callback placed last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Adds a tween starting at a time of the timeline (seconds from its start).</summary>
    public Sequence Insert(double atTime, Tween tween) => Place(Math.Max(0, atTime), tween);

    /// <summary>Moves everything placed so far later by the tween's length and puts the tween first.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.FullDuration);
        AddEntry(new Entry(0, tween, null));
        lastStart = 0;
        duration = Math.Max(duration, tween.FullDuration);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(double atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        atTime = Math.Max(0, atTime);
        AddEntry(new Entry(atTime, null, callback));
        lastStart = atTime;
        duration = Math.Max(duration, atTime);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        AddEntry(new Entry(0, null, callback));
        lastStart = 0;
        return this;
    }

    /// <summary>Lengthens the timeline by a pause at its end.</summary>
    public Sequence AppendInterval(double seconds)
    {
        EnsureEditable();
        duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything placed so far later by a pause.</summary>
    public Sequence PrependInterval(double seconds)
    {
        EnsureEditable();
        Shift(Math.Max(0, seconds));
        return this;
    }

    internal override void Advance(double from, double to, bool forward)
    {
        if (!forward)
        {
            if (Started)
            {
                BackwardPass(0);
            }

            inner = 0;
            loopFresh = true;
            return;
        }

        if (to < Delay || (to <= Delay && Delay > 0 && Duration > 0))
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            loopFresh = true;
            inner = 0;
        }

        (int fromLoop, _) = from <= Delay ? (0, 0.0) : Split(from);
        (int toLoop, double toLocal) = Split(to);
        int loop = fromLoop;
        while (loop < toLoop)
        {
            PlayLoopTo(loop, duration);
            if (IsKilled)
            {
                return;
            }

            loop++;
            if (LoopType != LoopType.Yoyo)
            {
                BackwardPass(0);
                inner = 0;
            }

            loopFresh = true;
        }

        PlayLoopTo(loop, toLocal);
    }

    internal override void OnKilled()
    {
        foreach (Entry e in entries)
        {
            e.Tween?.KillCore(fireCallback: false);
        }
    }

    internal override void ResetForRewind()
    {
        inner = 0;
        loopFresh = true;
    }

    private void PlayLoopTo(int loop, double local)
    {
        // The timeline keeps double precision when not eased, so entries start exactly at their times.
        double target = duration <= 0 ? 0
            : Ease == Ease.Linear ? local
            : Easing.Evaluate(Ease, (float)(local / duration)) * duration;
        if (local >= duration)
        {
            target = duration;
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            target = duration - target;
        }

        if (target >= inner)
        {
            ForwardPass(inner, target);
        }
        else
        {
            BackwardPass(target);
        }

        inner = target;
    }

    private void ForwardPass(double a, double b)
    {
        bool fresh = loopFresh;
        loopFresh = false;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Time > b)
            {
                break;
            }

            if (e.Callback != null)
            {
                if (e.Time > a || (fresh && e.Time >= a))
                {
                    Invoke(e.Callback);
                }
            }
            else
            {
                Tween t = e.Tween!;
                double childTarget = Math.Min(b - e.Time, t.FullDuration);
                if (t.Position != childTarget || (childTarget >= t.FullDuration && !t.IsComplete))
                {
                    t.Goto(childTarget, forward: true, fromUpdate: true);
                }
            }

            if (IsKilled)
            {
                return;
            }
        }
    }

    private void BackwardPass(double b)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Tween? t = entries[i].Tween;
            if (t == null || !t.Started)
            {
                continue;
            }

            double childTarget = Math.Clamp(b - entries[i].Time, 0, t.FullDuration);
            if (t.Position != childTarget || t.IsComplete)
            {
                t.Goto(childTarget, forward: false, fromUpdate: false);
            }
        }
    }

    private Sequence Place(double at, Tween tween)
    {
        Adopt(tween);
        AddEntry(new Entry(at, tween, null));
        lastStart = at;
        duration = Math.Max(duration, at + tween.FullDuration);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this || tween.Parent != null || tween.IsKilled || tween.Started || tween.Position > 0)
        {
            throw new InvalidOperationException("only a fresh top-level tween can be placed in a sequence");
        }

        if (tween.Engine != Engine)
        {
            throw new InvalidOperationException("the tween belongs to another stage");
        }

        tween.Parent = this;
        Engine.NoteAdopted();
    }

    private void EnsureEditable()
    {
        if (Started || IsKilled)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }
    }

    private void AddEntry(Entry entry)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Time > entry.Time)
        {
            i--;
        }

        entries.Insert(i, entry);
    }

    private void Shift(double by)
    {
        if (by <= 0)
        {
            return;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            entries[i] = entries[i] with { Time = entries[i].Time + by };
        }

        lastStart += by;
        duration += by;
    }

    private readonly record struct Entry(double Time, Tween? Tween, Action? Callback);
}
