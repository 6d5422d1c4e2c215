/*
 * Sends the cards round a rectangle centred on the origin. SetUp works out the corners from the
 * current screen size and hands them to a LoopPathAnimation, which spaces the cards, closes the
 * track and builds the tweens; nothing here moves a node directly.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>A train round the screen's rectangle, inset by half the offsets.</summary>
public sealed class RectangleAnimation : BaseWinAnimation
{
    public float InsetWidth { get; set; }
    public float InsetHeight { get; set; }
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public int Loops { get; set; } = 1;

    public RectangleAnimation Setting(Vector2 inset, float time, Ease ease, int loops) => Setting(inset.X, inset.Y, time, ease, loops);

    public RectangleAnimation Setting(float insetWidth, float insetHeight, float time, Ease ease, int loops)
    {
        this.InsetWidth = insetWidth;
        this.InsetHeight = insetHeight;
        this.Duration = time;
        this.Ease = ease;
        this.Loops = loops;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Vector2 screen = ScreenOf(nodes);
        float w = screen.X;
        float h = screen.Y;
        // Corners run clockwise from the top left, which sets the direction of travel. A 1000 x
        // 600 screen with insets 200 and 100 gives x = ±400 and y = ±250. The first corner is not
        // repeated here, since LoopPathAnimation.Setting appends it.
        Vector3[] corners =
        [
            new((InsetWidth - w) / 2f, (h - InsetHeight) / 2f, 0f),
            new((w - InsetWidth) / 2f, (h - InsetHeight) / 2f, 0f),
            new((w - InsetWidth) / 2f, (InsetHeight - h) / 2f, 0f),
            new((InsetWidth - w) / 2f, (InsetHeight - h) / 2f, 0f),
        ];
        // The scale is 1 because the corners are already in final coordinates.
        return new LoopPathAnimation().Setting(corners, Duration, Ease, Loops, 1f).Play(nodes);
    }
}
