using System.Collections;
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>
/// One figure builder of the win celebration: configured once with its geometry and timing (each member's
/// <c>Setting</c>), it turns a list of card nodes into a tween sequence every time it is played.
/// </summary>
public abstract class BaseWinAnimation
{
    /// <summary>Where a placement or a park puts a node: far out of sight until its next tween moves it.</summary>
    public static readonly Vector3 ParkPosition = new(99999f, 99999f, 99999f);

    /// <summary>How long a placement lasts: it puts a card where its stage begins at the moment that stage begins.</summary>
    public const float PlacementTime = 0.001f;

    /// <summary>True from the moment a sequence of this member is played until it completes or is killed.</summary>
    public bool IsPlaying { get; set; }

    /// <summary>The draws of the members that wander or scatter; a fixed seed makes a figure repeatable.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The core play: builds the sequence, keeps <see cref="IsPlaying"/> up to date, and runs the per-frame step on the host.</summary>
    public Sequence Play(IReadOnlyList<Node> nodes, Action? onComplete = null, Action? onPlaying = null, Component? host = null)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        Sequence sequence = SetUp(nodes);
        return Attach(sequence, onComplete, onPlaying, host);
    }

    public Sequence Play(IEnumerable<Component> components, Action? onComplete = null, Action? onPlaying = null, Component? host = null) =>
        Play([.. components.Select(c => c.Node)], onComplete, onPlaying, host);

    /// <summary>
    /// Calls <paramref name="onPlaying"/> once per frame, from the next frame on, while this member plays and the
    /// sequence advances; ends on the first frame on which the member no longer plays.
    /// </summary>
    public IEnumerator CallWhilePlaying(Sequence sequence, Action onPlaying)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(onPlaying);
        yield return null;
        while (IsPlaying)
        {
            if (sequence.IsPlaying)
            {
                onPlaying();
            }

            yield return null;
        }
    }

    /// <summary>Builds the member's sequence on the nodes; may also set node positions at once.</summary>
    protected internal abstract Sequence SetUp(IReadOnlyList<Node> nodes);

    /// <summary>The callbacks every form of play attaches, and the per-frame step.</summary>
    protected Sequence Attach(Sequence sequence, Action? onComplete, Action? onPlaying, Component? host)
    {
        sequence.OnPlay(() => IsPlaying = true);
        sequence.OnKill(() => IsPlaying = false);
        sequence.OnComplete(() =>
        {
            IsPlaying = false;
            onComplete?.Invoke();
        });
        IsPlaying = true;
        if (onPlaying != null && host != null && host.IsLive)
        {
            host.StartCoroutine(CallWhilePlaying(sequence, onPlaying));
        }

        return sequence;
    }

    /// <summary>The tween engine of the nodes' stage.</summary>
    protected internal static TweenEngine EngineOf(IReadOnlyList<Node> nodes)
    {
        foreach (Node n in nodes)
        {
            if (n.Stage != null)
            {
                return n.Stage.GetService<TweenEngine>()!;
            }
        }

        throw new InvalidOperationException("a win figure needs at least one card on a stage");
    }

    /// <summary>The screen in pixels (width, height) as the nodes' stage has it now.</summary>
    protected internal static Vector2 ScreenOf(IReadOnlyList<Node> nodes)
    {
        foreach (Node n in nodes)
        {
            if (n.Stage != null)
            {
                return n.Stage.ScreenSize;
            }
        }

        return Vector2.Zero;
    }

    /// <summary>A local move of no visible length to a point: the card is there when its stage begins.</summary>
    protected internal static Tweener<Vector3> Placement(Node node, Vector3 at) => node.MoveTo(at, PlacementTime).SetEase(Ease.Linear);

    /// <summary>
    /// The stagger rule: one card's tween lasts <c>time / (m × (n − 1) + 1)</c> and card j starts at
    /// <c>m × d × j</c>, so the last card ends exactly at <paramref name="time"/>.
    /// </summary>
    public static float StaggerStep(float time, float m, int n) => n <= 0 ? time : time / ((m * (n - 1)) + 1f);

    /// <summary>Nodes and their points sorted together by a key (insertion sort, so equal keys keep their order).</summary>
    protected internal static (Node Node, Vector3 Point)[] SortedBy(IReadOnlyList<Node> nodes, IReadOnlyList<Vector3> anchors, Func<Vector3, float> key, bool ascending)
    {
        int n = nodes.Count;
        var items = new (Node Node, Vector3 Point)[n];
        for (int i = 0; i < n; i++)
        {
            items[i] = (nodes[i], anchors[i]);
        }

        for (int i = 1; i < n; i++)
        {
            (Node Node, Vector3 Point) x = items[i];
            int j = i - 1;
            while (j >= 0 && (ascending ? key(items[j].Point) > key(x.Point) : key(items[j].Point) < key(x.Point)))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = x;
        }

        return items;
    }

    /// <summary>The local positions of anchor nodes at this moment.</summary>
    protected internal static Vector3[] Positions(IEnumerable<Node> nodes) => [.. nodes.Select(n => n.LocalPosition)];

    /// <summary>The off-screen radius: half the screen diagonal in the nodes' units, plus a margin.</summary>
    protected internal static float OffScreenRadius(Vector2 screen, float scale)
    {
        float w = scale * screen.X;
        float h = scale * screen.Y;
        return (MathF.Sqrt((w * w) + (h * h)) * 0.5f) + 200f;
    }
}
