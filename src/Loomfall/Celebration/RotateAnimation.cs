using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>Every card turns by the same angles, added to the orientation it has when the turn begins.</summary>
public sealed class RotateAnimation : BaseWinAnimation
{
    public Vector3 EulerAngles { get; set; }
    public float Duration { get; set; }
    public Ease Ease { get; set; }

    public RotateAnimation Setting(Vector3 eulerAngles, float time, Ease ease)
    {
        this.EulerAngles = eulerAngles;
        this.Duration = time;
        this.Ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        foreach (Node node in nodes)
        {
            s.Insert(0, node.RotateBy(EulerAngles, Duration).SetEase(Ease));
        }

        return s;
    }
}
