using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>A wave of half-turns about the horizontal axis runs down the cards and back up.</summary>
public sealed class RotateXAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float StaggerFactor { get; set; }
    public bool TopToBottom { get; set; } = true;

    public RotateXAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float staggerFactor, bool topToBottom) =>
        Setting(Positions(anchors), time, ease, staggerFactor, topToBottom);

    public RotateXAnimation Setting(Vector3[] anchors, float time, Ease ease, float staggerFactor, bool topToBottom)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.StaggerFactor = staggerFactor;
        this.TopToBottom = topToBottom;
        return this;
    }

    // Top card first when going down: the sort runs descending by height then.
    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes) =>
        RotationWave.Build(nodes, Anchors, Duration, Ease, StaggerFactor, Vector3.UnitX, p => p.Y, !TopToBottom, TopToBottom ? -1f : 1f);
}
