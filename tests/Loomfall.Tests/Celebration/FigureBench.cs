using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Tests.Celebration;

/// <summary>Card nodes on a bare stage whose clock moves in half-millisecond steps, to read a figure's timeline.</summary>
internal sealed class FigureBench
{
    public const float Step = 0.0005f;

    private double head;

    public FigureBench(int cards, Vector2? screen = null)
    {
        Stage = new Stage(new ManualClock(Step), screen ?? new Vector2(1080, 1920));
        Nodes = [.. Enumerable.Range(0, cards).Select(i => Stage.Root.CreateChild("Card" + i))];
    }

    public Stage Stage { get; }

    public Node[] Nodes { get; }

    /// <summary>How far the sequence has run.</summary>
    public double Now => head;

    /// <summary>Steps until the sequence played just before has run <paramref name="t"/> seconds (to the step).</summary>
    public void To(double t)
    {
        while (head + (Step / 2) < t)
        {
            Stage.Step();
            head += Step;
        }
    }

    public static Vector3[] Points(int n, Func<int, Vector3> f) => [.. Enumerable.Range(0, n).Select(f)];
}
