using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// One frame as drawn: every quad in draw order with what decides its pixels (texture and its contents, corners,
/// colours, texture coordinates, blending, clip) and the window pixels it can touch. Two lists of consecutive
/// frames give the damage between them (<see cref="AddDamageSince"/>): the places where the pixels can differ.
/// </summary>
internal sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[1024];
    private readonly Dictionary<ItemKey, int> index = new(ItemKeyComparer.Instance);

    // Scratch of the damage computation, kept between frames.
    private readonly List<(int New, int Old)> unchanged = [];
    private int[] tails = [];
    private int[] previousInRun = [];
    private bool[] inOrder = [];
    private bool[] seen = [];

    public int Count { get; private set; }

    /// <summary>The window size the list was drawn for.</summary>
    public Point Screen { get; private set; }

    /// <summary>The colour under everything (the clear).</summary>
    public Color Clear { get; private set; }

    public ref readonly DrawItem this[int i] => ref items[i];

    public ReadOnlySpan<VertexPositionColorTexture> Corners(in DrawItem item) => vertices.AsSpan(item.Vertex, 4);

    public void Begin(Point screen, Color clear)
    {
        Count = 0;
        Screen = screen;
        Clear = clear;
        index.Clear();
    }

    /// <summary>
    /// Adds a quad (corners top-left, top-right, bottom-right, bottom-left) drawn by <paramref name="owner"/>;
    /// <paramref name="part"/> tells its quads apart. <paramref name="bounds"/> are the window pixels it covers, already
    /// clipped to <paramref name="scissor"/>; <paramref name="core"/> the pixels inside them it paints fully opaque,
    /// whatever lies below (empty when it has none).
    /// </summary>
    public void Add(object owner, int part, Texture2D? texture, long textureStamp, bool opaque, Rectangle scissor, Rectangle bounds, Rectangle core,
        in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        int v = Count * 4;
        if (v + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[v] = a;
        vertices[v + 1] = b;
        vertices[v + 2] = c;
        vertices[v + 3] = d;
        var key = new ItemKey(owner, part);

        // A drawn thing appears once in a walk of the tree; should one ever be met twice, the second copy is told
        // apart by its place so that neither hides a change of the other.
        while (!index.TryAdd(key, Count))
        {
            key = key with { Part = key.Part + (1 << 20) };
        }

        items[Count] = new DrawItem(key, texture, textureStamp, opaque, scissor, bounds, core, v);
        Count++;
    }

    /// <summary>
    /// Adds to <paramref name="damage"/> every window rectangle whose pixels may differ between <paramref name="before"/>
    /// (the frame on the screen) and this frame: the old and new bounds of each quad that appeared, went, changed, or
    /// changed its place in the drawing order relative to the quads kept. Outside those rectangles the same quads are
    /// drawn in the same order with the same values, so the pixels there are the same. Another window size or clear
    /// colour damages everything.
    /// </summary>
    public void AddDamageSince(DrawList? before, DamageRegions damage)
    {
        if (before == null || before.Screen != Screen || before.Clear != Clear)
        {
            damage.AddAll();
            return;
        }

        unchanged.Clear();
        EnsureScratch(before.Count, Count);
        Array.Clear(seen, 0, before.Count);
        for (int i = 0; i < Count; i++)
        {
            ref readonly DrawItem now = ref items[i];
            if (!before.index.TryGetValue(now.Key, out int j))
            {
                damage.Add(now.Bounds);
                continue;
            }

            seen[j] = true;
            ref readonly DrawItem then = ref before.items[j];
            if (SameQuad(now, vertices, then, before.vertices))
            {
                unchanged.Add((i, j));
            }
            else
            {
                damage.Add(now.Bounds);
                damage.Add(then.Bounds);
            }
        }

        for (int j = 0; j < before.Count; j++)
        {
            if (!seen[j])
            {
                damage.Add(before.items[j].Bounds);
            }
        }

        // The quads kept unchanged in a longest run that keeps the old order stay; every other kept quad now draws
        // above or below something else than before, so where it lies may look different.
        MarkLongestOrderedRun();
        for (int k = 0; k < unchanged.Count; k++)
        {
            if (!inOrder[k])
            {
                damage.Add(items[unchanged[k].New].Bounds);
            }
        }
    }

    private static bool SameQuad(in DrawItem a, VertexPositionColorTexture[] av, in DrawItem b, VertexPositionColorTexture[] bv)
    {
        if (a.TextureStamp != b.TextureStamp || !ReferenceEquals(a.Texture, b.Texture) || a.Opaque != b.Opaque
            || a.Scissor != b.Scissor || a.Bounds != b.Bounds)
        {
            return false;
        }

        for (int k = 0; k < 4; k++)
        {
            ref readonly VertexPositionColorTexture p = ref av[a.Vertex + k];
            ref readonly VertexPositionColorTexture q = ref bv[b.Vertex + k];
            if (p.Position != q.Position || p.Color != q.Color || p.TextureCoordinate != q.TextureCoordinate)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Marks in <see cref="inOrder"/> a longest run of <see cref="unchanged"/> (taken in new order) whose old places rise.</summary>
    private void MarkLongestOrderedRun()
    {
        int n = unchanged.Count;
        int length = 0;
        for (int k = 0; k < n; k++)
        {
            inOrder[k] = false;
            int old = unchanged[k].Old;
            int lo = 0, hi = length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (unchanged[tails[mid]].Old < old)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            previousInRun[k] = lo > 0 ? tails[lo - 1] : -1;
            tails[lo] = k;
            if (lo == length)
            {
                length++;
            }
        }

        for (int k = length > 0 ? tails[length - 1] : -1; k >= 0; k = previousInRun[k])
        {
            inOrder[k] = true;
        }
    }

    private void EnsureScratch(int oldCount, int newCount)
    {
        if (seen.Length < oldCount)
        {
            seen = new bool[Math.Max(oldCount, seen.Length * 2)];
        }

        if (tails.Length < newCount)
        {
            int n = Math.Max(newCount, tails.Length * 2);
            tails = new int[n];
            previousInRun = new int[n];
            inOrder = new bool[n];
        }
    }

    private sealed class ItemKeyComparer : IEqualityComparer<ItemKey>
    {
        public static readonly ItemKeyComparer Instance = new();

        public bool Equals(ItemKey x, ItemKey y) => ReferenceEquals(x.Owner, y.Owner) && x.Part == y.Part;

        public int GetHashCode(ItemKey k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Owner), k.Part);
    }
}

/// <summary>What drew a quad (compared by reference) and which of its quads it is.</summary>
internal readonly record struct ItemKey(object Owner, int Part);

/// <summary>One quad of a <see cref="DrawList"/>; its corners are in the list.</summary>
internal readonly record struct DrawItem(ItemKey Key, Texture2D? Texture, long TextureStamp, bool Opaque, Rectangle Scissor, Rectangle Bounds, Rectangle Core, int Vertex);
