/*
 * Divides the cards among the polylines and runs all the groups at the same time, each passing
 * along its own line back and forth. Setting scales the points and splits the total time over the
 * passes; SetUp chains one DelayPathAnimation per pass into a group's line and inserts that line
 * at 0.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards split into one line per polyline, each line running its polyline there and back a number of times.</summary>
public sealed class SnowflakeAniamtion : BaseWinAnimation
{
    public Vector3[][] paths = [];

    /// <summary>The time of one pass.</summary>
    public float time;
    public Ease ease;
    public float lastDelay;
    public int loop = 1;

    public SnowflakeAniamtion Setting(IEnumerable<IEnumerable<Node>> paths, float time, Ease ease, float lastDelay, int loop, float size) =>
        Setting([.. paths.Select(Positions)], time, ease, lastDelay, loop, size);

    public SnowflakeAniamtion Setting(Vector3[][] paths, float time, Ease ease, float lastDelay, int loop, float size)
    {
        this.paths = [.. paths.Select(p => p.Select(v => v * size).ToArray())];
        // Clamped before the division below, so a loop of 0 counts as one pass; a time of 3 with 3
        // loops gives passes of 1.
        this.loop = Math.Max(loop, 1);
        this.time = time / this.loop;
        this.ease = ease;
        this.lastDelay = lastDelay;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        TweenEngine engine = EngineOf(transforms);
        Sequence s = engine.Sequence();
        int p = paths.Length;
        if (p == 0)
        {
            return s;
        }

        int n = transforms.Count;
        int per = n / p;
        for (int g = 0; g < p; g++)
        {
            int from = g * per;
            // The last group takes the remainder: 52 cards on 6 polylines make five groups of 8
            // and one of 12.
            int count = g == p - 1 ? n - from : per;
            Node[] group = [.. transforms.Skip(from).Take(count)];
            if (group.Length == 0)
            {
                continue;
            }

            Sequence line = engine.Sequence();
            for (int j = 0; j < loop; j++)
            {
                // Odd passes use a reversed copy, so each starts where the previous one ended and
                // the stored polyline stays as it is.
                Vector3[] way = j % 2 == 0 ? paths[g] : [.. paths[g].Reverse()];
                line.Append(new DelayPathAnimation().Setting(way, time - lastDelay, lastDelay, ease, 1).Play(group));
            }

            s.Insert(0, line);
        }

        return s;
    }
}
