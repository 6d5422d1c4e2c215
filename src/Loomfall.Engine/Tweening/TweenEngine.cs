using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// The tweens of one stage. Advances every playing top-level tween once per frame in
/// <see cref="FramePhase.Tweens"/> with the stage's delta time, and answers the operations on
/// every tween carrying a tag. The stage makes it the first time it is asked for; there is no global one.
/// </summary>
public sealed class TweenEngine : IStageService<TweenEngine>
{
    private readonly Stage stage;
    private readonly List<Tween> tweens = [];
    private bool needsCompaction;

    private TweenEngine(Stage stage)
    {
        this.stage = stage;
        stage.AddHook(FramePhase.Tweens, Update);
    }

    public Stage Stage => stage;

    /// <summary>Easing given to new value tweens that name none. Sequences default to linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens alive (playing, paused or completed but kept).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in tweens)
            {
                if (t.IsActive && t.Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal long Frame => stage.Clock.FrameCount;

    /// <summary>The engine of a stage, made the first time it is asked for.</summary>
    public static TweenEngine Create(Stage stage) => new(stage);

    /// <summary>The engine of the node's stage; a node not under a stage has none to tween on.</summary>
    public static TweenEngine For(Node node)
    {
        Stage? s = node.Stage;
        return s == null ? throw new InvalidOperationException($"node \"{node.Name}\" has no stage to tween on") : s.GetService<TweenEngine>()!;
    }

    public Sequence Sequence() => Add(new Sequence(this));

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add));

    public Tweener<Color4> To(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration) =>
        Add(new Tweener<Color4>(this, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add));

    /// <summary>Completes every tween with the tag (see <see cref="Tween.Complete"/>); returns how many completed.</summary>
    public int Complete(string tag) => ForTag(tag, t => t.Complete());

    /// <summary>Kills every tween with the tag, completing each first when asked; returns how many.</summary>
    public int Kill(string tag, bool complete = false) => ForTag(tag, t =>
    {
        t.Kill(complete);
        return true;
    });

    public int Rewind(string tag) => ForTag(tag, t => t.Rewind());

    public int Restart(string tag) => ForTag(tag, t => t.Restart());

    public int Pause(string tag) => ForTag(tag, t =>
    {
        bool was = t.IsPlaying;
        t.Pause();
        return was;
    });

    public int Play(string tag) => ForTag(tag, t =>
    {
        bool was = t.IsPlaying;
        t.Play();
        return !was && t.IsPlaying;
    });

    /// <summary>Whether any tween with the tag is playing.</summary>
    public bool IsPlaying(string tag)
    {
        foreach (Tween t in tweens)
        {
            if (t.Parent == null && t.IsPlaying && string.Equals(t.Tag, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The live top-level tweens with the tag, in creation order.</summary>
    public IReadOnlyList<Tween> WithTag(string tag) => Matching(t => string.Equals(t.Tag, tag, StringComparison.Ordinal));

    /// <summary>Kills the top-level tweens animating a node or component (completing each first when asked).</summary>
    public int KillTarget(object target, bool complete = false)
    {
        Tween[] list = Matching(t => t is Tweener w && (ReferenceEquals(w.TargetNode, target) || ReferenceEquals(w.TargetComponent, target)));
        foreach (Tween t in list)
        {
            t.Kill(complete);
        }

        return list.Length;
    }

    public int CompleteAll()
    {
        int n = 0;
        foreach (Tween t in Matching(_ => true))
        {
            if (t.Complete())
            {
                n++;
            }
        }

        return n;
    }

    public int KillAll(bool complete = false)
    {
        Tween[] list = Matching(_ => true);
        foreach (Tween t in list)
        {
            t.Kill(complete);
        }

        return list.Length;
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    internal void NoteKilled() => needsCompaction = true;

    internal void NoteAdopted() => needsCompaction = true;

    private void Update(float dt)
    {
        long frame = Frame;
        int count = tweens.Count;
        double wake = double.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (t.Parent != null || !t.IsActive || !t.Playing || t.IsComplete)
            {
                continue;
            }

            if (t.StartFrame == frame)
            {
                wake = 0;
                continue;
            }

            if (t.IsTargetDestroyed)
            {
                t.KillCore(fireCallback: true);
                continue;
            }

            if (t.Pace <= 0)
            {
                t.Tick(dt);
                wake = 0;
                continue;
            }

            wake = Math.Min(wake, TickPaced(t, dt));
        }

        // A tween started by a callback above needs the next frame; one still playing after its tick has said when.
        for (int i = count; i < tweens.Count && wake > 0; i++)
        {
            if (tweens[i].Parent == null && tweens[i].IsActive && tweens[i].Playing && !tweens[i].IsComplete)
            {
                wake = 0;
            }
        }

        if (wake < double.PositiveInfinity)
        {
            stage.WakeWithin(wake);
        }

        if (needsCompaction)
        {
            needsCompaction = false;
            tweens.RemoveAll(t => !t.IsActive || t.Parent != null);
        }
    }

    /// <summary>
    /// Advances a paced tween once its step's time has gathered (or its end has come), all of it at once, so a
    /// frame in between changes nothing; returns the seconds until it next needs a frame.
    /// </summary>
    private static double TickPaced(Tween t, float dt)
    {
        const double slack = 1e-6;
        double step = 1.0 / t.Pace;
        t.Owed += dt;
        double untilEnd = t.FullDuration - t.Position - t.Owed;
        if (t.Owed + slack >= step || untilEnd <= slack)
        {
            double owed = t.Owed;
            t.Owed = 0;
            t.Tick((float)owed);
            untilEnd = t.FullDuration - t.Position;
        }

        if (!t.IsActive || !t.Playing || t.IsComplete)
        {
            return double.PositiveInfinity;
        }

        return Math.Max(0, Math.Min(step - t.Owed, untilEnd));
    }

    private int ForTag(string tag, Func<Tween, bool> action)
    {
        int n = 0;
        foreach (Tween t in WithTag(tag))
        {
            if (t.IsActive && action(t))
            {
                n++;
            }
        }

        return n;
    }

    private Tween[] Matching(Func<Tween, bool> predicate)
    {
        var list = new List<Tween>();
        foreach (Tween t in tweens)
        {
            if (t.IsActive && t.Parent == null && predicate(t))
            {
                list.Add(t);
            }
        }

        return [.. list];
    }
}
