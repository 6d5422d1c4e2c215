using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Tweening;

namespace Loomfall.Engine.Tests.Tweening;

/// <summary>A fresh stage stepped in quarter seconds (exact in binary), with a journal for callbacks.</summary>
internal sealed class TweenFixture
{
    public TweenFixture(float step = 0.25f)
    {
        Log.Sink = Sink;
        Clock = new ManualClock(step);
        Stage = new Stage(Clock, new Vector2(800, 600));
        Tweens = Stage.GetService<TweenEngine>()!;
        Node = Stage.Root.CreateChild("card");
    }

    public MemoryLogSink Sink { get; } = new();

    public ManualClock Clock { get; }

    public Stage Stage { get; }

    public TweenEngine Tweens { get; }

    public Node Node { get; }

    public List<string> Journal { get; } = [];

    public Action Note(string entry) => () => Journal.Add(entry);

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Stage.Step();
        }
    }

    /// <summary>A linear float tween over a field-like box, for timing tests that read plain numbers.</summary>
    public Tweener<float> Value(Box box, float end, float time) =>
        Tweens.To(() => box.V, v => box.V = v, end, time).SetEase(Ease.Linear);

    internal sealed class Box
    {
        public float V { get; set; }
    }
}
