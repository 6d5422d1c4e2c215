using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards pulse: they grow to a scale and back, a number of times.</summary>
public sealed class ScaleAnimation : BaseWinAnimation
{
    public float Scale { get; set; } = 1f;
    public float Duration { get; set; }

    /// <summary>Half-pulses: twice the number of pulses asked for.</summary>
    public int HalfPulses { get; set; }
    public Ease Ease { get; set; }

    public ScaleAnimation Setting(float scale, float time, int pulses, Ease ease)
    {
        this.Scale = scale;
        this.Duration = time;
        this.HalfPulses = pulses * 2;
        this.Ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        int halves = Math.Max(HalfPulses, 1);
        foreach (Node node in nodes)
        {
            s.Insert(0, node.ScaleTo(Scale, Duration / halves).SetEase(Ease).SetLoops(halves, LoopType.Yoyo));
        }

        return s;
    }
}
