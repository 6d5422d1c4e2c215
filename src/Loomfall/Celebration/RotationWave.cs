using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

namespace Loomfall.Celebration;

/// <summary>The common body of the two rotation waves: a forward wave of punches, then the return wave in reverse order.</summary>
internal static class RotationWave
{
    public static Sequence Build(IReadOnlyList<Node> nodes, IReadOnlyList<Vector3> anchors, float time, Ease ease, float m, Vector3 axis, Func<Vector3, float> key, bool ascending, float sign)
    {
        Sequence s = BaseWinAnimation.EngineOf(nodes).Sequence();
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].LocalPosition = anchors[i];
        }

        Node[] sorted = [.. BaseWinAnimation.SortedBy(nodes, anchors, key, ascending).Select(x => x.Node)];
        int n = sorted.Length;

        // Each card swings out and back within its step, so the step is half the stagger rule's: both waves fit in time.
        float d = BaseWinAnimation.StaggerStep(time, m, n) * 0.5f;
        for (int j = 0; j < n; j++)
        {
            s.Insert(m * d * j, sorted[j].PunchRotation(axis * (sign * 180f), d, 1, 1f).SetEase(ease));
        }

        for (int k = 0; k < n; k++)
        {
            s.Insert((time * 0.5f) + (m * d * k), sorted[n - 1 - k].PunchRotation(axis * (-sign * 180f), d, 1, 1f).SetEase(ease));
        }

        return s;
    }
}
