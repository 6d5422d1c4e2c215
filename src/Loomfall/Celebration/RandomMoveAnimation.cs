using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The whole figure wanders: every card makes the same few moves away from its place and comes back.</summary>
public sealed class RandomMoveAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public Vector2 Extent { get; set; }
    public int MoveCount { get; set; }

    public RandomMoveAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float extent, int moveCount) => Setting(Positions(anchors), time, ease, new Vector2(extent), moveCount);

    public RandomMoveAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, Vector2 extent, int moveCount) => Setting(Positions(anchors), time, ease, extent, moveCount);

    public RandomMoveAnimation Setting(Vector3[] anchors, float time, Ease ease, float extent, int moveCount) => Setting(anchors, time, ease, new Vector2(extent), moveCount);

    public RandomMoveAnimation Setting(Vector3[] anchors, float time, Ease ease, Vector2 extent, int moveCount)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.Extent = extent;
        this.MoveCount = moveCount;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        // One set of offsets for all cards, so the figure keeps its shape while it wanders.
        var offsets = new Vector3[Math.Max(MoveCount, 0)];
        for (int k = 0; k < offsets.Length; k++)
        {
            float x = Extent.X * (float)(Random.NextDouble() - 0.5);
            float y = Extent.Y * (float)(Random.NextDouble() - 0.5);
            offsets[k] = new Vector3(x, y, 0f);
        }

        // The step is a fifth of the time whatever the number of points: four points and the way back fill it.
        float step = Duration / 5f;
        TweenEngine engine = EngineOf(nodes);
        Sequence s = engine.Sequence();
        for (int i = 0; i < nodes.Count; i++)
        {
            Node node = nodes[i];
            Vector3 p = Anchors[i];
            node.LocalPosition = p;
            Sequence card = engine.Sequence();
            card.Append(Placement(node, p));
            foreach (Vector3 o in offsets)
            {
                card.Append(node.MoveTo(p + o, step).SetEase(Ease));
            }

            card.Append(node.MoveTo(p, step).SetEase(Ease));
            s.Insert(0, card);
        }

        return s;
    }
}
