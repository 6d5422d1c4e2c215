using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// A tween of one value over one duration. Subclasses capture the start value when the tween first
/// leaves its start and apply an eased progress; a progress above 1 continues the change (incremental loops).
/// </summary>
public abstract class Tweener : Tween
{
    private readonly double duration;

    internal Tweener(TweenEngine engine, double duration)
        : base(engine)
    {
        this.duration = Math.Max(0, duration);
        Ease = engine.DefaultEase;
    }

    public override double Duration => duration;

    /// <summary>The node or component this tween animates; when it is destroyed the tween dies quietly.</summary>
    public object? Target => (object?)TargetComponent ?? TargetNode;

    internal Node? TargetNode { get; set; }

    internal Component? TargetComponent { get; set; }

    internal override bool IsTargetDestroyed =>
        (TargetNode != null && TargetNode.IsDestroyed)
        || (TargetComponent != null && (TargetComponent.IsDestroyed || (TargetComponent.Node != null && TargetComponent.Node.IsDestroyed)));

    internal override void Advance(double from, double to, bool forward)
    {
        if (IsTargetDestroyed)
        {
            return;
        }

        if (to < Delay || (to <= 0 && !forward))
        {
            // Back before the start (a rewind): show the start value, if there is one yet.
            if (Started)
            {
                Apply(0f);
            }

            return;
        }

        if (!Started)
        {
            Started = true;
            Capture();
        }

        (int loop, double local) = Split(to);
        float t;
        if (Duration <= 0)
        {
            t = forward ? 1f : 0f;
        }
        else
        {
            t = (float)(local / Duration);
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        float eased = Easing.Evaluate(Ease, t);
        if (LoopType == LoopType.Incremental)
        {
            eased += loop;
        }

        Apply(eased);
    }

    /// <summary>Reads the start value(s) from the target.</summary>
    protected abstract void Capture();

    /// <summary>Sets the target for an eased progress (0 = start, 1 = end).</summary>
    protected abstract void Apply(float progress);
}
