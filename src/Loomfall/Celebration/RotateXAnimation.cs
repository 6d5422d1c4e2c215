using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>A wave of half-turns about the horizontal axis runs down the cards and back up.</summary>
public sealed class RotateXAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public float delayMultipleOfOneTime;
    public bool up2down = true;

    public RotateXAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float delayMultipleOfOneTime, bool up2down) =>
        Setting(Positions(pos), time, ease, delayMultipleOfOneTime, up2down);

    public RotateXAnimation Setting(Vector3[] pos, float time, Ease ease, float delayMultipleOfOneTime, bool up2down)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.delayMultipleOfOneTime = delayMultipleOfOneTime;
        this.up2down = up2down;
        return this;
    }

    // Top card first when going down: the sort runs descending by height then.
    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms) =>
        RotationWave.Build(transforms, pos, time, ease, delayMultipleOfOneTime, Vector3.UnitX, p => p.Y, !up2down, up2down ? -1f : 1f);
}
