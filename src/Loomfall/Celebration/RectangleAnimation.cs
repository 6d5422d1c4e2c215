/*
 * Runs cards as a train round the screen border by handing four corners to a LoopPathAnimation.
 * SetUp builds that helper anew on each play from the current screen size, so a resize takes
 * effect at the next play. The helper closes the track, spaces the cards along it and makes the
 * tweens.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>A train round the screen's rectangle, inset by half the offsets.</summary>
public sealed class RectangleAnimation : BaseWinAnimation
{
    public float offWidth;
    public float offHeight;
    public float time;
    public Ease ease;
    public int loop = 1;

    public RectangleAnimation Setting(Vector2 off, float time, Ease ease, int loop) => Setting(off.X, off.Y, time, ease, loop);

    public RectangleAnimation Setting(float offWidth, float offHeight, float time, Ease ease, int loop)
    {
        this.offWidth = offWidth;
        this.offHeight = offHeight;
        this.time = time;
        this.ease = ease;
        this.loop = loop;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Vector2 screen = ScreenOf(transforms);
        float w = screen.X;
        float h = screen.Y;
        // Top left, then clockwise: a 1080 by 1920 screen with offsets 100 and 200 gives x of ±490
        // and y of ±860.
        Vector3[] corners =
        [
            new((offWidth - w) / 2f, (h - offHeight) / 2f, 0f),
            new((w - offWidth) / 2f, (h - offHeight) / 2f, 0f),
            new((w - offWidth) / 2f, (offHeight - h) / 2f, 0f),
            new((offWidth - w) / 2f, (offHeight - h) / 2f, 0f),
        ];
        return new LoopPathAnimation().Setting(corners, time, ease, loop, 1f).Play(transforms);
    }
}
