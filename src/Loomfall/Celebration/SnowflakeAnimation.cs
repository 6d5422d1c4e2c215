/*
 * Runs several lines of cards at once, one per polyline. Setting scales the polylines and divides
 * the time among the passes; SetUp cuts the card list into consecutive groups and chains one
 * DelayPathAnimation per pass for each group. Passes within a line follow one another, while the
 * lines all start at time 0.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards split into one line per polyline, each line running its polyline there and back a number of times.</summary>
public sealed class SnowflakeAnimation : BaseWinAnimation
{
    public Vector3[][] Paths { get; set; } = [];

    /// <summary>The time of one pass.</summary>
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float LastDelay { get; set; }
    public int Passes { get; set; } = 1;

    public SnowflakeAnimation Setting(IEnumerable<IEnumerable<Node>> paths, float time, Ease ease, float lastDelay, int passes, float scale) =>
        Setting([.. paths.Select(Positions)], time, ease, lastDelay, passes, scale);

    public SnowflakeAnimation Setting(Vector3[][] paths, float time, Ease ease, float lastDelay, int passes, float scale)
    {
        this.Paths = [.. paths.Select(p => p.Select(v => v * scale).ToArray())];
        // At least one pass, which also keeps the division below from dividing by zero.
        this.Passes = Math.Max(passes, 1);
        this.Duration = time / this.Passes;
        this.Ease = ease;
        this.LastDelay = lastDelay;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        TweenEngine engine = EngineOf(nodes);
        Sequence s = engine.Sequence();
        int p = Paths.Length;
        if (p == 0)
        {
            return s;
        }

        int n = nodes.Count;
        // Integer division leaves a remainder that goes to the last group: 14 cards on 4 polylines
        // split 3, 3, 3, 5. With fewer cards than polylines, per is 0 and the last polyline takes
        // them all.
        int per = n / p;
        for (int g = 0; g < p; g++)
        {
            int from = g * per;
            int count = g == p - 1 ? n - from : per;
            Node[] group = [.. nodes.Skip(from).Take(count)];
            if (group.Length == 0)
            {
                continue;
            }

            Sequence line = engine.Sequence();
            for (int j = 0; j < Passes; j++)
            {
                // Odd passes run the points backwards, so each pass begins where the one before
                // ended. The passes are built singly, with a loop count of 1, because
                // DelayPathAnimation's own loops restart from the first point.
                Vector3[] way = j % 2 == 0 ? Paths[g] : [.. Paths[g].Reverse()];
                line.Append(new DelayPathAnimation().Setting(way, Duration - LastDelay, LastDelay, Ease, 1).Play(group));
            }

            s.Insert(0, line);
        }

        return s;
    }
}
