/*
 * Turns cards by a fixed set of angles, all at the same time. Setting stores the angles and
 * timing, and SetUp, called by the inherited Play, inserts one relative rotation per card at 0.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>Every card turns by the same angles, added to the orientation it has when the turn begins.</summary>
public sealed class RoateAnimation : BaseWinAnimation
{
    public Vector3 eulerAngles;
    public float time;
    public Ease ease;

    public RoateAnimation Setting(Vector3 eulerAngles, float time, Ease ease)
    {
        this.eulerAngles = eulerAngles;
        this.time = time;
        this.ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        foreach (Node node in transforms)
        {
            // Being relative, turns add up: a Z angle of 90 played twice to the end leaves the
            // card turned by 180.
            s.Insert(0, node.RotateBy(eulerAngles, time).SetEase(ease));
        }

        return s;
    }
}
