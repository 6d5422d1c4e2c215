using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// A thin bar at the right edge of a list that is taller than its window, as a desktop list shows that it scrolls:
/// its length is the share of the list in view and it moves as the list does. A list that fits shows none. It takes
/// no touches, so dragging the list works as before. Read from right to left it stands at the left edge, as a
/// right-to-left desktop draws it.
/// </summary>
public sealed class ScrollBarCue : Component
{
    /// <summary>The object name of the bar (a child of the list's window).</summary>
    public const string NodeName = "ScrollBar";

    private const float Width = 6f;
    private const float Inset = 4f;
    private const float Shortest = 28f;

    private Node? bar;
    private Vector2 shown = new(float.NaN);
    private bool shownLeft;

    /// <summary>The list whose position the bar shows.</summary>
    public ScrollView? View { get; set; }

    /// <summary>Whether the bar is shown (the list does not fit its window).</summary>
    public bool IsShown => bar is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The bar, or null before the list first needed one.</summary>
    public Node? Bar => bar;

    /// <summary>Adds a cue to <paramref name="view"/>'s node (once).</summary>
    public static ScrollBarCue Attach(ScrollView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return view.Node.GetComponent<ScrollBarCue>() ?? view.Node.AddComponent(new ScrollBarCue { View = view });
    }

    public override void LateUpdate()
    {
        Node? viewport = View?.Viewport;
        if (View == null || viewport == null || View.Content == null)
        {
            return;
        }

        float range = View.ScrollRange;
        float window = viewport.Size.Y;
        if (range <= 0.5f || window <= 0f)
        {
            bar?.SetActive(false);
            return;
        }

        if (bar is not { IsDestroyed: false } || bar.Parent != viewport)
        {
            bar?.Destroy();
            bar = viewport.CreateChild(NodeName);
            bar.AddComponent(new Image { Sprite = Capsule(Node.Stage!), Type = ImageType.Sliced, Color = new Color4(1f, 1f, 1f, 0.45f), RaycastTarget = false });
            shown = new Vector2(float.NaN);
        }

        bar.SetActive(true);
        bar.SetAsLastSibling();

        // Fractions of the window's height, from its bottom: the share in view, placed by how far the list has moved.
        float track = window - (2f * Inset);
        float length = MathF.Max(Shortest, track * window / (window + range));
        float travel = track - length;
        float top = Inset + (travel * (1f - View.NormalizedPosition)) + length;
        var at = new Vector2((window - top) / window, (window - top + length) / window);
        bool left = Node.Stage?.GetService<TextDirection>()?.RightToLeft == true;
        if (at != shown || left != shownLeft)
        {
            shown = at;
            shownLeft = left;
            if (left)
            {
                bar.SetAnchors(new Vector2(0f, at.X), new Vector2(0f, at.Y), new Vector2(Inset, 0f), new Vector2(Inset + Width, 0f));
            }
            else
            {
                bar.SetAnchors(new Vector2(1f, at.X), new Vector2(1f, at.Y), new Vector2(-Inset - Width, 0f), new Vector2(-Inset, 0f));
            }
        }
    }

    public override void OnDestroy()
    {
        if (bar is { IsDestroyed: false })
        {
            bar.Destroy();
        }
    }

    /// <summary>A white bar with round ends, stretched along its length; one per stage.</summary>
    private static Sprite Capsule(Stage stage) => stage.GetOrAddService(MakeCapsule).Sprite;

    private static CapsuleSprite MakeCapsule()
    {
        const int w = 12, h = 24;
        var pixels = new Rgba32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance from the bar's spine (a segment down the middle from one end's centre to the other's).
                float cy = Math.Clamp(y + 0.5f, w / 2f, h - (w / 2f));
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(w / 2f, cy));
                float a = Math.Clamp((w / 2f) - d + 0.5f, 0f, 1f);
                pixels[(y * w) + x] = new Rgba32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }

        var picture = new Picture(w, h) { Name = "scroll_bar" };
        picture.SetPixels(pixels);
        return new CapsuleSprite(new Sprite(picture.Name, picture) { Border = new Padding(6, 6, 6, 6) });
    }

    private sealed record CapsuleSprite(Sprite Sprite);
}
