using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// A local move by an offset that adds to whatever else moves the node: each step applies only the change
/// of its own eased offset, so two such moves (or a move and a drag) combine instead of fighting.
/// </summary>
public sealed class BlendMoveTweener : Tweener
{
    private readonly Node node;
    private readonly Vector3 by;
    private float applied;

    internal BlendMoveTweener(TweenEngine engine, Node node, Vector3 by, double duration)
        : base(engine, duration)
    {
        this.node = node;
        this.by = by;
        TargetNode = node;
    }

    protected override void Capture() => applied = 0f;

    protected override void Apply(float progress)
    {
        float delta = progress - applied;
        if (delta != 0f)
        {
            node.LocalPosition += by * delta;
            applied = progress;
        }
    }
}
