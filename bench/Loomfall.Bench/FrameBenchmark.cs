using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;

namespace Loomfall.Bench;

/// <summary>
/// One frame of a busy scene: a 5,000-node tree (every fifth node carries an image) with 1,000 tweens
/// running (moves, turns, scales, colours; endless yoyo loops so they never run out during a measurement).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Stage stage = null!;

    [Params(0, 1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stage = new Stage(new ManualClock(1f / 60f), new Vector2(1920, 1080));
        var leaves = new List<Node>();
        for (int g = 0; g < 50; g++)
        {
            Node group = stage.Root.CreateChild("group" + g);
            for (int i = 0; i < 99; i++)
            {
                Node n = group.CreateChild("n" + i);
                n.Size = new Vector2(60, 90);
                n.LocalPosition = new Vector3((i % 10) * 70, (i / 10) * 100, 0);
                if (i % 5 == 0)
                {
                    n.AddComponent<Image>();
                }

                leaves.Add(n);
            }
        }

        int count = stage.Root.SelfAndDescendants().Count() - 1;
        if (count != 5000)
        {
            throw new InvalidOperationException($"tree has {count} nodes");
        }

        for (int k = 0; k < Tweens; k++)
        {
            Node n = leaves[(k * 7) % leaves.Count];
            Tween t = (k % 4) switch
            {
                0 => n.MoveTo(n.LocalPosition + new Vector3(30, 40, 0), 0.5f + (k % 7 * 0.1f)),
                1 => n.RotateTo(new Vector3(0, 0, -360), 1.5f).SetEase(Ease.Linear),
                2 => n.ScaleTo(1.2f, 0.3f),
                _ => n.GetComponent<Image>() is { } img ? img.ColorTo(Color4.Gray, 0.8f) : n.SizeTo(new Vector2(80, 120), 0.8f),
            };
            t.SetLoops(-1, LoopType.Yoyo);
        }

        // Let every tween start and settle before measuring.
        for (int i = 0; i < 3; i++)
        {
            stage.Step();
        }
    }

    [Benchmark]
    public float Frame() => stage.Step();
}
