/*
 * Configures RotationWave for a turn about the Y axis with the cards ordered by their anchors' X.
 * Setting stores the values, and SetUp passes them on to Build, which also puts each card on its
 * anchor and adds the return wave.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>A wave of half-turns about the vertical axis runs across the cards and back.</summary>
public sealed class RotateYAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float StaggerFactor { get; set; }
    public bool LeftToRight { get; set; } = true;

    public RotateYAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float staggerFactor, bool leftToRight) =>
        Setting(Positions(anchors), time, ease, staggerFactor, leftToRight);

    public RotateYAnimation Setting(Vector3[] anchors, float time, Ease ease, float staggerFactor, bool leftToRight)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.StaggerFactor = staggerFactor;
        this.LeftToRight = leftToRight;
        return this;
    }

    /// <summary>
    /// LeftToRight flips both the sort order and the sign: when true the leftmost card punches
    /// first by +180 degrees, when false the rightmost starts with -180. Build negates the sign for
    /// the return wave.
    /// </summary>
    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes) =>
        RotationWave.Build(nodes, Anchors, Duration, Ease, StaggerFactor, Vector3.UnitY, p => p.X, LeftToRight, LeftToRight ? 1f : -1f);
}
