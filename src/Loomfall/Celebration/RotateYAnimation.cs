/*
 * Turns the stored settings into a tween sequence by handing them to RotationWave.Build, which
 * does the placing, sorting and punching. Setting has to run before SetUp, because pos starts
 * empty and Build reads one anchor for every node.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>A wave of half-turns about the vertical axis runs across the cards and back.</summary>
public sealed class RotateYAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public float delayMultipleOfOneTime;
    public bool left2right = true;

    public RotateYAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float delayMultipleOfOneTime, bool left2right) =>
        Setting(Positions(pos), time, ease, delayMultipleOfOneTime, left2right);

    public RotateYAnimation Setting(Vector3[] pos, float time, Ease ease, float delayMultipleOfOneTime, bool left2right)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.delayMultipleOfOneTime = delayMultipleOfOneTime;
        this.left2right = left2right;
        return this;
    }

    /// <summary>
    /// left2right picks both the sort direction and the sign: true asks for ascending X and a first
    /// turn of +180°, false for descending X and -180°.
    /// </summary>
    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms) =>
        RotationWave.Build(transforms, pos, time, ease, delayMultipleOfOneTime, Vector3.UnitY, p => p.X, left2right, left2right ? 1f : -1f);
}
