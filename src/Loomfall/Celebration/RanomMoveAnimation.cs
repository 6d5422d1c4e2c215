using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The whole figure wanders: every card makes the same few moves away from its place and comes back.</summary>
public sealed class RanomMoveAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public Vector2 size;
    public int points;

    public RanomMoveAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float size, int points) => Setting(Positions(pos), time, ease, new Vector2(size), points);

    public RanomMoveAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, Vector2 size, int points) => Setting(Positions(pos), time, ease, size, points);

    public RanomMoveAnimation Setting(Vector3[] pos, float time, Ease ease, float size, int points) => Setting(pos, time, ease, new Vector2(size), points);

    public RanomMoveAnimation Setting(Vector3[] pos, float time, Ease ease, Vector2 size, int points)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.size = size;
        this.points = points;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        // One set of offsets for all cards, so the figure keeps its shape while it wanders.
        var offsets = new Vector3[Math.Max(points, 0)];
        for (int k = 0; k < offsets.Length; k++)
        {
            float x = size.X * (float)(Random.NextDouble() - 0.5);
            float y = size.Y * (float)(Random.NextDouble() - 0.5);
            offsets[k] = new Vector3(x, y, 0f);
        }

        // The step is a fifth of the time whatever the number of points: four points and the way back fill it.
        float step = time / 5f;
        TweenEngine engine = EngineOf(transforms);
        Sequence s = engine.Sequence();
        for (int i = 0; i < transforms.Count; i++)
        {
            Node node = transforms[i];
            Vector3 p = pos[i];
            node.LocalPosition = p;
            Sequence card = engine.Sequence();
            card.Append(Placement(node, p));
            foreach (Vector3 o in offsets)
            {
                card.Append(node.MoveTo(p + o, step).SetEase(ease));
            }

            card.Append(node.MoveTo(p, step).SetEase(ease));
            s.Insert(0, card);
        }

        return s;
    }
}
