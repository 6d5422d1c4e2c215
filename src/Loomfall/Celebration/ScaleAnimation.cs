using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards pulse: they grow to a scale and back, a number of times.</summary>
public sealed class ScaleAnimation : BaseWinAnimation
{
    public float scale = 1f;
    public float time;

    /// <summary>Half-pulses: twice the number of pulses asked for.</summary>
    public int loop;
    public Ease ease;

    public ScaleAnimation Setting(float scale, float time, int loop, Ease ease)
    {
        this.scale = scale;
        this.time = time;
        this.loop = loop * 2;
        this.ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        int halves = Math.Max(loop, 1);
        foreach (Node node in transforms)
        {
            s.Insert(0, node.ScaleTo(scale, time / halves).SetEase(ease).SetLoops(halves, LoopType.Yoyo));
        }

        return s;
    }
}
